using System.Runtime.InteropServices;

namespace Pelloran.Engine.Platform;

/// <summary>
/// Gives back to the system the memory the game holds but no longer uses: the collector's spare room,
/// which grows with play to fit the busiest stretch and would otherwise stay committed, and the free
/// pages of the C heap (the graphics driver's), and the pages of code that runs only now and then:
/// software GL's shader compiler, some 50 MiB once the first screens' shaders are built, which the
/// system keeps in its file cache and pages in again when a shader is next compiled. The game keeps
/// little alive, so a trim costs a few milliseconds; a frame loop runs it when it falls asleep after a
/// stretch of motion.
/// </summary>
public static partial class MemoryTrim
{
    private static bool cHeapTrimMissing;
    private static bool codeDropMissing;

    /// <summary>The libraries whose code runs only now and then: the shader compiler of software GL (and of some GPU drivers).</summary>
    public static readonly string[] RarelyRunLibraries = { "libLLVM" };

    private const int MadviseDontNeed = 4;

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
        if (OperatingSystem.IsLinux() && !codeDropMissing) DropRarelyRunCode();
        Count++;
    }

    // Mappings found to hold only their file's pages, by their whole line in /proc/self/maps.
    private static readonly HashSet<string> fileOnly = new(StringComparer.Ordinal);

    private static void DropRarelyRunCode()
    {
        try
        {
            // The list of mappings is cheap to read; their page counts (smaps) cost some 15 ms, so a mapping
            // is checked there once, and known again by its whole line: the same place, file and offset.
            var mappings = RarelyRunCode(File.ReadLines("/proc/self/maps"));
            if (mappings.Any(m => !fileOnly.Contains(m.Line)))
                foreach (var m in RarelyRunCode(File.ReadLines("/proc/self/smaps")))
                    if (m.FileOnly == true) fileOnly.Add(m.Line);
            foreach (var m in mappings)
                if (fileOnly.Contains(m.Line)) Madvise((nint)m.Start, (nuint)m.Length, MadviseDontNeed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException)
        {
            codeDropMissing = true;
        }
    }

    /// <summary>
    /// The mappings of <see cref="RarelyRunLibraries"/>' code in lines of /proc/self/maps or /proc/self/smaps
    /// (the same lines with their page counts after each). <c>FileOnly</c> says, from smaps, whether a mapping
    /// holds only its file's own pages (null from maps): only then does letting them go lose nothing, as they
    /// are read again from the file when next run; one with a page of its own (patched in memory) is left alone.
    /// </summary>
    public static List<(ulong Start, ulong Length, string Line, bool? FileOnly)> RarelyRunCode(IEnumerable<string> lines)
    {
        var found = new List<(ulong, ulong, string, bool?)>();
        int current = -1;
        foreach (var line in lines)
        {
            if (IsMappingLine(line, out var start, out var end, out var perms, out var path))
            {
                current = -1;
                string file = Path.GetFileName(path);
                if (perms == "r-xp" && RarelyRunLibraries.Any(l => file.StartsWith(l, StringComparison.Ordinal)))
                {
                    current = found.Count;
                    found.Add((start, end - start, line.TrimEnd(), null));
                }
            }
            else if (current >= 0 && line.StartsWith("Anonymous:", StringComparison.Ordinal))
            {
                var m = found[current];
                found[current] = (m.Item1, m.Item2, m.Item3, line.AsSpan("Anonymous:".Length).Trim().SequenceEqual("0 kB"));
                current = -1;
            }
        }
        return found;
    }

    // "start-end perms offset device inode   path"
    private static bool IsMappingLine(string line, out ulong start, out ulong end, out string perms, out string path)
    {
        start = end = 0;
        perms = path = "";
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5) return false;
        int dash = fields[0].IndexOf('-');
        if (dash <= 0
            || !ulong.TryParse(fields[0].AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out start)
            || !ulong.TryParse(fields[0].AsSpan(dash + 1), System.Globalization.NumberStyles.HexNumber, null, out end))
            return false;
        perms = fields[1];
        path = fields.Length > 5 ? fields[5].Trim() : "";
        return true;
    }

    [LibraryImport("libc.so.6", EntryPoint = "madvise")]
    private static partial int Madvise(nint address, nuint length, int advice);

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
