using Pelloran.Engine.Tests.Platform;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Table;
using Pelloran.Window.Tests.Support;
using Xunit.Abstractions;
using Pelloran.Game.Tests.Spider;
using static Pelloran.Game.Tests.Spider.SpiderLayout;

namespace Pelloran.Window.Tests.Spider;

/// <summary>The game scene with a Spider table in a real window, with Spider's cards, piles and stock named.</summary>
public sealed class SpiderWindow : TableWindow<CreateCardsSpider, ControlCardSpider>
{
    public SpiderWindow(string preferences, string savedGame) : base(2, preferences, savedGame)
    {
    }

    public static GameObject Card(int number, int suite, int copy = 0) =>
        CreateCardsSpider.CardsArray.Where(c => c.number == number && c.suite == suite).ElementAt(copy).card!;

    public static GameObject Foundation(int k) => CreateCardsSpider.BasesArray[k]!;

    /// <summary>The card lying highest on the stock (the one dealt last).</summary>
    public GameObject StockTop() => CreateCardsSpider.DeckArray.Last().card!;

    /// <summary>Carries a card (and what lies on it) to a point of the table and lets go there.</summary>
    public void Carry(GameObject card, Vector3 to)
    {
        PointAt(VisiblePoint(card));
        Down();
        DragCardOver(to);
        Window.Frames(2);
        Up();
    }
}

/// <summary>Spider in a real window, played with the pointer and the keyboard, looked at in screenshots.</summary>
public sealed class SpiderWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Spades = 1, Hearts = 2, Clubs = 3;

    private readonly TempFolder folder = new("pelloran-spider-");

    private string Preferences => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    /// <summary>A game in its middle: a heart run to move, a club run one ace short, the rest in the stock.</summary>
    private static string MiddleGame() => new SpiderLayout()
        .Column(0, 3, Of(4, 4), Of(10, 4), Of(6, 2), Of(9, Spades))
        .Column(1, 2, Of(11, 4), Of(3, 3, 1), Of(8, Hearts), Of(7, Hearts))
        .Column(2, 2, Run(Clubs, 13, 2).Prepend(Of(5, 1, 1)).Prepend(Of(12, 2, 1)).ToArray())
        .Column(3, 1, Of(13, 4, 1), Of(1, Clubs))
        .Column(5, 0)
        .Text();

    private string Shot(SpiderWindow s, string name)
    {
        var path = s.Screenshot(name);
        output.WriteLine(path);
        return path;
    }

    [WindowFact]
    public void A_player_moves_a_run_deals_ten_sends_a_run_home_undoes_and_finds_the_game_again_after_a_restart()
    {
        string stored;
        using (var s = new SpiderWindow(Preferences, MiddleGame()))
        {
            s.Settle();
            Shot(s, "spider-1-table");

            // The seven and eight of hearts carried onto the nine of spades: the nine lights up under them.
            var (eight, nine) = (SpiderWindow.Card(8, Hearts), SpiderWindow.Card(9, Spades));
            var renderer = nine.GetComponent<MeshRenderer>()!;
            s.PointAt(s.VisiblePoint(eight));
            s.Down();
            Assert.True(ControlCardSpider.grabbing);
            s.DragCardOver(nine.Transform.Position + new Vector3(0, 0, -0.8f));
            s.Window.Frames(2);
            Assert.Equal(eight.GetComponent<ControlCardSpider>()!.gris, renderer.GetTint(1));
            Shot(s, "spider-2-run-over-nine");
            s.Up();
            s.Settle();
            Assert.Same(nine.Transform, eight.Transform.Parent);
            Assert.Same(eight.Transform, SpiderWindow.Card(7, Hearts).Transform.Parent);

            // A deal of ten: one card onto each column, the empty one too.
            int stock = CreateCardsSpider.DeckArray.Count;
            s.Click(s.StockTop());
            s.Settle();
            Assert.Equal(stock - 10, CreateCardsSpider.DeckArray.Count);
            Shot(s, "spider-3-dealt-ten");

            // Control-Z takes the deal back.
            s.Chord("Control_L", "z");
            s.Settle();
            Assert.Equal(stock, CreateCardsSpider.DeckArray.Count);

            // The ace of clubs completes its run, and the king carries the run to the club foundation.
            s.Carry(SpiderWindow.Card(1, Clubs), SpiderWindow.Card(2, Clubs).Transform.Position + new Vector3(0, 0, -0.8f));
            s.Settle();
            var king = SpiderWindow.Card(13, Clubs);
            Assert.True(king.GetComponent<ControlCardSpider>()!.HeadsRun());
            s.Window.Frames(15);
            s.Carry(king, SpiderWindow.Foundation(2).Transform.Position + new Vector3(0, 0, -0.3f));
            s.Settle();
            Assert.Same(SpiderWindow.Foundation(2).Transform, king.Transform.Parent);
            Shot(s, "spider-4-run-home");

            // "u" brings it back into its column.
            Desktop.Xdotool("key", "u");
            s.Window.Frames(3);
            s.Settle();
            Assert.Same(SpiderWindow.Card(5, 1, 1).Transform, king.Transform.Parent);
            Shot(s, "spider-5-undone");

            stored = s.CloseAndReadStoredGame(Preferences);
        }

        using (var again = new SpiderWindow(Preferences, stored))
        {
            again.Settle();
            Assert.Equal(SpiderWindow.Skeleton(stored), SpiderWindow.Skeleton(again.Dealer.GetGameState()));
            Shot(again, "spider-6-resumed");
        }
    }

    [WindowFact]
    public void The_eighth_run_home_blows_the_104_cards_off_the_table_and_shows_the_game_over_picture()
    {
        using var s = new SpiderWindow(Preferences, OneMoveFromTheWin());
        s.Settle();
        var king = SpiderWindow.Card(13, 4, 1);
        s.Carry(king, SpiderWindow.Foundation(7).Transform.Position + new Vector3(0, 0, -0.3f));
        Assert.True(s.Window.FramesUntil(() => CreateCardsSpider.finished, 10), "the win was not found");

        var before = CreateCardsSpider.CardsArray.Select(c => c.card!.Transform.Position).ToArray();
        output.WriteLine(s.WatchBlast(90, i =>
        {
            if (i == 12) Shot(s, "spider-7-blast");
        }));

        Assert.True(GameOver.showGameOver);
        var after = CreateCardsSpider.CardsArray.Select(c => c.card!.Transform.Position).ToArray();
        Assert.True(before.Zip(after, Vector3.Distance).Average() > 3f, "the cards were not blown off their piles");
        Shot(s, "spider-8-won");
        Assert.Equal("", s.Runtime.Preferences.GetString("SavedGame", "none"));
    }
}
