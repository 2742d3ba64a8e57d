using System.Numerics;

namespace Pelloran.Engine.Physics;

/// <summary>A box collider placed in the world, in game units: what the resting test compares.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Half;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = half;
    }

    private OrientedBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half)
    {
        Center = center;
        AxisX = x;
        AxisY = y;
        AxisZ = z;
        Half = half;
    }

    public OrientedBox Moved(Vector3 offset) => new(Center + offset, AxisX, AxisY, AxisZ, Half);

    public OrientedBox Grown(float margin) => new(Center, AxisX, AxisY, AxisZ, Half + new Vector3(margin));

    /// <summary>The smallest edge, which decides how far the box may travel in one step before it can pass through a card.</summary>
    public float Thinnest => 2 * MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    public Vector3 Extent => new(Reach(Vector3.UnitX), Reach(Vector3.UnitY), Reach(Vector3.UnitZ));

    /// <summary>Half the box's width along a direction.</summary>
    public float Reach(Vector3 direction) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, direction))
        + Half.Y * MathF.Abs(Vector3.Dot(AxisY, direction))
        + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, direction));

    /// <summary>Separating-axis test: the three face axes of each box and the nine edge crossings.</summary>
    public bool Overlaps(in OrientedBox other)
    {
        var d = other.Center - Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = AxisX;
        axes[1] = AxisY;
        axes[2] = AxisZ;
        axes[3] = other.AxisX;
        axes[4] = other.AxisY;
        axes[5] = other.AxisZ;
        int n = 6;
        ReadOnlySpan<Vector3> mine = [AxisX, AxisY, AxisZ];
        ReadOnlySpan<Vector3> theirs = [other.AxisX, other.AxisY, other.AxisZ];
        foreach (var a in mine)
        {
            foreach (var b in theirs)
            {
                var c = Vector3.Cross(a, b);
                // Parallel edges add nothing the face axes have not already tested.
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        }
        for (int i = 0; i < n; i++)
        {
            var axis = axes[i];
            if (MathF.Abs(Vector3.Dot(d, axis)) > Reach(axis) + other.Reach(axis)) return false;
        }
        return true;
    }
}
