using System.Runtime.InteropServices;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;

namespace Pelloran.App;

/// <summary>
/// Decides, once a frame, whether the run goes on. With --seconds it takes the screenshot once the game
/// clock reaches them and asks the game to quit as the player would. Ctrl+C and a polite kill ask the
/// same way, so the quit flow still saves the game (a second signal ends the process at once). A quit
/// flow that has not finished within a grace period is ended.
/// </summary>
public sealed class RunControl : IDisposable
{
    /// <summary>How long the game's quit flow may take once asked, in seconds of game time.</summary>
    public const double QuitGraceSeconds = 10;

    private readonly Runtime runtime;
    private readonly double? seconds;
    private readonly Action? beforeQuit;
    private readonly PosixSignalRegistration[] signals;
    private volatile bool signalled;
    private double? askedAt;

    public RunControl(Runtime runtime, double? seconds, Action? beforeQuit)
    {
        this.runtime = runtime;
        this.seconds = seconds;
        this.beforeQuit = beforeQuit;
        // The loop may be asleep when the time is up.
        if (seconds is double limit) runtime.WakeAt(limit);
        signals = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        };
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (signalled) return; // the second one takes its default course and ends the process
        context.Cancel = true;
        signalled = true;
        runtime.WakeHost?.Invoke();
    }

    /// <summary>False when the loop should stop now.</summary>
    public bool Check()
    {
        if (runtime.HasQuit) return false;
        double now = runtime.Clock.Time;
        if (askedAt == null)
        {
            bool timeUp = seconds is double limit && now >= limit;
            if (timeUp) beforeQuit?.Invoke();
            if (timeUp || signalled)
            {
                askedAt = now;
                runtime.WakeAt(now + QuitGraceSeconds + 0.001);
                runtime.RequestQuit();
            }
        }
        else if (now - askedAt.Value > QuitGraceSeconds)
        {
            Log.Warning($"The game had not finished quitting {QuitGraceSeconds:0} s after it was asked; ending it.");
            runtime.Quit();
        }
        return !runtime.HasQuit;
    }

    public void Dispose()
    {
        foreach (var s in signals) s.Dispose();
    }
}
