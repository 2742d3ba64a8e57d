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

namespace Pelloran.Bench;

/// <summary>
/// The window's figures, run under a display (xvfb-run): how soon the program's window is on screen and
/// its first frame drawn, its resident memory 10 s after start and its idle processor time once the
/// table is still (the program itself, run as a child, as a player starts it), then the frame time of
/// the game scene in a 1280 × 720 window with 104 cards on the table, one of them sliding across the
/// cloth so every frame is drawn and the shadow map redrawn, with shadows on and off.
/// <para>bench window [--frames N] [--runs N] [--app PATH] [--no-app]</para>
/// </summary>
public static partial class WindowBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    private const double ChildTimeoutSeconds = 90;

    public static int Run(string[] args)
    {
        int frames = IntOption(args, "--frames", 300);
        int runs = IntOption(args, "--runs", 3);
        if (BenchWindow.NoDisplay("window")) return 1;
        if (!args.Contains("--no-app"))
        {
            var app = StringOption(args, "--app") ?? FindApp();
            if (app == null || !File.Exists(app))
                Console.WriteLine("window: the program is not built (dotnet build -c Release app), so no start-up or memory figures");
            else
                MeasureProgram(app, runs);
        }
        MeasureFrames(frames);
        return 0;
    }

    // ------------------------------------------------------------------ the program as a child

    private static void MeasureProgram(string app, int runs)
    {
        Console.WriteLine($"program: {app}");
        var shown = new List<double>();
        var first = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var (log, _, _, _) = RunProgram(app, seconds: 2, sampleAt: null);
            var m = StartLine().Match(log);
            if (!m.Success)
            {
                Console.WriteLine("  start-up: the program wrote no start-up line; its output was:\n" + log);
                return;
            }
            shown.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            first.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        Console.WriteLine($"  window on screen after start   median {Median(shown),6:F0} ms   (runs: {string.Join(", ", shown.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  first frame drawn after start  median {Median(first),6:F0} ms   (runs: {string.Join(", ", first.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))})");

        var (_, rss, cpu, threads) = RunProgram(app, seconds: 24, sampleAt: 10);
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
    /// </summary>
    private static (string Log, long RssKb, double CpuPercent, List<(string Name, double Share)> Threads) RunProgram(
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
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{app} did not start");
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
            return (output.Result + errors.Result, rss, cpu, threads);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void WaitUntil(DateTime began, double secondsAfter)
    {
        var wait = began.AddSeconds(secondsAfter) - DateTime.Now;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    private static long StatusKb(int pid, string field)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
    }

    private static long ProcessTicks(int pid) => StatTicks(File.ReadAllText($"/proc/{pid}/stat")).Ticks;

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
        int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
        var fields = stat[(close + 2)..].Split(' ');
        // After the name: state is field 3, utime field 14 and stime field 15 of the whole line.
        return (stat[(open + 1)..close], long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
    }

    private static long TicksPerSecond => Math.Max(1, sysconf(ScClkTck));

    private const int ScClkTck = 2;

    [LibraryImport("libc")]
    private static partial long sysconf(int name);

    [GeneratedRegex(@"Window on screen (\d+) ms after start, first game frame at (\d+) ms")]
    private static partial Regex StartLine();

    /// <summary>The program built beside this benchmark, the same configuration first.</summary>
    private static string? FindApp()
    {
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

    private static void MeasureFrames(int frames)
    {
        var runtime = BenchWindow.NewRuntime(Width, Height);
        using var host = BenchWindow.Open(runtime);
        host.SkipUnchangedFrames = false;
        GameSetup.Register(runtime);
        UISettings.startNewGame = false;
        runtime.LoadScene(GameScene.Name);
        host.RunFrame();
        host.RunFrame();
        var moving = LayCards(runtime);
        Console.WriteLine($"frame time: \"Game\" at {Width}x{Height}, {CardCount} cards, one sliding; {frames} frames after warm-up " +
                          $"({host.GraphicsDeviceName})");
        foreach (bool shadows in new[] { true, false })
        {
            foreach (var light in runtime.ComponentsOf<Light>())
                if (light.Type == LightType.Directional) light.Shadows = shadows ? ShadowMode.Soft : ShadowMode.None;
            var times = new List<double>();
            int drawCalls = 0, shadowCalls = 0;
            for (int i = 0; i < 60 + frames; i++)
            {
                Slide(moving, i);
                host.RunFrame();
                if (i < 60) continue;
                times.Add(host.LastFrameWorkMilliseconds);
                drawCalls = host.Renderer.LastFrame.DrawCalls;
                shadowCalls = host.Renderer.LastFrame.ShadowDrawCalls;
            }
            times.Sort();
            Console.WriteLine($"  shadows {(shadows ? "on " : "off")}: p50 {Percentile(times, 0.50),6:F2} ms   p99 {Percentile(times, 0.99),6:F2} ms   " +
                              $"max {times[^1],6:F2} ms   ({drawCalls} draw calls, {shadowCalls} into the shadow map)");
        }
        runtime.Quit();
    }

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
            int suite = laid % 4 + 1, number = laid / 4 % 13 + 1;
            laid++;
            var card = new GameObject(runtime, $"Bench Card {laid}");
            card.Transform.Position = at;
            card.Transform.EulerAngles = new Vector3(90, 0, 0);
            if (faceUp) card.Transform.Rotate(Vector3.UnitY, 180, Space.Self);
            var renderer = card.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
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
        return runtime.Find($"Bench Card {CardCount - 50}")!;
    }

    /// <summary>The top card of the last column glides in a slow circle over the cloth, lifted as a dragged card is.</summary>
    private static void Slide(GameObject card, int frame)
    {
        float a = frame * 0.05f;
        card.Transform.Position = new Vector3(20.45f + 6f * MathF.Cos(a), 1.2f, 7f + 2.5f * MathF.Sin(a));
    }

    internal static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : Percentile(sorted, 0.5);
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var value = StringOption(args, name);
        return value != null && int.TryParse(value, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
    }

    private static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
