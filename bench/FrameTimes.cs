namespace Pelloran.Bench;

/// <summary>How the headless benchmarks print a run of frame times.</summary>
public static class FrameTimes
{
    /// <summary>One line: how many frames, the median, the 99th percentile and the longest, in milliseconds.</summary>
    public static void Report(string what, List<double> ms)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"  {what}: {sorted.Length} frames, p50 {P(0.5):F3} ms, p99 {P(0.99):F3} ms, max {sorted[^1]:F3} ms");
    }
}
