using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;
using Pelloran.Game.Scenes;

namespace Pelloran.Game.Tests;

/// <summary>
/// A clean start for a test: class-wide state reset, a fresh headless runtime with an in-memory
/// preference store, no web hosts (offline) and a data folder of the test run's own.
/// </summary>
internal sealed class TestWorld
{
    private static readonly Lazy<string> DataRoot = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("pelloran-game-tests-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temporary-file sweep.
            }
        };
        return folder;
    });

    public TestWorld()
    {
        Isolate();
        Preferences = new PreferenceStore(null);
        Host = new HeadlessHost(new RuntimeOptions
        {
            GameSeed = 1,
            PitchSeed = 2,
            StrictExceptions = true,
            Preferences = Preferences,
        });
    }

    /// <summary>
    /// Class-wide state reset, an English system, no web hosts and the test run's own data folder, so no
    /// test writes into the player's real folders or reaches a network.
    /// </summary>
    public static void Isolate()
    {
        ClassWideState.ResetAll();
        DeviceInfo.ResetOverrides();
        DeviceInfo.SystemLanguage = "English";
        DataFolder.Override = DataRoot.Value;
        SettingsFile.Current = new SettingsFile();
        Log.Quiet = true;
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public PreferenceStore Preferences { get; }

    /// <summary>Registers the game's scenes and runs into "Game" without the start-up screen.</summary>
    public void EnterGame()
    {
        GameSetup.Register(Runtime);
        Runtime.LoadScene(GameScene.Name);
        Host.Frame();
    }

    /// <summary>Loads "Game" again, as a tab change or a New Game does.</summary>
    public void ReenterGame()
    {
        Runtime.LoadScene(GameScene.Name);
        Host.Frame();
    }

    public GameObject Find(string name) => Runtime.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");
}
