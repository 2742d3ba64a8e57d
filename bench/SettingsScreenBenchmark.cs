using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Raylib;
using Pelloran.Game;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;

namespace Pelloran.Bench;

/// <summary>
/// The settings screen's frame time in a 1280 × 720 window (run under a display, xvfb-run): the turning
/// card-set model changes the picture in every frame, so every frame is drawn, with the table and
/// without, with shadows and without.
/// <para>bench settings [--frames N]</para>
/// </summary>
public static class SettingsScreenBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--frames");
        int frames = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var n) ? n : 300;
        if (BenchWindow.NoDisplay("settings")) return 1;
        var runtime = BenchWindow.NewRuntime(Width, Height);
        using var host = BenchWindow.Open(runtime);
        GameSetup.Register(runtime);
        host.RunFrame();
        runtime.LoadScene(SettingsScene.Name);
        host.RunFrame();
        Console.WriteLine($"frame time: \"Settings\" at {Width}x{Height}, the card-set model turning; {frames} frames after warm-up " +
                          $"({host.GraphicsDeviceName})");
        foreach (var (table, faster) in new[] { (true, false), (true, true), (false, false) })
        {
            UISettings.showTable = table;
            UISettings.fasterRender = faster;
            var times = new List<double>();
            long drawnBefore = 0;
            for (int i = 0; i < 60 + frames; i++)
            {
                host.RunFrame();
                if (i == 59) drawnBefore = host.DrawnFrames;
                if (i >= 60) times.Add(host.LastFrameWorkMilliseconds);
            }
            times.Sort();
            double P(double p) => times[Math.Clamp((int)Math.Ceiling(p * times.Count) - 1, 0, times.Count - 1)];
            Console.WriteLine($"  table {(table ? "on " : "off")}, shadows {(faster ? "off" : "on ")}: p50 {P(0.5),6:F2} ms   p99 {P(0.99),6:F2} ms   " +
                              $"max {times[^1],6:F2} ms   ({host.DrawnFrames - drawnBefore} of {frames} frames drawn)");
        }
        runtime.Quit();
        return 0;
    }
}
