using Pelloran.Engine.Core;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// One card as a dealer knows it: rank, suit, colour and the scene object that shows it. The dealers
/// make these empty and fill them in; the scene owns the object, the record only points at it.
/// </summary>
public sealed class CardClass
{
    /// <summary>Rank 1..13: 1 ace, 11 jack, 12 queen, 13 king.</summary>
    public int number;

    /// <summary>Suit 1..4.</summary>
    public int suite;

    /// <summary>1 or 2, always <see cref="ColorOf"/> of the suit.</summary>
    public int color;

    public GameObject? card;

    /// <summary>The card object's transform, kept only where a variant needs it at hand.</summary>
    public Transform? trans;

    /// <summary>Suits 2 and 4 have colour 1, suits 1 and 3 colour 2.</summary>
    public static int ColorOf(int suite) => suite % 2 + 1;
}
