using System.Globalization;
using Pelloran.Engine.Raylib;
using Pelloran.Engine.Raylib.Ui;
using Pelloran.Game;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;

namespace Pelloran.Bench;

/// <summary>
/// What the widgets cost over a moving scene in a 1280 × 720 window (run under a display, xvfb-run): the
/// start-up screen during the camera's flight with its download button shown, the settings screen with its
/// turning card-set model, and Spider's win explosion under the won game's picture and the tab bar; then
/// the win reached through the start-up screen, frame by frame. Frames take turns: the widgets kept as a picture in one, drawn straight in the
/// next, so both ways see the same scene. Each way's widget time is finished before it is read.
/// <para>bench widgets [--frames N] [--shots FOLDER]</para>
/// <para>--shots writes a frame of each screen both ways (widgets-NAME-kept.png, widgets-NAME-straight.png)
/// and prints how far apart their pixels are.</para>
/// </summary>
public static class WidgetsBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--frames");
        int frames = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var n) && n > 0 ? n : 150;
        at = Array.IndexOf(args, "--shots");
        string? shots = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        if (BenchWindow.NoDisplay("widgets")) return 1;

        Console.WriteLine($"widgets over a moving scene at {Width}x{Height}, kept and straight in turn, {frames} frames of each screen; " +
                          $"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}");
        StartUp(frames, shots);
        Settings(frames, shots);
        Explosion(frames, shots);
        WinAfterStartUp();
        return 0;
    }

    /// <summary>
    /// The way the game reaches the win: the start-up screen (which readies the table's textures and the won
    /// game's picture), the table with Spider's eight runs home, and its last frames before the win and the
    /// first of the win one by one. The table is won as soon as it has restored the game, so the win's first
    /// frames are also the table's first.
    /// </summary>
    private static void WinAfterStartUp()
    {
        var runtime = BenchWindow.NewRuntime(Width, Height);
        using var host = BenchWindow.Open(runtime);
        // On the real clock, as the game runs: the start-up screen's seven seconds are what the readying has.
        host.FixedFrameTime = null;
        host.PaceFrames = true;
        host.Renderer.TimePasses = true;
        GameSetup.Register(runtime);
        runtime.LoadScene(SplashScene.Name);
        bool readied = false;
        var lines = new List<string>();
        int sinceWin = -1;
        while (runtime.Clock.Time < 40 && sinceWin < 6)
        {
            if (runtime.ActiveSceneName == SplashScene.Name)
            {
                // What the table restores once the start-up screen hands over to it.
                UISettings.selectedGame = 2;
                UISettings.finishable = false;
                UISettings.autoPlay = false;
                UISettings.twoSuits = false;
                UISettings.savedGame = SpiderBenchmark.AllHome();
            }
            if (sinceWin < 0) readied = GameScene.GameOverPicture(UISettings.defaultLanguage)?.BackendHandle != null;
            host.RunFrame();
            if (runtime.ActiveSceneName != GameScene.Name) continue;
            if (CreateCardsSpider.finished) sinceWin++;
            else if (lines.Count == 3) lines.RemoveAt(0);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"    {(sinceWin < 0 ? "before" : sinceWin.ToString(CultureInfo.InvariantCulture)),6}: work {host.LastFrameWorkMilliseconds,6:F1} ms  (shadow pass {host.Renderer.LastFrame.ShadowPassMilliseconds,4:F1}, " +
                $"scene pass {host.Renderer.LastFrame.ScenePassMilliseconds,4:F1}, widgets {host.OverlayMilliseconds,4:F1}: {host.WidgetLayer.LastWay.ToString().ToLowerInvariant()})"));
        }
        Console.WriteLine($"  the win as the game reaches it, after the start-up screen (the won game's picture {(readied ? "readied before the win" : "not readied before the win")}):");
        foreach (var line in lines) Console.WriteLine(line);
        runtime.Quit();
    }

    /// <summary>The start-up screen during the camera's flight, its download button shown (it shows when a newer version is out).</summary>
    private static void StartUp(int frames, string? shots)
    {
        var runtime = BenchWindow.NewRuntime(Width, Height);
        using var host = BenchWindow.Open(runtime);
        host.SkipUnchangedFrames = false;
        host.Renderer.TimePasses = true;
        GameSetup.Register(runtime);
        runtime.LoadScene(SplashScene.Name);
        host.RunFrame();
        var download = runtime.AllObjects().FirstOrDefault(o => o.Name == "Download New Version") ?? throw new InvalidOperationException("the start-up screen has no download button");
        var ways = new Ways();
        for (int i = 0; i < 2 * frames && runtime.ActiveSceneName == SplashScene.Name; i++)
        {
            download.SetActive(true);
            host.KeepWidgetPicture = i % 2 == 0;
            host.RunFrame();
            if (i >= 2) ways.Add(host);
            if (shots != null && i == 60)
                WindowBenchmark.ShotsBothWays(host, shots, "widgets-startup", "the start-up screen",
                    ("kept", h => h.KeepWidgetPicture = true), ("straight", h => h.KeepWidgetPicture = false));
        }
        ways.Report("start-up screen, the camera flying, the download button shown", host);
        runtime.Quit();
    }

    private static void Settings(int frames, string? shots)
    {
        var runtime = BenchWindow.NewRuntime(Width, Height);
        using var host = BenchWindow.Open(runtime);
        host.SkipUnchangedFrames = false;
        host.Renderer.TimePasses = true;
        GameSetup.Register(runtime);
        host.RunFrame();
        runtime.LoadScene(SettingsScene.Name);
        for (int i = 0; i < 60; i++) host.RunFrame();
        var ways = new Ways();
        for (int i = 0; i < 2 * frames; i++)
        {
            host.KeepWidgetPicture = i % 2 == 0;
            host.RunFrame();
            ways.Add(host);
        }
        ways.Report("settings, the card-set model turning", host);
        if (shots != null)
            WindowBenchmark.ShotsBothWays(host, shots, "widgets-settings", "the settings screen",
                ("kept", h => h.KeepWidgetPicture = true), ("straight", h => h.KeepWidgetPicture = false));
        runtime.Quit();
    }

    private static void Explosion(int frames, string? shots)
    {
        var ways = new Ways();
        WindowHost? shown = null;
        WindowBenchmark.WonSpider(still: true, (host, frame) =>
        {
            shown = host;
            host.Renderer.TimePasses = true;
            // The frame of the win shows the picture for the first time; it is left out, the ways take turns after it.
            if (frame > 0) ways.Add(host);
            if (shots != null && frame == 15)
            {
                bool way = host.KeepWidgetPicture;
                WindowBenchmark.ShotsBothWays(host, shots, "widgets-won", "frame 15 of the win explosion",
                    ("kept", h => h.KeepWidgetPicture = true), ("straight", h => h.KeepWidgetPicture = false));
                host.KeepWidgetPicture = way;
            }
            host.KeepWidgetPicture = !host.KeepWidgetPicture;
            return frame < 2 * frames;
        });
        ways.Report("win explosion under the won game's picture", shown!);
    }

    /// <summary>The figures of the frames drawn each way.</summary>
    private sealed class Ways
    {
        private readonly List<double> keptWidgets = new(), straightWidgets = new(), keptWork = new(), straightWork = new();
        private int made, inked;

        /// <summary>Keeps the figures of the frame just run, drawn the way the host is set to.</summary>
        public void Add(WindowHost host)
        {
            bool kept = host.KeepWidgetPicture;
            if (kept && host.WidgetLayer.LastWay == UiLayerWay.Made) made++;
            if (kept) inked = host.WidgetLayer.InkedPixels;
            (kept ? keptWidgets : straightWidgets).Add(host.OverlayMilliseconds);
            (kept ? keptWork : straightWork).Add(host.LastFrameWorkMilliseconds);
        }

        public void Report(string what, WindowHost host)
        {
            Console.WriteLine($"  {what} ({host.GraphicsDeviceName})");
            Line("kept    ", keptWidgets, keptWork, $"picture made {made} times, {inked / 1000} kpx laid over");
            Line("straight", straightWidgets, straightWork, "");
        }

        private static void Line(string way, List<double> widgets, List<double> work, string note)
        {
            var w = widgets.OrderBy(v => v).ToList();
            var f = work.OrderBy(v => v).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {way}: widgets p50 {WindowBenchmark.Percentile(w, 0.5),5:F2} ms  p90 {WindowBenchmark.Percentile(w, 0.9),5:F2}  max {w[^1],5:F2}   " +
                $"frame p50 {WindowBenchmark.Percentile(f, 0.5),6:F2} ms  p99 {WindowBenchmark.Percentile(f, 0.99),6:F2}   {note}"));
        }
    }
}
