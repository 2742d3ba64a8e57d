using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>
/// A filled rectangle: a solid colour, or a texture tinted by the colour. Solid rectangles may have
/// rounded corners, an outline and a soft drop shadow; a texture with <see cref="Slices"/> is drawn
/// nine-slice, its borders kept at their size while the middle stretches.
/// </summary>
public sealed class Image : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Radius of the corners in reference units (solid colour only).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Nine-slice borders in texture pixels; none draws the texture stretched.</summary>
    public Insets Slices { get; set; }

    /// <summary>Nine-slice borders drawn at this many reference units per texture pixel.</summary>
    public float SliceScale { get; set; } = 1f;

    /// <summary>Fit the texture inside the rectangle at its own aspect ratio instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Width of an outline drawn inside the edge, in reference units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = UiTheme.Outline;

    /// <summary>Blur size of a drop shadow below the rectangle, in reference units; 0 draws none.</summary>
    public float ShadowSize { get; set; }

    public Color ShadowColor { get; set; } = UiTheme.Shadow;
}
