/*
 * Builds a table and 104 card bodies for each scenario, steps the game frame by frame, and prints
 * percentiles of the wall-clock time each step took. Run first plays the scenarios with their
 * results dropped, then plays them again for the report: piles at rest, dynamic and kinematic, and
 * a throw under both solver settings. Resting and Thrown each make their own host and bodies
 * through Table and Card, and hand back one time per frame for Report to sort.
 */
using System.Diagnostics;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Physics;

namespace Pelloran.Bench;

/// <summary>
/// Headless frame time (Runtime.Step at 1/30 s) with 104 card bodies: lying in piles, and all thrown
/// up at once as in the win and falling back. Each scenario runs once untimed first so that the JIT
/// has compiled everything it touches.
/// </summary>
public static class PhysicsBenchmark
{
    private const int Cards = 104;
    private const float FrameTime = 1f / 30f;
    private const float Thickness = 0.02f;
    /// <summary>
    /// Larger than Thickness by 0.005, so neighbours in a pile start with a small gap instead of
    /// overlapping.
    /// </summary>
    private const float PileStep = 0.025f;
    /// <summary>
    /// A quarter turn about X brings the card's thin Z side upright, so that it lies flat on the
    /// table.
    /// </summary>
    private static readonly Quaternion Flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 900;
        Console.WriteLine($"physics: {Cards} cards, {frames} timed frames of {FrameTime * 1000:F1} ms, Release={IsRelease}");

        // Warm-up: every path once.
        Resting(kinematic: false, frames: 60);
        Resting(kinematic: true, frames: 60);
        Thrown(maxSeconds: 15);
        Thrown(maxSeconds: 15, deterministic: false);

        var rest = Resting(kinematic: false, frames);
        Report("at rest, 8 dynamic piles of 13", rest);
        var held = Resting(kinematic: true, frames);
        Report("at rest, 8 kinematic piles of 13", held);
        foreach (bool deterministic in new[] { true, false })
        {
            // Both rounds start from the same seed, so the two solver settings get the same
            // positions and spins to work on.
            var (fall, settle, awakeFrames) = Thrown(maxSeconds: 30, deterministic);
            Report($"all thrown up and falling, {(deterministic ? "deterministic" : "regular")} solver", fall);
            Console.WriteLine(settle is float s
                ? $"  settled (nothing awake) after {s:F2} s of game time, {awakeFrames} frames"
                : "  did not settle within 30 s of game time");
        }
        return 0;
    }

    /// <summary>
    /// Tells from the assembly's DebuggableAttribute whether the JIT may optimise; with no such
    /// attribute the answer is true.
    /// </summary>
    private static bool IsRelease =>
        !(typeof(PhysicsBenchmark).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
            is DebuggableAttribute[] { Length: > 0 } d && d[0].IsJITOptimizerDisabled);

    private static HeadlessHost Table()
    {
        var host = new HeadlessHost(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, StrictExceptions = true }, FrameTime);
        var ground = new GameObject(host.Runtime, "table");
        // The box is 2 high with its centre at -1, which puts the table top at y = 0, the level
        // the card heights count from.
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(60, 2, 60) });
        return host;
    }

    private static GameObject Card(Runtime runtime, int i, Vector3 position, Quaternion rotation, bool kinematic)
    {
        var card = new GameObject(runtime, $"card{i}") { Layer = 9 };
        card.Transform.SetPositionAndRotation(position, rotation);
        card.AddComponent(new BoxCollider { Size = new Vector3(2f, 2.8f, Thickness) });
        card.AddComponent(new Rigidbody { IsKinematic = kinematic });
        return card;
    }

    private static List<double> Resting(bool kinematic, int frames)
    {
        var host = Table();
        for (int i = 0; i < Cards; i++)
        {
            // Deals round the eight piles: 104 / 8 gives 13 levels, and card 103 goes to pile 7,
            // level 12, at y = 0.01 + 12 × 0.025 = 0.31.
            int pile = i % 8, level = i / 8;
            var at = new Vector3(-9 + pile * 2.6f, Thickness / 2 + level * PileStep, 0);
            Card(host.Runtime, i, at, Flat, kinematic);
        }
        // Run before the clock starts, so that whatever the freshly placed cards do at first stays
        // out of the timings.
        host.Frame(30);
        return Time(host, frames);
    }

    private static (List<double> Times, float? Settle, int Frames) Thrown(float maxSeconds, bool deterministic = true)
    {
        var host = Table();
        host.Runtime.Physics.Deterministic = deterministic;
        // The fixed seed keeps runs comparable. Numbers are drawn in card order, so an extra draw
        // anywhere shifts all the later ones.
        var random = new Random(7);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < Cards; i++)
        {
            int pile = i % 8, level = i / 8;
            var at = new Vector3(-9 + pile * 2.6f, Thickness / 2 + level * PileStep, (float)random.NextDouble() - 0.5f);
            bodies.Add(Card(host.Runtime, i, at, Flat, kinematic: false).GetComponent<Rigidbody>()!);
        }
        host.Frame(10);
        foreach (var body in bodies)
        {
            body.AddExplosionForce(14, new Vector3(0, -0.5f, 0), 20, 3, ForceMode.VelocityChange);
            body.AngularVelocity = new Vector3((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4, 0);
        }

        var times = new List<double>();
        int limit = (int)(maxSeconds / FrameTime);
        for (int f = 0; f < limit; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Runtime.Step(FrameTime);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Looked at after the step, so the frame in which the last body came to rest counts
            // too; if something is still awake at the limit, Settle is null.
            if (!host.Runtime.Physics.AnyAwake) return (times, (f + 1) * FrameTime, f + 1);
        }
        return (times, null, limit);
    }

    private static List<double> Time(HeadlessHost host, int frames)
    {
        var times = new List<double>(frames);
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Runtime.Step(FrameTime);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times;
    }

    private static void Report(string what, List<double> times)
    {
        var sorted = times.OrderBy(t => t).ToList();
        // The index is cut to a whole number and held inside the list: with 900 frames, p99 reads
        // index 891. The list must not be empty.
        double P(double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
        Console.WriteLine($"{what}: frames {sorted.Count}, p50 {P(0.5):F3} ms, p99 {P(0.99):F3} ms, max {sorted[^1]:F3} ms, mean {times.Average():F3} ms");
    }
}
