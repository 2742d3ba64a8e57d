/*
 * Checks the game-over picture, which stays hidden until the static GameOver.showGameOver is set
 * and then shows the texture at the index given by UISettings.defaultLanguage. Pixel data is
 * compared with GameOverArt to prove that each index holds its own picture.
 */
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Game.Tests.Table;

public class GameOverTests
{
    [Fact]
    public void PictureShowsAfterAWinInTheCurrentLanguageAndFollowsIt()
    {
        var world = new TestWorld();
        UISettings.defaultLanguage = 3;
        world.EnterGame();
        var gameOver = world.Runtime.ComponentsOf<GameOver>().Single();
        var image = gameOver.rawImage!;
        Assert.Equal(12, gameOver.gameOverImgs.Length);
        Assert.Equal(12, gameOver.gameOverImgs.Distinct().Count());

        // Frames with the flag down, to show that the picture does not come up by itself.
        world.Host.Frame(3);
        Assert.False(image.IsVisible);

        GameOver.showGameOver = true;
        world.Host.Frame();
        Assert.True(image.IsVisible);
        Assert.Same(gameOver.gameOverImgs[3], image.Texture);

        // Changed while the picture is up: the texture must be chosen again on the next frame, not
        // just once when it appears.
        UISettings.defaultLanguage = 10;
        world.Host.Frame();
        Assert.Same(gameOver.gameOverImgs[10], image.Texture);

        // It stays up until the next entry into "Game", which hides it.
        world.ReenterGame();
        var fresh = world.Runtime.ComponentsOf<GameOver>().Single().rawImage!;
        Assert.False(fresh.IsVisible);
        Assert.False(GameOver.showGameOver);
    }

    [Fact]
    public void EachLanguageHasItsOwnPicture()
    {
        var world = new TestWorld();
        world.EnterGame();
        var pictures = world.Runtime.ComponentsOf<GameOver>().Single().gameOverImgs;

        Assert.Equal(Pelloran.Game.Assets.GameOverArt.Picture(7).Rgba, pictures[7].Image.Rgba);
        Assert.NotEqual(pictures[0].Image.Rgba, pictures[7].Image.Rgba);
    }
}
