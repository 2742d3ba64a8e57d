namespace Pelloran.Game.Games.Common;

/// <summary>
/// The state of the card table that the card machinery reads and the table's screens own: the
/// animation lock, the camera's tilt and animation time, the double tap of this frame and the game-over
/// request. The game controller, the camera and the game-over screen keep them under their own names.
/// </summary>
public static class TableState
{
    /// <summary>A card move or flip animation runs: card input, undo, deals, auto-play and the tab bar wait.</summary>
    public static bool animating;

    /// <summary>How long a card's move or flip animation takes, in seconds.</summary>
    public static float animationTime = 0.25f;

    /// <summary>The camera's tilt over the table in degrees (90 looks straight down).</summary>
    public static float cameraTilt = 90f;

    /// <summary>A double tap (the touch undo gesture) happened this frame.</summary>
    public static bool doubleTap;

    /// <summary>The game-over screen is asked to show.</summary>
    public static bool showGameOver;
}
