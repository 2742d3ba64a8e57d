using System.Collections;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Shell;

/// <summary>
/// The usage counters that go with every usage event, and the way the screens send those events. The
/// settings loader fills the counters at start-up, the tab bar counts the entries into "Game" and the
/// settings writer stores the total at quit. The analytics module plugs its senders in at start-up;
/// unplugged, an event goes nowhere.
/// </summary>
public static class UsageCounts
{
    /// <summary>Runs of the game on this device, this one included.</summary>
    public static int runs;

    /// <summary>Entries into "Game" in this run, starting at 1.</summary>
    public static int session;

    /// <summary>Entries into "Game" over all runs.</summary>
    public static int totalsessions;

    /// <summary>Sends a named usage event; the task waits for its answer.</summary>
    public static Func<string, IEnumerator>? SendEvent;

    /// <summary>Sends the quit event; the task waits for its answer, briefly.</summary>
    public static Func<IEnumerator>? SendQuitEvent;

    static UsageCounts()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        runs = 0;
        session = 1;
        totalsessions = 0;
    }

    public static IEnumerator Event(string name) => SendEvent?.Invoke(name) ?? Nothing();

    public static IEnumerator QuitEvent() => SendQuitEvent?.Invoke() ?? Nothing();

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
