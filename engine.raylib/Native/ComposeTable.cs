using System.Runtime.InteropServices;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>
/// The keyboard's compose table (its dead-key and compose sequences) serves typed text only, and the game
/// takes none: its keys are read as keys. Yet the X library reads and parses the locale's whole table, half
/// a megabyte of text, each time the window library opens its input method, which it does twice while the
/// window opens: some 20 ms of every start where the library keeps no compiled copy (for root, and for any
/// user on the first start). So the game names an empty table for its own process.
/// </summary>
public static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    public const string Empty = "/dev/null";

    /// <summary>
    /// Names the empty table to the window system. It changes the process's own environment, which is safe
    /// only while no other thread reads it: call it before any worker starts. The runtime keeps its own copy
    /// of the environment, which programs the game starts (a browser) are given: they go on with the
    /// player's compose table. Returns whether the table was named.
    /// </summary>
    public static bool UseEmpty()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(Empty)) return false;
        if (setenv(Variable, Empty, 1) != 0) return false;
        StartupTrace.Mark("empty compose table named");
        return true;
    }

    /// <summary>The table the window system will read, as the process's own environment names it.</summary>
    public static string? Named() => Marshal.PtrToStringUTF8(getenv(Variable));

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);
}
