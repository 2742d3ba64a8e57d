namespace Pelloran.Engine.Input;

/// <summary>
/// The names the game uses for keys: letters and digits as themselves ("a", "7"), and "space",
/// "return", "escape", "backspace", "tab", "left ctrl", "right ctrl", "left cmd", "right cmd",
/// "left shift", "right shift", "left alt", "right alt", "up", "down", "left", "right", "+", "-",
/// "=", "[+]", "[-]" (keypad), "page up", "page down", "home", "end", "delete", "f1".."f12".
/// </summary>
public static class KeyNames
{
    public static string Normalize(string name) => name.Trim().ToLowerInvariant();
}
