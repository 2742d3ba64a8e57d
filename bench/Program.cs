/*
 * Picks a benchmark by the first argument and returns its result as the process's exit code.
 */
namespace Pelloran.Bench;

/// <summary>The benchmarks, one sub-command each: <c>dotnet run -c Release --project bench -- physics</c>.</summary>
public static class Program
{
    /// <summary>
    /// Names match in any letter case, and the usage line is built from these keys, so a new entry
    /// appears there too.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = PhysicsBenchmark.Run,
        ["klondike"] = KlondikeBenchmark.Run,
        ["spider"] = SpiderBenchmark.Run,
        ["cruel"] = CruelBenchmark.Run,
        ["window"] = WindowBenchmark.Run,
        ["settings"] = SettingsScreenBenchmark.Run,
        ["splash"] = SplashBenchmark.Run,
        ["memory"] = MemoryBenchmark.Run,
        ["entry"] = EntryBenchmark.Run,
        ["widgets"] = WidgetsBenchmark.Run,
    };

    public static int Main(string[] args)
    {
        // The length test must come first, as args[0] throws on an empty array.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: bench <{string.Join("|", Benchmarks.Keys)}> [options]");
            return 2;
        }
        // Drops the name: "memory --rounds 5" passes on only "--rounds 5".
        return run(args[1..]);
    }
}
