using System.Numerics;
using System.Runtime.InteropServices;
using Pelloran.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>
/// Every mouse-button press and release as the window system delivers it, in order, with the pointer
/// where it was at that moment. The window library keeps only the buttons' state as it stands after
/// its event poll, so a press and release that arrive in one poll (a touchpad tap, a quick click
/// during a busy frame) would leave no trace; we put our own button handler in front of the library's
/// and pass every event on to it unchanged.
/// </summary>
public static unsafe class ButtonEventQueue
{
    public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

    private static readonly List<ButtonEvent> events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> libraryHandler;

    /// <summary>The handler is in place: buttons come from the queue, not from the library's state.</summary>
    public static bool Installed { get; private set; }

    /// <summary>
    /// Puts our handler in front of the window library's for the open window. False (and one log line)
    /// when the library's windowing functions cannot be found; the buttons are then read once a frame.
    /// </summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            var setHandler = WindowingFunctions.Get("glfwSetMouseButtonCallback");
            if (setHandler == 0) return Fail("the window library's button handler is not in its symbol table");
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setHandler;
            var window = (nint)RL.GetWindowHandle();
            if (window == 0) return Fail("no window is open");
            libraryHandler = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (WindowingFunctions.IsLookupFailure(e))
        {
            return Fail(e.Message);
        }
    }

    /// <summary>Hands over the events since the last call, oldest first.</summary>
    public static void Drain(List<ButtonEvent> into)
    {
        into.AddRange(events);
        events.Clear();
    }

    /// <summary>Forgets the handler when the window closes (the next window installs it again).</summary>
    public static void Uninstall()
    {
        Installed = false;
        libraryHandler = null;
        events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (libraryHandler != null) libraryHandler(window, button, action, mods);
        // The library's pointer is as of this event: pointer moves are delivered in order with the buttons.
        var at = RL.GetMousePosition();
        if (button is >= 0 and < 3 && action is 0 or 1)
            events.Add(new ButtonEvent(button, action == 1, new Vector2(at.X, at.Y)));
    }

    private static bool Fail(string why)
    {
        Log.Warning("Mouse buttons are read once a frame (" + why + "); very short clicks may be missed.");
        return false;
    }
}
