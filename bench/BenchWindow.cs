using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Raylib;

namespace Pelloran.Bench;

/// <summary>What every windowed benchmark starts with: a display check, a fresh seeded runtime and its window on a fixed clock.</summary>
internal static class BenchWindow
{
    /// <summary>True (and one line saying how to run it) when there is no display to open the window on.</summary>
    public static bool NoDisplay(string bench)
    {
        if (WindowHost.CanOpenWindow) return false;
        Console.Error.WriteLine($"{bench}: no display; run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
        return true;
    }

    /// <summary>A runtime with the game's class-wide state reset, quiet logs and the benchmarks' seeds.</summary>
    public static Runtime NewRuntime(int width, int height)
    {
        ClassWideState.ResetAll();
        Log.Quiet = true;
        return new Runtime(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, ScreenWidth = width, ScreenHeight = height });
    }

    /// <summary>The runtime's window at its screen size: every frame lasts 1/30 s for the game, and no frame waits for the clock.</summary>
    public static WindowHost Open(Runtime runtime) =>
        new(runtime, new WindowOptions { Width = runtime.ScreenWidth, Height = runtime.ScreenHeight, Resizable = false, Title = "Pelloran bench" })
        {
            FixedFrameTime = 1f / 30f,
            PaceFrames = false,
        };
}
