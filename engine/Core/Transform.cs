using System.Numerics;

namespace Pelloran.Engine.Core;

/// <summary>
/// Where an object is: its pose relative to its parent, its ordered children and the world pose
/// derived from them. World reads walk up the parent chain; piles are at most a few dozen deep, so
/// nothing is cached and nothing can go stale.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = Check(value);
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = Check(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(localRotation);
        set => localRotation = Euler.ToQuaternion(Check(value));
    }

    /// <summary>Local to world, including any shear that a non-uniformly scaled parent brings.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                        * Matrix4x4.CreateTranslation(localPosition);
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set => localPosition = Parent == null ? Check(value) : Parent.InverseTransformPoint(Check(value));
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = Parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(Check(value));
    }

    /// <summary>The world scale, ignoring shear (exact unless a parent is scaled unevenly and turned).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns by an angle in degrees about an axis of the object (Self) or of the world.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * turn;
        else
            Rotation = turn * Rotation;
    }

    /// <summary>Turns by Euler angles (z, then x, then y) about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var turn = Euler.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * turn;
        else
            Rotation = turn * Rotation;
    }

    public void Translate(Vector3 offset, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this object under a new parent (null: to the top level). With <paramref name="keepWorldPose"/>
    /// the object stays where it is in the world and only its local pose changes.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == Parent) return;
        if (GameObject.IsDestroyed) throw new InvalidOperationException($"'{GameObject.Name}' is destroyed");
        if (newParent != null)
        {
            if (newParent.GameObject.IsDestroyed)
                throw new InvalidOperationException($"cannot parent '{GameObject.Name}' to destroyed '{newParent.GameObject.Name}'");
            if (newParent.IsChildOf(this))
                throw new InvalidOperationException($"cannot parent '{GameObject.Name}' to itself or its own descendant");
            if (newParent.GameObject.Runtime != GameObject.Runtime)
                throw new InvalidOperationException("objects of two runtimes cannot be joined");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        bool wasPersistent = GameObject.SurvivesSceneChanges;

        DetachFromParent();
        if (newParent == null)
        {
            GameObject.Runtime.AddRoot(GameObject);
            // A child taken out of a surviving subtree keeps surviving on its own.
            GameObject.PersistentRoot = wasPersistent;
        }
        else
        {
            Parent = newParent;
            newParent.children.Add(this);
            GameObject.PersistentRoot = false;
        }

        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = Parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z));
        }

        GameObject.Runtime.OnActiveChanged(GameObject, wasActive);
    }

    /// <summary>Lets go of every child: each becomes a top-level object where it stands.</summary>
    public void DetachChildren()
    {
        foreach (var child in children.ToArray())
            child.SetParent(null);
    }

    /// <summary>This transform and every transform below it, parents before children, in child order.</summary>
    public IEnumerable<Transform> PreOrder()
    {
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            for (int i = t.children.Count - 1; i >= 0; i--)
                stack.Push(t.children[i]);
        }
    }

    /// <summary>How many ancestors the transform has: 0 for a top-level object.</summary>
    public int Depth
    {
        get
        {
            int d = 0;
            for (var p = Parent; p != null; p = p.Parent) d++;
            return d;
        }
    }

    public int GetSiblingIndex() =>
        Parent != null ? Parent.children.IndexOf(this) : GameObject.Runtime.RootIndex(GameObject);

    internal void DetachFromParent()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            GameObject.Runtime.RemoveRoot(GameObject);
        }
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static Vector3 Check(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"not a finite vector: {v}");
        return v;
    }

    public override string ToString() => $"Transform({GameObject.Name})";
}
