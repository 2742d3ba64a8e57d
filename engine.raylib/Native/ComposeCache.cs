using System.Runtime.InteropServices;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>
/// A folder of the game's own where the window system keeps its compiled compose table (the keyboard's
/// dead-key and compose sequences). Without one, the X library reads and parses the locale's whole table,
/// half a megabyte of text, each time the window library opens its input method, which it does twice while
/// the window opens: some 15-20 ms of every start. With a folder it writes the compiled table there once
/// and maps it from then on. The library keeps it only for an ordinary user (not root, not set-user-id),
/// in the folder XCOMPOSECACHE names, else in ~/.compose-cache when that exists; the player's own choice
/// stands, and a folder must belong to the user and be closed to others, or the library ignores it.
/// </summary>
public static partial class ComposeCache
{
    public const string Variable = "XCOMPOSECACHE";

    /// <summary>
    /// The folder to name in XCOMPOSECACHE, or null to leave the library as it is: the player has set the
    /// variable (even to nothing), the library keeps no compiled table for this process, or it keeps one in
    /// ~/.compose-cache already.
    /// </summary>
    public static string? FolderFor(string? setByPlayer, string? home, string? cacheHome, bool ordinaryUser, Func<string, bool> folderExists)
    {
        if (setByPlayer != null || !ordinaryUser) return null;
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) return null;
        if (folderExists(Path.Combine(home, ".compose-cache"))) return null;
        var root = !string.IsNullOrEmpty(cacheHome) && Path.IsPathFullyQualified(cacheHome) ? cacheHome : Path.Combine(home, ".cache");
        return Path.Combine(root, "pelloran", "compose");
    }

    /// <summary>
    /// Names the game's folder to the window system when <see cref="FolderFor"/> says so, making it first,
    /// closed to others. It changes the process's environment, which is safe only while no other thread
    /// reads it: call it before any worker starts. Returns the folder named, or null.
    /// </summary>
    public static string? Use()
    {
        if (!OperatingSystem.IsLinux()) return null;
        bool ordinary = geteuid() != 0 && getuid() == geteuid() && getgid() == getegid();
        var folder = FolderFor(Environment.GetEnvironmentVariable(Variable), Environment.GetEnvironmentVariable("HOME"),
            Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), ordinary, Directory.Exists);
        if (folder == null) return null;
        try
        {
            const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            Directory.CreateDirectory(folder, OwnerOnly);
            // One made before, or by a looser umask: closed now (which works only on a folder of our own).
            File.SetUnixFileMode(folder, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // The X library reads the process's own environment, not the runtime's copy of it. Children the
        // game starts (a browser) are given the runtime's copy, so they go on as the player set them up.
        if (setenv(Variable, folder, 1) != 0) return null;
        StartupTrace.Mark("compose table cache named");
        return folder;
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6")]
    private static partial uint getuid();

    [LibraryImport("libc.so.6")]
    private static partial uint geteuid();

    [LibraryImport("libc.so.6")]
    private static partial uint getgid();

    [LibraryImport("libc.so.6")]
    private static partial uint getegid();
}
