using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>
/// The window library's windowing functions that it keeps out of its exported table, and the object that
/// holds its whole state, found in its full symbol table once per process. The window host looks them up
/// (<see cref="Prepare"/>) before the window opens, as starting the library is one of them; only the file's
/// headers and symbol tables are read.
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
        "_glfwInitGLX",
    };

    // The library's state: its settings, windows and the functions it took from the system's libraries.
    private const string StateName = "_glfw";

    // Any exported function of the library tells where it was loaded and from which file.
    private const string Anchor = "GetGestureDetected";

    private static readonly Lazy<IReadOnlyDictionary<string, (nint Address, ulong Size)>> Found = new(FindAll, LazyThreadSafetyMode.ExecutionAndPublication);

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
        return Found.Value.TryGetValue(name, out var found) ? found.Address : 0;
    }

    /// <summary>Where the library's state lies and its size in bytes, or (0, 0) when the library's file does not say.</summary>
    public static (nint Address, ulong Size) State() => Found.Value.TryGetValue(StateName, out var found) ? found : (0, 0);

    /// <summary>The ways the lookup can fail that leave the game running on its fallbacks.</summary>
    public static bool IsLookupFailure(Exception e) =>
        e is IOException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException;

    private static IReadOnlyDictionary<string, (nint Address, ulong Size)> FindAll()
    {
        var found = new Dictionary<string, (nint, ulong)>(StringComparer.Ordinal);
        var library = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
        nint exported = NativeLibrary.GetExport(library, Anchor);
        string? file = LoadedFiles.Holding(exported);
        if (file == null) return found;
        var symbols = ElfSymbols.Find(file, Names.Append(StateName).Append(Anchor));
        if (!symbols.TryGetValue(Anchor, out var anchor)) return found;
        foreach (var name in Names.Append(StateName))
            if (symbols.TryGetValue(name, out var symbol))
                found[name] = ((nint)((ulong)exported - anchor.Value + symbol.Value), symbol.Size);
        return found;
    }
}
