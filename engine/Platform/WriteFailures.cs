using Pelloran.Engine.Core;

namespace Pelloran.Engine.Platform;

/// <summary>
/// Whether something the game meant to keep on the disk could not be written in this run: a data folder
/// that is read-only or cannot be created, a full disk. Each failure is logged where it happens; this
/// only remembers that one happened, so the game can tell the player once that nothing is being saved.
/// Writers report from any thread.
/// </summary>
public static class WriteFailures
{
    private static int count;

    static WriteFailures() => ClassWideState.Register(() => Volatile.Write(ref count, 0));

    public static bool Any => Volatile.Read(ref count) > 0;

    public static void Report() => Interlocked.Increment(ref count);
}
