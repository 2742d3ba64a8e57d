/*
 * Drives a headless TestWorld through scene changes and checks what each one leaves behind. One
 * test goes from start-up to a dealt game, the other leaves the game scene and comes back to the
 * same dealer object.
 */
using Pelloran.Game.Analytics;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Tests.Scenes;

public class SceneFlowTests
{
    [Fact]
    public void StartsInSplashWithTheSettingsLoadedThenMovesOnToGame()
    {
        var world = new TestWorld();
        // Level 2 is the game whose dealer appears below as "Spider(Clone)"; the 8 stored runs
        // become 9 because loading the settings counts this start.
        world.Preferences.SetInt("Level", 2);
        world.Preferences.SetInt("Runs", 8);

        GameSetup.Register(world.Runtime);
        world.Host.Frame();

        Assert.Equal("Splash", world.Runtime.ActiveSceneName);
        Assert.Equal(2, UISettings.selectedGame);
        Assert.Equal(9, Analytiks.runs);
        // The start-up screen moves on within 15 seconds whatever it waits for.
        Assert.True(world.Host.RunUntil(() => world.Runtime.ActiveSceneName == "Game", maxSeconds: 16));

        Assert.NotNull(world.Runtime.Find("Spider(Clone)"));
        Assert.True(world.Host.RunUntil(() => !UISettings.startNewGame, maxSeconds: 20));
    }

    [Fact]
    public void DealerLivesOnThroughOtherScenes()
    {
        var world = new TestWorld();
        world.EnterGame();
        var dealer = world.Find("Klondike(Clone)");

        world.Runtime.RegisterScene("Elsewhere", _ => { });
        world.Runtime.LoadScene("Elsewhere");
        world.Host.Frame();
        Assert.Same(dealer, world.Find("Klondike(Clone)"));
        // With "Cards" gone the old scene really was unloaded, so the dealer outlived it.
        Assert.Null(world.Runtime.Find("Cards"));

        world.ReenterGame();
        Assert.Same(dealer, world.Find("Klondike(Clone)"));
    }
}
