using System.Numerics;
using Jitter2.LinearMath;
using Pelloran.Engine.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Pelloran.Engine.Physics;

/// <summary>
/// What the physics world keeps for one object: its rigid body (if any), its box colliders, the Jitter
/// body made of them and the pose last exchanged with the transform.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, GameObject owner)
    {
        World = world;
        Owner = owner;
    }

    public PhysicsWorld World { get; }

    public GameObject Owner { get; }

    public Rigidbody? Rigidbody { get; set; }

    public List<BoxCollider> Colliders { get; } = new();

    public JitterBody? Body { get; set; }

    public bool IsBuilt => Body != null;

    /// <summary>A dynamic body held still as a static one because it rests on something that holds still.</summary>
    public bool Resting { get; set; }

    public bool ShapesDirty { get; set; } = true;

    public bool ModeDirty { get; set; } = true;

    public bool FilterDirty { get; set; }

    public bool Removed { get; set; }

    /// <summary>The world pose, in game units, last read from or written to the transform.</summary>
    public Vector3 Position;

    /// <summary>
    /// The transform's local pose at that same moment: a world pose that changed while the local one
    /// did not was moved by an ancestor, not by the game.
    /// </summary>
    public Vector3 LocalPosition;

    public Quaternion LocalRotation = Quaternion.Identity;

    public Quaternion Rotation = Quaternion.Identity;

    public Vector3 Scale = Vector3.One;

    public int Layer;

    /// <summary>How long a dynamic body has been nearly still, in seconds.</summary>
    public float CalmFor;

    /// <summary>False until the body has been through a fixed step since it was built, moved or woken.</summary>
    public bool Stepped;

    /// <summary>Its velocity (physics units) when the current fixed step began.</summary>
    public JVector StepStartVelocity;

    /// <summary>When a sweep last slowed it (fixed step number), and its velocity before that.</summary>
    public long SweptAt = long.MinValue / 2;

    public JVector SweptVelocity;

    /// <summary>The thinnest edge of its boxes in game units (for the fast-body test).</summary>
    public float Thinnest = float.MaxValue;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    public bool IsKinematic => Rigidbody is { IsKinematic: true };

    /// <summary>Something another body can come to rest on: static colliders, kinematic and resting bodies.</summary>
    public bool HoldsStill => !IsDynamic || Resting;

    public bool DetectsCollisions => Rigidbody?.DetectCollisions ?? true;

    public bool IsEmpty => Rigidbody == null && Colliders.Count == 0;

    public Action<Jitter2.Dynamics.Arbiter>? OnBegin;

    public Action<Jitter2.Dynamics.Arbiter>? OnEnd;

    /// <summary>The world boxes of its enabled colliders at the pose last exchanged with the transform.</summary>
    public void Boxes(List<OrientedBox> into)
    {
        into.Clear();
        foreach (var c in Colliders)
        {
            var half = Vector3.Abs(c.Size * Scale) / 2;
            var centre = Position + Vector3.Transform(c.Center * Scale, Rotation);
            into.Add(new OrientedBox(centre, Rotation, half));
        }
    }

    public override string ToString() => $"PhysicsBody({Owner.Name})";
}
