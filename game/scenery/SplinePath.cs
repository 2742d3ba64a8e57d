using System.Numerics;

namespace Pelloran.Game.Scenery;

/// <summary>
/// A smooth path through control points: a uniform Catmull-Rom spline, its two ends extended by one
/// mirrored point each so that it starts and ends on the first and last control points. A path whose
/// first and last points meet is closed instead, each end taking its tangent from the other.
/// </summary>
public static class SplinePath
{
    // Below this squared distance the first and last points count as the same point.
    private const float ClosedEpsilon = 1e-10f;

    /// <summary>The point at fraction <paramref name="t"/> (0 at the first point, 1 at the last) along the path.</summary>
    public static Vector3 PointOnPath(IReadOnlyList<Vector3> path, float t)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0) throw new ArgumentException("a path needs a point", nameof(path));
        if (path.Count == 1) return path[0];
        // A fraction that is not a number would put the camera nowhere: read it as the start.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);

        int n = path.Count;
        Vector3 before, after;
        if (Vector3.DistanceSquared(path[0], path[n - 1]) < ClosedEpsilon)
        {
            before = path[n - 2];
            after = path[1];
        }
        else
        {
            before = path[0] + (path[0] - path[1]);
            after = path[n - 1] + (path[n - 1] - path[n - 2]);
        }
        Vector3 At(int i) => i == 0 ? before : i == n + 1 ? after : path[i - 1];

        // t is spread evenly over the n - 1 segments between consecutive control points.
        int segments = n - 1;
        float scaled = t * segments;
        int segment = Math.Min((int)MathF.Floor(scaled), segments - 1);
        float u = scaled - segment;
        var a = At(segment);
        var b = At(segment + 1);
        var c = At(segment + 2);
        var d = At(segment + 3);
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u)
                       + (2f * a - 5f * b + 4f * c - d) * (u * u)
                       + (-a + c) * u
                       + 2f * b);
    }

    /// <summary>The sum of the straight distances between consecutive control points.</summary>
    public static float Length(IReadOnlyList<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        float length = 0f;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        return length;
    }
}
