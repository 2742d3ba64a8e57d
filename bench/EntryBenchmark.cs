using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Raylib;
using Pelloran.Game;
using Pelloran.Game.Scenes;

namespace Pelloran.Bench;

/// <summary>
/// The way into the table in a 1280 × 720 window under a display (xvfb-run): the start-up screen's
/// frames, the frame that enters the table, and the table's first three seconds (the deal, every face
/// shown for the first time), each frame's work in milliseconds; once as the game runs, once with the
/// start-up screen's readying of the table's textures taken out, for comparison.
/// <para>bench entry</para>
/// </summary>
public static class EntryBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;

    public static int Run(string[] args)
    {
        if (BenchWindow.NoDisplay("entry")) return 1;
        Console.WriteLine($"entry: start-up screen to the table at {Width}x{Height}, frame work in ms");
        foreach (bool prepare in new[] { true, false })
            Measure(prepare);
        return 0;
    }

    private static void Measure(bool prepare)
    {
        var runtime = BenchWindow.NewRuntime(Width, Height);
        using var host = BenchWindow.Open(runtime);
        GameSetup.Register(runtime);
        if (!prepare)
            runtime.SceneLoaded += name =>
            {
                if (name == SplashScene.Name) runtime.DestroyImmediate(runtime.Find("Table Preparer"));
            };
        runtime.LoadScene(SplashScene.Name);
        var splash = new List<double>();
        double slowest = 0, slowestAt = 0;
        var table = new List<double>();
        double entry = -1, enteredAt = -1;
        while (runtime.Clock.Time < 30)
        {
            host.RunFrame();
            double ms = host.LastFrameWorkMilliseconds;
            if (runtime.ActiveSceneName == SplashScene.Name)
            {
                splash.Add(ms);
                if (splash.Count > 15 && ms > slowest) (slowest, slowestAt) = (ms, runtime.Clock.Time);
            }
            else if (entry < 0)
            {
                entry = ms;
                enteredAt = runtime.Clock.Time;
            }
            else if (runtime.Clock.Time < enteredAt + 3) table.Add(ms);
            else break;
        }
        Console.WriteLine(prepare ? "  as the game runs:" : "  without readying the table's textures on the start-up screen:");
        Report("start-up screen (first 15 frames left out)", splash.Skip(15).ToList());
        Console.WriteLine($"    {"its slowest frame",-44} {slowest,6:F1} ms at {slowestAt:F2} s");
        Console.WriteLine($"    {"the frame that enters the table",-44} {entry,6:F1} ms");
        Report("the table's first 3 s", table);
        runtime.Quit();
    }

    private static void Report(string what, List<double> times)
    {
        if (times.Count == 0) return;
        times.Sort();
        Console.WriteLine($"    {what,-44} p50 {WindowBenchmark.Percentile(times, 0.50),6:F1}   p99 {WindowBenchmark.Percentile(times, 0.99),6:F1}   " +
                          $"max {times[^1],6:F1}   ({times.Count} frames, {times.Count(t => t > 50)} over 50 ms)");
    }
}
