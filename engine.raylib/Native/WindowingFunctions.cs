using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>
/// The window library's windowing functions that it keeps out of its exported table, found in its full
/// symbol table once per process. The window host looks them up (<see cref="Prepare"/>) before the window
/// opens, as starting the library is one of them; only the file's headers and symbol tables are read.
/// </summary>
internal static class WindowingFunctions
{
    /// <summary>Every function looked up; asking for another is a mistake in this file.</summary>
    private static readonly string[] Names =
    {
        "glfwSetMouseButtonCallback",
        "glfwWaitEventsTimeout",
        "glfwSetWindowRefreshCallback",
        "glfwPostEmptyEvent",
        "glfwInit",
    };

    // Any exported function of the library tells where it was loaded and from which file.
    private const string Anchor = "GetGestureDetected";

    private static readonly Lazy<IReadOnlyDictionary<string, nint>> Found = new(FindAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Looks the functions up now, on the calling thread. Needs no window; a failure is met again by <see cref="Get"/>.</summary>
    public static void Prepare()
    {
        try
        {
            _ = Found.Value;
        }
        catch (Exception e) when (IsLookupFailure(e))
        {
            // Get throws it again where it is reported.
        }
    }

    /// <summary>Where the function <paramref name="name"/> is loaded, or 0 when the library's file lacks it.</summary>
    public static nint Get(string name)
    {
        if (Array.IndexOf(Names, name) < 0) throw new ArgumentException($"{name} is not among the functions looked up", nameof(name));
        return Found.Value.TryGetValue(name, out var address) ? address : 0;
    }

    /// <summary>The ways the lookup can fail that leave the game running on its fallbacks.</summary>
    public static bool IsLookupFailure(Exception e) =>
        e is IOException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException;

    private static IReadOnlyDictionary<string, nint> FindAll()
    {
        var found = new Dictionary<string, nint>(StringComparer.Ordinal);
        var library = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
        nint exported = NativeLibrary.GetExport(library, Anchor);
        string? file = LoadedFiles.Holding(exported);
        if (file == null) return found;
        var values = ElfSymbols.Find(file, Names.Append(Anchor));
        if (!values.TryGetValue(Anchor, out var anchorValue)) return found;
        foreach (var name in Names)
            if (values.TryGetValue(name, out var value))
                found[name] = (nint)((ulong)exported - anchorValue + value);
        return found;
    }
}
