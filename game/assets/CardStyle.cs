using Pelloran.Engine.Text;
using SkiaSharp;

namespace Pelloran.Game.Assets;

/// <summary>The look of one card set: paper, inks, faces and the trim of its court cards.</summary>
internal sealed record CardStyle
{
    public required string Name { get; init; }

    /// <summary>Paper at the top and at the bottom of the card (a faint gradient reads as light on it).</summary>
    public required SKColor PaperTop { get; init; }

    public required SKColor PaperBottom { get; init; }

    /// <summary>The thin line round the card.</summary>
    public required SKColor Edge { get; init; }

    /// <summary>Fills the square corners outside the rounded card, close to the set's table.</summary>
    public required SKColor Corner { get; init; }

    /// <summary>Ink per suite: spades, hearts, clubs, diamonds.</summary>
    public required SKColor[] Ink { get; init; }

    /// <summary>Face of the rank letters in the corners.</summary>
    public FontFace IndexFace { get; init; } = FontFace.Sans;

    /// <summary>Corner index size against the standard one.</summary>
    public float IndexScale { get; init; } = 1f;

    /// <summary>Pip size against the standard one.</summary>
    public float PipScale { get; init; } = 1f;

    /// <summary>Faint paper fibres (the vintage set).</summary>
    public bool PaperGrain { get; init; }

    /// <summary>A thin printed frame inside the edge.</summary>
    public SKColor? InnerFrame { get; init; }

    /// <summary>Background of the court panels.</summary>
    public required SKColor CourtPaper { get; init; }

    /// <summary>Gold of crowns, jewels and trim.</summary>
    public required SKColor CourtGold { get; init; }

    /// <summary>The second cloth colour of the court robes, beside the suit ink.</summary>
    public required SKColor CourtCloth { get; init; }

    /// <summary>The disc behind the court letter; by default a light tint of the court paper.</summary>
    public SKColor? Medallion { get; init; }

    /// <summary>Court letters in the serif face.</summary>
    public bool SerifCourts { get; init; } = true;

    /// <summary>Flat court panels: no gradients, just shapes (the modern set).</summary>
    public bool Flat { get; init; }

    /// <summary>Corner indices printed in paper colour on a tab of the suit ink (the modern set).</summary>
    public bool IndexTab { get; init; }

    /// <summary>The ace of spades in a dotted double ring; otherwise every ace sits on a soft disc.</summary>
    public bool AceRing { get; init; } = true;

    public SKColor InkOf(int suite) => Ink[suite - 1];
}
