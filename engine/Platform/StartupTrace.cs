using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pelloran.Engine.Platform;

/// <summary>
/// Where the milliseconds of a start go, for whoever tunes it: with PELLORAN_STARTUP_TRACE=1 in the
/// environment, each mark records the time since the process began and its thread, and the whole list
/// is logged once the first frame is on the screen. Off (the default), a mark costs one flag test.
/// Marks come from the main thread and from start-up workers, so the list is locked.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "PELLORAN_STARTUP_TRACE";

    private static readonly object Gate = new();
    private static readonly List<(double Ms, int Thread, string What)> Marks = new();
    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static bool reported;

    /// <summary>Whether marks are recorded in this run.</summary>
    public static bool Enabled => On;

    private static readonly Lazy<DateTime> Began = new(() =>
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    });

    /// <summary>Milliseconds since the process began (its start time as the system keeps it, to 10 ms).</summary>
    public static double Now => (DateTime.UtcNow - Began.Value).TotalMilliseconds;

    public static void Mark(string what)
    {
        if (!On) return;
        double ms = Now;
        lock (Gate)
        {
            if (!reported) Marks.Add((ms, Environment.CurrentManagedThreadId, what));
        }
    }

    /// <summary>Logs the marks so far, once; later marks are dropped.</summary>
    public static void Report()
    {
        if (!On) return;
        var text = new StringBuilder("Start-up trace (ms after the process began, thread, what):");
        lock (Gate)
        {
            if (reported) return;
            reported = true;
            double previous = 0;
            foreach (var (ms, thread, what) in Marks.OrderBy(m => m.Ms))
            {
                text.Append(CultureInfo.InvariantCulture, $"\n  {ms,8:F1} {ms - previous,+7:F1}  [{thread,2}] {what}");
                previous = ms;
            }
        }
        Log.Info(text.ToString());
    }
}
