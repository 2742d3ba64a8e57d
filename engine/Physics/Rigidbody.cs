using System.Numerics;
using Pelloran.Engine.Core;

namespace Pelloran.Engine.Physics;

/// <summary>
/// Makes its object a rigid body of the physics world. Its shape is the <see cref="BoxCollider"/>s on
/// the same object. A dynamic body moves its transform; a kinematic one follows its transform and is
/// pushed by nothing. Speeds are in game units per second, angular speeds in radians per second about
/// world axes.
/// <para>
/// A dynamic body that comes to rest on something that holds still (the table, a static collider, a
/// kinematic body or another resting body) is held where it lies: it sleeps, and nothing that lands on
/// it wakes it, so piles stay put. A body put down by the game where it rests, with no speed, sleeps at
/// once. Forces, velocities, <see cref="WakeUp"/>, a move by the game to where nothing holds it, or the
/// loss of what it rests on wake it again.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool detectCollisions = true;
    private RigidbodyConstraints constraints;

    /// <summary>Set while the physics world holds this body.</summary>
    internal PhysicsBody? Body { get; set; }

    // Velocities given before the body joins the world, applied when it does.
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngularVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a mass is positive");
            if (mass == value) return;
            mass = value;
            Body?.World.MassChanged(Body);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body != null) Body.ModeDirty = true;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            Body?.World.GravityUseChanged(Body);
        }
    }

    /// <summary>Off: the body touches nothing and nothing touches it; it still falls.</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value) return;
            detectCollisions = value;
            if (Body != null) Body.FilterDirty = true;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            Body?.World.ConstraintsChanged(Body);
        }
    }

    /// <summary>Game units per second in world space.</summary>
    public Vector3 Velocity
    {
        get => Body != null && Body.IsBuilt ? Body.World.VelocityOf(Body) : PendingVelocity;
        set
        {
            Check(value);
            if (Body != null && Body.IsBuilt) Body.World.SetVelocity(Body, value);
            else PendingVelocity = value;
        }
    }

    /// <summary>Radians per second about world axes, turning as <see cref="Quaternion.CreateFromAxisAngle"/> does.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && Body.IsBuilt ? Body.World.AngularVelocityOf(Body) : PendingAngularVelocity;
        set
        {
            Check(value);
            if (Body != null && Body.IsBuilt) Body.World.SetAngularVelocity(Body, value);
            else PendingAngularVelocity = value;
        }
    }

    /// <summary>Asleep: held still until something wakes it.</summary>
    public bool IsSleeping => Body != null && Body.IsBuilt && Body.World.IsSleeping(Body);

    public void WakeUp()
    {
        if (Body != null && Body.IsBuilt) Body.World.WakeUp(Body);
    }

    /// <summary>Pushes the body at its centre. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Check(force);
        if (isKinematic) return;
        var change = mode switch
        {
            ForceMode.Force => force / mass * FixedStep,
            ForceMode.Impulse => force / mass,
            ForceMode.VelocityChange => force,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
        };
        Velocity += change;
    }

    /// <summary>
    /// A blast at <paramref name="centre"/>: the push falls off linearly from full strength at the centre
    /// to nothing at <paramref name="radius"/> (a radius of zero or less reaches everywhere at full
    /// strength) and points from the centre to the body, the centre taken
    /// <paramref name="upwardsModifier"/> lower for the direction only, so that bodies are thrown up as
    /// well as away. It acts as an impulse, or in <see cref="ForceMode.Force"/> over one fixed step, on
    /// the point of the body's box nearest the blast, so it sets the body spinning as well: cards lying
    /// on each other are thrown apart, not as one block.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        Check(centre);
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier))
            throw new ArgumentException("explosion figures must be finite");
        var position = Transform.Position;
        float distance = Vector3.Distance(position, centre);
        if (radius > 0 && distance >= radius) return;
        float strength = radius > 0 ? 1f - distance / radius : 1f;
        var from = position - (centre - new Vector3(0, upwardsModifier, 0));
        var direction = from.LengthSquared() > 1e-12f ? Vector3.Normalize(from) : Vector3.UnitY;
        var push = direction * (force * strength);
        AddForce(push, mode);
        if (isKinematic) return;

        var box = GameObject.GetComponent<BoxCollider>();
        if (box == null) return;
        var impulse = mode switch
        {
            ForceMode.Force => push * FixedStep,
            ForceMode.Impulse => push,
            _ => push * mass,
        };
        var local = Transform.InverseTransformPoint(centre);
        var nearest = Transform.TransformPoint(Vector3.Clamp(local, box.Center - box.Size / 2, box.Center + box.Size / 2));
        var torque = Vector3.Cross(nearest - position, impulse);
        if (torque.LengthSquared() < 1e-12f) return;

        // A solid box's inertia about its own axes, the torque turned into those axes and back.
        var size = box.Size * Vector3.Abs(Transform.LossyScale);
        var inertia = mass / 12f * new Vector3(size.Y * size.Y + size.Z * size.Z, size.X * size.X + size.Z * size.Z,
            size.X * size.X + size.Y * size.Y);
        var rotation = Transform.Rotation;
        var own = Vector3.Transform(torque, Quaternion.Inverse(rotation));
        var spin = new Vector3(own.X / Math.Max(inertia.X, 1e-6f), own.Y / Math.Max(inertia.Y, 1e-6f), own.Z / Math.Max(inertia.Z, 1e-6f));
        AngularVelocity += Vector3.Transform(spin, rotation);
    }

    private float FixedStep => GameObjectOrNull?.Runtime.Clock.FixedDeltaTime ?? 1f / 60f;

    protected internal override void OnCreate()
    {
        if (Enabled) Runtime.Physics.AddRigidbody(this);
    }

    protected internal override void OnEnabled() => Runtime.Physics.AddRigidbody(this);

    protected internal override void OnDisabled() => Runtime.Physics.RemoveRigidbody(this);

    protected internal override void OnDestroyed() => Runtime.Physics.RemoveRigidbody(this);

    private static void Check(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"not a finite vector: {v}");
    }
}
