/*
 * Runs one scene through four timed phases in a single window, so each phase starts from the state
 * the one before it left. Run reads the options, loads the scene and runs warm-up frames. It then
 * fills one shared list with each frame's work time, and Report prints and reorders that list, so
 * it is cleared before each new phase. The first two phases end by the runtime's clock, the two at
 * rest by a frame count.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Raylib;
using Pelloran.Game.Scenery;

namespace Pelloran.Bench;

/// <summary>
/// The start-up scenery's frame time in a 1280 × 720 window under a display (xvfb-run), every frame drawn:
/// during the camera's flight, while the logo's pieces fall, and at rest, with the mirror floor's
/// reflection and the chrome ball's cube map, then at rest with the mirror switched off for comparison.
/// <para>bench splash [--rest-frames N]</para>
/// </summary>
public static class SplashBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpFrames = 15;

    public static int Run(string[] args)
    {
        if (BenchWindow.NoDisplay("splash")) return 1;
        int restFrames = 240;
        int at = Array.IndexOf(args, "--rest-frames");
        // A missing, unreadable, zero or negative count keeps 240, so the phases at rest always
        // have times to report.
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var n) && n > 0) restFrames = n;

        var runtime = BenchWindow.NewRuntime(Width, Height);
        // Assigned only when the scene's builder runs, so it must not be read before the scene is
        // loaded.
        RandomCamera flight = null!;
        runtime.RegisterScene("Splash scenery", r => flight = SplashScenery.Build(r));
        runtime.LoadScene("Splash scenery");
        using var host = BenchWindow.Open(runtime);
        host.SkipUnchangedFrames = false;
        Console.WriteLine($"frame time: the start-up scenery at {Width}x{Height}, every frame drawn, after {WarmUpFrames} warm-up frames ({host.GraphicsDeviceName})");

        var times = new List<double>();
        for (int i = 0; i < WarmUpFrames; i++) host.RunFrame();
        // The warm-up frames have already used up part of the flight; their times are left out.
        while (runtime.Clock.Time < flight.time2)
        {
            host.RunFrame();
            times.Add(host.LastFrameWorkMilliseconds);
        }
        Report("flight (to 4 s), both reflections", times, host);

        times.Clear();
        while (runtime.Clock.Time < flight.time2 + 2.0)
        {
            host.RunFrame();
            times.Add(host.LastFrameWorkMilliseconds);
        }
        Report("pieces falling (4 to 6 s)", times, host);

        var mirror = runtime.ComponentsOf<MirrorReflection>().Single();
        var ball = runtime.ComponentsOf<RealtimeReflection>().Single();
        // The render count runs on from earlier phases, so this start value is subtracted later;
        // with no texture yet it is 0.
        int mirrorBefore = mirror.m_ReflectionTexture?.RenderCount ?? 0;
        times.Clear();
        for (int i = 0; i < restFrames; i++)
        {
            host.RunFrame();
            times.Add(host.LastFrameWorkMilliseconds);
        }
        Report("at rest, both reflections", times, host);
        Console.WriteLine($"      mirror pictures drawn {mirror.m_ReflectionTexture!.RenderCount - mirrorBefore} in {restFrames} frames ({mirror.m_TextureSize}x{mirror.m_TextureSize}); " +
                          $"cube map drawn {ball.rtex!.RenderCount} time(s) in the whole run ({ball.cubemapSize}x{ball.cubemapSize} a face)");

        // Switched off only after the mirror's own figures are printed; the scene is otherwise
        // unchanged, so the two rest reports can be compared.
        mirror.Enabled = false;
        times.Clear();
        for (int i = 0; i < restFrames; i++)
        {
            host.RunFrame();
            times.Add(host.LastFrameWorkMilliseconds);
        }
        Report("at rest, mirror switched off", times, host);
        runtime.Quit();
        return 0;
    }

    private static void Report(string what, List<double> times, WindowHost host)
    {
        // Percentile and the maximum at the end need ascending order. With 240 times, p99 is index
        // 237, the third slowest.
        times.Sort();
        var last = host.Renderer.LastFrame;
        Console.WriteLine($"  {what,-36} p50 {WindowBenchmark.Percentile(times, 0.50),6:F2} ms   p99 {WindowBenchmark.Percentile(times, 0.99),6:F2} ms   " +
                          $"max {times[^1],6:F2} ms   ({times.Count} frames; last: {last.DrawCalls} draw calls, {last.Cameras} camera passes, {last.ShadowDrawCalls} into the shadow map)");
    }
}
