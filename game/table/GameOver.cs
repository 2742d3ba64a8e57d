using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;

using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Table;

/// <summary>
/// Shows the game-over picture of the current language once a dealer reports a win. The picture stays
/// until "Game" is entered again, and follows the language while it shows.
/// </summary>
public sealed class GameOver : Component
{
    /// <summary>Raised by a dealer when its game is won.</summary>
    public static bool showGameOver
    {
        get => TableState.showGameOver;
        set => TableState.showGameOver = value;
    }

    public RawImage? rawImage;

    /// <summary>One picture per language, index language.</summary>
    public Texture[] gameOverImgs = Array.Empty<Texture>();

    static GameOver()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide() => showGameOver = false;

    protected override void OnStart()
    {
        showGameOver = false;
        rawImage?.GameObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!showGameOver || rawImage == null) return;
        int language = UISettings.defaultLanguage;
        if (language >= 0 && language < gameOverImgs.Length) rawImage.Texture = gameOverImgs[language];
        rawImage.GameObject.SetActive(true);
    }
}
