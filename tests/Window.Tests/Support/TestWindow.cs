using Pelloran.Engine.Core;
using Pelloran.Engine.Raylib;

namespace Pelloran.Window.Tests.Support;

/// <summary>
/// A runtime in a real window with a fixed clock and no frame pacing, showing one scene built by the
/// test. Dispose closes the window.
/// </summary>
public sealed class TestWindow : IDisposable
{
    public const int Width = 800;
    public const int Height = 450;

    public TestWindow(Action<Runtime> buildScene, int width = Width, int height = Height)
    {
        Runtime = new Runtime(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, StrictExceptions = true, ScreenWidth = width, ScreenHeight = height });
        Runtime.RegisterScene("Test", buildScene);
        Runtime.LoadScene("Test");
        Host = new WindowHost(Runtime, new WindowOptions { Width = width, Height = height, Resizable = false, Title = "Pelloran test" })
        {
            FixedFrameTime = 1f / 30f,
            PaceFrames = false,
        };
    }

    public Runtime Runtime { get; }

    public WindowHost Host { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            if (!Host.RunFrame()) return;
    }

    /// <summary>Runs frames until the condition holds, at most for the given real time.</summary>
    public bool FramesUntil(Func<bool> condition, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            if (!Host.RunFrame()) return condition();
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>Takes a screenshot into the test output folder and reads it back.</summary>
    public ScreenImage Screenshot(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Host.SaveScreenshot(path);
        return ScreenImage.Load(path);
    }

    public void Dispose() => Host.Dispose();
}
