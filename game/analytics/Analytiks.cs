using Pelloran.Engine.Core;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Analytics;

/// <summary>
/// Usage analytics. The usage counters that go with every event are the shell's (<see cref="UsageCounts"/>);
/// they are read here under their old names.
/// </summary>
public partial class Analytiks : Component
{
    /// <summary>Runs of the game on this device, this one included.</summary>
    public static int runs
    {
        get => UsageCounts.runs;
        set => UsageCounts.runs = value;
    }

    /// <summary>Entries into "Game" in this run, starting at 1.</summary>
    public static int session
    {
        get => UsageCounts.session;
        set => UsageCounts.session = value;
    }

    /// <summary>Entries into "Game" over all runs.</summary>
    public static int totalsessions
    {
        get => UsageCounts.totalsessions;
        set => UsageCounts.totalsessions = value;
    }

    /// <summary>Plugs the usage events into the screens.</summary>
    public static void Connect()
    {
        UsageCounts.SendEvent = LogEvent;
        UsageCounts.SendQuitEvent = LogQuitEvent;
    }
}
