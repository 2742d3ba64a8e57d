using System.Security.Cryptography;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Analytics;
using Pelloran.Game.Deals;
using Pelloran.Game.Scenery;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;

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

    /// <summary>
    /// Makes what the start-up screen's first frame needs and takes long to make (its shapes, the logo's
    /// pixels, the jingle), touching no runtime and no window: a host runs it on a worker while the
    /// window opens. The scene's build waits for whatever is still being made.
    /// </summary>
    public static void PrepareFirstScreen()
    {
        StartupTrace.Mark("first screen: making its parts");
        SplashScenery.Prepare();
        StartupTrace.Mark("first screen: shapes and logo made");
        IntroJingle.Create();
        StartupTrace.Mark("first screen: jingle made");
    }

    /// <summary>
    /// Loads what the start-up screen's usage report is first to need (the crypto library behind its device
    /// id, the local time zone of its records), so that the start-up frame finds them loaded: about 3 ms
    /// off that frame. For a worker once the window and the sound device are open, not before: a library
    /// loaded meanwhile holds up theirs, as the system's loader takes one library at a time.
    /// </summary>
    public static void WarmStartWork()
    {
        _ = TimeZoneInfo.Local;
        HMACSHA256.HashData(new byte[1], new byte[1]);
        StartupTrace.Mark("start work: crypto library and time zone loaded");
    }
}
