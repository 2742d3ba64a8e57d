using System.Diagnostics;
using Raylib_cs;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Raylib.Input;
using Pelloran.Engine.Raylib.Rendering;
using Pelloran.Engine.Raylib.Ui;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib;

/// <summary>
/// Runs a runtime in a real window: it feeds the window's keys, pointer and wheel into the engine,
/// steps the frame loop on the real clock (paced to the runtime's target frame rate), draws the scene
/// and the widgets in the drawing phase, and routes the window's close button through the game's quit
/// flow (the quit chord, Ctrl+Q, reaches it through the runtime's frame; Escape is the game's own key).
/// The loop ends only once the runtime has quit. One window per process.
/// <para>
/// A frame whose picture would be the same as the one on screen (nothing in the scene or the widgets
/// changed) is not drawn again: software GL would otherwise spend whole cores redrawing a still table
/// thirty times a second. Once a few such frames ran and the game has nothing due, the loop stops
/// stepping and sleeps on the window's events until the player does something or the game's next
/// timed wait is up; the picture is drawn again when the desktop may have lost it (exposed, shown,
/// resized, focus changed), never on a timer.
/// </para>
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static bool windowOpen;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<string> pendingScreenshots = new();
    private readonly Action renderHook;
    private double lastFrameStart = double.NaN;
    private double nextFrameDue;
    private readonly IdleWatch idle = new();
    private long lastPicture;
    private long widgetStamp;
    private readonly UiLayer widgetLayer = new();
    private bool anyDrawn;
    private bool inFrame;
    private bool disposed;
    private int appliedVSync = -1;

    public WindowHost(Runtime runtime, WindowOptions? options = null)
    {
        if (!CanOpenWindow)
            throw new InvalidOperationException("no display to open a window on (DISPLAY is not set)");
        if (windowOpen) throw new InvalidOperationException("a window is already open in this process");
        options ??= new WindowOptions();
        Runtime = runtime;

        MemoryTrim.KeepLargeBlocksApart();
        RL.SetTraceLogLevel(options.VerboseBackendLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // The window library is started here, ahead of raylib's opening. The system's loader takes one library
        // at a time, so the libraries the window library starts with are loaded first; then a worker loads the
        // graphics driver while the window library reads the keyboard's tables (loading nothing), and goes
        // on to the caller's own work. The hidden functions are found first: the start is one of them.
        Native.WindowLibrary.LoadStartLibraries();
        Native.WindowingFunctions.Prepare();
        var whileOpening = options.WhileOpening;
        Task.Run(() =>
        {
            try
            {
                Native.GraphicsDriverPreload.Run();
            }
            finally
            {
                whileOpening?.Invoke();
            }
        });
        bool started = Native.WindowLibrary.Start();
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        StartupTrace.Mark("window asked for");
        using (started ? Native.GlxConfigAttributes.RememberWhileOpening() : null)
            RL.InitWindow(options.Width, options.Height, options.Title);
        StartupTrace.Mark("window and GL context made");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        windowOpen = true;
        GraphicsContext.Opened();
        // Escape belongs to the game, not to raylib's built-in exit.
        RL.SetExitKey(KeyboardKey.Null);
        // We pace frames ourselves (a sleep, not raylib's partly busy wait).
        RL.SetTargetFPS(0);

        // Show the window at once, before the scene and its shaders are ready: the player sees the
        // game start while the first frame is still being built.
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Present();
        RL.PollInputEvents();
        WindowShown = DateTime.Now;
        StartupTrace.Mark("empty window shown");

        GraphicsDeviceName = NativeGl.RendererName();
        DeviceInfo.GraphicsDeviceName = GraphicsDeviceName;
        // The device report goes out from the start-up screen, with the context up by then.
        DeviceInfo.GraphicsShaderLevel = NativeGl.ShaderLevel();
        DeviceInfo.MaxTextureSize = NativeGl.MaxTextureSize();
        DeviceInfo.GraphicsMemoryMB = NativeGl.GraphicsMemoryMB();
        Renderer = new SceneRenderer();
        StartupTrace.Mark("scene renderer made");
        runtime.Graphics.Backend = Renderer;
        Input = new InputPump();
        Native.ButtonEventQueue.Install();
        Native.WindowEvents.Install();
        UpdateScreenSize();
        renderHook = OnRender;
        runtime.Render = renderHook;
        runtime.WakeHost = Native.WindowEvents.WakeFromAnyThread;
        StartupTrace.Mark("window host ready");
    }

    /// <summary>Whether a window can be opened here; without a display raylib would crash the process.</summary>
    public static bool CanOpenWindow =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public Runtime Runtime { get; }

    public SceneRenderer Renderer { get; }

    public InputPump Input { get; }

    /// <summary>The graphics card's name as the driver reports it.</summary>
    public string GraphicsDeviceName { get; }

    /// <summary>Drawn over the scene each frame: the widgets.</summary>
    public Action<Runtime>? DrawOverlay { get; set; } = UiRenderer.Draw;

    /// <summary>
    /// A number that changes whenever the overlay's picture would change (text, colours, positions,
    /// highlights). Null: the overlay may change in any frame, so every frame is drawn. The default
    /// stamps the default overlay, the widgets; it is not trusted for any other overlay.
    /// </summary>
    public Func<Runtime, long>? OverlayStamp { get; set; } = UiRenderer.Stamp;

    /// <summary>
    /// Keep the widgets as a picture laid over the scene while they do not change (see <see cref="UiLayer"/>);
    /// only for the default overlay with its own stamp.
    /// </summary>
    public bool KeepWidgetPicture { get; set; } = true;

    /// <summary>
    /// Milliseconds of work the last frame may have taken for the widgets' picture to be made again in this
    /// one; after a longer frame they are drawn straight, so that making it does not lengthen the longest
    /// frames. 0: the frame interval of the runtime's target frame rate.
    /// </summary>
    public double WidgetPictureRoom { get; set; }

    /// <summary>The kept picture of the widgets.</summary>
    public UiLayer WidgetLayer => widgetLayer;

    /// <summary>With <see cref="SceneRenderer.TimePasses"/>, milliseconds the last drawn frame's overlay took, finished.</summary>
    public double OverlayMilliseconds { get; private set; }

    /// <summary>Keep the picture on screen while nothing in it changed (see the class notes).</summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>While nothing moves and nothing is due, sleep on the window's events instead of stepping (with <see cref="PaceFrames"/>).</summary>
    public bool SleepWhenIdle { get; set; } = true;

    /// <summary>Seconds spent asleep between frames so far.</summary>
    public double SecondsAsleep { get; private set; }

    /// <summary>The longest frame the game is told about, so a stall does not fling the cards.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>When set, every frame lasts this long for the game whatever the real clock says (tests).</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Sleep between frames to hold the runtime's target frame rate.</summary>
    public bool PaceFrames { get; set; } = true;

    /// <summary>Frames run (game steps).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames whose picture was drawn; the others kept the picture already on screen.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Whether the last frame drew its picture.</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Milliseconds the last frame spent on input, game step and drawing, without the pacing sleep.</summary>
    public double LastFrameWorkMilliseconds { get; private set; }

    /// <summary>When the window first showed (an empty picture, before the game's first frame).</summary>
    public DateTime WindowShown { get; }

    /// <summary>Raised once, right after the game's first frame is on the screen.</summary>
    public event Action? FirstFrameShown;

    /// <summary>Runs one frame. False once the runtime has quit (then no frame was run).</summary>
    public bool RunFrame()
    {
        if (Runtime.HasQuit) return false;
        double start = clock.Elapsed.TotalSeconds;
        float dt = FrameDelta(start);

        UpdateScreenSize();
        Input.Feed(Runtime.Input, Runtime.ScreenHeight);

        LastFrameDrawn = false;
        inFrame = true;
        try
        {
            Runtime.Step(dt);
        }
        finally
        {
            inFrame = false;
            // Asked for during the frame but after its picture was drawn (or with none drawn).
            if (pendingScreenshots.Count > 0) Redraw();
            RL.PollInputEvents();
            FrameCount++;
            LastFrameWorkMilliseconds = (clock.Elapsed.TotalSeconds - start) * 1000.0;
            if (FrameCount == 1) FirstFrameShown?.Invoke();
            AfterEvents();
        }
        Pace(start);
        return !Runtime.HasQuit;
    }

    /// <summary>Runs frames until the runtime has quit, or until <paramref name="keepGoing"/> says stop.</summary>
    public void Run(Func<bool>? keepGoing = null)
    {
        while (RunFrame())
            if (keepGoing != null && !keepGoing()) return;
    }

    /// <summary>
    /// Writes the window's picture to a PNG file. Called during a frame, it takes that frame once it is
    /// drawn; called between frames, it draws the scene as it stands once more (no game step) and takes that.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        pendingScreenshots.Add(full);
        if (!inFrame) Redraw();
    }

    /// <summary>The render hook of the runtime (the drawing phase of its frame).</summary>
    private void OnRender()
    {
        long picture = Renderer.Prepare(Runtime);
        var h = PictureHash.Start();
        h.Add(picture);
        h.Add((bool)RL.IsWindowFocused());
        h.Add((bool)RL.IsWindowMinimized());
        if (DrawOverlay != null)
        {
            h.AddIdentity(DrawOverlay);
            // Without a stamp that fits the overlay, it counts as changed in every frame.
            if (StampFits) widgetStamp = OverlayStamp!(Runtime);
            h.Add(StampFits ? widgetStamp : FrameCount);
        }
        bool lost = Native.WindowEvents.TakePictureLost();
        bool due = !SkipUnchangedFrames || !anyDrawn || pendingScreenshots.Count > 0 || h.Value != lastPicture || lost;
        if (!due) return;
        lastPicture = h.Value;
        anyDrawn = true;
        DrawPrepared();
    }

    /// <summary>The widgets' stamp says nothing about an overlay someone else draws.</summary>
    private bool StampFits =>
        OverlayStamp != null && (DrawOverlay == DefaultOverlay || OverlayStamp != DefaultStamp);

    private static readonly Action<Runtime> DefaultOverlay = UiRenderer.Draw;
    private static readonly Func<Runtime, long> DefaultStamp = UiRenderer.Stamp;

    /// <summary>Draws the scene as it stands now, outside the frame loop.</summary>
    private void Redraw()
    {
        UpdateScreenSize();
        Renderer.Prepare(Runtime);
        if (StampFits) widgetStamp = OverlayStamp!(Runtime);
        DrawPrepared();
    }

    private void DrawPrepared()
    {
        RL.BeginDrawing();
        bool first = DrawnFrames == 0;
        if (first) StartupTrace.Mark("first frame: scene gathered");
        Renderer.Draw();
        if (first) StartupTrace.Mark("first frame: scene drawn");
        DrawWidgets();
        if (first) StartupTrace.Mark("first frame: widgets drawn");
        TakePendingScreenshots();
        Present();
        if (first) StartupTrace.Mark("first frame: presented");
        LastFrameDrawn = true;
        DrawnFrames++;
    }

    private void DrawWidgets()
    {
        if (DrawOverlay == null) return;
        long start = 0;
        if (Renderer.TimePasses)
        {
            Rlgl.DrawRenderBatchActive();
            NativeGl.Finish();
            start = Stopwatch.GetTimestamp();
        }
        if (KeepWidgetPicture && DrawOverlay == DefaultOverlay && OverlayStamp == DefaultStamp)
        {
            double room = WidgetPictureRoom > 0 ? WidgetPictureRoom : 1000.0 / (Runtime.TargetFrameRate > 0 ? Runtime.TargetFrameRate : 30);
            // The last frame's figure: this one's is set once it ends.
            widgetLayer.Draw(Runtime, widgetStamp, LastFrameWorkMilliseconds <= room);
        }
        else DrawOverlay(Runtime);
        if (start == 0) return;
        Rlgl.DrawRenderBatchActive();
        NativeGl.Finish();
        OverlayMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// raylib's end of drawing without its extras (F12 writing screenshots into the current folder, its
    /// own frame wait, event polling): we poll once per frame ourselves, drawn or not.
    /// </summary>
    private static void Present()
    {
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
    }

    private void TakePendingScreenshots()
    {
        foreach (var path in pendingScreenshots)
        {
            try
            {
                Capture(path);
            }
            catch (IOException e)
            {
                Log.Error($"screenshot {path}: {e.Message}");
            }
        }
        pendingScreenshots.Clear();
    }

    private static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, path)) throw new IOException($"could not write the screenshot {path}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private void AfterEvents()
    {
        // raylib raises this for the poll in which the close button was pressed.
        if (RL.WindowShouldClose()) Runtime.RequestQuit();
    }

    private float FrameDelta(double now)
    {
        if (FixedFrameTime is float fixedDt) return fixedDt;
        float dt = double.IsNaN(lastFrameStart)
            ? 1f / (Runtime.TargetFrameRate > 0 ? Runtime.TargetFrameRate : 30)
            : (float)(now - lastFrameStart);
        lastFrameStart = now;
        return Math.Clamp(dt, 0f, MaxFrameTime);
    }

    private void Pace(double frameStart)
    {
        int vsync = Math.Max(0, Runtime.VSyncCount);
        if (vsync != appliedVSync)
        {
            if (vsync > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }
        int fps = Runtime.TargetFrameRate;
        if (!PaceFrames || (vsync > 0 && LastFrameDrawn) || fps <= 0)
        {
            nextFrameDue = 0;
            return;
        }
        double interval = 1.0 / fps;
        double asleep = SleepWhenIdle && Native.WindowEvents.Installed ? idle.AfterFrame(Runtime, LastFrameDrawn) : 0;
        if (asleep > interval)
        {
            ReleaseForSleep(idle.TakeTrim());
            SleepUntilEvent(asleep);
            return;
        }
        // Aim at a steady beat; after a long stall start the beat again rather than rushing to catch up.
        nextFrameDue = nextFrameDue <= 0 || frameStart - nextFrameDue > interval ? frameStart + interval : nextFrameDue + interval;
        double wait = nextFrameDue - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>
    /// What the loop does as it falls asleep: lets go of the renderer's spare shadow maps (the still picture
    /// stays, so the first frame after costs what it did) and, after a stretch of motion
    /// (<paramref name="trim"/>), gives back the memory it left behind, with the GPU copies of what the game
    /// dropped (a screen left behind), which the trim's collection has just found, and the widgets' kept
    /// picture (made again in the first frame that moves under them).
    /// </summary>
    public void ReleaseForSleep(bool trim)
    {
        Renderer.ReleaseSpareShadowMaps();
        if (!trim) return;
        widgetLayer.Release();
        MemoryTrim.Run();
        GpuMesh.ReleaseOrphans();
        TextureCache.ReleaseOrphans();
    }

    /// <summary>
    /// Sleeps until a window event or until the game's next timed wait. The game's clock moves on by the
    /// time slept, so its delays end on time; the next frame's own length leaves the sleep out.
    /// </summary>
    private void SleepUntilEvent(double seconds)
    {
        double before = clock.Elapsed.TotalSeconds;
        Native.WindowEvents.Wait(seconds);
        double slept = clock.Elapsed.TotalSeconds - before;
        Runtime.PassIdleTime(slept);
        SecondsAsleep += slept;
        if (!double.IsNaN(lastFrameStart)) lastFrameStart += slept;
        nextFrameDue = 0;
        if (slept < seconds - 0.002) idle.WokenByInput();
    }

    private void UpdateScreenSize()
    {
        Runtime.ScreenWidth = Math.Max(1, RL.GetScreenWidth());
        Runtime.ScreenHeight = Math.Max(1, RL.GetScreenHeight());
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Runtime.Render == renderHook) Runtime.Render = null;
        Runtime.WakeHost = null;
        if (Runtime.Graphics.Backend == Renderer) Runtime.Graphics.Backend = null;
        Renderer.Dispose();
        widgetLayer.Dispose();
        UiRenderer.ReleaseAll();
        RL.CloseWindow();
        Native.ButtonEventQueue.Uninstall();
        Native.WindowEvents.Uninstall();
        GraphicsContext.Closed();
        windowOpen = false;
    }
}
