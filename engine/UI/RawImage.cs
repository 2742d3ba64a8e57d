using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>
/// A texture stretched over the rectangle, tinted by the colour: a picture, or what a camera drew into
/// a render texture (<see cref="RenderTexture"/> wins when both are set).
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public RenderTexture? RenderTexture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates from its top-left corner.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
