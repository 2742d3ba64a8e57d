namespace Pelloran.Engine.UI;

/// <summary>Four edge widths: the borders of a nine-slice picture (texture pixels) or a layout's padding (canvas units).</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom)
{
    public static readonly Insets None = default;

    public static Insets All(float value) => new(value, value, value, value);

    public bool IsNone => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
