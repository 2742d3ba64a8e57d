namespace Pelloran.Engine.Physics;

/// <summary>
/// What the physics cost in a frame (benchmarks print it): the fixed steps run, the
/// dynamic bodies awake after them and the pairs Jitter kept contacts for (at most over the steps), and the milliseconds of each stage, Jitter's own summed
/// over the steps.
/// </summary>
public readonly record struct PhysicsFrameStats(
    int Steps,
    int AwakeBodies,
    int ActiveContacts,
    double SyncMs,
    double SweepMs,
    double NarrowPhaseMs,
    double SolveMs,
    double BroadPhaseMs,
    double OtherJitterMs,
    double AfterMs)
{
    public double JitterMs => NarrowPhaseMs + SolveMs + BroadPhaseMs + OtherJitterMs;

    public double TotalMs => SyncMs + SweepMs + JitterMs + AfterMs;
}
