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

    // glibc's mallopt parameters.
    private const int MallocTrimThreshold = -1;
    private const int MallocMmapThreshold = -3;

    /// <summary>Large blocks (a texture, a framebuffer) at or above this size get pages of their own.</summary>
    public const int OwnPagesFrom = 128 * 1024;

    /// <summary>
    /// Sets the C heap up so that what the graphics driver frees goes back to the system at once: each
    /// large block is mapped on its own and unmapped when freed. Left alone, the C library raises that
    /// bar to the largest block freed so far (a texture of a few MiB), after which textures and
    /// framebuffers land in the main heap, where freeing one leaves a hole that only a trim gives back.
    /// Call it before the window opens.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Fixing either bar by hand stops the library moving both.
            MallOpt(MallocMmapThreshold, OwnPagesFrom);
            MallOpt(MallocTrimThreshold, OwnPagesFrom);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its own heap keeps its own ways.
        }
    }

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

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
