/*
 * Opens a small window with a WhileOpening callback that records its thread and counts its runs,
 * then checks that the callback ran and that the host still draws a frame at the requested size.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Raylib;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests;

/// <summary>The work a host is given for its window's opening runs once, on a worker, and the window opens as ever.</summary>
public class WindowOpeningTests
{
    [WindowFact]
    public void The_work_given_for_the_opening_runs_once_on_a_worker()
    {
        int opener = Environment.CurrentManagedThreadId, ranOn = -1, runs = 0;
        using var ran = new ManualResetEventSlim();
        var runtime = new Runtime(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, StrictExceptions = true });
        var options = new WindowOptions
        {
            Width = 320,
            Height = 200,
            Resizable = false,
            WhileOpening = () =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                Interlocked.Increment(ref runs);
                // Signalled last, so the thread id and the count are already written when the
                // waiting test goes on.
                ran.Set();
            },
        };
        using (var host = new WindowHost(runtime, options) { FixedFrameTime = 1f / 30f, PaceFrames = false })
        {
            Assert.True(ran.Wait(TimeSpan.FromSeconds(10)));
            Assert.True(host.RunFrame());
            // The runtime options give no screen size here, so 320 by 200 must have come from the
            // window.
            Assert.Equal((320, 200), (runtime.ScreenWidth, runtime.ScreenHeight));
        }
        // Checked after the host is disposed, so a second run during the frame or the closing
        // would be counted too.
        Assert.Equal(1, runs);
        Assert.NotEqual(opener, ranOn);
    }
}
