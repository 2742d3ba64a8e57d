using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Raylib;
using Pelloran.Engine.Rendering;
using Pelloran.Game;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Spider;
using Pelloran.Engine.Raylib.Rendering;
using Pelloran.Engine.Raylib.Ui;

namespace Pelloran.Bench;

/// <summary>
/// The window's figures, run under a display (xvfb-run): how soon the program's window is on screen and
/// its first frame drawn, its resident memory 10 s after start and its idle processor time once the
/// table is still (the program itself, run as a child, as a player starts it), then the frame time of
/// the game scene in a 1280 × 720 window with 104 cards on the table, one of them sliding across the
/// cloth as a dragged card does, idle and dragging, with shadows on and off, then Spider's win explosion of
/// 104 cards; each phase drawn both ways (every frame whole, and over the still picture), interleaved. Run it
/// once with LP_NUM_THREADS=1 for one software-GL thread. With --shots, the same frame of the drag drawn both
/// ways, and two frames of the explosion with the shadow map read where shadows fall and everywhere, are written
/// to that folder and compared pixel by pixel.
/// <para>bench window [--frames N] [--runs N] [--app PATH] [--no-app] [--shots FOLDER] [--phase idle|drag|wake|win] [--profile] [--real-clock] [--straight-widgets]</para>
/// <para>--profile prints the explosion's first second frame by frame: physics by stage, drawing and the rest.
/// --real-clock runs the explosion as the game does, each frame as long for the game as it took (the bench's frames
/// last 1/30 s otherwise), so that a slow frame's extra physics steps count. --straight-widgets draws the widgets
/// straight over the scene in every frame instead of keeping them as a picture (bench widgets compares the two).</para>
/// </summary>
public static partial class WindowBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Counted from the moment RunProgram begins to wait for the exit, so in the sampled run it
    /// starts only after the 22 s of sampling.
    /// </summary>
    private const double ChildTimeoutSeconds = 90;

    public static int Run(string[] args)
    {
        int frames = IntOption(args, "--frames", 300);
        int runs = IntOption(args, "--runs", 3);
        profileExplosion = args.Contains("--profile");
        realClock = args.Contains("--real-clock");
        straightWidgets = args.Contains("--straight-widgets");
        if (BenchWindow.NoDisplay("window")) return 1;
        if (!args.Contains("--no-app"))
        {
            var app = StringOption(args, "--app") ?? FindApp();
            if (app == null || !File.Exists(app))
                Console.WriteLine("window: the program is not built (dotnet build -c Release app), so no start-up or memory figures");
            else
                MeasureProgram(app, runs);
        }
        MeasureFrames(frames, StringOption(args, "--shots"), StringOption(args, "--phase"));
        return 0;
    }

    // ------------------------------------------------------------------ the program as a child

    private static void MeasureProgram(string app, int runs)
    {
        Console.WriteLine($"program: {app}");
        var shown = new List<double>();
        var first = new List<double>();
        var lags = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var (log, _, _, _, startLag) = RunProgram(app, seconds: 2, sampleAt: null);
            var m = StartLine().Match(log);
            if (!m.Success)
            {
                Console.WriteLine("  start-up: the program wrote no start-up line; its output was:\n" + log);
                return;
            }
            // The program counts from its start time as the system keeps it, in 10 ms steps, so up to 10 ms
            // before it truly began; these figures count from the moment the bench started it.
            lags.Add(startLag);
            shown.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - startLag);
            first.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) - startLag);
        }
        Console.WriteLine($"  window on screen after start   median {Median(shown),6:F0} ms   (runs: {string.Join(", ", shown.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  first frame drawn after start  median {Median(first),6:F0} ms   (runs: {string.Join(", ", first.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  (counted from the bench's start of the program; its own log counts from its start time as the system keeps it, {lags.Average():F1} ms sooner on average)");

        var (_, rss, cpu, threads, _) = RunProgram(app, seconds: 24, sampleAt: 10);
        Console.WriteLine($"  resident memory 10 s after start   {rss / 1024.0,6:F1} MB");
        Console.WriteLine($"  idle processor time, 12..22 s      {cpu,6:F1} % of a core");
        foreach (var (name, share) in threads.Where(t => t.Share >= 1).OrderByDescending(t => t.Share).Take(4))
            Console.WriteLine($"      thread {name,-16} {share,6:F1} %");
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is { Length: > 0 } alsa)
            Console.WriteLine($"  (sound through ALSA_CONFIG_PATH={alsa}: a null device never blocks, so the mixer thread runs flat out)");
    }

    /// <summary>
    /// Runs the program for some seconds in a data folder of its own. With <paramref name="sampleAt"/>, reads its
    /// resident memory that many seconds after start and its processor time from 12 to 22 s, in all and per thread.
    /// StartLag is how many milliseconds the bench's start of the program came after its start time as the
    /// system keeps it (which is rounded down to 10 ms).
    /// </summary>
    private static (string Log, long RssKb, double CpuPercent, List<(string Name, double Share)> Threads, double StartLag) RunProgram(
        string app, double seconds, double? sampleAt)
    {
        var data = Directory.CreateTempSubdirectory("pelloran-bench-");
        try
        {
            var start = new ProcessStartInfo(app)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", data.FullName })
                start.ArgumentList.Add(a);
            var started = DateTime.UtcNow;
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{app} did not start");
            double startLag = (started - process.StartTime.ToUniversalTime()).TotalMilliseconds;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            long rss = 0;
            double cpu = 0;
            var threads = new List<(string, double)>();
            if (sampleAt is double at)
            {
                var began = process.StartTime;
                WaitUntil(began, at);
                rss = StatusKb(process.Id, "VmRSS");
                WaitUntil(began, 12);
                var before = ThreadTicks(process.Id);
                long total0 = ProcessTicks(process.Id);
                var clock = Stopwatch.StartNew();
                WaitUntil(began, 22);
                double elapsed = clock.Elapsed.TotalSeconds;
                var after = ThreadTicks(process.Id);
                cpu = (ProcessTicks(process.Id) - total0) / (double)TicksPerSecond / elapsed * 100;
                foreach (var (tid, (name, ticks)) in after)
                {
                    long was = before.TryGetValue(tid, out var b) ? b.Ticks : 0;
                    threads.Add((name, (ticks - was) / (double)TicksPerSecond / elapsed * 100));
                }
            }
            if (!process.WaitForExit(TimeSpan.FromSeconds(ChildTimeoutSeconds)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{app} did not end within {ChildTimeoutSeconds} s");
            }
            return (output.Result + errors.Result, rss, cpu, threads, startLag);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Returns at once if the moment has already passed, so a late caller samples late instead of
    /// failing.
    /// </summary>
    private static void WaitUntil(DateTime began, double secondsAfter)
    {
        var wait = began.AddSeconds(secondsAfter) - DateTime.Now;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    /// <summary>
    /// Finds the line of one field, such as "VmRSS:  123456 kB", and takes the second piece between
    /// spaces, 123456. A field that is not there gives 0.
    /// </summary>
    private static long StatusKb(int pid, string field)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
    }

    /// <summary>
    /// The stat file of the process itself sums over its threads, while those under task hold one
    /// thread each.
    /// </summary>
    private static long ProcessTicks(int pid) => StatTicks(File.ReadAllText($"/proc/{pid}/stat")).Ticks;

    /// <summary>
    /// Keyed by thread id, because several threads may share a name and the caller has to match two
    /// readings of the same thread.
    /// </summary>
    private static Dictionary<int, (string Name, long Ticks)> ThreadTicks(int pid)
    {
        var result = new Dictionary<int, (string, long)>();
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                var (name, ticks) = StatTicks(File.ReadAllText(Path.Combine(task, "stat")));
                result[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = (name, ticks);
            }
            catch (IOException)
            {
                // The thread ended while we looked.
            }
        }
        return result;
    }

    /// <summary>The name and user + system time of a /proc stat line; the name sits in brackets and may hold spaces.</summary>
    private static (string Name, long Ticks) StatTicks(string stat)
    {
        // The last closing bracket ends the name, since the name may hold brackets itself: "42 (a)
        // b) S 1 ..." gives "a) b". The split then starts at the state, field 3, so field n of the
        // line is fields[n - 3], and 14 and 15 become 11 and 12.
        int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
        var fields = stat[(close + 2)..].Split(' ');
        // After the name: state is field 3, utime field 14 and stime field 15 of the whole line.
        return (stat[(open + 1)..close], long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// sysconf reports failure as -1; the lower bound of 1 keeps the divisions above from a zero or
    /// negative divisor.
    /// </summary>
    private static long TicksPerSecond => Math.Max(1, sysconf(ScClkTck));

    /// <summary>
    /// The number Linux gives _SC_CLK_TCK; other systems number it differently.
    /// </summary>
    private const int ScClkTck = 2;

    [LibraryImport("libc")]
    private static partial long sysconf(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    /// <summary>
    /// Has to match the message RunWindow logs at the first frame, whose times are written without
    /// decimals. Change the wording in both places together, or no start-up figures are found.
    /// </summary>
    [GeneratedRegex(@"Window on screen (\d+) ms after start, first game frame at (\d+) ms")]
    private static partial Regex StartLine();

    /// <summary>The program built beside this benchmark, the same configuration first.</summary>
    private static string? FindApp()
    {
        // Climbs from the benchmark's own folder until one holds the solution file; null when the
        // root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pelloran.slnx"))) dir = dir.Parent;
        if (dir == null) return null;
        var configurations = AppContext.BaseDirectory.Contains("/Debug/", StringComparison.Ordinal)
            ? new[] { "Debug", "Release" }
            : new[] { "Release", "Debug" };
        return configurations.Select(c => Path.Combine(dir.FullName, "app", "bin", c, "net10.0", "linux-x64", "pelloran"))
            .FirstOrDefault(File.Exists);
    }

    // ------------------------------------------------------------------ frame time in a window

    /// <summary>The two ways of drawing, measured in turn: every frame whole, and over the still picture.</summary>
    private static readonly (string Name, bool Still)[] Ways = { ("whole frames  ", false), ("still picture ", true) };

    private const int Rounds = 3;

    private static void MeasureFrames(int frames, string? shots, string? only)
    {
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        var runtime = BenchWindow.NewRuntime(Width, Height);
        using (var host = BenchWindow.Open(runtime))
        {
            GameSetup.Register(runtime);
            UISettings.startNewGame = false;
            runtime.LoadScene(GameScene.Name);
            host.RunFrame();
            host.RunFrame();
            var moving = LayCards(runtime);
            Console.WriteLine($"frame time: \"Game\" at {Width}x{Height}, {CardCount} cards; {host.GraphicsDeviceName}, " +
                              $"LP_NUM_THREADS={threads ?? "unset (all)"}; the two ways interleaved, {Rounds} rounds each");
            if (shots != null) CompareShots(host, moving, shots);
            int slid = 0;
            foreach (bool shadows in new[] { true, false })
            {
                foreach (var light in runtime.ComponentsOf<Light>())
                    if (light.Type == LightType.Directional) light.Shadows = shadows ? ShadowMode.Soft : ShadowMode.None;
                Phase($"idle, shadows {(shadows ? "on" : "off")} (nothing moves)", host, still =>
                {
                    host.SkipUnchangedFrames = true;
                    var (times, cpu) = Frames(host, frames / Rounds, _ => { });
                    host.SkipUnchangedFrames = false;
                    return (times, cpu, host.Renderer.LastFrame);
                }, only);
                Phase($"drag, shadows {(shadows ? "on" : "off")} (one card lifted, gliding over the others)", host,
                    _ =>
                    {
                        var (times, cpu) = Frames(host, frames / Rounds, _ => Slide(moving, slid++));
                        return (times, cpu, host.Renderer.LastFrame);
                    }, only);
            }
            if (only == null || "wake".StartsWith(only, StringComparison.Ordinal))
                FirstMotionAfterSleep(host, moving, frames / Rounds);
        }
        runtime.Quit();
        if (shots != null) ExplosionShots(shots);
        const string explosion = "win explosion of 104 cards, shadows on (Spider, 5 s from the win)";
        if (only == null || explosion.StartsWith(only, StringComparison.Ordinal)) FirstExplosion();
        Phase(explosion, null, Explosion, only);
    }

    /// <summary>
    /// Runs a phase for each way of drawing, the ways taking turns round after round, and prints the frame
    /// work times per way with the processor time a frame costs (a share of a core at 30 frames a second).
    /// </summary>
    private static void Phase(string what, WindowHost? host, Func<bool, (List<double> Times, double CpuMs, RenderStats Last)> run, string? only)
    {
        if (only != null && !what.StartsWith(only, StringComparison.Ordinal)) return;
        Console.WriteLine($"  {what}");
        var times = Ways.Select(_ => new List<double>()).ToArray();
        var cpu = new double[Ways.Length];
        var stats = new RenderStats[Ways.Length];
        for (int round = 0; round < Rounds; round++)
        {
            for (int k = 0; k < Ways.Length; k++)
            {
                int way = (k + round) % Ways.Length;
                if (host != null) host.Renderer.KeepStillPicture = Ways[way].Still;
                var (ms, cpuMs, last) = run(Ways[way].Still);
                cpu[way] += cpuMs;
                times[way].AddRange(ms);
                stats[way] = last;
            }
        }
        for (int way = 0; way < Ways.Length; way++)
        {
            var sorted = times[way].OrderBy(t => t).ToList();
            double perFrame = cpu[way] / Math.Max(1, sorted.Count);
            var drawn = $"   (last frame: {stats[way].DrawCalls} draw calls, {stats[way].ShadowDrawCalls} into the shadow map" +
                        (Ways[way].Still ? $", {stats[way].ShadowReceiversRedrawn} resting surfaces shaded again over {stats[way].ShadowReceiverPixels / 1000} kpx" : "") +
                        (stats[way].ShadowFreePixels > 0 ? $", {stats[way].ShadowFreePixels / 1000} kpx of large surfaces drawn without the shadow lookup)" : ")");
            Console.WriteLine($"    {Ways[way].Name}: p50 {Percentile(sorted, 0.50),6:F2} ms   p99 {Percentile(sorted, 0.99),6:F2} ms   " +
                              $"max {sorted[^1],6:F2} ms   cpu {perFrame,6:F2} ms a frame = {perFrame * 30 / 10,5:F1} % of a core at 30 fps{drawn}");
        }
    }

    /// <summary>
    /// The first frame of motion after the table came to rest: the card lifted again once the still picture
    /// has taken it in, with the resting pictures kept, with them released as the window loop does when it
    /// falls asleep (so that frame makes them again), and released after a trim of memory as well (the loop's
    /// sleep after a stretch of motion), taking turns. Shadows on.
    /// </summary>
    private static void FirstMotionAfterSleep(WindowHost host, GameObject moving, int times)
    {
        foreach (var light in host.Runtime.ComponentsOf<Light>())
            if (light.Type == LightType.Directional) light.Shadows = ShadowMode.Soft;
        host.Renderer.KeepStillPicture = true;
        var ways = new[] { "nothing released           ", "spare shadow maps released ", "released, then trimmed     " };
        var frameTimes = ways.Select(_ => new List<double>()).ToArray();
        var trims = new List<double>();
        for (int i = 0; i < ways.Length * times; i++)
        {
            int way = i % ways.Length;
            // At rest long enough for the still picture to hold every card.
            for (int f = 0; f < 40; f++) host.RunFrame();
            var trim = Stopwatch.StartNew();
            if (way >= 1) host.ReleaseForSleep(trim: way == 2);
            if (way == 2) trims.Add(trim.Elapsed.TotalMilliseconds);
            Slide(moving, i * 7);
            host.RunFrame();
            frameTimes[way].Add(host.LastFrameWorkMilliseconds);
        }
        Console.WriteLine("  wake, shadows on (the first frame of a drag after the table rested)");
        for (int way = 0; way < ways.Length; way++)
        {
            var sorted = frameTimes[way].OrderBy(t => t).ToList();
            Console.WriteLine($"    {ways[way]}: p50 {Percentile(sorted, 0.50),6:F2} ms   p99 {Percentile(sorted, 0.99),6:F2} ms   max {sorted[^1],6:F2} ms");
        }
        var trimSorted = trims.OrderBy(t => t).ToList();
        Console.WriteLine($"    the release and trim        : p50 {Percentile(trimSorted, 0.50),6:F2} ms   max {trimSorted[^1],6:F2} ms");
    }

    /// <summary>
    /// Runs frames after a warm-up of a tenth as many, each after <paramref name="move"/>; their work times and
    /// the processor time of the whole program over them (every thread, the graphics driver's too).
    /// </summary>
    private static (List<double> Times, double CpuMs) Frames(WindowHost host, int frames, Action<int> move)
    {
        var times = new List<double>();
        int warm = Math.Max(3, frames / 10);
        var cpu = new ProcessorClock();
        for (int i = 0; i < warm + frames; i++)
        {
            if (i == warm) cpu.Start();
            move(i);
            host.RunFrame();
            if (i >= warm) times.Add(host.LastFrameWorkMilliseconds);
        }
        return (times, cpu.Milliseconds);
    }

    /// <summary>The processor time this program has used since <see cref="Start"/>.</summary>
    private sealed class ProcessorClock
    {
        private readonly Process self = Process.GetCurrentProcess();
        private TimeSpan start;

        public void Start()
        {
            self.Refresh();
            start = self.TotalProcessorTime;
        }

        public double Milliseconds
        {
            get
            {
                self.Refresh();
                return (self.TotalProcessorTime - start).TotalMilliseconds;
            }
        }
    }

    /// <summary>
    /// The first win explosion of the process, printed on its own and left out of the phase's figures: its
    /// first frames run the physics' and the drawing's code before the runtime has compiled it fully (a just-in-time
    /// build's first win; the ahead-of-time build the game ships as never runs such code).
    /// </summary>
    private static void FirstExplosion()
    {
        bool profile = profileExplosion;
        profileExplosion = false;
        var (times, _, _) = Explosion(still: false);
        profileExplosion = profile;
        var sorted = times.OrderBy(t => t).ToList();
        Console.WriteLine($"  the process's first win explosion (code not yet fully compiled; left out below): p50 {Percentile(sorted, 0.50),6:F2} ms   " +
                          $"p99 {Percentile(sorted, 0.99),6:F2} ms   max {sorted[^1],6:F2} ms   first frames {string.Join(", ", times.Take(5).Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))} ms");
    }

    /// <summary>
    /// The win explosion in a window of its own: Spider restored with all eight runs home, its frames from the
    /// one after the win (which draws the game-over picture too) for five seconds.
    /// </summary>
    private static (List<double> Times, double CpuMs, RenderStats Last) Explosion(bool still)
    {
        var times = new List<double>();
        var cpu = new ProcessorClock();
        RenderStats last = default;
        var profile = new List<string>();
        WonSpider(still, (host, frame) =>
        {
            if (frame == 0)
            {
                cpu.Start();
                return true;
            }
            times.Add(host.LastFrameWorkMilliseconds);
            last = host.Renderer.LastFrame;
            if (frame <= ProfiledFrames) profile.Add(ProfileLine(frame, host));
            return frame < 5 * 30;
        });
        if (profileExplosion)
        {
            Console.WriteLine($"    frame by frame ({(still ? "still picture" : "whole frames")}): work = physics (steps: Jitter's narrow phase, solve, broad phase; ours) + drawing (each pass finished before the next) + the rest (hooks, tasks)");
            foreach (var line in profile) Console.WriteLine(line);
        }
        return (times, cpu.Milliseconds, last);
    }

    /// <summary>The explosion's first second is its heaviest: its frames are printed one by one with --profile.</summary>
    private const int ProfiledFrames = 30;

    private static bool profileExplosion;

    // The explosion on the real clock: a slow frame is a long one for the game, and the physics steps more in it.
    private static bool realClock;

    // The widgets drawn straight over the scene in every frame, not kept as a picture.
    private static bool straightWidgets;

    private static string ProfileLine(int frame, WindowHost host)
    {
        var p = host.Runtime.Physics.LastFrame;
        var drawn = host.Renderer.LastFrame;
        double rest = host.LastFrameWorkMilliseconds - p.TotalMs - renderMs;
        var layer = host.WidgetLayer;
        string widgets = layer.LastWay switch
        {
            UiLayerWay.Kept => $"kept, {layer.InkedPixels / 1000} kpx laid over",
            UiLayerWay.Made => $"made again, {layer.InkedPixels / 1000} kpx laid over",
            var way => way.ToString().ToLowerInvariant(),
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"      {frame,3}: work {host.LastFrameWorkMilliseconds,6:F1}  {PhysicsProfile.Describe(p)}  drawing {renderMs,5:F1} " +
            $"(shadow pass {drawn.ShadowPassMilliseconds,4:F1}, scene pass {drawn.ScenePassMilliseconds,4:F1}, widgets {host.OverlayMilliseconds,4:F1}: {widgets})  rest {rest,5:F1}");
    }

    private static double renderMs;

    /// <summary>Times the runtime's drawing phase (the render hook, picture and present) frame by frame.</summary>
    private static void TimeDrawing(Runtime runtime)
    {
        var draw = runtime.Render;
        if (draw == null) return;
        runtime.Render = () =>
        {
            long start = Stopwatch.GetTimestamp();
            draw();
            renderMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        };
    }

    /// <summary>
    /// Runs Spider to its win in a window of its own and then hands each frame from the one that won to
    /// <paramref name="afterWin"/> (0 for that frame), until it answers false.
    /// </summary>
    internal static void WonSpider(bool still, Func<WindowHost, int, bool> afterWin)
    {
        var runtime = BenchWindow.NewRuntime(Width, Height);
        using var host = BenchWindow.Open(runtime);
        host.SkipUnchangedFrames = false;
        host.Renderer.KeepStillPicture = still;
        host.Renderer.TimePasses = profileExplosion;
        host.KeepWidgetPicture = !straightWidgets;
        if (realClock)
        {
            // As the game runs: each frame lasts as long as it took (at least a 30th of a second), and the
            // physics catches up with it.
            host.FixedFrameTime = null;
            host.PaceFrames = true;
        }
        GameSetup.Register(runtime);
        UISettings.selectedGame = 2;
        UISettings.finishable = false;
        UISettings.autoPlay = false;
        UISettings.twoSuits = false;
        UISettings.savedGame = SpiderBenchmark.AllHome();
        runtime.LoadScene(GameScene.Name);
        // In the game the screens before the table ready the won game's picture (the table preparer); the
        // bench enters the table directly, so it readies it here, as they do.
        if (GameScene.GameOverPicture(UISettings.defaultLanguage) is { } gameOver) runtime.Graphics.Prepare(gameOver);
        TimeDrawing(runtime);
        int sinceWin = -1;
        for (int frame = 0; frame < 30 * 30; frame++)
        {
            host.RunFrame();
            if (!CreateCardsSpider.finished) continue;
            if (!afterWin(host, ++sinceWin)) break;
        }
        runtime.Quit();
        if (sinceWin < 0) throw new InvalidOperationException("the table was not won");
    }

    /// <summary>
    /// The same frame of the drag drawn both ways, written as motion-whole.png and motion-still.png under
    /// <paramref name="folder"/>, and how far apart their pixels are.
    /// </summary>
    private static void CompareShots(WindowHost host, GameObject moving, string folder)
    {
        // Lifted over the columns, gliding until the still picture has settled; then that one frame is
        // drawn again whole, with nothing stepped in between.
        host.Renderer.KeepStillPicture = true;
        for (int i = 0; i < 40; i++)
        {
            moving.Transform.Position = new Vector3(14.5f + 0.05f * i, 1.2f, 13.5f);
            host.RunFrame();
        }
        ShotsBothWays(host, folder, "motion", "the same frame of the drag",
            ("still", h => h.Renderer.KeepStillPicture = true), ("whole", h => h.Renderer.KeepStillPicture = false));
    }

    /// <summary>
    /// Frames of the win explosion, 0.5 s and 1.5 s after the win, each drawn as the game draws it and then with
    /// the shadow map read in every pixel of the table (as before it was read only where shadows fall), written
    /// as explosion-N-game.png and explosion-N-lookup-everywhere.png under <paramref name="folder"/>, and how far
    /// apart their pixels are.
    /// </summary>
    private static void ExplosionShots(string folder)
    {
        WonSpider(still: true, (host, frame) =>
        {
            if (frame is 15 or 45)
            {
                ShotsBothWays(host, folder, $"explosion-{frame}", $"frame {frame} of the explosion",
                    ("game", h => h.Renderer.LimitShadowLookup = true), ("lookup-everywhere", h => h.Renderer.LimitShadowLookup = false));
                host.Renderer.LimitShadowLookup = true;
            }
            return frame < 45;
        });
    }

    /// <summary>Takes the frame as it stands drawn two ways, and prints how far apart their pixels are.</summary>
    internal static void ShotsBothWays(WindowHost host, string folder, string name, string what,
        params (string Name, Action<WindowHost> Set)[] ways)
    {
        var paths = new List<string>();
        foreach (var (way, set) in ways)
        {
            set(host);
            var path = Path.Combine(folder, $"{name}-{way}.png");
            host.SaveScreenshot(path);
            paths.Add(path);
        }
        var a = Raylib_cs.Raylib.LoadImage(paths[0]);
        var b = Raylib_cs.Raylib.LoadImage(paths[1]);
        int differ = 0, most = 0;
        unsafe
        {
            var pa = (byte*)a.Data;
            var pb = (byte*)b.Data;
            int bytes = a.Width * a.Height * (a.Format == Raylib_cs.PixelFormat.UncompressedR8G8B8A8 ? 4 : 3);
            int step = a.Format == Raylib_cs.PixelFormat.UncompressedR8G8B8A8 ? 4 : 3;
            for (int i = 0; i < bytes; i += step)
            {
                int d = Math.Max(Math.Abs(pa[i] - pb[i]), Math.Max(Math.Abs(pa[i + 1] - pb[i + 1]), Math.Abs(pa[i + 2] - pb[i + 2])));
                if (d > 0) differ++;
                most = Math.Max(most, d);
            }
        }
        Raylib_cs.Raylib.UnloadImage(a);
        Raylib_cs.Raylib.UnloadImage(b);
        Console.WriteLine($"  {what} both ways: {differ} of {Width * Height} pixels differ, by at most {most} of 255 " +
                          $"({string.Join(", ", paths)})");
    }

    /// <summary>
    /// Must agree with the loops in LayCards: 4 × 6 + 6 × 5 = 54 cards in columns and 5 × 10 = 50
    /// in piles.
    /// </summary>
    private const int CardCount = 104;

    /// <summary>
    /// Two decks: ten fanned columns, four of six cards and six of five, the top three of each face up,
    /// and the other fifty in five face-down piles of ten. Returns the card that slides.
    /// </summary>
    private static GameObject LayCards(Runtime runtime)
    {
        var bank = Cards.Current(runtime)!;
        var mesh = Mesh.Card("Card", SampleLayout.CardWidth, SampleLayout.CardHeight, SampleLayout.CardThickness);
        int laid = 0;
        GameObject Card(Vector3 at, bool faceUp)
        {
            // The suit changes with each card and the number after every four: card 5, counted
            // from 0, is suit 2, number 2. Card 52 is suit 1, number 1 again, where the second
            // deck begins.
            int suite = laid % 4 + 1, number = laid / 4 % 13 + 1;
            laid++;
            var card = new GameObject(runtime, $"Bench Card {laid}");
            card.Transform.Position = at;
            card.Transform.EulerAngles = new Vector3(90, 0, 0);
            // The first rotation leaves the back on top; half a turn about the card's own Y axis
            // shows the face.
            if (faceUp) card.Transform.Rotate(Vector3.UnitY, 180, Space.Self);
            var renderer = card.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            // Back first, then face: the order has to fit the parts of the card mesh.
            renderer.Materials = new Material?[] { bank.Back(0), bank.Face(0, suite, number) };
            return card;
        }

        for (int column = 0; column < 10; column++)
        {
            int length = column < 4 ? 6 : 5;
            for (int i = 0; i < length; i++)
                Card(new Vector3(10.55f + column * 2.2f, 0.05f * (i + 1), 15.5f - 0.9f * i), faceUp: i >= length - 3);
        }
        for (int pile = 0; pile < 5; pile++)
            for (int i = 0; i < 10; i++)
                Card(new Vector3(10.55f + pile * 2.2f, 0.022f * (i + 1), 19.5f), faceUp: false);
        if (laid != CardCount) throw new InvalidOperationException($"laid {laid} cards, not {CardCount}");
        // Names count from 1 in laying order, so "Bench Card 54" is the last card laid in the
        // columns, on top of the tenth. Laying the piles first would pick another card.
        return runtime.Find($"Bench Card {CardCount - 50}")!;
    }

    /// <summary>The top card of the last column glides in a slow circle over the cloth, lifted as a dragged card is.</summary>
    private static void Slide(GameObject card, int frame)
    {
        // At 0.05 radians a frame, a full circle takes about 126 frames. The height of 1.2 clears
        // the columns, whose highest card lies at 0.3.
        float a = frame * 0.05f;
        card.Transform.Position = new Vector3(20.45f + 6f * MathF.Cos(a), 1.2f, 7f + 2.5f * MathF.Sin(a));
    }

    internal static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>
    /// Sorts a copy, so the caller can still print the runs in the order they were made. An even
    /// count gives the lower of the two middle values.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : Percentile(sorted, 0.5);
    }

    /// <summary>
    /// A missing, unreadable, zero or negative number falls back, so at least one frame and one run
    /// are always measured.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var value = StringOption(args, name);
        return value != null && int.TryParse(value, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
    }

    /// <summary>
    /// Takes whatever follows the first exact match of the name, even another option; null if the
    /// name is absent or comes last.
    /// </summary>
    private static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
