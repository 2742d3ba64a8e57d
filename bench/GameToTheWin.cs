using System.Diagnostics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;
using Pelloran.Game;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;

namespace Pelloran.Bench;

/// <summary>
/// The frame times of a whole game played headless from a saved table to the win and five seconds of its
/// explosion, with auto-play on and the player's keys given by a script. A warm-up game runs first; the
/// last of three more is reported: the whole game, the play up to the win and the explosion.
/// </summary>
public static class GameToTheWin
{
    public const float FrameTime = 1f / 30f;

    /// <param name="settings">The game's own settings, after the shared ones (auto-play on, no deal server).</param>
    /// <param name="keys">The player's hand on the keyboard, given the frame number.</param>
    /// <param name="won">Whether the game is won.</param>
    public static void Run(string name, string what, string savedGame, Action settings, Action<int, Runtime> keys, Func<bool> won)
    {
        Console.WriteLine($"{name}: {what}, frames of {FrameTime * 1000:F1} ms");
        Play(savedGame, settings, keys, won, out _, out _);
        List<double> all = new(), blast = new();
        for (int i = 0; i < 3; i++) Play(savedGame, settings, keys, won, out all, out blast);
        FrameTimes.Report("whole game", all);
        FrameTimes.Report("play up to the win", all.Take(all.Count - blast.Count).Skip(1).ToList());
        FrameTimes.Report("win explosion", blast);
    }

    private static void Play(string savedGame, Action settings, Action<int, Runtime> keys, Func<bool> won,
        out List<double> all, out List<double> blast)
    {
        ClassWideState.ResetAll();
        Log.Quiet = true;
        var host = new HeadlessHost(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, Preferences = new PreferenceStore(null) }, FrameTime);
        var runtime = host.Runtime;
        GameSetup.Register(runtime);
        UISettings.finishable = false;
        UISettings.autoPlay = true;
        settings();
        UISettings.savedGame = savedGame;
        runtime.LoadScene(GameScene.Name);

        all = new List<double>();
        blast = new List<double>();
        var watch = new Stopwatch();
        double wonAt = -1;
        for (int frame = 0; frame < 30 * 240; frame++)
        {
            keys(frame, runtime);
            watch.Restart();
            runtime.Step(FrameTime);
            all.Add(watch.Elapsed.TotalMilliseconds);
            if (!won()) continue;
            if (wonAt < 0) wonAt = runtime.Clock.Time;
            blast.Add(all[^1]);
            if (runtime.Clock.Time - wonAt >= 5) break;
        }
        if (wonAt < 0) throw new InvalidOperationException("the scripted game did not end in a win");
    }
}
