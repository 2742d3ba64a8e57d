namespace Pelloran.Engine.Text;

/// <summary>Where each line sits across the width of a text block.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
