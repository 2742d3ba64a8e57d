using System.Runtime.InteropServices;

namespace Pelloran.Engine.Platform;

/// <summary>
/// Gives back to the system the memory the game holds but no longer uses: the collector's spare room,
/// which grows with play to fit the busiest stretch and would otherwise stay committed, and the free
/// pages of the C heap (the graphics driver's). The game keeps little alive, so a trim costs a few
/// milliseconds; a frame loop runs it when it falls asleep after a stretch of motion.
/// </summary>
public static partial class MemoryTrim
{
    private static bool cHeapTrimMissing;

    /// <summary>How many trims ran in this process.</summary>
    public static int Count { get; private set; }

    public static void Run()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux() && !cHeapTrimMissing)
        {
            try
            {
                MallocTrim(0);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library without the call (not glibc): the collector's part is done all the same.
                cHeapTrimMissing = true;
            }
        }
        Count++;
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
