using System.Numerics;

namespace Pelloran.Engine.UI;

/// <summary>
/// Scale then offset: how a widget's layout space maps onto its canvas. Widgets scale (a button that
/// pops when pressed) but never rotate, so rectangles stay axis-aligned all the way down.
/// </summary>
internal readonly record struct UiAffine(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiAffine Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    public Rect Apply(Rect r) => Rect.FromMinMax(Apply(r.Min), Apply(r.Max));

    /// <summary>This mapping after scaling by <paramref name="scale"/> about <paramref name="pivot"/>.</summary>
    public UiAffine ScaledAbout(Vector2 pivot, Vector2 scale) =>
        scale == Vector2.One ? this : new UiAffine(Scale * scale, Scale * (pivot * (Vector2.One - scale)) + Offset);
}
