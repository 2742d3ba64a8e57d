using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Pelloran.Engine.Core;

/// <summary>
/// A part of a scene object's behaviour. The runtime calls these hooks, in this order of life:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the object (and the template or scene it came with) is built and active;</item>
/// <item><see cref="OnStart"/>: once, before its first frame step (at scene start for scene objects);</item>
/// <item>each frame: <see cref="OnUpdate"/>, then (after all frame steps and tasks) <see cref="OnLateUpdate"/>,
/// then <see cref="OnBeforeDraw"/> just before the frame is drawn;</item>
/// <item>pointer: <see cref="OnPointerDown"/>, <see cref="OnPointerDrag"/> every frame while held,
/// <see cref="OnPointerUp"/> (all to the pressed object), <see cref="OnPointerEnter"/>, <see cref="OnPointerExit"/>;</item>
/// <item><see cref="OnContact"/> when its rigid body starts touching another;</item>
/// <item><see cref="OnDisabled"/> when it stops being live (hidden, switched off, destroyed);</item>
/// <item><see cref="OnDestroyed"/> once, when its object is destroyed;</item>
/// <item><see cref="OnQuitRequested"/> (may hold the quit back) and <see cref="OnQuit"/> at the end of the run.</item>
/// </list>
/// A class that overrides no per-frame hook costs nothing per frame.
/// </summary>
// The frame lists look up which hooks each class overrides (ComponentHooks); the annotation keeps the
// non-public methods, the hooks among them, of every class derived from this one in a native build, so
// that lookup sees there what it sees on the JIT.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private static int lastInstanceId;
    private bool enabled = true;
    private GameObject? gameObject;
    internal readonly List<FrameTask> Tasks = new();

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    internal GameObject? GameObjectOrNull => gameObject;

    public Transform Transform => GameObject.Transform;

    public Runtime Runtime => GameObject.Runtime;

    public string Name => GameObject.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>A number no other component of this process has, for names that must be unique.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref lastInstanceId);

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool WasLive { get; set; }

    /// <summary>Switched off, a component gets no frame steps or pointer hooks; its tasks go on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            bool wasLive = IsActiveAndEnabled;
            enabled = value;
            gameObject?.Runtime.OnComponentEnabledChanged(this, wasLive);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject != null && gameObject.ActiveInHierarchy;

    /// <summary>The named messages this class answers; null for none.</summary>
    protected internal virtual IMessageTable? MessageHandlers => null;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnBeforeDraw() { }
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerDrag() { }
    protected internal virtual void OnPointerUp() { }
    protected internal virtual void OnPointerEnter() { }
    protected internal virtual void OnPointerExit() { }
    protected internal virtual void OnContact(Contact contact) { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Return false to hold the quit back; the holder then ends the run itself with <see cref="Runtime.Quit"/>.</summary>
    protected internal virtual bool OnQuitRequested() => true;

    protected internal virtual void OnQuit() { }

    /// <summary>
    /// Starts a frame task on this component. Its first step runs now, inside this call; it is then resumed
    /// once a frame until it ends. It stops for good when this object is hidden or destroyed.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        var task = new FrameTask(this, routine);
        if (!IsDestroyed && gameObject != null && gameObject.ActiveInHierarchy)
        {
            Tasks.Add(task);
            Runtime.AddTask(task);
            task.Step();
        }
        else
        {
            task.Stop();
        }
        return task;
    }

    public void StopAllTasks()
    {
        foreach (var t in Tasks.ToArray()) t.Stop();
        Tasks.Clear();
    }

    internal void Attach(GameObject owner) => gameObject = owner;

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "nothing"}";
}
