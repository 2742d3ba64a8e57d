/*
 * Sends real pointer, key and button events to an open window with xdotool and reads them back
 * from the engine's input state. An event shows up there only as frames run, so each one is
 * followed by stepping frames until the expected state appears. All steps share one window, and
 * each releases what it pressed before the next begins.
 */
using System.Numerics;
using Raylib_cs;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests;

/// <summary>The window's pointer and keys reach the engine under the engine's names and axes.</summary>
public class InputTests
{
    [WindowFact]
    public void Pointer_keys_and_buttons_arrive_with_y_up_and_by_name()
    {
        using var window = new TestWindow(r => SceneKit.AddCamera(r, new Vector3(0, 0, -5), Vector3.Zero));
        window.Frames(2);
        var input = window.Runtime.Input;
        var at = Raylib.GetWindowPosition();

        Desktop.Xdotool("mousemove", ((int)at.X + 100).ToString(), ((int)at.Y + 50).ToString());
        // The desktop counts y down from the top edge and the engine counts it up from the bottom,
        // so 50 pixels below the top reads as Height - 50.
        Assert.True(window.FramesUntil(() => input.PointerPosition == new Vector2(100, TestWindow.Height - 50)),
            $"pointer at {input.PointerPosition}, expected (100, {TestWindow.Height - 50})");

        var cases = new (string XKey, string Name)[]
        {
            ("a", "a"), ("7", "7"), ("space", "space"), ("Return", "return"), ("shift", "left shift"),
            ("Control_R", "right ctrl"), ("Super_L", "left cmd"), ("Prior", "page up"), ("KP_Add", "[+]"),
            ("minus", "-"), ("F5", "f5"), ("Left", "left"),
        };
        foreach (var (xkey, name) in cases)
        {
            Desktop.Xdotool("keydown", xkey);
            Assert.True(window.FramesUntil(() => input.GetKey(name)), $"{xkey} did not hold \"{name}\"");
            Desktop.Xdotool("keyup", xkey);
            Assert.True(window.FramesUntil(() => !input.GetKey(name)), $"{xkey} did not release \"{name}\"");
        }

        // A tap shorter than a frame still shows as a press.
        bool sawDown = false;
        Desktop.Xdotool("key", "u");
        // The |= keeps a press seen in the first frame even if the next frame no longer reports
        // it.
        window.FramesUntil(() => sawDown |= input.GetKeyDown("u"), 2);
        Assert.True(sawDown, "a quick tap of u was lost");

        Desktop.Xdotool("mousedown", "1");
        Assert.True(window.FramesUntil(() => input.GetMouseButton(0)), "left button not held");
        Desktop.Xdotool("mouseup", "1");
        Assert.True(window.FramesUntil(() => !input.GetMouseButton(0)), "left button not released");
        // A click shorter than a frame, and two of them: every press and release arrives, in order.
        var seen = new System.Text.StringBuilder();
        // Lets the left button's earlier release pass, so that it cannot add a stray U in front.
        window.Frames(1);
        Desktop.Xdotool("click", "--repeat", "2", "--delay", "30", "1");
        window.FramesUntil(() =>
        {
            // Down is read before up, so a press and release reported in the same frame still
            // record as DU.
            if (input.GetMouseButtonDown(0)) seen.Append('D');
            if (input.GetMouseButtonUp(0)) seen.Append('U');
            return seen.Length >= 4;
        }, 10);
        Assert.Equal("DUDU", seen.ToString());

        Desktop.Xdotool("mousedown", "3");
        // X numbers the right button 3, while the engine counts from 0 and has it as 1.
        Assert.True(window.FramesUntil(() => input.GetMouseButton(1)), "right button is not button 1");
        Desktop.Xdotool("mouseup", "3");
    }
}
