using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Pelloran.Engine.Core;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests;

/// <summary>A still window sleeps on its events instead of stepping, and still keeps its appointments.</summary>
public class IdleLoopTests
{
    /// <summary>Waits a second of game time, then notes the real time it woke at.</summary>
    private sealed class SecondTimer : Component
    {
        public Stopwatch Real { get; } = Stopwatch.StartNew();

        public double StartedAt { get; private set; } = -1;

        public double EndedAt { get; private set; } = -1;

        protected override void OnStart() => StartTask(Run());

        private IEnumerator Run()
        {
            StartedAt = Real.Elapsed.TotalSeconds;
            yield return Wait.Seconds(1);
            EndedAt = Real.Elapsed.TotalSeconds;
        }
    }

    [WindowFact]
    public void A_still_scene_sleeps_its_timed_wait_ends_on_time_and_a_key_wakes_it_at_once()
    {
        SecondTimer timer = null!;
        using var window = new TestWindow(r =>
        {
            SceneKit.AddCamera(r, new Vector3(0, 0, -5), Vector3.Zero);
            timer = new GameObject(r, "timer").AddComponent<SecondTimer>();
        });
        var host = window.Host;
        host.PaceFrames = true;
        host.FixedFrameTime = null;
        var at = Raylib.GetWindowPosition();
        Desktop.Xdotool("mousemove", ((int)at.X + 60).ToString(), ((int)at.Y + 60).ToString());
        window.Frames(1);

        // Once the timed wait is over nothing is due: the loop sleeps until the player presses a key.
        var real = Stopwatch.StartNew();
        double keyAt = -1;
        using var done = new ManualResetEventSlim();
        var player = new Thread(() =>
        {
            Thread.Sleep(1700);
            keyAt = real.Elapsed.TotalSeconds;
            Desktop.Xdotool("keydown", "k");
            // A lost key must fail the test, not hang it.
            if (!done.Wait(4000)) window.Runtime.WakeHost?.Invoke();
        });
        player.Start();
        long framesAtEnd = -1;
        double asleepAtEnd = 0, seenAt = -1;
        while (real.Elapsed.TotalSeconds < 6 && seenAt < 0)
        {
            double asleepBefore = host.SecondsAsleep;
            host.RunFrame();
            // The frame that ends the wait sleeps at its end: that sleep already waits for the key.
            if (timer.EndedAt >= 0 && framesAtEnd < 0) (framesAtEnd, asleepAtEnd) = (host.FrameCount, asleepBefore);
            if (window.Runtime.Input.GetKey("k")) seenAt = real.Elapsed.TotalSeconds;
        }
        done.Set();
        Desktop.Xdotool("keyup", "k");
        player.Join();

        // The first frame counts as a whole frame on the game's clock.
        Assert.InRange(timer.EndedAt - timer.StartedAt, 1.0 - 1.0 / 30 - 0.01, 1.25);
        Assert.True(seenAt >= 0, "the key never woke the loop");
        Assert.InRange(seenAt - keyAt, 0, 0.25);
        Assert.True(host.SecondsAsleep - asleepAtEnd > 0.4, $"slept {host.SecondsAsleep - asleepAtEnd:0.00} s while waiting for the key");
        Assert.True(host.FrameCount - framesAtEnd < 15, $"{host.FrameCount - framesAtEnd} frames stepped while waiting for the key");
    }
}
