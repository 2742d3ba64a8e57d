using System.Numerics;

namespace Pelloran.Game.Scenery;

/// <summary>Turns that point an object's forward (+z) axis at something, its up axis kept as near the world's as can be.</summary>
public static class LookRotation
{
    /// <summary>The rotation that looks from <paramref name="from"/> at <paramref name="target"/>; null when the two meet.</summary>
    public static Quaternion? Towards(Vector3 from, Vector3 target)
    {
        var forward = target - from;
        if (!(forward.LengthSquared() > 1e-12f) || !float.IsFinite(forward.LengthSquared())) return null;
        forward = Vector3.Normalize(forward);
        var up = Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(forward, up)) > 0.9999f) up = Vector3.UnitZ;
        // Left-handed: right = up × forward.
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
