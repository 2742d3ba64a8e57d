using System.Numerics;

namespace Pelloran.Engine.UI;

/// <summary>
/// Positions along a slider's or scrollbar's main axis, in screen pixels (y up), shared by the pointer
/// handling and the drawing so the handle is exactly where the player grabs it.
/// </summary>
internal readonly struct SliderGeometry
{
    private readonly Rect rect;
    private readonly SliderDirection direction;

    public SliderGeometry(Rect rect, SliderDirection direction)
    {
        this.rect = rect;
        this.direction = direction;
    }

    public bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public float Length => Horizontal ? rect.Width : rect.Height;

    public float Thickness => Horizontal ? rect.Height : rect.Width;

    private float Start => Horizontal ? rect.X : rect.Y;

    /// <summary>The pointer's distance along the axis from the start of the rectangle.</summary>
    public float Along(Vector2 p) => (Horizontal ? p.X : p.Y) - Start;

    /// <summary>The fraction (0..1, in value order) at a distance along the axis, within a travel that keeps a handle of this length inside.</summary>
    public float FractionAt(float along, float handleLength)
    {
        float travel = Length - handleLength;
        float t = travel > 0 ? (along - handleLength / 2) / travel : 0;
        t = Math.Clamp(t, 0f, 1f);
        return Reversed ? 1 - t : t;
    }

    /// <summary>The distance along the axis of the centre of a handle of this length at a fraction.</summary>
    public float CentreAt(float fraction, float handleLength)
    {
        float t = Reversed ? 1 - fraction : fraction;
        return handleLength / 2 + MathF.Max(0, Length - handleLength) * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>A piece of the rectangle between two distances along the axis, full thickness.</summary>
    public Rect Segment(float from, float to, float thickness)
    {
        float a = MathF.Min(from, to), b = MathF.Max(from, to);
        float cross = (Thickness - thickness) / 2;
        return Horizontal
            ? new Rect(rect.X + a, rect.Y + cross, b - a, thickness)
            : new Rect(rect.X + cross, rect.Y + a, thickness, b - a);
    }

    /// <summary>Where the value's fill starts: the value's origin end of the axis.</summary>
    public float OriginEnd => Reversed ? Length : 0;
}
