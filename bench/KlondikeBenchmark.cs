using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;
using Pelloran.Game;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;

namespace Pelloran.Bench;

/// <summary>
/// Headless frame time of a whole Klondike game, from the table being laid to the win explosion and the
/// cards falling back: three suits lie in columns with their low cards face up and the rest face down,
/// the fourth waits in the stock, and auto-play does the rest as the player draws one card at a time.
/// Every frame step, task, physics step and card animation of the game runs; nothing is drawn.
/// </summary>
public static class KlondikeBenchmark
{
    private const float FrameTime = 1f / 30f;

    public static int Run(string[] args)
    {
        Console.WriteLine($"klondike: a game to the win and 5 s of the explosion, frames of {FrameTime * 1000:F1} ms");
        Play(out _, out _);
        var (all, blast) = Enumerable.Range(0, 3).Select(_ =>
        {
            Play(out var a, out var b);
            return (a, b);
        }).Last();
        FrameTimes.Report("whole game", all);
        FrameTimes.Report("play up to the win", all.Take(all.Count - blast.Count).Skip(1).ToList());
        FrameTimes.Report("win explosion", blast);
        return 0;
    }

    private static void Play(out List<double> all, out List<double> blast)
    {
        ClassWideState.ResetAll();
        Log.Quiet = true;
        var host = new HeadlessHost(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, Preferences = new PreferenceStore(null) }, FrameTime);
        var runtime = host.Runtime;
        GameSetup.Register(runtime);
        UISettings.finishable = false;
        UISettings.autoPlay = true;
        UISettings.singleCard = true;
        UISettings.savedGame = Layout();
        runtime.LoadScene(GameScene.Name);

        all = new List<double>();
        blast = new List<double>();
        var watch = new Stopwatch();
        double wonAt = -1;
        int frame = 0;
        while (frame < 30 * 240)
        {
            // The player draws whenever the table is still and the stock holds a card.
            if (frame % 75 == 0 && CreateCardsKlondike.DeckArray.Count > 0) runtime.Input.SetKey("space", true);
            else if (frame % 75 == 1) runtime.Input.SetKey("space", false);

            watch.Restart();
            runtime.Step(FrameTime);
            double ms = watch.Elapsed.TotalMilliseconds;
            all.Add(ms);
            frame++;
            if (CreateCardsKlondike.finished)
            {
                if (wonAt < 0) wonAt = runtime.Clock.Time;
                blast.Add(ms);
                if (runtime.Clock.Time - wonAt >= 5) break;
            }
        }
        if (wonAt < 0) throw new InvalidOperationException("the scripted game did not end in a win");
    }

    /// <summary>Spades, hearts and clubs in columns, king at the bottom; the diamonds in the stock, ace drawn first.</summary>
    private static string Layout()
    {
        var sb = new StringBuilder();
        string F(float f) => MathF.Round(f, 2).ToString(CultureInfo.InvariantCulture);
        float X(float c) => 20.45f + (c - 3) * 2.2f;
        // Card index = (suit − 1) × 13 + rank − 1.
        for (int suite = 1; suite <= 4; suite++)
        {
            for (int number = 1; number <= 13; number++)
            {
                int color = suite % 2 + 1;
                if (suite < 4)
                {
                    int column = (suite - 1) * 2;
                    int depth = 13 - number;
                    bool up = number <= 3;
                    string parent = depth == 0 ? $"B{5 + column}" : $"C{(suite - 1) * 13 + number}";
                    string angles = up ? "270,180,0" : "90,0,0";
                    sb.Append($"{number},{suite},{color},{(number == 1 ? "T" : "F")},{(up ? "F" : "T")},F,T,F,9,")
                        .Append($"{F(X(column))},{F(0.1f + 0.02f * depth)},{F(15.5f - depth)},{angles},{parent}|");
                }
                else
                {
                    int k = number - 1;
                    sb.Append($"{number},{suite},{color},F,F,F,F,F,11,{F(X(0))},{F((k + 1) * 0.025f)},19,90,0,0,N|");
                }
            }
        }
        sb.Append("-1|-1|-1|D13|");
        for (int number = 13; number >= 1; number--) sb.Append(39 + number - 1).Append('|');
        sb.Append("H0|Klondike");
        return sb.ToString();
    }
}
