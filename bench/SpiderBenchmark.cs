using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Platform;
using Pelloran.Game;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;

namespace Pelloran.Bench;

/// <summary>
/// Headless frame time of Spider's two heaviest moments: the five deals of ten cards from a fresh table
/// (each card flies, turns and falls onto its column while the next sets off), and the win explosion of
/// all 104 cards from a table whose eight runs lie home. Every frame step, task, physics step and card
/// animation runs; nothing is drawn.
/// <para>bench spider [--profile]: --profile prints the explosion's first second frame by frame, its physics by stage.</para>
/// </summary>
public static class SpiderBenchmark
{
    private const float FrameTime = 1f / 30f;

    public static int Run(string[] args)
    {
        Console.WriteLine($"spider: five deals of ten, then 5 s of the win explosion of 104 cards, frames of {FrameTime * 1000:F1} ms");
        Deals();
        Blast();
        var deals = Enumerable.Range(0, 3).Select(_ => Deals()).Last();
        var runs = Enumerable.Range(0, 3).Select(_ => Blast()).ToList();
        var (blast, physics) = runs[^1];
        FrameTimes.Report("deals of ten", deals);
        FrameTimes.Report("win explosion", blast);
        if (args.Contains("--profile"))
        {
            Console.WriteLine("  the explosion's first second, frame by frame:");
            for (int i = 0; i < Math.Min(ProfiledFrames, blast.Count); i++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {i + 1,3}: {blast[i],5:F1} ms  {PhysicsProfile.Describe(physics[i])}"));
        }
        return 0;
    }

    private static HeadlessHost Start(string savedGame)
    {
        ClassWideState.ResetAll();
        Log.Quiet = true;
        var host = new HeadlessHost(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, Preferences = new PreferenceStore(null) }, FrameTime);
        GameSetup.Register(host.Runtime);
        UISettings.selectedGame = 2;
        UISettings.finishable = false;
        UISettings.autoPlay = false;
        UISettings.twoSuits = false;
        UISettings.savedGame = savedGame;
        host.Runtime.LoadScene(GameScene.Name);
        host.Runtime.Step(FrameTime);
        return host;
    }

    /// <summary>The frames during which a deal of ten runs, over the five deals of a fresh table.</summary>
    private static List<double> Deals()
    {
        var runtime = Start("").Runtime;
        var frames = new List<double>();
        var watch = new Stopwatch();
        for (int frame = 0; frame < 30 * 60 && (CreateCardsSpider.DeckArray.Count > 0 || CreateCardsSpider.dealing); frame++)
        {
            // The player deals once the table is still again.
            bool still = !CreateCardsSpider.dealing && !Game.Table.GameController.animating;
            runtime.Input.SetKey("space", still && frame % 15 == 0);
            watch.Restart();
            runtime.Step(FrameTime);
            double ms = watch.Elapsed.TotalMilliseconds;
            if (CreateCardsSpider.dealing) frames.Add(ms);
        }
        if (CreateCardsSpider.DeckArray.Count > 0) throw new InvalidOperationException("the stock was not dealt out");
        return frames;
    }

    private const int ProfiledFrames = 30;

    /// <summary>The frames of the first 5 s after the win, from a table restored with every run home, and their physics.</summary>
    private static (List<double> Frames, List<PhysicsFrameStats> Physics) Blast()
    {
        var runtime = Start(AllHome()).Runtime;
        var frames = new List<double>();
        var physics = new List<PhysicsFrameStats>();
        var watch = new Stopwatch();
        double wonAt = -1;
        for (int frame = 0; frame < 30 * 30; frame++)
        {
            watch.Restart();
            runtime.Step(FrameTime);
            double ms = watch.Elapsed.TotalMilliseconds;
            if (!CreateCardsSpider.finished) continue;
            if (wonAt < 0) wonAt = runtime.Clock.Time;
            frames.Add(ms);
            physics.Add(runtime.Physics.LastFrame);
            if (runtime.Clock.Time - wonAt >= 5) return (frames, physics);
        }
        throw new InvalidOperationException("the table was not won");
    }

    /// <summary>Eight complete runs, one on each foundation, king at the bottom; card i is the (i mod 13)-th of foundation i div 13.</summary>
    internal static string AllHome()
    {
        var sb = new StringBuilder();
        string F(float f) => MathF.Round(f, 2).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < 104; i++)
        {
            int k = i / 13, j = i % 13;
            int suite = k % 4 + 1, number = 13 - j, color = suite % 2 + 1;
            string parent = j == 0 ? $"B{k}" : $"C{i - 1}";
            float x = 20.45f + (k - 2.5f) * 2.2f;
            sb.Append($"{number},{suite},{color},{(j == 0 ? "T" : "F")},F,F,F,F,9,{F(x)},{F(0.05f + 0.022f * j)},20.4,270,180,0,{parent}|");
        }
        sb.Append(CreateCardsSpider.Word);
        return sb.ToString();
    }
}
