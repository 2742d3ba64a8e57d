using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>A widget that draws something in a colour: labels and pictures.</summary>
public abstract class Graphic : Widget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The state tint a control lays over the graphic it owns (hovered, pressed, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;
}
