using System.Numerics;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>A window rectangle in pixels, bottom-up as the scissor takes it, from (X0, Y0) up to but not including (X1, Y1).</summary>
internal readonly record struct ScreenRect(int X0, int Y0, int X1, int Y1)
{
    public bool Empty => X1 <= X0 || Y1 <= Y0;

    public long Area => Empty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    /// <summary>
    /// The window rectangle around points of the world, widened by two pixels and clipped to the window; the whole
    /// window when a point stands less than <paramref name="eyeMargin"/> (in clip w, the view depth) before the eye.
    /// </summary>
    public static ScreenRect Around(ReadOnlySpan<Vector3> points, Matrix4x4 worldToClip, int width, int height, float eyeMargin)
    {
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        foreach (var point in points)
        {
            var clip = Vector4.Transform(new Vector4(point, 1f), worldToClip);
            if (clip.W <= eyeMargin) return new ScreenRect(0, 0, width, height);
            float x = (clip.X / clip.W * 0.5f + 0.5f) * width, y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }
        if (points.IsEmpty) return default;
        return new ScreenRect(Math.Clamp((int)MathF.Floor(left) - 2, 0, width), Math.Clamp((int)MathF.Floor(bottom) - 2, 0, height),
            Math.Clamp((int)MathF.Ceiling(right) + 2, 0, width), Math.Clamp((int)MathF.Ceiling(top) + 2, 0, height));
    }
}
