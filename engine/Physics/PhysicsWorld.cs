using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Physics;

/// <summary>The rigid-body world of one runtime. (Bodies are added in a later step.)</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal void Step(float deltaTime)
    {
    }

    /// <summary>Whether any dynamic body is still moving.</summary>
    public bool AnyAwake => false;

    /// <summary>The nearest pickable collider of a live object along the ray.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, int layerMask = -1)
    {
        hit = default;
        bool found = false;
        foreach (var c in runtime.ComponentsOf<BoxCollider>())
        {
            if (!c.Pickable || !c.IsActiveAndEnabled) continue;
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (!c.Raycast(ray, out float d)) continue;
            if (found && d >= hit.Distance) continue;
            hit = new RaycastHit(c.GameObject, c, d, ray.GetPoint(d));
            found = true;
        }
        return found;
    }
}
