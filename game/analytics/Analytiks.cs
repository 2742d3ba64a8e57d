using Pelloran.Engine.Core;

namespace Pelloran.Game.Analytics;

/// <summary>
/// Usage analytics. For now it holds the usage counters that go with every event: the settings loader
/// fills them at start-up, the tab bar counts the entries into "Game" and the settings writer stores
/// the total at quit.
/// </summary>
public partial class Analytiks : Component
{
    /// <summary>Runs of the game on this device, this one included.</summary>
    public static int runs;

    /// <summary>Entries into "Game" in this run, starting at 1.</summary>
    public static int session;

    /// <summary>Entries into "Game" over all runs.</summary>
    public static int totalsessions;

    static Analytiks()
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
}
