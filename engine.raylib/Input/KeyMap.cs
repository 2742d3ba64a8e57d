/*
 * Builds the table that InputPump.Feed walks once a frame, polling each key and reporting its
 * changes under the paired name. The "+" character has no entry, because InputPump derives it from
 * typed text.
 */
using Raylib_cs;

namespace Pelloran.Engine.Raylib.Input;

/// <summary>The engine's key names and the physical keys behind them (positions as on a US keyboard).</summary>
internal static class KeyMap
{
    /// <summary>
    /// Keep each physical key to one entry: Feed updates its held set during the walk, so a second
    /// name would be compared with state the first had already changed.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, KeyboardKey Key)> Keys = Build();

    private static List<(string, KeyboardKey)> Build()
    {
        var keys = new List<(string, KeyboardKey)>();
        for (char c = 'a'; c <= 'z'; c++)
            keys.Add((c.ToString(), KeyboardKey.A + (c - 'a')));
        // Relies on raylib's digit codes being consecutive: '7' - '0' is 7, giving Seven.
        for (char c = '0'; c <= '9'; c++)
            keys.Add((c.ToString(), KeyboardKey.Zero + (c - '0')));
        // Names count from one, so f12 adds 11 to F1.
        for (int f = 1; f <= 12; f++)
            keys.Add(($"f{f}", KeyboardKey.F1 + (f - 1)));
        // Here "return" is the main Enter key and "enter" the keypad's; "[+]" keeps keypad plus
        // apart from a typed "+".
        keys.AddRange(new (string, KeyboardKey)[]
        {
            ("space", KeyboardKey.Space),
            ("return", KeyboardKey.Enter),
            ("enter", KeyboardKey.KpEnter),
            ("escape", KeyboardKey.Escape),
            ("backspace", KeyboardKey.Backspace),
            ("tab", KeyboardKey.Tab),
            ("left ctrl", KeyboardKey.LeftControl),
            ("right ctrl", KeyboardKey.RightControl),
            ("left cmd", KeyboardKey.LeftSuper),
            ("right cmd", KeyboardKey.RightSuper),
            ("left shift", KeyboardKey.LeftShift),
            ("right shift", KeyboardKey.RightShift),
            ("left alt", KeyboardKey.LeftAlt),
            ("right alt", KeyboardKey.RightAlt),
            ("up", KeyboardKey.Up),
            ("down", KeyboardKey.Down),
            ("left", KeyboardKey.Left),
            ("right", KeyboardKey.Right),
            ("-", KeyboardKey.Minus),
            ("=", KeyboardKey.Equal),
            ("[+]", KeyboardKey.KpAdd),
            ("[-]", KeyboardKey.KpSubtract),
            ("page up", KeyboardKey.PageUp),
            ("page down", KeyboardKey.PageDown),
            ("home", KeyboardKey.Home),
            ("end", KeyboardKey.End),
            ("delete", KeyboardKey.Delete),
            ("insert", KeyboardKey.Insert),
        });
        return keys;
    }
}
