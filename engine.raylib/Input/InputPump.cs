using System.Numerics;
using System.Text;
using Raylib_cs;
using Pelloran.Engine.Input;
using Pelloran.Engine.Raylib.Native;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Input;

/// <summary>
/// Copies the window's keyboard and mouse into the engine's input state once a frame. Keys are
/// compared with what we reported before, so nothing is lost when a frame is skipped; a key pressed
/// and released between two frames still arrives as a press followed by a release. Mouse buttons come
/// from the window system's own events, every press and release in order (see
/// <see cref="ButtonEventQueue"/>); only where that queue cannot be set up are they read once a frame.
/// </summary>
public sealed class InputPump
{
    private readonly HashSet<KeyboardKey> held = new();
    private readonly HashSet<KeyboardKey> pressedNow = new();
    private readonly bool[] buttons = new bool[3];
    private readonly List<ButtonEventQueue.ButtonEvent> buttonEvents = new();
    private readonly StringBuilder typed = new();
    private bool plusHeld;
    private KeyboardKey? plusKey;

    /// <summary>The characters typed since the last frame, for text entry.</summary>
    public string TypedText { get; private set; } = "";

    public void Feed(InputState input, int screenHeight)
    {
        pressedNow.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            pressedNow.Add((KeyboardKey)k);

        foreach (var (name, key) in KeyMap.Keys)
        {
            bool down = RL.IsKeyDown(key);
            bool was = held.Contains(key);
            if (pressedNow.Contains(key))
            {
                if (was) input.SetKey(name, false);
                input.SetKey(name, true);
                if (!down) input.SetKey(name, false);
            }
            else if (down && !was)
            {
                input.SetKey(name, true);
            }
            else if (!down && was)
            {
                input.SetKey(name, false);
            }
            if (down) held.Add(key);
            else held.Remove(key);
        }

        FeedTypedCharacters(input);

        var mouse = RL.GetMousePosition();
        input.SetPointer(new Vector2(mouse.X, screenHeight - mouse.Y));
        if (ButtonEventQueue.Installed) FeedQueuedButtons(input, screenHeight);
        else
        {
            for (int b = 0; b < buttons.Length; b++)
            {
                bool down = RL.IsMouseButtonDown((MouseButton)b);
                if (down != buttons[b]) input.SetButton(b, down);
                buttons[b] = down;
            }
        }
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
    }

    private void FeedQueuedButtons(InputState input, int screenHeight)
    {
        buttonEvents.Clear();
        ButtonEventQueue.Drain(buttonEvents);
        foreach (var e in buttonEvents)
        {
            input.SetButton(e.Button, e.Down, new Vector2(e.Position.X, screenHeight - e.Position.Y));
            buttons[e.Button] = e.Down;
        }
    }

    // "+" has no key of its own on most layouts: it is a character. It goes down when typed and up
    // when the key that typed it comes up (or a frame later when that key cannot be told).
    private void FeedTypedCharacters(InputState input)
    {
        typed.Clear();
        bool plusTyped = false;
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            typed.Append(char.ConvertFromUtf32(c));
            if (c == '+') plusTyped = true;
        }
        TypedText = typed.ToString();

        if (plusHeld && (plusKey is not KeyboardKey k || !RL.IsKeyDown(k)))
        {
            input.SetKey("+", false);
            plusHeld = false;
            plusKey = null;
        }
        if (plusTyped && !plusHeld && !pressedNow.Contains(KeyboardKey.KpAdd))
        {
            input.SetKey("+", true);
            plusHeld = true;
            plusKey = pressedNow.Where(k => k is not (KeyboardKey.LeftShift or KeyboardKey.RightShift)).Select(k => (KeyboardKey?)k).FirstOrDefault();
        }
    }
}
