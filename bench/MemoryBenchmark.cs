using System.Diagnostics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Raylib;
using Pelloran.Engine.Raylib.Rendering;
using Pelloran.Game;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Bench;

/// <summary>
/// Memory over a long session in a 1280 × 720 window, run under a display (xvfb-run): rounds of a new
/// game (the New Game button), a stock deal and its undo, each played until the table is still, with the
/// process's resident memory, the managed heap after a full collection (live, and committed by the
/// collector) and the objects alive printed every ten rounds; then where the resident memory lies, by
/// mapping, at the first table and at the end. The first table holds what the start-up screen readies
/// (the chosen set's textures). Each time the table is still again the memory is trimmed, as the window
/// loop does when it falls asleep after motion.
/// <para>bench memory [--rounds N]</para>
/// </summary>
public static class MemoryBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;

    public static int Run(string[] args)
    {
        int rounds = args.SkipWhile(a => a != "--rounds").Skip(1).Select(int.Parse).FirstOrDefault(100);
        if (BenchWindow.NoDisplay("memory")) return 1;
        var runtime = BenchWindow.NewRuntime(Width, Height);
        using var host = BenchWindow.Open(runtime);
        GameSetup.Register(runtime);
        UISettings.autoPlay = false;
        runtime.LoadScene(GameScene.Name);
        // As the start-up screen leaves it: the chosen set's textures and its cloth made and uploaded.
        foreach (var texture in TablePreparer.TexturesOf((UISettings.selectionSet, UISettings.mobileCardset, UISettings.showTable)))
            runtime.Graphics.Prepare(texture);
        RunUntilStill(host);
        host.ReleaseForSleep(trim: true);

        Console.WriteLine($"memory: {rounds} rounds of a new game, a stock deal and its undo, in a {Width}x{Height} window ({host.GraphicsDeviceName})");
        Console.WriteLine("  round   resident MiB   managed MiB   committed MiB   objects   textures   meshes");
        Print(host, 0);
        double first = ResidentMiB();
        var trimMs = new List<double>();
        var firstMaps = ResidentByMapping();
        for (int round = 1; round <= rounds; round++)
        {
            Tap(host, () => runtime.ComponentsOf<UINavigation>().First().OnClickButtonNewGame());
            Tap(host, () => runtime.Input.SetKey("space", true), () => runtime.Input.SetKey("space", false));
            Tap(host, () =>
            {
                runtime.Input.SetKey("left ctrl", true);
                runtime.Input.SetKey("z", true);
            }, () =>
            {
                runtime.Input.SetKey("z", false);
                runtime.Input.SetKey("left ctrl", false);
            });
            // Still again: the window loop falls asleep here, and gives back what the round left behind.
            var trim = Stopwatch.StartNew();
            host.ReleaseForSleep(trim: true);
            trimMs.Add(trim.Elapsed.TotalMilliseconds);
            if (round % 10 == 0) Print(host, round);
        }
        double last = ResidentMiB();
        trimMs.Sort();
        Console.WriteLine($"  the trim on falling asleep: median {trimMs[trimMs.Count / 2]:F1} ms, max {trimMs[^1]:F1} ms");
        Console.WriteLine($"  resident after {rounds} rounds: {last:F0} MiB, {(last / first - 1) * 100:+0;-0} % against the first table");
        PrintMappings(firstMaps, ResidentByMapping());
        runtime.Quit();
        return 0;
    }

    private static void Tap(WindowHost host, Action press, Action? release = null)
    {
        press();
        host.RunFrame();
        host.RunFrame();
        release?.Invoke();
        RunUntilStill(host);
    }

    /// <summary>Runs frames until no card moves and nothing of the game is under way, for a few frames running.</summary>
    private static void RunUntilStill(WindowHost host)
    {
        var runtime = host.Runtime;
        int calm = 0;
        for (int i = 0; i < 30 * 30 && calm < 5; i++)
        {
            host.RunFrame();
            bool still = !runtime.Physics.AnyAwake && !GameController.animating && runtime.RequestedSceneName == null
                         && !CreateCardsKlondike.dealRequested && !ControlCardKlondike.UndoInFlight;
            calm = still ? calm + 1 : 0;
        }
    }

    private static void Print(WindowHost host, int round)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        int objects = host.Runtime.AllObjects().Count();
        Console.WriteLine($"  {round,5}   {ResidentMiB(),12:F0}   {managed / 1048576.0,11:F1}   {committed / 1048576.0,13:F1}   {objects,7}   {TextureCache.Live,8}   {SceneRenderer.LiveMeshes,6}");
    }

    /// <summary>
    /// The mappings holding at least a MiB, first table against the end. The software GL driver keeps the
    /// textures in the malloc heap (and in anonymous maps when large); the collector's heap and the JIT's
    /// data are anonymous too, the JIT's code is in the double-mapped file.
    /// </summary>
    private static void PrintMappings(Dictionary<string, long> first, Dictionary<string, long> last)
    {
        Console.WriteLine("  resident by mapping, MiB     first table      end");
        foreach (var name in first.Keys.Union(last.Keys).OrderByDescending(n => last.GetValueOrDefault(n)))
        {
            long a = first.GetValueOrDefault(name), b = last.GetValueOrDefault(name);
            if (Math.Max(a, b) < 1024) continue;
            Console.WriteLine($"    {a / 1024.0,22:F1} {b / 1024.0,8:F1}   {name}");
        }
    }

    // Resident KiB per mapped file; [heap], [stack] and anonymous maps by kind.
    private static Dictionary<string, long> ResidentByMapping()
    {
        var resident = new Dictionary<string, long>();
        if (!File.Exists("/proc/self/smaps")) return resident;
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0) continue;
            if (!fields[0].EndsWith(':')) name = fields.Length >= 6 ? string.Join(' ', fields.Skip(5)) : "[anonymous]";
            else if (fields[0] == "Rss:" && fields.Length >= 2 && long.TryParse(fields[1], out long kib))
                resident[name] = resident.GetValueOrDefault(name) + kib;
        }
        return resident;
    }

    private static double ResidentMiB()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64 / 1048576.0;
    }
}
