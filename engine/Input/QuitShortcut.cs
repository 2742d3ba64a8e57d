namespace Pelloran.Engine.Input;

/// <summary>
/// The key chord that quits: "q" with Control held (or Command, on a Mac keyboard). Escape is not one:
/// players press it to let go of a card or close something, and a game that vanishes then loses them.
/// </summary>
public static class QuitShortcut
{
    /// <summary>The chord went down in this frame.</summary>
    public static bool WentDown(InputState input) =>
        input.GetKeyDown("q")
        && (input.GetKey("left ctrl") || input.GetKey("right ctrl") || input.GetKey("left cmd") || input.GetKey("right cmd"));
}
