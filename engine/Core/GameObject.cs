using System.Numerics;

namespace Pelloran.Engine.Core;

/// <summary>
/// A scene object: a name, a layer, an active state, a transform and its components. It belongs to
/// the runtime that was current when it was made.
/// </summary>
public sealed class GameObject
{
    /// <summary>Layers are 0..31, as in a 32-bit mask.</summary>
    public const int MaxLayer = 31;

    private readonly List<Component> components = new();
    private int layer;

    public GameObject(string name = "GameObject")
        : this(Runtime.Current, name)
    {
    }

    public GameObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        ActiveSelf = true;
        runtime.AddRoot(this);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > MaxLayer)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"layers are 0..{MaxLayer}");
            layer = value;
        }
    }

    public string Tag { get; set; } = "";

    /// <summary>The object's own switch; it is live in the scene only when every ancestor is on too.</summary>
    public bool ActiveSelf { get; private set; }

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.ActiveSelf) return false;
            return true;
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a top-level object marked to survive scene changes.</summary>
    internal bool PersistentRoot { get; set; }

    /// <summary>Whether this object is part of a subtree that survives scene changes.</summary>
    public bool SurvivesSceneChanges => Transform.Root.GameObject.PersistentRoot;

    public IReadOnlyList<Component> Components => components;

    /// <summary>A reference is usable while it is set and its object has not been destroyed.</summary>
    public static bool IsAlive(GameObject? obj) => obj != null && !obj.IsDestroyed;

    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        ActiveSelf = value;
        Runtime.OnActiveChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component.GameObjectOrNull != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in Transform.PreOrder())
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var t in Transform.PreOrder())
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            list.AddRange(t.GameObject.GetComponents<T>());
        }
        return list;
    }

    /// <summary>
    /// Calls the handler registered under <paramref name="message"/> on every component of this object
    /// that has one. Only this object hears it; a destroyed or inactive object hears nothing.
    /// Returns whether any component handled it.
    /// </summary>
    public bool SendMessage(string message, MessageArg argument = default)
    {
        if (!ActiveInHierarchy) return false;
        bool handled = false;
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed || IsDestroyed) break;
            var table = c.MessageHandlers;
            if (table != null && table.TryInvoke(c, message, argument)) handled = true;
        }
        return handled;
    }

    public bool SendMessage(string message, int value) => SendMessage(message, MessageArg.Of(value));
    public bool SendMessage(string message, bool value) => SendMessage(message, MessageArg.Of(value));
    public bool SendMessage(string message, Vector3 value) => SendMessage(message, MessageArg.Of(value));
    public bool SendMessage(string message, GameObject? value) => SendMessage(message, MessageArg.Of(value));

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
