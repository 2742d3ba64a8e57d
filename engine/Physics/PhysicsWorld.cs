using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Pelloran.Engine.Physics;

/// <summary>
/// The rigid-body world of one runtime, over Jitter2. Each frame it runs as many fixed steps of
/// <see cref="Clock.FixedDeltaTime"/> as the frames so far call for (at most <see cref="MaxStepsPerFrame"/>),
/// then writes the dynamic bodies' poses back to their transforms and tells both objects of every pair
/// that started touching.
/// <para>
/// Before the steps, static colliders are moved to where their transforms are, kinematic bodies get the
/// speed that brings them there by the end of the frame's steps (so that they push rather than shove),
/// and a dynamic body whose transform the game moved is moved there too, keeping its velocity. A dynamic body that the game put
/// down where it rests, with no speed, and one that has come to rest on something that holds still, is
/// held as a static body until something wakes it: Jitter cannot keep a tall pile of thin cards
/// standing by solving it, so resting piles are not solved at all.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// A slow frame catches up at most this many fixed steps (50 ms at 60 steps a second, a frame and a half
    /// at 30 frames a second); the rest of the backlog is dropped. More would feed on itself where the
    /// physics is heaviest: at the win a long frame's five steps of a hundred cards bursting apart made the
    /// next frame long too.
    /// </summary>
    public const int MaxStepsPerFrame = 3;

    private const int Substeps = 4;

    // How far below a body something may be and still hold it up, in game units. Piles are laid with
    // a few thousandths between cards.
    private const float RestingMargin = 0.01f;

    // A body slower than this for CalmSeconds, lying on something that holds still, comes to rest.
    private const float CalmSpeed = 0.05f;
    private const float CalmAngularSpeed = 0.2f;
    private const float CalmSeconds = 0.25f;

    // A pair that stopped touching and touches again this soon counts as one contact (a bounce, a
    // flicker, or a resting body woken beside what it already lay against).
    private const int RetouchSteps = 12;

    // Shapes this close (game units) count as touching.
    private const float TouchTolerance = 0.002f;

    private const float Friction = 0.5f;

    // A body that travels more than this share of its thinnest edge in a step is swept (continuous
    // collision): Jitter finds touches once a step, and a card landing a little too deep is pushed out
    // through the far side.
    private const float FastFraction = 0.25f;

    // Swept bodies are swept against bodies slower than this (game units / s) and all that holds still.
    private const float SlowSpeed = 1f;

    // How deep (game units) a swept body may arrive: the depth Jitter holds resting contacts at.
    private const float SweepSlack = 0.001f;

    // Farther than this in one frame, a kinematic body jumps rather than sweeps (game units).
    private const float MaxDrive = 2f;

    private readonly Runtime runtime;
    private readonly Dictionary<GameObject, PhysicsBody> byObject = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly uint[] layerMasks = Enumerable.Repeat(uint.MaxValue, GameObject.MaxLayer + 1).ToArray();
    private readonly List<PendingContact> contacts = new();
    private readonly Dictionary<(ulong, ulong), long> quietPairs = new();
    private readonly Dictionary<(ulong, ulong), Touch> touches = new();
    private readonly List<PhysicsBody> placements = new();
    private readonly List<PhysicsBody> moved = new();
    private readonly List<OrientedBox> boxesA = new();
    private readonly List<OrientedBox> boxesB = new();
    private readonly List<IDynamicTreeProxy> proxies = new();
    private readonly Stack<PhysicsBody> recheck = new();
    private readonly HashSet<PhysicsBody> placed = new();
    private readonly List<PhysicsBody> driven = new();
    private JitterWorldHandle? jitter;
    private Vector3 gravity = new(0, -9.81f, 0);
    private bool deterministic = true;
    private double accumulator;
    private long stepCount;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        sweepPre = SweepFilter;
    }

    // ------------------------------------------------------------------ public face

    /// <summary>Game units per second squared.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException($"not a finite vector: {value}");
            if (gravity == value) return;
            gravity = value;
            if (jitter == null) return;
            jitter.World.Gravity = PhysicsScale.ToPhysics(value);
            // What held a body up may not hold it any more.
            foreach (var b in bodies)
                if (b.IsBuilt && b.IsDynamic) Wake(b);
        }
    }

    /// <summary>
    /// On (the default), the same frames give the same table every run, so that a headless test that
    /// passes once passes always. Jitter's regular solver orders its work differently from run to run;
    /// it is about three times cheaper while a hundred cards are in the air at once (the win), and the
    /// same at rest.
    /// </summary>
    public bool Deterministic
    {
        get => deterministic;
        set
        {
            deterministic = value;
            if (jitter != null) jitter.World.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>What the physics cost in the last frame (all zero when it ran no step).</summary>
    public PhysicsFrameStats LastFrame { get; private set; }

    /// <summary>Whether any dynamic body is awake and moving (or about to be stepped for the first time).</summary>
    public bool AnyAwake
    {
        get
        {
            foreach (var b in bodies)
            {
                if (b.Removed || !b.IsDynamic) continue;
                if (!b.IsBuilt) return true;
                if (b.Resting || !b.Body!.IsActive) continue;
                if (!b.Stepped || IsMoving(b.Body)) return true;
            }
            return false;
        }
    }

    /// <summary>Whether bodies on the two layers touch (all pairs do unless told otherwise).</summary>
    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerMasks[layerA] & (1u << layerB)) != 0;
    }

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if (GetLayerCollision(layerA, layerB) == collide) return;
        if (collide)
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        foreach (var b in bodies)
            if (b.IsBuilt) b.FilterDirty = true;
    }

    /// <summary>The rigid bodies in an object and everything below it (the game counts a pile so).</summary>
    public static int RigidbodyCount(GameObject root, bool includeInactive = false)
    {
        int n = 0;
        foreach (var t in root.Transform.PreOrder())
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            foreach (var c in t.GameObject.Components)
                if (c is Rigidbody && !c.IsDestroyed) n++;
        }
        return n;
    }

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

    // ------------------------------------------------------------------ membership

    internal void AddRigidbody(Rigidbody rb)
    {
        var b = Entry(rb.GameObject);
        if (b.Rigidbody == rb) return;
        if (b.Rigidbody != null)
            throw new InvalidOperationException($"'{rb.GameObject.Name}' already has a rigid body");
        b.Rigidbody = rb;
        rb.Body = b;
        b.ModeDirty = true;
        b.ShapesDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var b = rb.Body;
        if (b == null || b.Rigidbody != rb) return;
        if (b.IsBuilt)
        {
            // What it was moving at survives a switch off and on.
            rb.PendingVelocity = VelocityOf(b);
            rb.PendingAngularVelocity = AngularVelocityOf(b);
        }
        rb.Body = null;
        b.Rigidbody = null;
        b.ModeDirty = true;
        b.ShapesDirty = true;
        if (b.IsEmpty) Drop(b);
    }

    internal void AddCollider(BoxCollider c)
    {
        if (c.Body != null) return;
        var b = Entry(c.GameObject);
        b.Colliders.Add(c);
        c.Body = b;
        b.ShapesDirty = true;
    }

    internal void RemoveCollider(BoxCollider c)
    {
        var b = c.Body;
        if (b == null) return;
        b.Colliders.Remove(c);
        c.Body = null;
        b.ShapesDirty = true;
        if (b.IsEmpty) Drop(b);
    }

    private PhysicsBody Entry(GameObject obj)
    {
        if (byObject.TryGetValue(obj, out var b)) return b;
        b = new PhysicsBody(this, obj);
        byObject.Add(obj, b);
        bodies.Add(b);
        return b;
    }

    private void Drop(PhysicsBody b)
    {
        byObject.Remove(b.Owner);
        bodies.Remove(b);
        b.Removed = true;
        if (b.Body == null) return;
        var body = b.Body;
        // Whatever lay on it has lost its footing.
        if (b.HoldsStill) Recheck(RegionOf(b, RestingMargin), b);
        body.BeginCollide -= b.OnBegin;
        body.EndCollide -= b.OnEnd;
        jitter!.World.Remove(body);
        b.Body = null;
        RunRechecks();
    }

    // ------------------------------------------------------------------ body state

    internal Vector3 VelocityOf(PhysicsBody b) =>
        b.Resting ? Vector3.Zero : PhysicsScale.ToGame(b.Body!.Velocity);

    internal Vector3 AngularVelocityOf(PhysicsBody b) =>
        b.Resting ? Vector3.Zero : PhysicsScale.Direction(b.Body!.AngularVelocity);

    internal void SetVelocity(PhysicsBody b, Vector3 v)
    {
        if (WokenForSpeed(b, v)) b.Body!.Velocity = PhysicsScale.ToPhysics(v);
    }

    internal void SetAngularVelocity(PhysicsBody b, Vector3 w)
    {
        if (WokenForSpeed(b, w)) b.Body!.AngularVelocity = PhysicsScale.Direction(w);
    }

    /// <summary>
    /// Whether the body takes a speed, woken to move with it. A kinematic body goes where its transform
    /// says (a speed of its own would pull it away); a resting one stays at rest for a speed of zero.
    /// </summary>
    private bool WokenForSpeed(PhysicsBody b, Vector3 speed)
    {
        if (!b.IsDynamic || (b.Resting && speed == Vector3.Zero)) return false;
        Wake(b);
        return true;
    }

    internal bool IsSleeping(PhysicsBody b) => b.Resting || (b.Stepped && !b.Body!.IsActive);

    internal void WakeUp(PhysicsBody b)
    {
        if (b.IsDynamic) Wake(b);
        else if (b.IsKinematic) b.Body!.SetActivationState(true);
    }

    internal void MassChanged(PhysicsBody b)
    {
        if (b.IsBuilt && !b.Resting && b.Rigidbody != null) b.Body!.SetMassInertia(b.Rigidbody.Mass);
    }

    internal void GravityUseChanged(PhysicsBody b)
    {
        if (!b.IsBuilt || b.Rigidbody == null) return;
        b.Body!.AffectedByGravity = b.Rigidbody.UseGravity;
        if (b.IsDynamic) Wake(b);
    }

    internal void ConstraintsChanged(PhysicsBody b)
    {
        if (!b.IsBuilt || b.Rigidbody == null || b.Resting) return;
        b.Body!.AllowedMotion = AllowedMotion(b.Rigidbody.Constraints);
    }

    internal bool Collide(PhysicsBody a, PhysicsBody b) =>
        a.DetectsCollisions && b.DetectsCollisions
        && (layerMasks[a.Owner.Layer] & (1u << b.Owner.Layer)) != 0;

    // ------------------------------------------------------------------ the frame

    internal void Step(float deltaTime)
    {
        float fixedStep = runtime.Clock.FixedDeltaTime;
        if (!float.IsFinite(fixedStep) || fixedStep <= 0) return;
        accumulator += deltaTime;
        int steps = (int)Math.Floor(accumulator / fixedStep + 1e-6);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            accumulator = 0;
        }
        else
        {
            accumulator = Math.Max(0, accumulator - steps * fixedStep);
        }
        LastFrame = default;
        if (steps == 0 || bodies.Count == 0) return;

        var world = EnsureWorld();
        long start = Stopwatch.GetTimestamp();
        SyncFromTransforms(steps * fixedStep);
        long synced = Stopwatch.GetTimestamp();
        if (!AnythingMoves())
        {
            // Everything lies still: stepping Jitter would only walk its resting pairs.
            stepCount += steps;
            DeliverContacts();
            LastFrame = new PhysicsFrameStats(0, 0, 0, Ms(start, synced), 0, 0, 0, 0, 0, Ms(synced, Stopwatch.GetTimestamp()));
            return;
        }
        SweepFastBodies(steps * fixedStep, fixedStep);
        long swept = Stopwatch.GetTimestamp();
        double narrow = 0, solve = 0, broad = 0, jitterAll = 0;
        int awake = 0, touching = 0;
        for (int i = 0; i < steps; i++)
        {
            if (i > 0) NoteStepStart();
            stepCount++;
            long before = Stopwatch.GetTimestamp();
            world.Step(fixedStep, multiThread: false);
            jitterAll += Ms(before, Stopwatch.GetTimestamp());
            var t = world.DebugTimings;
            narrow += t[(int)World.Timings.NarrowPhase];
            solve += t[(int)World.Timings.Solve];
            broad += t[(int)World.Timings.BroadPhase];
            touching = Math.Max(touching, world.RawData.ActiveContacts.Length);
            ConfirmTouches();
        }
        long stepped = Stopwatch.GetTimestamp();
        foreach (var b in bodies)
            if (b.IsBuilt && b.IsDynamic && !b.Resting && b.Body!.IsActive) awake++;
        ArriveKinematics();
        WriteBack();
        ComeToRest(steps * fixedStep);
        DeliverContacts();
        LastFrame = new PhysicsFrameStats(steps, awake, touching, Ms(start, synced), Ms(synced, swept), narrow, solve, broad,
            Math.Max(0, jitterAll - narrow - solve - broad), Ms(swept, stepped) - jitterAll + Ms(stepped, Stopwatch.GetTimestamp()));
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private World EnsureWorld()
    {
        if (jitter != null) return jitter.World;
        var world = new World
        {
            SubstepCount = Substeps,
            SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            Gravity = PhysicsScale.ToPhysics(gravity),
            BroadPhaseFilter = new CollisionFilter(this),
        };
        jitter = new JitterWorldHandle(world);
        return world;
    }

    /// <summary>Builds new bodies, follows the transforms the game moved, and settles what was put down.</summary>
    private void SyncFromTransforms(float span)
    {
        placements.Clear();
        moved.Clear();
        driven.Clear();
        foreach (var b in bodies.ToArray())
        {
            if (b.Removed) continue;
            var t = b.Owner.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            var scale = t.LossyScale;
            if (!b.IsBuilt)
            {
                b.Position = position;
                b.Rotation = rotation;
                b.LocalPosition = t.LocalPosition;
                b.LocalRotation = t.LocalRotation;
                b.Scale = scale;
                b.Layer = b.Owner.Layer;
                Build(b);
                if (b.IsDynamic) placements.Add(b);
                else moved.Add(b);
                continue;
            }

            bool poseChanged = position != b.Position || rotation != b.Rotation;
            if (poseChanged && b.IsDynamic && !b.ModeDirty && t.LocalPosition == b.LocalPosition && t.LocalRotation == b.LocalRotation)
            {
                // Only an ancestor moved: a dynamic body goes where the physics takes it, so it stays
                // where it was in the world and its place below the ancestor gives way.
                t.SetPositionAndRotation(b.Position, b.Rotation);
                b.LocalPosition = t.LocalPosition;
                b.LocalRotation = t.LocalRotation;
                position = b.Position;
                rotation = b.Rotation;
                poseChanged = false;
            }
            bool shapeChanged = b.ShapesDirty || b.ModeDirty || scale != b.Scale;
            bool filterChanged = b.FilterDirty || b.Owner.Layer != b.Layer;
            if (!poseChanged && !shapeChanged && !filterChanged) continue;

            // Before anything moves, let go of what lay on its old place.
            // (A body that changes kind may have been holding something up as a kinematic one.)
            if (b.HoldsStill || shapeChanged || filterChanged)
                Recheck(RegionOf(b, RestingMargin), b, wakeAll: poseChanged && !b.IsDynamic);

            b.Position = position;
            b.Rotation = rotation;
            b.LocalPosition = t.LocalPosition;
            b.LocalRotation = t.LocalRotation;
            b.Scale = scale;
            b.Layer = b.Owner.Layer;
            b.FilterDirty = false;
            if (shapeChanged) Build(b);
            if (poseChanged)
            {
                if (b.IsKinematic && !shapeChanged && Drive(b, span))
                {
                    driven.Add(b);
                }
                else
                {
                    b.Body!.Position = PhysicsScale.ToPhysics(position);
                    b.Body.Orientation = PhysicsScale.ToPhysics(rotation);
                }
                b.Stepped = false;
            }
            if (filterChanged) b.Body!.ClearContactCache();

            if (b.IsDynamic) placements.Add(b);
            else if (poseChanged || shapeChanged) moved.Add(b);
        }

        placed.Clear();
        foreach (var b in placements) placed.Add(b);

        // A moved static or kinematic body pushes or lets go of whatever rests against its new place.
        foreach (var b in moved)
        {
            if (b.Removed || !b.IsBuilt) continue;
            b.Boxes(boxesA);
            Recheck(Region(boxesA, RestingMargin), b, wakeAll: true);
        }

        // Lowest first, so that each card of a pile put down at once finds the one below already resting.
        placements.Sort((x, y) => x.Position.Y.CompareTo(y.Position.Y));
        foreach (var b in placements)
        {
            placed.Remove(b);
            if (b.Removed || !b.IsBuilt || !b.IsDynamic) continue;
            bool still = b.Resting || !IsMoving(b.Body!);
            if (still && Supported(b)) Rest(b);
            else Wake(b);
        }
        placed.Clear();
        RunRechecks();
    }

    private bool AnythingMoves()
    {
        // A kinematic body moves only when the game moves it, and then it is driven.
        if (driven.Count > 0) return true;
        foreach (var b in bodies)
        {
            if (!b.IsBuilt || !b.IsDynamic || b.Resting) continue;
            if (!b.Stepped || b.Body!.IsActive) return true;
        }
        return false;
    }

    /// <summary>(Re)makes the Jitter body of an entry: its shapes, its kind and its mass.</summary>
    private void Build(PhysicsBody b)
    {
        var world = jitter!.World;
        bool fresh = b.Body == null;
        if (fresh)
        {
            var body = world.CreateRigidBody();
            body.Tag = b;
            body.Friction = Friction;
            body.Restitution = 0;
            body.DeactivationTime = TimeSpan.FromSeconds(0.5);
            b.OnBegin = arbiter => { if (arbiter.Body1 == body) OnBeginCollide(arbiter); };
            b.OnEnd = arbiter => { if (arbiter.Body1 == body) OnEndCollide(arbiter); };
            body.BeginCollide += b.OnBegin;
            body.EndCollide += b.OnEnd;
            body.Position = PhysicsScale.ToPhysics(b.Position);
            body.Orientation = PhysicsScale.ToPhysics(b.Rotation);
            b.Body = body;
            b.ShapesDirty = true;
            b.ModeDirty = true;
        }
        var jb = b.Body!;

        if (b.ShapesDirty)
        {
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
            float thinnest = float.MaxValue;
            foreach (var c in b.Colliders)
            {
                var size = Vector3.Max(Vector3.Abs(c.Size * b.Scale), new Vector3(1e-4f));
                thinnest = MathF.Min(thinnest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
                RigidBodyShape shape = new BoxShape(PhysicsScale.ToPhysics(size));
                var centre = c.Center * b.Scale;
                if (centre != Vector3.Zero) shape = new TransformedShape(shape, PhysicsScale.ToPhysics(centre));
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            b.Thinnest = thinnest;
            b.ShapesDirty = false;
            b.ModeDirty = true;
        }

        if (b.ModeDirty)
        {
            var rb = b.Rigidbody;
            if (rb == null)
            {
                b.Resting = false;
                jb.MotionType = MotionType.Static;
            }
            else
            {
                var velocity = fresh ? rb.PendingVelocity : Vector3.Zero;
                var angular = fresh ? rb.PendingAngularVelocity : Vector3.Zero;
                if (!fresh && jb.MotionType != MotionType.Static)
                {
                    velocity = PhysicsScale.ToGame(jb.Velocity);
                    angular = PhysicsScale.Direction(jb.AngularVelocity);
                }
                b.Resting = false;
                jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                jb.SetMassInertia(rb.Mass);
                jb.AffectedByGravity = rb.UseGravity;
                jb.AllowedMotion = AllowedMotion(rb.Constraints);
                if (rb.IsKinematic)
                {
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                }
                else
                {
                    jb.Velocity = PhysicsScale.ToPhysics(velocity);
                    jb.AngularVelocity = PhysicsScale.Direction(angular);
                }
                rb.PendingVelocity = Vector3.Zero;
                rb.PendingAngularVelocity = Vector3.Zero;
                jb.SetActivationState(true);
            }
            b.ModeDirty = false;
            b.Stepped = false;
            b.CalmFor = 0;
        }
    }

    /// <summary>
    /// A kinematic body the game moved gets the speed that carries it to its transform over this frame's
    /// steps, so that what it pushes is pushed with that speed, not shoved out of an overlap. A jump
    /// farther than a body could plausibly sweep is a teleport.
    /// </summary>
    private static bool Drive(PhysicsBody b, float span)
    {
        var body = b.Body!;
        var from = PhysicsScale.ToGame(body.Position);
        var turn = b.Rotation * Quaternion.Inverse(PhysicsScale.ToGame(body.Orientation));
        if (turn.W < 0) turn = -turn;
        float angle = 2 * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (Vector3.Distance(from, b.Position) > MaxDrive || angle > MathF.PI / 2) return false;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var spin = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / span) : Vector3.Zero;
        body.Velocity = PhysicsScale.ToPhysics((b.Position - from) / span);
        body.AngularVelocity = PhysicsScale.Direction(spin);
        return true;
    }

    /// <summary>Driven kinematic bodies stop where their transforms are.</summary>
    private void ArriveKinematics()
    {
        foreach (var b in driven)
        {
            if (b.Removed || !b.IsBuilt || !b.IsKinematic) continue;
            var body = b.Body!;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            // Setting a pose throws the body's contacts away, so only a visible miss is corrected.
            var at = PhysicsScale.ToGame(body.Position);
            if (Vector3.Distance(at, b.Position) > 1e-4f) body.Position = PhysicsScale.ToPhysics(b.Position);
            if (Quaternion.Dot(PhysicsScale.ToGame(body.Orientation), b.Rotation) is var d && MathF.Abs(d) < 1 - 1e-7f)
                body.Orientation = PhysicsScale.ToPhysics(b.Rotation);
        }
        driven.Clear();
    }

    /// <summary>
    /// Fast bodies are swept along the path of this frame's steps (falling included): one that would go
    /// deeper into the first thing in its way than a resting touch is slowed along that thing's normal
    /// to arrive just touching, and the steps' contacts do the rest. Jitter's own continuous collision
    /// sweeps rotation too and cost tens of milliseconds a frame with a hundred spinning cards; a
    /// straight sweep against what holds still is enough for cards.
    /// </summary>
    private void SweepFastBodies(float span, float fixedStep)
    {
        var tree = jitter!.World.DynamicTree;
        var fall = 0.5f * span * span * jitter.World.Gravity;
        int steps = Math.Max(1, (int)MathF.Round(span / fixedStep));
        foreach (var b in bodies)
        {
            if (!b.IsBuilt || !b.IsDynamic || b.Resting) continue;
            var body = b.Body!;
            b.StepStartVelocity = body.Velocity;
            if (!body.IsActive || b.Colliders.Count == 0) continue;
            var drop = body.AffectedByGravity ? fall : JVector.Zero;
            var travel = body.Velocity * span + drop;
            if (PhysicsScale.ToGame(travel.Length()) / steps <= b.Thinnest * FastFraction) continue;

            sweeping = b;
            foreach (var shape in body.Shapes)
            {
                if (!SweepOf(shape, out var half, out var centre)) continue;
                var orientation = body.Orientation;
                if (!tree.SweepCastBox(half, orientation, centre, travel, 1f, sweepPre, sweepPost,
                        out _, out _, out _, out var normal, out float lambda)) continue;
                // Along the normal, towards what was hit.
                if (JVector.Dot(normal, travel) < 0) normal = -1f * normal;
                float gap = lambda * JVector.Dot(travel, normal) + SweepSlack * PhysicsScale.Factor;
                float pulled = JVector.Dot(drop, normal);
                float approach = JVector.Dot(body.Velocity, normal);
                float allowed = MathF.Max(0, (gap - pulled) / span);
                if (approach <= allowed) continue;
                if (stepCount - b.SweptAt > 3 + MaxStepsPerFrame) b.SweptVelocity = body.Velocity;
                b.SweptAt = stepCount + 1;
                body.Velocity -= (approach - allowed) * normal;
                travel = body.Velocity * span + drop;
            }
        }
        sweeping = null;
    }

    private void NoteStepStart()
    {
        foreach (var b in bodies)
            if (b.IsBuilt && b.IsDynamic && !b.Resting) b.StepStartVelocity = b.Body!.Velocity;
    }

    private PhysicsBody? sweeping;

    private bool SweepFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape.RigidBody.Tag is PhysicsBody other && sweeping != null
        && other != sweeping && !other.Removed && (other.HoldsStill || IsSlow(other)) && Collide(sweeping, other);

    // What a fast card can land on: anything holding still or nearly so. Two cards in flight meet rarely,
    // and sweeping them against each other cost more than the rest of the sweep together.
    private static bool IsSlow(PhysicsBody b) =>
        b.Body is { } body && PhysicsScale.ToGame(body.Velocity.Length()) < SlowSpeed;

    // Something already touched is the step's contact to handle, not the sweep's.
    private static bool SweepHit(DynamicTree.SweepCastResult hit) => hit.Lambda > 0;

    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost = SweepHit;

    /// <summary>The box a shape of ours is, as a half extent and a world centre (physics units).</summary>
    private static bool SweepOf(RigidBodyShape shape, out JVector half, out JVector centre)
    {
        var body = shape.RigidBody;
        switch (shape)
        {
            case BoxShape box:
                half = 0.5f * box.Size;
                centre = body.Position;
                return true;
            case TransformedShape { OriginalShape: BoxShape inner } moved:
                half = 0.5f * inner.Size;
                centre = body.Position + JVector.Transform(moved.Translation, body.Orientation);
                return true;
            default:
                half = centre = default;
                return false;
        }
    }

    /// <summary>Dynamic bodies move their transforms, parents before children.</summary>
    private void WriteBack()
    {
        moved.Clear();
        foreach (var b in bodies)
        {
            if (!b.IsBuilt || !b.IsDynamic || b.Resting) continue;
            b.Stepped = true;
            var position = PhysicsScale.ToGame(b.Body!.Position);
            var rotation = PhysicsScale.ToGame(b.Body.Orientation);
            if (position == b.Position && rotation == b.Rotation) continue;
            b.Position = position;
            b.Rotation = rotation;
            moved.Add(b);
        }
        if (moved.Count == 0) return;
        if (moved.Count > 1) moved.Sort((x, y) => x.Owner.Transform.Depth.CompareTo(y.Owner.Transform.Depth));
        foreach (var b in moved)
        {
            var t = b.Owner.Transform;
            t.Position = b.Position;
            t.Rotation = b.Rotation;
        }
        // What the transform reads back is what the next frame compares against to see the game's moves.
        foreach (var b in moved)
        {
            var t = b.Owner.Transform;
            b.Position = t.Position;
            b.Rotation = t.Rotation;
            b.LocalPosition = t.LocalPosition;
            b.LocalRotation = t.LocalRotation;
        }
    }

    /// <summary>Bodies that have been nearly still for a while, lying on something that holds still, come to rest.</summary>
    private void ComeToRest(float elapsed)
    {
        placements.Clear();
        foreach (var b in bodies)
        {
            if (!b.IsBuilt || !b.IsDynamic || b.Resting) continue;
            var body = b.Body!;
            b.CalmFor = IsMoving(body) ? 0 : b.CalmFor + elapsed;
            if (b.CalmFor >= CalmSeconds || !body.IsActive) placements.Add(b);
        }
        if (placements.Count == 0) return;
        placements.Sort((x, y) => x.Position.Y.CompareTo(y.Position.Y));
        foreach (var b in placements)
            if (Supported(b)) Rest(b);
    }

    private static bool IsMoving(JitterBody body) =>
        PhysicsScale.ToGame(body.Velocity.Length()) > CalmSpeed || body.AngularVelocity.Length() > CalmAngularSpeed;

    private void Rest(PhysicsBody b)
    {
        if (b.Resting) return;
        b.Resting = true;
        b.CalmFor = 0;
        var body = b.Body!;
        body.MotionType = MotionType.Static;
    }

    private void Wake(PhysicsBody b)
    {
        var body = b.Body!;
        b.CalmFor = 0;
        b.Stepped = false;
        if (!b.Resting)
        {
            body.SetActivationState(true);
            return;
        }
        b.Resting = false;
        body.MotionType = MotionType.Dynamic;
        var rb = b.Rigidbody!;
        body.SetMassInertia(rb.Mass);
        body.AllowedMotion = AllowedMotion(rb.Constraints);
        body.AffectedByGravity = rb.UseGravity;
        body.SetActivationState(true);

        // It was touching its neighbours all along; Jitter will only now see those touches.
        var region = RegionOf(b, RestingMargin);
        foreach (var other in Near(region, b))
            if (Touching(b, other, RestingMargin)) Quiet(body, other.Body!, RetouchSteps);

        // Whatever lay on it loses its footing.
        Recheck(region, b);
    }

    /// <summary>Resting bodies in a region check their footing again (or all wake, when something moved into them).</summary>
    private void Recheck(JBoundingBox region, PhysicsBody source, bool wakeAll = false)
    {
        foreach (var other in Near(region, source))
        {
            if (!other.Resting || placed.Contains(other)) continue;
            // A body being taken away has no boxes left to compare; its old bounds are near enough.
            if (source.Colliders.Count > 0 && !Touching(source, other, RestingMargin)) continue;
            if (wakeAll) Wake(other);
            else recheck.Push(other);
        }
    }

    private void RunRechecks()
    {
        while (recheck.Count > 0)
        {
            var b = recheck.Pop();
            if (b.Removed || !b.Resting) continue;
            if (!Supported(b)) Wake(b);
        }
    }

    /// <summary>Whether the body lies on (or in) something that holds still, within the resting margin below it.</summary>
    private bool Supported(PhysicsBody b)
    {
        if (b.Colliders.Count == 0) return false;
        var down = gravity.LengthSquared() > 1e-12f ? Vector3.Normalize(gravity) : Vector3.Zero;
        if (down == Vector3.Zero) return false;
        b.Boxes(boxesA);
        for (int i = 0; i < boxesA.Count; i++) boxesA[i] = boxesA[i].Moved(down * RestingMargin);
        var region = Region(boxesA, 0);
        foreach (var other in Near(region, b))
        {
            if (!other.HoldsStill || !Collide(b, other)) continue;
            other.Boxes(boxesB);
            foreach (var mine in boxesA)
                foreach (var theirs in boxesB)
                    if (mine.Overlaps(theirs)) return true;
        }
        return false;
    }

    private bool Touching(PhysicsBody a, PhysicsBody b, float margin)
    {
        if (!Collide(a, b)) return false;
        a.Boxes(boxesA);
        b.Boxes(boxesB);
        foreach (var mine in boxesA)
        {
            var grown = mine.Grown(margin);
            foreach (var theirs in boxesB)
                if (grown.Overlaps(theirs)) return true;
        }
        return false;
    }

    /// <summary>The other built bodies whose shapes' bounds meet a region (physics units).</summary>
    private List<PhysicsBody> Near(JBoundingBox region, PhysicsBody except)
    {
        proxies.Clear();
        jitter!.World.DynamicTree.Query(proxies, region);
        var found = new List<PhysicsBody>();
        foreach (var p in proxies)
        {
            if (p is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody other) continue;
            if (other == except || other.Removed || !other.IsBuilt || other.Owner.IsDestroyed) continue;
            if (found.Contains(other)) continue;
            found.Add(other);
        }
        return found;
    }

    private static JBoundingBox Region(List<OrientedBox> boxes, float margin)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var box in boxes)
        {
            var e = box.Extent + new Vector3(margin);
            min = Vector3.Min(min, box.Center - e);
            max = Vector3.Max(max, box.Center + e);
        }
        if (boxes.Count == 0) min = max = Vector3.Zero;
        return new JBoundingBox(PhysicsScale.ToPhysics(min), PhysicsScale.ToPhysics(max));
    }

    /// <summary>The bounds of a body's shapes as Jitter holds them (at the pose last given to it), grown by a margin in game units.</summary>
    private static JBoundingBox RegionOf(PhysicsBody b, float margin)
    {
        var shapes = b.Body!.Shapes;
        if (shapes.Count == 0)
        {
            var p = b.Body.Position;
            return new JBoundingBox(p, p);
        }
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var shape in shapes)
        {
            var box = shape.WorldBoundingBox;
            min = JVector.Min(min, box.Min);
            max = JVector.Max(max, box.Max);
        }
        var grow = new JVector(margin * PhysicsScale.Factor);
        return new JBoundingBox(min - grow, max + grow);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > GameObject.MaxLayer)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"layers are 0..{GameObject.MaxLayer}");
    }

    // ------------------------------------------------------------------ contacts

    private static (ulong, ulong) PairKey(JitterBody a, JitterBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void Quiet(JitterBody a, JitterBody b, int steps) => quietPairs[PairKey(a, b)] = stepCount + steps;

    private void OnBeginCollide(Arbiter arbiter)
    {
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        if (body1.Tag is not PhysicsBody a || body2.Tag is not PhysicsBody b) return;
        var key = PairKey(body1, body2);
        if (quietPairs.TryGetValue(key, out long until) && until >= stepCount) return;
        quietPairs.Remove(key);
        // The speed of approach is the one the step began with, before the solver stopped it.
        float speed = PhysicsScale.ToGame((Approach(b) - Approach(a)).Length());
        // Only the arbiter's key is kept: Jitter recycles an arbiter (and frees its contact data) once
        // the pair parts or a shape is rebuilt, so a kept arbiter could name another pair or nothing.
        touches[key] = new Touch(arbiter.Handle.Data.Key, a, b, speed);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = PairKey(arbiter.Body1, arbiter.Body2);
        // A predicted touch that never came to pass is forgotten; a real one ends quietly, so that a
        // quick bounce or flicker of the same pair is not a second contact.
        if (touches.Remove(key)) return;
        quietPairs[key] = stepCount + RetouchSteps;
    }

    /// <summary>
    /// Jitter opens a pair as soon as it predicts a fast body's touch; the pair becomes a contact only
    /// once its shapes meet. Checked after every step on the arbiter that the world holds for the pair
    /// at that moment; a pair whose arbiter is gone (parted, a shape rebuilt, a body taken out) is dropped.
    /// </summary>
    private void ConfirmTouches()
    {
        if (touches.Count == 0) return;
        var world = jitter!.World;
        List<(ulong, ulong)>? done = null;
        foreach (var (key, touch) in touches)
        {
            if (touch.A.Removed || touch.B.Removed || !world.GetArbiter(touch.Key.Key1, touch.Key.Key2, out var arbiter)
                || !IsPair(arbiter, touch))
            {
                (done ??= new()).Add(key);
                continue;
            }
            if (!Meets(arbiter, out var point, out var normal)) continue;
            (done ??= new()).Add(key);
            contacts.Add(new PendingContact(touch.A, touch.B, point, normal, touch.Speed));
        }
        if (done == null) return;
        foreach (var key in done) touches.Remove(key);
    }

    private static bool IsPair(Arbiter arbiter, Touch touch) =>
        (arbiter.Body1 == touch.A.Body && arbiter.Body2 == touch.B.Body) || (arbiter.Body1 == touch.B.Body && arbiter.Body2 == touch.A.Body);

    /// <summary>Whether any contact point of the pair is touching (or all but), and the deepest one.</summary>
    private static bool Meets(Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        ref var data = ref arbiter.Handle.Data;
        uint used = data.UsageMask & ContactData.MaskContactAll;
        var body1 = arbiter.Body1.Position;
        var body2 = arbiter.Body2.Position;
        float deepest = -TouchTolerance * PhysicsScale.Factor;
        bool found = false;
        for (int i = 0; i < 4; i++)
        {
            if ((used & (1u << i)) == 0) continue;
            var c = i switch { 0 => data.Contact0, 1 => data.Contact1, 2 => data.Contact2, _ => data.Contact3 };
            var p1 = body1 + c.RelativePosition1;
            var p2 = body2 + c.RelativePosition2;
            var n = c.Normal;
            float depth = JVector.Dot(p1 - p2, n);
            if (depth < deepest) continue;
            deepest = depth;
            point = PhysicsScale.ToGame(0.5f * (p1 + p2));
            normal = PhysicsScale.Direction(n);
            found = true;
        }
        return found;
    }

    private JVector Approach(PhysicsBody b)
    {
        if (b.Resting || b.Body == null) return JVector.Zero;
        if (!b.IsDynamic) return b.Body.Velocity;
        // A swept body was slowed a step or two before it touched; its speed before that is the impact's.
        return stepCount - b.SweptAt <= 3 + MaxStepsPerFrame ? b.SweptVelocity : b.StepStartVelocity;
    }

    private readonly record struct Touch(ArbiterKey Key, PhysicsBody A, PhysicsBody B, float Speed);

    /// <summary>Tells each live, active object of each new pair, in the order the touches began.</summary>
    private void DeliverContacts()
    {
        if (quietPairs.Count > 0)
            foreach (var key in quietPairs.Where(p => p.Value < stepCount).Select(p => p.Key).ToList())
                quietPairs.Remove(key);
        if (contacts.Count == 0) return;
        var batch = contacts.ToArray();
        contacts.Clear();
        foreach (var c in batch)
        {
            // The normal as Jitter gives it pushes the second body away from the first.
            Deliver(c.A.Owner, new Contact(c.B.Owner, c.Point, -c.Normal, c.Speed));
            Deliver(c.B.Owner, new Contact(c.A.Owner, c.Point, c.Normal, c.Speed));
        }
    }

    private void Deliver(GameObject obj, Contact contact)
    {
        foreach (var component in obj.Components.ToArray())
        {
            if (!obj.ActiveInHierarchy) return;
            if (component.IsDestroyed || !component.Created || !component.IsActiveAndEnabled) continue;
            runtime.Guard(() => component.OnContact(contact), component, "OnContact");
        }
    }

    private readonly record struct PendingContact(PhysicsBody A, PhysicsBody B, Vector3 Point, Vector3 Normal, float Speed);
}
