/*
 * Checks the two parts that let the frame loop rest. Runtime.NextFrameDue tells when waiting
 * tasks, wake-ups, input or a scene change next need a frame, and IdleWatch.AfterFrame turns that
 * into a time to sleep once the picture has stayed the same for a few frames. A loop runs a frame,
 * asks AfterFrame, and passes the idle time on to the runtime's clock. The last test covers the
 * memory trim that IdleWatch offers on falling asleep.
 */
using System.Collections;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;

namespace Pelloran.Engine.Tests.Core;

/// <summary>When the frame loop may sleep, and that what the game waits for still comes on time.</summary>
public class SleepTests
{
    private readonly HeadlessHost host = new();

    private Probe Make() => new GameObject(host.Runtime, "p").AddComponent(new Probe());

    /// <summary>
    /// Asks for a new wait on each round, so a two-second wait starts afresh each time; a null
    /// means one step per frame.
    /// </summary>
    private static IEnumerator Forever(Func<object?> wait)
    {
        while (true) yield return wait();
    }

    /// <summary>What is set up, and how far after the present the next frame is due (0: at once).</summary>
    public static TheoryData<string, double> Cases => new()
    {
        { "nothing", double.PositiveInfinity },
        { "a task waiting two seconds", 2 },
        { "a task waiting on a condition", 0 },
        { "a task stepping every frame", 0 },
        { "a task waiting for another that waits three seconds", 3 },
        { "a wake-up asked for in five seconds", 5 },
        { "a wake-up already past", double.PositiveInfinity },
        { "a key held", 0 },
        { "a button held", 0 },
        { "a scene asked for", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_frame_is_due_when_something_waits_for_it(string setup, double dueIn)
    {
        var p = Make();
        host.Runtime.RegisterScene("s", _ => { });
        // Runs before the set-up, so that for a task or a wake-up the clock stands still until the
        // check and two seconds read as exactly 2.
        host.Frame();
        var rt = host.Runtime;
        switch (setup)
        {
            case "a task waiting two seconds": p.StartTask(Forever(() => Wait.Seconds(2))); break;
            case "a task waiting on a condition": p.StartTask(Forever(() => Wait.Until(() => false))); break;
            case "a task stepping every frame": p.StartTask(Forever(() => null)); break;
            case "a task waiting for another that waits three seconds":
                // The outer task yields the inner one, so it is due when the inner is: after three
                // seconds, not at once.
                var inner = p.StartTask(Forever(() => Wait.Seconds(3)));
                p.StartTask(Forever(() => inner));
                break;
            case "a wake-up asked for in five seconds": rt.WakeAt(rt.Clock.Time + 5); break;
            case "a wake-up already past": rt.WakeAt(rt.Clock.Time - 1); break;
            case "a key held": host.KeyDown("a"); break;
            case "a button held": rt.Input.SetButton(0, true); break;
            case "a scene asked for": rt.LoadScene("s"); break;
        }
        // Input takes effect when a frame runs, so a key or button counts as held only after this
        // step.
        if (setup is "a key held" or "a button held") host.Frame();
        // With nothing to wait for, the due time is infinite and stays so after the subtraction. A
        // wake-up in the past gives the same, so it is dropped and not served at once.
        Assert.Equal(dueIn, rt.NextFrameDue() - rt.Clock.Time, 6);
    }

    [Fact]
    public void A_sleeping_loop_steps_a_few_frames_yet_timed_waits_and_wake_ups_end_on_time()
    {
        var p = Make();
        var rt = host.Runtime;
        // -1 means not reached yet; it lies outside the ranges checked below, so a wait that never
        // ends fails the test.
        double waited = -1, woke = -1;
        IEnumerator Delay()
        {
            yield return Wait.Seconds(7);
            waited = rt.Clock.Time;
        }
        p.StartTask(Delay());
        rt.WakeAt(15);
        var watch = new IdleWatch();
        int frames = host.RunSecondsAsleep(14.5, watch: watch);
        Assert.InRange(waited, 7, 7 + host.FrameTime + 1e-6);

        // A frame step that checks the clock by itself is woken by the time it asked for.
        rt.WakeAt(20);
        // The limit of 21 ends the loop if the wake-up at 20 is slept through.
        while (rt.Clock.Time < 21 && woke < 0)
        {
            host.Frame();
            frames++;
            if (rt.Clock.Time >= 20) woke = rt.Clock.Time;
            double sleep = watch.AfterFrame(rt, pictureChanged: false);
            // Moves the clock on without running a frame, which is why 21 seconds need so few
            // frames.
            if (sleep > 0) rt.PassIdleTime(sleep);
        }
        // One frame of lateness is allowed, as time is only looked at when a frame runs.
        Assert.InRange(woke, 20, 20 + host.FrameTime + 1e-6);
        // Against some six hundred frames at thirty a second.
        Assert.InRange(frames, 1, 30);
    }

    [Fact]
    public void The_loop_sleeps_only_after_a_few_frames_with_an_unchanged_picture()
    {
        host.Frame();
        var watch = new IdleWatch();
        var rt = host.Runtime;
        Assert.Equal(0, watch.AfterFrame(rt, pictureChanged: false));
        Assert.Equal(0, watch.AfterFrame(rt, pictureChanged: false));
        // The changed picture starts the count again: two unchanged frames came before it, yet
        // three more are needed until the watch allows sleep. That sleep is endless because
        // nothing waits.
        Assert.Equal(0, watch.AfterFrame(rt, pictureChanged: true));
        Assert.Equal(new double[] { 0, 0, double.PositiveInfinity },
            new[] { watch.AfterFrame(rt, false), watch.AfterFrame(rt, false), watch.AfterFrame(rt, false) });
        // Input starts the count again too, so the next unchanged frame gives no sleep.
        watch.WokenByInput();
        Assert.Equal(0, watch.AfterFrame(rt, pictureChanged: false));
    }

    [Fact]
    public void Memory_is_trimmed_once_on_falling_asleep_after_a_stretch_of_motion_not_after_a_single_redraw()
    {
        host.Frame();
        var watch = new IdleWatch { ChangedFramesBeforeTrim = 5 };
        var rt = host.Runtime;
        void Frames(int count, bool changed)
        {
            for (int i = 0; i < count; i++) watch.AfterFrame(rt, changed);
        }

        Frames(1, true);
        Frames(3, false);
        Assert.False(watch.TakeTrim());
        Frames(5, true);
        // Three unchanged frames are what it takes to fall asleep, the moment at which a trim can
        // be offered.
        Frames(3, false);
        Assert.True(watch.TakeTrim());
        // Taking the trim uses it up, and the count of changed frames starts again: the 4 below
        // are not enough, but 4 + 1 reach the 5 set above, although a sleep lies between them.
        Assert.False(watch.TakeTrim());
        // Short redraws (hovers) add up until they make a stretch of their own.
        Frames(4, true);
        Frames(3, false);
        Assert.False(watch.TakeTrim());
        Frames(1, true);
        Frames(3, false);
        Assert.True(watch.TakeTrim());
    }
}
