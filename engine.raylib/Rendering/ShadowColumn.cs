using System.Numerics;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// Where a box in the world meets a caster's shadow column: the column is the caster's outline across a
/// directional light, from the caster's nearest point on along the light, as far as the shadow map reaches; the part of the box inside it is
/// a convex solid, found by clipping the box's six faces by the column's five sides. Its corners bound
/// everything of the box that the caster's shadow can reach. A sixth side, given by the caller, keeps only
/// what lies in front of the eye, so that a shadow cast behind the camera does not count as the whole window.
/// </summary>
internal static class ShadowColumn
{
    /// <summary>Room for the corners <see cref="Clip"/> writes: six faces, each clipped to at most eleven corners.</summary>
    public const int MostCorners = 6 * 11;

    // The box's faces as corner numbers (bit 0: x, bit 1: y, bit 2: z), each in order round the face.
    private static readonly int[] Faces = { 0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6 };

    /// <summary>
    /// Writes into <paramref name="corners"/> (light space, at least <see cref="MostCorners"/> long) the corners
    /// of the world box [<paramref name="boxMin"/>, <paramref name="boxMax"/>] that lie inside the column over
    /// the light-space rectangle from <paramref name="columnMin"/> to <paramref name="columnMax"/> (x and y),
    /// between light depths columnMin.Z and columnMax.Z, and on the side of plane <paramref name="keep"/> (light space: normal in
    /// x, y, z and offset in w) where dot(normal, p) + offset is not negative; returns how many, 0 when none.
    /// </summary>
    public static int Clip(Vector3 boxMin, Vector3 boxMax, Matrix4x4 worldToLight, Vector3 columnMin, Vector3 columnMax, Vector4 keep,
        Span<Vector3> corners)
    {
        Span<Vector3> box = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            box[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? boxMin.X : boxMax.X, (i & 2) == 0 ? boxMin.Y : boxMax.Y,
                (i & 4) == 0 ? boxMin.Z : boxMax.Z), worldToLight);
        Span<Vector3> polygon = stackalloc Vector3[11];
        Span<Vector3> clipped = stackalloc Vector3[11];
        var keepNormal = new Vector3(keep.X, keep.Y, keep.Z);
        int written = 0;
        for (int face = 0; face < 6; face++)
        {
            int n = 4;
            for (int k = 0; k < 4; k++) polygon[k] = box[Faces[face * 4 + k]];
            n = ClipBy(polygon, n, clipped, Vector3.UnitX, -columnMin.X);
            n = ClipBy(clipped, n, polygon, -Vector3.UnitX, columnMax.X);
            n = ClipBy(polygon, n, clipped, Vector3.UnitY, -columnMin.Y);
            n = ClipBy(clipped, n, polygon, -Vector3.UnitY, columnMax.Y);
            n = ClipBy(polygon, n, clipped, Vector3.UnitZ, -columnMin.Z);
            n = ClipBy(clipped, n, polygon, -Vector3.UnitZ, columnMax.Z);
            n = ClipBy(polygon, n, clipped, keepNormal, keep.W);
            for (int k = 0; k < n; k++) corners[written++] = clipped[k];
        }
        return written;
    }

    /// <summary>
    /// Clips a convex polygon to the side of a plane where dot(<paramref name="normal"/>, p) + <paramref name="offset"/>
    /// is not negative; returns the corners written to <paramref name="to"/>.
    /// </summary>
    private static int ClipBy(ReadOnlySpan<Vector3> from, int count, Span<Vector3> to, Vector3 normal, float offset)
    {
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            var a = from[i];
            var b = from[(i + 1) % count];
            float da = Vector3.Dot(normal, a) + offset, db = Vector3.Dot(normal, b) + offset;
            if (da >= 0) to[written++] = a;
            if ((da >= 0) != (db >= 0)) to[written++] = Vector3.Lerp(a, b, da / (da - db));
        }
        return written;
    }
}
