using System.Runtime.InteropServices;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>
/// Loads the system's OpenGL libraries and Mesa's driver ahead of the window, on a worker. The window
/// library would load them itself when it makes the window's context, on the opening thread and only after
/// its connection to the display is set up; most of that set-up is reading the keyboard's compose table,
/// which loads no library, so the two overlap instead of coming one after the other. Mesa's driver is one
/// file under many names, so loading its software name brings in the same code a real card would use.
/// Nothing here is needed: what fails to load is left to the window library, which loads it (or reports
/// it) as it always did, and a system whose GL comes from another vendor is left alone.
/// </summary>
internal static class GraphicsDriverPreload
{
    private const string Dispatch = "libGLX.so.0";
    private const string Mesa = "libGLX_mesa.so.0";
    private const string OtherVendor = "libGLX_nvidia.so.0";
    private const string MesaDriver = "swrast_dri.so";

    public static void Run()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME") is { Length: > 0 } vendor && vendor != "mesa") return;
        if (!NativeLibrary.TryLoad(Dispatch, out _) || !NativeLibrary.TryLoad(Mesa, out var mesa)) return;
        StartupTrace.Mark("graphics libraries loaded");
        var libraries = LibraryFolder(mesa);
        // Drivers from a folder the player named are the loader's to find.
        if (libraries == null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"))) return;
        if (File.Exists(Path.Combine(libraries, OtherVendor))) return;
        var driver = Path.Combine(libraries, "dri", MesaDriver);
        if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _)) StartupTrace.Mark("graphics driver loaded");
    }

    /// <summary>The folder Mesa's GLX library was loaded from; its drivers lie in "dri" beside it.</summary>
    private static string? LibraryFolder(nint mesa) =>
        NativeLibrary.TryGetExport(mesa, "__glx_Main", out var export) && LoadedFiles.Holding(export) is { } file
            ? Path.GetDirectoryName(file)
            : null;
}
