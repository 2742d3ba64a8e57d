using System.Globalization;
using Pelloran.Engine.Physics;

namespace Pelloran.Bench;

/// <summary>How the benchmarks print what a frame's physics cost, stage by stage.</summary>
internal static class PhysicsProfile
{
    public static string Describe(PhysicsFrameStats p) => string.Create(CultureInfo.InvariantCulture,
        $"physics {p.TotalMs,5:F1} ({p.Steps} steps, {p.AwakeBodies,3} awake, {p.ActiveContacts,3} pairs: narrow {p.NarrowPhaseMs,4:F1} " +
        $"solve {p.SolveMs,4:F1} broad {p.BroadPhaseMs,4:F1} other {p.OtherJitterMs,4:F1}; ours {p.SyncMs + p.SweepMs + p.AfterMs,4:F1})");
}
