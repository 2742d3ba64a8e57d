using System.Numerics;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Input;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Core;

/// <summary>
/// One running game: its objects, scenes, clock, input, physics, audio and quit flow, and the frame
/// loop that drives them. A frame runs in this order, which the game relies on:
/// <list type="number">
/// <item>apply a scene load requested in the previous frame, create-hooks of all new objects, then their start hooks;</item>
/// <item>physics at a fixed step, then contact callbacks;</item>
/// <item>pointer events: press, drag every frame while pressed, release, all to the pressed object;</item>
/// <item>frame steps of all components (in no promised order);</item>
/// <item>frame tasks resumed;</item>
/// <item>after-update hooks (the camera);</item>
/// <item>before-draw hooks, drawing, end-of-frame waits, deferred destroys.</item>
/// </list>
/// The window host and the headless host run the same loop; only the clock, input and devices differ.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? current;

    private readonly List<GameObject> roots = new();
    // Whether a frame has run yet (the start-up trace marks the stages of the first).
    private bool stepped;
    private readonly Dictionary<string, Action<Runtime>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> byType = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> drawHooks = new();
    private readonly List<Component> pendingCreate = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<FrameTask> tasks = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<Exception> strictErrors = new();
    private Component[] frameBuffer = Array.Empty<Component>();
    private int buildDepth;
    private string? requestedScene;
    private Random? shuffle;
    private readonly List<double> wakeTimes = new();

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        GameRandom = new RandomSource(options.GameSeed);
        PitchRandom = new RandomSource(options.PitchSeed);
        Preferences = options.Preferences ?? new PreferenceStore(null);
        Audio = options.Audio ?? new RecordingAudioDevice();
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Pointer = new PointerEvents(this);
        Graphics = new Graphics(this);
        StrictExceptions = options.StrictExceptions;
        if (options.ShuffleSeed is int s) shuffle = new Random(s);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        current = this;
    }

    /// <summary>The runtime of this thread: the one most recently made or entered.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime is running");

    public static bool HasCurrent => current != null;

    public void MakeCurrent() => current = this;

    public Clock Clock { get; } = new();

    /// <summary>Random numbers for the game's rules (deals, shuffles).</summary>
    public RandomSource GameRandom { get; }

    /// <summary>Random numbers for sound pitches and other looks, kept apart so they never change a deal.</summary>
    public RandomSource PitchRandom { get; }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    internal PointerEvents Pointer { get; }

    /// <summary>Drawing state shared by the cameras, and cameras drawn on demand.</summary>
    public Graphics Graphics { get; }

    public IAudioDevice Audio { get; set; }

    public PreferenceStore Preferences { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The target frame rate that the window host paces to (frames per second; 0 = as fast as it can).</summary>
    public int TargetFrameRate { get; set; } = 30;

    public int VSyncCount { get; set; }

    /// <summary>Called in the drawing phase of each frame by the window host; headless it stays empty.</summary>
    public Action? Render { get; set; }

    /// <summary>In tests: exceptions from hooks and tasks are collected and thrown at the end of the frame.</summary>
    public bool StrictExceptions { get; set; }

    public string ActiveSceneName { get; private set; } = "";

    public string? RequestedSceneName => requestedScene;

    /// <summary>Raised after a scene has been built and started.</summary>
    public event Action<string>? SceneLoaded;

    public bool QuitRequested { get; private set; }

    /// <summary>The quit has run to the end: notices sent, preferences on disk. The host ends the process.</summary>
    public bool HasQuit { get; private set; }

    public IReadOnlyList<GameObject> Roots => roots;

    public int PendingTaskCount => tasks.Count(t => !t.IsDone);

    // ---------------------------------------------------------------- scenes

    public void RegisterScene(string name, Action<Runtime> builder) => sceneBuilders[name] = builder;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>Asks for a scene; it is built at the start of the next frame. The last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        requestedScene = name;
    }

    /// <summary>Marks a top-level object (and with it its subtree) to survive scene changes.</summary>
    public void KeepAcrossScenes(GameObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        obj.PersistentRoot = true;
    }

    private void ApplySceneLoad()
    {
        if (requestedScene == null) return;
        var name = requestedScene;
        requestedScene = null;
        foreach (var root in roots.ToArray())
            if (!root.PersistentRoot) DestroyImmediate(root);
        ActiveSceneName = name;
        using (BeginBuild()) sceneBuilders[name](this);
        RunPendingStarts();
        SceneLoaded?.Invoke(name);
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Groups creations so that every create-hook of a batch runs after the whole batch is built.</summary>
    public IDisposable BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    private sealed class BuildScope(Runtime runtime) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--runtime.buildDepth == 0) runtime.RunPendingCreates();
        }
    }

    public GameObject Instantiate(Template template) => Instantiate(template, null, null, null);

    public GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        GameObject obj;
        using (BeginBuild())
        {
            obj = new GameObject(this, template.CloneName);
            template.Build(obj);
            if (parent != null) obj.Transform.SetParent(parent, false);
            if (position is Vector3 p) obj.Transform.Position = p;
            if (rotation is Quaternion r) obj.Transform.Rotation = r;
        }
        return obj;
    }

    /// <summary>The first live, active object with this name, searching top-level objects and their subtrees in order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
            foreach (var t in root.Transform.PreOrder())
                if (!t.GameObject.IsDestroyed && t.GameObject.ActiveInHierarchy && t.GameObject.Name == name)
                    return t.GameObject;
        return null;
    }

    /// <summary>Every live object, active or not, parents before children.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in roots.ToArray())
            foreach (var t in root.Transform.PreOrder())
                if (!t.GameObject.IsDestroyed) yield return t.GameObject;
    }

    /// <summary>Live components of a type (or a base type or interface of it), active or not.</summary>
    public IEnumerable<T> ComponentsOf<T>() where T : class
    {
        if (typeof(Component).IsAssignableFrom(typeof(T)))
        {
            // Every component is filed under its class and all its base classes when it is added.
            if (!byType.TryGetValue(typeof(T), out var list)) yield break;
            foreach (var c in list.ToArray())
                if (!c.IsDestroyed) yield return (c as T)!;
            yield break;
        }
        foreach (var obj in AllObjects())
            foreach (var c in obj.Components)
                if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>Destroys an object with its subtree at the end of this frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj != null && !obj.IsDestroyed && !pendingDestroy.Contains(obj)) pendingDestroy.Add(obj);
    }

    /// <summary>
    /// Destroys an object with its subtree now: from this moment no frame step, task, contact, message
    /// or look-up reaches it or anything below it.
    /// </summary>
    public void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        bool wasActive = obj.ActiveInHierarchy;
        var subtree = obj.Transform.PreOrder().Select(t => t.GameObject).ToList();
        var liveBefore = subtree.Select(o => wasActive && o.ActiveInHierarchy).ToList();
        obj.Transform.DetachFromParent();
        foreach (var o in subtree) o.IsDestroyed = true;
        for (int i = 0; i < subtree.Count; i++)
        {
            foreach (var c in subtree[i].Components.ToArray())
            {
                bool live = liveBefore[i] && c.Enabled && c.Created;
                c.IsDestroyed = true;
                c.StopAllTasks();
                UnregisterComponent(c);
                if (live) Guard(c.OnDisabled, c, "OnDisabled");
                if (c.Created) Guard(c.OnDestroyed, c, "OnDestroyed");
            }
        }
        pendingDestroy.Remove(obj);
    }

    internal void AddRoot(GameObject obj) => roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    // ---------------------------------------------------------------- components

    internal void OnComponentAdded(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
            list.Add(c);
        }
        var hooks = ComponentHooks.Of(c.GetType());
        if ((hooks & ComponentHooks.HookSet.Update) != 0) updaters.Add(c);
        if ((hooks & ComponentHooks.HookSet.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((hooks & ComponentHooks.HookSet.BeforeDraw) != 0) drawHooks.Add(c);
        pendingCreate.Add(c);
        if (buildDepth == 0) RunPendingCreates();
    }

    private void UnregisterComponent(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
            if (byType.TryGetValue(t, out var list)) list.Remove(c);
        updaters.Remove(c);
        lateUpdaters.Remove(c);
        drawHooks.Remove(c);
        pendingCreate.Remove(c);
        pendingStart.Remove(c);
    }

    private void RunPendingCreates()
    {
        // Creation may add more components; those are taken in the same pass.
        for (int i = 0; i < pendingCreate.Count; i++)
        {
            var c = pendingCreate[i];
            if (c.IsDestroyed || c.Created) continue;
            if (!c.GameObject.ActiveInHierarchy) continue; // created when it first becomes active
            c.Created = true;
            c.WasLive = c.IsActiveAndEnabled;
            Guard(c.OnCreate, c, "OnCreate");
            if (!c.IsDestroyed) pendingStart.Add(c);
        }
        pendingCreate.RemoveAll(c => c.Created || c.IsDestroyed);
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c.OnStart, c, "OnStart");
        }
        pendingStart.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    internal void OnComponentEnabledChanged(Component c, bool wasLive)
    {
        bool live = c.IsActiveAndEnabled;
        if (!c.Created || wasLive == live) return;
        if (live)
        {
            Guard(c.OnEnabled, c, "OnEnabled");
            if (!c.Started && !pendingStart.Contains(c)) pendingStart.Add(c);
        }
        else
        {
            Guard(c.OnDisabled, c, "OnDisabled");
        }
    }

    /// <summary>An object's effective active state may have changed: tell the components below it.</summary>
    internal void OnActiveChanged(GameObject obj, bool wasActive)
    {
        bool active = obj.ActiveInHierarchy;
        if (active == wasActive) return;
        foreach (var t in obj.Transform.PreOrder().ToArray())
        {
            var o = t.GameObject;
            if (o.IsDestroyed) continue;
            // Below a switched-off child nothing changes.
            if (!o.ActiveInHierarchy && active) continue;
            if (!active && !o.ActiveSelf && o != obj) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (!active)
                {
                    // Hiding stops the object's tasks for good.
                    c.StopAllTasks();
                    if (c.Created && c.Enabled) Guard(c.OnDisabled, c, "OnDisabled");
                }
                else if (!c.Created)
                {
                    if (!pendingCreate.Contains(c)) pendingCreate.Add(c);
                }
                else if (c.Enabled)
                {
                    Guard(c.OnEnabled, c, "OnEnabled");
                    if (!c.Started && !pendingStart.Contains(c)) pendingStart.Add(c);
                }
            }
        }
        if (active && buildDepth == 0) RunPendingCreates();
    }

    internal void AddTask(FrameTask task) => tasks.Add(task);

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        current = this;
        Clock.Advance(deltaTime);
        Input.BeginFrame();
        // The quit chord asks as the window's close button does, in every host and on every screen.
        if (QuitShortcut.WentDown(Input))
        {
            RequestQuit();
            if (HasQuit)
            {
                Input.EndFrame();
                return;
            }
        }

        // 0: scene load, creates, starts
        bool traced = StartupTrace.Enabled && !stepped;
        stepped = true;
        ApplySceneLoad();
        if (traced) StartupTrace.Mark("first frame: scene built");
        RunPendingCreates();
        if (traced) StartupTrace.Mark("first frame: create hooks run");
        RunPendingStarts();
        if (traced) StartupTrace.Mark("first frame: start hooks run");

        // 1: physics and contacts
        try
        {
            Physics.Step(deltaTime);
        }
        catch (Exception e)
        {
            ReportException(e, "physics");
        }

        // 2: pointer
        Pointer.Dispatch();
        RunPendingStarts();

        // 3: frame steps
        RunHook(updaters, c => c.OnUpdate(), "OnUpdate", shuffle);

        // 4: tasks
        ResumeTasks(endOfFrame: false);

        // 5: after-update
        RunHook(lateUpdaters, c => c.OnLateUpdate(), "OnLateUpdate", null);

        if (traced) StartupTrace.Mark("first frame: physics, frame steps and tasks run");
        // 6: draw, end of frame, deferred destroys
        RunHook(drawHooks, c => c.OnBeforeDraw(), "OnBeforeDraw", null);
        Audio.Advance(this, deltaTime);
        try
        {
            Render?.Invoke();
        }
        catch (Exception e)
        {
            ReportException(e, "render");
        }
        ResumeTasks(endOfFrame: true);
        foreach (var obj in pendingDestroy.ToArray()) DestroyImmediate(obj);
        pendingDestroy.Clear();
        tasks.RemoveAll(t => t.IsDone);
        Input.EndFrame();

        if (strictErrors.Count > 0)
        {
            var errors = strictErrors.ToArray();
            strictErrors.Clear();
            throw errors.Length == 1 ? new AggregateException(errors[0].Message, errors) : new AggregateException(errors);
        }
    }

    private void RunHook(List<Component> list, Action<Component> hook, string name, Random? order)
    {
        if (list.Count == 0) return;
        if (frameBuffer.Length < list.Count) frameBuffer = new Component[list.Count * 2];
        int n = list.Count;
        list.CopyTo(frameBuffer);
        if (order != null)
        {
            for (int i = n - 1; i > 0; i--)
            {
                int j = order.Next(i + 1);
                (frameBuffer[i], frameBuffer[j]) = (frameBuffer[j], frameBuffer[i]);
            }
        }
        // The buffer is the snapshot: hooks that add or remove components change the list, not this pass.
        for (int i = 0; i < n; i++)
        {
            var c = frameBuffer[i];
            if (c.IsDestroyed || !c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                hook(c);
            }
            catch (Exception e)
            {
                ReportException(e, $"{name} of {c}");
            }
        }
        Array.Clear(frameBuffer, 0, n);
    }

    private void ResumeTasks(bool endOfFrame)
    {
        int frame = Clock.FrameCount;
        foreach (var task in tasks.ToArray())
        {
            if (task.IsDone) continue;
            var host = task.Host;
            if (host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
            {
                task.Stop();
                continue;
            }
            if (endOfFrame != task.WaitsForEndOfFrame) continue;
            // A task that already stepped in this frame waits for the next one (end-of-frame waits excepted).
            if (!endOfFrame && task.LastStepFrame == frame) continue;
            if (!task.Ready(Clock)) continue;
            task.Step();
        }
    }

    // ---------------------------------------------------------------- sleeping between frames

    /// <summary>
    /// Asks for a frame at this clock time even if nothing else happens by then: a delay that a frame
    /// step checks against the clock (a task's timed wait needs no call).
    /// </summary>
    public void WakeAt(double time)
    {
        if (!double.IsNaN(time) && time > Clock.Time) wakeTimes.Add(time);
    }

    /// <summary>
    /// The clock time at which the loop must run its next frame if no input comes first: the clock's
    /// present time while anything moves, is held, loads, or waits on a condition asked every frame;
    /// otherwise the earliest timed wait or asked-for wake-up; infinity when only the player can change
    /// anything. Sounds that play count as moving (their voices are fed and timed by the frames).
    /// </summary>
    public double NextFrameDue()
    {
        double now = Clock.Time;
        if (requestedScene != null || pendingDestroy.Count > 0) return now;
        // Components below a hidden object or switched off wait for that, not for a frame.
        foreach (var c in pendingCreate)
            if (!c.IsDestroyed && !c.Created && c.GameObject.ActiveInHierarchy) return now;
        foreach (var c in pendingStart)
            if (!c.IsDestroyed && !c.Started && c.IsActiveAndEnabled) return now;
        if (!Input.Calm || Pointer.Pressed != null || Physics.AnyAwake) return now;
        if (byType.TryGetValue(typeof(AudioSource), out var sources))
            foreach (var c in sources)
                if (!c.IsDestroyed && ((AudioSource)c).IsPlaying) return now;
        double due = double.PositiveInfinity;
        foreach (var task in tasks)
        {
            double at = task.DueAt;
            if (double.IsNaN(at)) return now;
            due = Math.Min(due, at);
        }
        wakeTimes.RemoveAll(t => t <= now);
        foreach (var t in wakeTimes) due = Math.Min(due, t);
        return Math.Max(now, due);
    }

    /// <summary>
    /// Set by a host that sleeps between frames: ends its sleep from any thread, so that something
    /// decided outside the frame loop (a signal to quit) gets its frame at once.
    /// </summary>
    public Action? WakeHost { get; set; }

    /// <summary>Moves the clock on by time the loop slept through, with no frame.</summary>
    public void PassIdleTime(double seconds) => Clock.Pass(seconds);

    // ---------------------------------------------------------------- quitting

    /// <summary>
    /// Asks to end the run (the window's close button, the quit chord, or the game). Any component may hold the
    /// quit back by answering false; it then calls <see cref="Quit"/> when it is ready.
    /// </summary>
    public void RequestQuit()
    {
        if (HasQuit) return;
        QuitRequested = true;
        bool allow = true;
        foreach (var c in AllComponents())
        {
            try
            {
                if (!c.OnQuitRequested()) allow = false;
            }
            catch (Exception e)
            {
                ReportException(e, $"OnQuitRequested of {c}");
            }
        }
        if (allow) Quit();
    }

    /// <summary>
    /// Ends the run: every live component hears the quit notice, then the preference store is written
    /// to disk. Only after that does <see cref="HasQuit"/> tell the host to end the process.
    /// </summary>
    public void Quit()
    {
        if (HasQuit) return;
        QuitRequested = true;
        foreach (var c in AllComponents())
        {
            try
            {
                c.OnQuit();
            }
            catch (Exception e)
            {
                ReportException(e, $"OnQuit of {c}", rethrow: false);
            }
        }
        WebRequest.AbortAll();
        Preferences.Save();
        HasQuit = true;
    }

    private List<Component> AllComponents()
    {
        var list = new List<Component>();
        foreach (var obj in AllObjects())
            foreach (var c in obj.Components)
                if (!c.IsDestroyed && c.Created) list.Add(c);
        return list;
    }

    // ---------------------------------------------------------------- errors

    internal void Guard(Action hook, Component c, string name)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            ReportException(e, $"{name} of {c}");
        }
    }

    internal void ReportException(Exception e, string where, bool rethrow = true)
    {
        Log.Error($"{where}: {e}");
        if (StrictExceptions && rethrow) strictErrors.Add(e);
    }
}
