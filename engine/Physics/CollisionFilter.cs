using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Pelloran.Engine.Physics;

/// <summary>Jitter's broad-phase question, answered by the layer matrix and each body's collision switch.</summary>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        if (a.RigidBody.Tag is not PhysicsBody bodyA || b.RigidBody.Tag is not PhysicsBody bodyB) return false;
        return world.Collide(bodyA, bodyB);
    }
}
