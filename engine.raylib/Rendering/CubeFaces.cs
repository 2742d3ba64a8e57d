using System.Numerics;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// The six views of a cube map, laid out as OpenGL looks a direction up in one: face i looks along
/// <see cref="Forward"/>[i], the picture's right along <see cref="Right"/>[i], its up (rows counted from
/// the bottom) along <see cref="Up"/>[i]. A direction in world space then finds what was seen along it.
/// </summary>
public static class CubeFaces
{
    public static readonly Vector3[] Forward = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
    public static readonly Vector3[] Right = { -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, -Vector3.UnitX };
    public static readonly Vector3[] Up = { -Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitY };

    /// <summary>World to the view space of face <paramref name="face"/> seen from <paramref name="eye"/> (row vectors).</summary>
    public static Matrix4x4 View(Vector3 eye, int face)
    {
        var r = Right[face];
        var u = Up[face];
        var f = Forward[face];
        return new Matrix4x4(
            r.X, u.X, f.X, 0,
            r.Y, u.Y, f.Y, 0,
            r.Z, u.Z, f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), -Vector3.Dot(f, eye), 1);
    }
}
