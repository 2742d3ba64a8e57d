/*
 * Sends real close messages and key presses to a test window and counts the quit requests that
 * reach its QuitHolder. Open builds the window with a holder that either holds the quit back or
 * lets it through; Ask or Press then acts from outside, and frames must run before a request can
 * show. The end of the run is read from HasQuit and from RunFrame returning false.
 */
using Raylib_cs;
using Pelloran.Engine.Core;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests;

/// <summary>The close button and Ctrl+Q ask the game to quit; the game decides when the window goes. Escape never asks.</summary>
public class QuitFlowTests
{
    private static void Ask(TestWindow window, string how)
    {
        if (how == "close")
        {
            Desktop.SendClose(Desktop.FindWindow("Pelloran test"));
            return;
        }
        Press(how);
    }

    /// <summary>A window with an empty scene and a component that answers the quit requests.</summary>
    private static TestWindow Open(bool hold, out QuitHolder holder)
    {
        // Filled in by the scene callback, so it is read only after the window has been made and
        // run.
        QuitHolder made = null!;
        var window = new TestWindow(r =>
        {
            SceneKit.AddCamera(r, new System.Numerics.Vector3(0, 0, -5), System.Numerics.Vector3.Zero);
            made = new GameObject(r, "quit flow").AddComponent<QuitHolder>();
            made.Hold = hold;
        });
        window.Frames(2);
        holder = made;
        return window;
    }

    private static void Press(string keys)
    {
        // A key goes to the window with the focus; where focus follows the pointer, the pointer
        // has to be inside the window first.
        var at = Raylib.GetWindowPosition();
        Desktop.Xdotool("mousemove", ((int)at.X + 40).ToString(), ((int)at.Y + 40).ToString());
        Desktop.Xdotool("key", keys);
    }

    [WindowTheory]
    [InlineData("close")]
    [InlineData("ctrl+q")]
    public void A_held_back_quit_keeps_the_window_running_until_the_game_quits(string how)
    {
        using var window = Open(hold: true, out var holder);

        Ask(window, how);
        Assert.True(window.FramesUntil(() => holder.Requests > 0), $"{how} never asked the game to quit");
        // Ten more frames show that one ask gives one request, not a new one each frame.
        window.Frames(10);
        Assert.Equal(1, holder.Requests);
        Assert.False(window.Runtime.HasQuit);
        Assert.True(window.Host.RunFrame(), "the window stopped although the game held the quit back");

        window.Runtime.Quit();
        Assert.False(window.Host.RunFrame());
    }

    [WindowTheory]
    [InlineData("close")]
    [InlineData("ctrl+q")]
    public void An_allowed_quit_ends_the_loop(string how)
    {
        using var window = Open(hold: false, out var holder);

        Ask(window, how);
        Assert.True(window.FramesUntil(() => window.Runtime.HasQuit), $"{how} did not end the run");
        Assert.Equal(1, holder.Requests);
        Assert.False(window.Host.RunFrame());
    }

    [WindowFact]
    public void Escape_does_not_ask_the_game_to_quit()
    {
        using var window = Open(hold: false, out var holder);

        Press("Escape");
        // Waits for the key to arrive, since zero requests would prove nothing if the press had
        // been lost.
        Assert.True(window.FramesUntil(() => window.Runtime.Input.GetKeyDown("escape")), "the Escape press never arrived");
        window.Frames(10);

        Assert.Equal(0, holder.Requests);
        Assert.True(window.Host.RunFrame());
    }
}
