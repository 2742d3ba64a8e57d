using System.Collections;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Shell;

/// <summary>
/// Carries a quit through once it has been asked for: it gives the "Quit Game" event its short, bounded
/// time to go out, then stores the settings and ends the run. The tab bar starts it, and so does the
/// start-up screen. It runs on an object of its own that survives scene changes, because the tab bar
/// that heard the quit may be gone a frame later (a tab clicked meanwhile loads another screen) and
/// would take the flow with it: the settings would never be stored and the window, whose close is
/// reported only once, would stay open.
/// </summary>
public sealed class QuitFlow : Component
{
    public const string ObjectName = "Quit Flow";

    /// <summary>Starts the flow, unless one is already under way in this run.</summary>
    public static void Begin(Runtime runtime)
    {
        if (runtime.Find(ObjectName) is { IsDestroyed: false }) return;
        var holder = new GameObject(runtime, ObjectName);
        runtime.KeepAcrossScenes(holder);
        holder.AddComponent<QuitFlow>().StartTask(Run());
    }

    /// <summary>The flow holds the quit back itself: a second close or Ctrl+Q while it runs changes nothing.</summary>
    protected override bool OnQuitRequested() => false;

    private static IEnumerator Run()
    {
        yield return UsageCounts.QuitEvent();
        UINavigation.SavePrefs(true);
    }
}
