using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Text;

/// <summary>
/// How a text is drawn. <paramref name="FontSize"/> is in pixels (the em size).
/// </summary>
/// <param name="FontSize">Em size in pixels.</param>
/// <param name="Color">Ink colour, straight alpha.</param>
public sealed record TextStyle(float FontSize, Color Color)
{
    public bool Bold { get; init; }

    /// <summary>Latin text in the serif face instead of the sans one.</summary>
    public bool Serif { get; init; }

    /// <summary>The widest a line may be, in pixels; longer lines wrap. 0 means no wrapping.</summary>
    public float MaxWidth { get; init; }

    public TextAlignment Alignment { get; init; } = TextAlignment.Left;

    /// <summary>Multiplies the font's natural line height.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>
    /// Language code of the text ("ja", "ko", "zh", ...). It picks the regional glyph forms for
    /// Han characters, which differ between Japanese, Korean and Chinese.
    /// </summary>
    public string? Language { get; init; }
}
