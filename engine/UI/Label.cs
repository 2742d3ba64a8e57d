using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>
/// A text in the widget's rectangle. <see cref="FontSize"/> is in reference units, so the text scales
/// with its canvas. Labels let the pointer through unless <see cref="Widget.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    private float fontSize = 24;

    public Label()
    {
        RaycastTarget = false;
        Color = UiTheme.Text;
    }

    public string Text { get; set; } = "";

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public bool Bold { get; set; }

    /// <summary>Latin text in the serif face.</summary>
    public bool Serif { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Lines wider than the rectangle break at spaces (and between CJK characters).</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Multiplies the font's natural line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// The text's language code ("ja", "ko", "zh"...): it picks the regional forms of Han characters,
    /// which differ between Japanese, Korean and Chinese.
    /// </summary>
    public string? Language { get; set; }

    /// <summary>
    /// Join and reorder Arabic in the text before drawing. Off by default: the game's texts come from the
    /// language lookup already shaped for left-to-right drawing, and shaping them twice would reverse them.
    /// Switch on for text in logical order.
    /// </summary>
    public bool ShapeArabic { get; set; }

    /// <summary>When the text does not fit the rectangle, draw it smaller, down to <see cref="MinFontSize"/>.</summary>
    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 10;
}
