using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Physics;

/// <summary>
/// A box in the object's local space, scaled with the object: what the pointer hits and what collides.
/// With a <see cref="Rigidbody"/> on the same object it is that body's shape; without one it is a
/// static collider (the table, a slot) that follows its transform.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            ShapeChanged();
        }
    }

    /// <summary>Set while the physics world holds this box as a shape.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Whether the ray from the pointer finds it (on by default).</summary>
    public bool Pickable { get; set; } = true;

    /// <summary>Hit distance along a ray against this box in world space (the object's scale included).</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        var toLocal = Transform.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (tMax < 0) return false;
        float tLocal = tMin >= 0 ? tMin : tMax;
        // Local parameter to world distance: the local direction is not unit length under scale.
        var hitWorld = Vector3.Transform(o + d * tLocal, Transform.LocalToWorld);
        distance = Vector3.Distance(ray.Origin, hitWorld);
        return true;
    }

    protected internal override void OnCreate()
    {
        if (Enabled) Runtime.Physics.AddCollider(this);
    }

    protected internal override void OnEnabled() => Runtime.Physics.AddCollider(this);

    protected internal override void OnDisabled() => Runtime.Physics.RemoveCollider(this);

    protected internal override void OnDestroyed() => Runtime.Physics.RemoveCollider(this);

    private void ShapeChanged()
    {
        if (Body != null) Body.ShapesDirty = true;
    }
}
