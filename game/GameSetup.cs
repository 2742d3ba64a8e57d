using Pelloran.Engine.Core;
using Pelloran.Game.Analytics;
using Pelloran.Game.Deals;
using Pelloran.Game.Scenes;

namespace Pelloran.Game;

/// <summary>Hooks the game into a runtime: its scenes, and "Splash" as the first of them.</summary>
public static class GameSetup
{
    public static void Register(Runtime runtime)
    {
        FinishableDeals.Connect();
        Analytiks.Connect();
        runtime.RegisterScene(SplashScene.Name, SplashScene.Build);
        runtime.RegisterScene(GameScene.Name, GameScene.Build);
        runtime.RegisterScene(SettingsScene.Name, SettingsScene.Build);
        runtime.RegisterScene(InstructionsScene.Name, InstructionsScene.Build);
        runtime.RegisterScene(AboutScene.Name, AboutScene.Build);
        runtime.LoadScene(SplashScene.Name);
    }
}
