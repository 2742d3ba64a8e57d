/*
 * Checks how a request to quit travels from the desktop to the game and back to the frame loop.
 * Ask sends the request from outside, by close button or by Escape, and a QuitHolder in the scene
 * counts it and either holds it back or lets it through. RunFrame's result then tells whether the
 * loop goes on.
 */
using Raylib_cs;
using Pelloran.Engine.Core;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests;

/// <summary>The close button and Escape ask the game to quit; the game decides when the window goes.</summary>
public class QuitFlowTests
{
    private static void Ask(TestWindow window, string how)
    {
        if (how == "close")
        {
            Desktop.SendClose(Desktop.FindWindow("Pelloran test"));
            return;
        }
        // The key press names no window, so the pointer is first put 40 pixels inside this one.
        var at = Raylib.GetWindowPosition();
        Desktop.Xdotool("mousemove", ((int)at.X + 40).ToString(), ((int)at.Y + 40).ToString());
        Desktop.Xdotool("key", "Escape");
    }

    [WindowTheory]
    [InlineData("close")]
    [InlineData("escape")]
    public void A_held_back_quit_keeps_the_window_running_until_the_game_quits(string how)
    {
        QuitHolder holder = null!;
        using var window = new TestWindow(r =>
        {
            SceneKit.AddCamera(r, new System.Numerics.Vector3(0, 0, -5), System.Numerics.Vector3.Zero);
            holder = new GameObject(r, "quit flow").AddComponent<QuitHolder>();
        });
        window.Frames(2);

        Ask(window, how);
        Assert.True(window.FramesUntil(() => holder.Requests > 0), $"{how} never asked the game to quit");
        // Ten more frames show that one request is counted once and not again in each frame.
        window.Frames(10);
        Assert.Equal(1, holder.Requests);
        Assert.False(window.Runtime.HasQuit);
        Assert.True(window.Host.RunFrame(), "the window stopped although the game held the quit back");

        // The game's own call ends the loop although the holder was never told to let go.
        window.Runtime.Quit();
        Assert.False(window.Host.RunFrame());
    }

    [WindowTheory]
    [InlineData("close")]
    [InlineData("escape")]
    public void An_allowed_quit_ends_the_loop(string how)
    {
        QuitHolder holder = null!;
        using var window = new TestWindow(r =>
        {
            SceneKit.AddCamera(r, new System.Numerics.Vector3(0, 0, -5), System.Numerics.Vector3.Zero);
            holder = new GameObject(r, "quit flow").AddComponent<QuitHolder>();
            // The other test leaves Hold alone and relies on its default to hold the quit back.
            holder.Hold = false;
        });
        window.Frames(2);

        Ask(window, how);
        Assert.True(window.FramesUntil(() => window.Runtime.HasQuit), $"{how} did not end the run");
        Assert.Equal(1, holder.Requests);
        Assert.False(window.Host.RunFrame());
    }
}
