using Pelloran.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>
/// Sleeping on the window system's events: the loop waits until the player does something or a time
/// is up, and hears when the desktop asks for the picture again (the window uncovered or exposed),
/// which the window library reports only to a handler of its own that we put in place.
/// </summary>
public static unsafe class WindowEvents
{
    private static delegate* unmanaged[Cdecl]<double, void> waitTimeout;
    private static delegate* unmanaged[Cdecl]<nint, void> libraryRefresh;
    private static delegate* unmanaged[Cdecl]<void> postEmpty;
    private static bool pictureLost;

    /// <summary>The wait is in place; without it the loop steps on at its frame rate.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Finds the window library's timed wait and puts the picture-lost handler in place.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            var wait = WindowingFunctions.Get("glfwWaitEventsTimeout");
            var setRefresh = WindowingFunctions.Get("glfwSetWindowRefreshCallback");
            var post = WindowingFunctions.Get("glfwPostEmptyEvent");
            if (wait == 0 || setRefresh == 0 || post == 0) return Fail("its timed wait is not in its symbol table");
            var window = (nint)RL.GetWindowHandle();
            if (window == 0) return Fail("no window is open");
            waitTimeout = (delegate* unmanaged[Cdecl]<double, void>)wait;
            postEmpty = (delegate* unmanaged[Cdecl]<void>)post;
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setRefresh;
            libraryRefresh = (delegate* unmanaged[Cdecl]<nint, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh);
            Installed = true;
            return true;
        }
        catch (Exception e) when (WindowingFunctions.IsLookupFailure(e))
        {
            return Fail(e.Message);
        }
    }

    /// <summary>Forgets the handler when the window closes.</summary>
    public static void Uninstall()
    {
        Installed = false;
        waitTimeout = null;
        postEmpty = null;
        libraryRefresh = null;
        pictureLost = false;
    }

    /// <summary>
    /// Blocks until a window event arrives or the time is up, handling what arrives as the frame's own
    /// poll would. Raylib's input state then holds the new events for the next frame.
    /// </summary>
    public static void Wait(double seconds)
    {
        if (!Installed || !(seconds > 0)) return;
        waitTimeout(Math.Min(seconds, 3600.0));
    }

    /// <summary>Ends a <see cref="Wait"/> at once; safe from any thread (a signal handler, a worker).</summary>
    public static void WakeFromAnyThread()
    {
        var post = postEmpty;
        if (Installed && post != null) post();
    }

    /// <summary>Whether the desktop asked for the picture since the last call (it may have been lost).</summary>
    public static bool TakePictureLost()
    {
        bool lost = pictureLost;
        pictureLost = false;
        return lost;
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnRefresh(nint window)
    {
        if (libraryRefresh != null) libraryRefresh(window);
        pictureLost = true;
    }

    private static bool Fail(string why)
    {
        Log.Warning("The game steps at its frame rate even when nothing moves (the window library: " + why + ").");
        return false;
    }
}
