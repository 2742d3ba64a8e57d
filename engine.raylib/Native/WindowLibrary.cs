using System.Runtime.InteropServices;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>
/// Starts the window library itself, before raylib asks it for the window (raylib then finds it started).
/// The system's loader takes one library at a time, even one already loaded, so the libraries the window
/// library loads as it starts are loaded first, here; only then may a worker load the graphics driver
/// (<see cref="GraphicsDriverPreload"/>), which takes the loader for some 10 ms while the window library connects
/// to the display and reads the keyboard's tables, which loads nothing.
/// </summary>
internal static unsafe class WindowLibrary
{
    // What the window library loads as it starts on X11, in its order.
    private static readonly string[] StartLibraries =
    {
        "libX11.so.6", "libXxf86vm.so.1", "libXext.so.6", "libXi.so.6", "libXrandr.so.2",
        "libXcursor.so.1", "libXinerama.so.1", "libX11-xcb.so.1",
    };

    /// <summary>Loads the libraries the window library starts with; missing ones are the library's to report.</summary>
    public static void LoadStartLibraries()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var name in StartLibraries) NativeLibrary.TryLoad(name, out _);
        StartupTrace.Mark("window system libraries loaded");
    }

    /// <summary>
    /// Starts the library on the calling thread, the one that opens the window. False when it could not be
    /// started here; raylib then starts it itself and reports why it fails, if it does.
    /// </summary>
    public static bool Start()
    {
        try
        {
            var init = WindowingFunctions.Get("glfwInit");
            StartupTrace.Mark("window library found");
            if (init == 0) return false;
            bool started = ((delegate* unmanaged[Cdecl]<int>)init)() != 0;
            StartupTrace.Mark("window library started");
            return started;
        }
        catch (Exception e) when (WindowingFunctions.IsLookupFailure(e))
        {
            return false;
        }
    }
}
