using Pelloran.Engine.Tests.Platform;
using System.Numerics;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Table;
using Pelloran.Window.Tests.Support;
using Xunit.Abstractions;
using Pelloran.Game.Tests.Klondike;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Window.Tests.Klondike;

/// <summary>Klondike in a real window, played with the pointer and the keyboard, looked at in screenshots.</summary>
public sealed class KlondikeWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    private readonly TempFolder folder = new("pelloran-klondike-");

    private string Preferences => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    /// <summary>A game in its middle: a few moves open, a stock of four cards.</summary>
    private static string MiddleGame() => new KlondikeLayout()
        .Foundation(Spades, 7).Foundation(Hearts, 6).Foundation(Clubs, 8)
        .Column(0, 1, Of(9, Clubs), Of(1, Diamonds))
        .Column(1, 4, Of(9, Spades), Of(10, Spades), Of(11, Spades), Of(12, Spades), Of(13, Spades))
        .Column(2, 4, Of(8, Hearts), Of(9, Hearts), Of(10, Hearts), Of(11, Hearts), Of(12, Hearts))
        .Column(3, 0, Of(8, Spades))
        .Column(4, 2, Of(10, Clubs), Of(12, Clubs), Of(13, Clubs))
        .Column(5, 0, Of(7, Hearts))
        .Column(6, 9, Of(4, Diamonds), Of(5, Diamonds), Of(6, Diamonds), Of(7, Diamonds), Of(8, Diamonds),
            Of(9, Diamonds), Of(10, Diamonds), Of(11, Diamonds), Of(12, Diamonds), Of(13, Diamonds))
        .Stock(Of(2, Diamonds), Of(11, Clubs), Of(13, Hearts), Of(3, Diamonds))
        .Text();

    [WindowFact]
    public void A_player_drags_double_clicks_draws_through_a_recycle_undoes_and_finds_the_game_again_after_a_restart()
    {
        string stored;
        using (var k = new KlondikeWindow(Preferences, MiddleGame()))
        {
            k.Settle();
            output.WriteLine(k.Screenshot("klondike-1-table"));

            // A red seven carried onto the black eight: the eight lights up under it.
            var seven = KlondikeWindow.Card(7, Hearts);
            var eight = KlondikeWindow.Card(8, Spades);
            var renderer = eight.GetComponent<MeshRenderer>()!;
            k.PointAt(k.VisiblePoint(seven));
            k.Down();
            Assert.True(ControlCardKlondike.grabbing);
            k.DragTo(k.OnScreen(eight.Transform.Position + new Vector3(0, 0, -1.4f)));
            k.Window.Frames(2);
            Assert.True(ControlCardKlondike.placeable);
            Assert.Equal(seven.GetComponent<ControlCardKlondike>()!.gris, renderer.GetTint(1));
            output.WriteLine(k.Screenshot("klondike-2-drag-highlight"));
            k.Up();
            k.Settle();
            Assert.Same(eight.Transform, seven.Transform.Parent);
            Assert.Equal(Color.White, renderer.GetTint(1));
            output.WriteLine(k.Screenshot("klondike-3-dropped"));

            // A double click sends the ace of diamonds to its foundation at the far end of the row.
            var ace = KlondikeWindow.Card(1, Diamonds);
            k.DoubleClick(ace);
            k.Settle();
            Assert.Same(CreateCardsKlondike.Foundation(Diamonds)!.Transform, ace.Transform.Parent);
            output.WriteLine(k.Screenshot("klondike-4-double-click"));

            // Through the stock: three cards, then the last one, then the waste goes back.
            k.Click(k.StockTop());
            k.Settle();
            Assert.NotNull(CreateCardsKlondike.card3);
            output.WriteLine(k.Screenshot("klondike-5-draw-three"));
            k.Click(k.StockTop());
            k.Settle();
            Assert.Empty(CreateCardsKlondike.DeckArray);
            output.WriteLine(k.Screenshot("klondike-6-last-card"));
            k.Click(k.StockTop());
            k.Settle();
            Assert.Equal(4, CreateCardsKlondike.DeckArray.Count);
            output.WriteLine(k.Screenshot("klondike-7-recycled"));

            // Control-Z takes the recycle back.
            k.Chord("Control_L", "z");
            k.Settle();
            Assert.Empty(CreateCardsKlondike.DeckArray);
            Assert.NotNull(CreateCardsKlondike.card1);
            output.WriteLine(k.Screenshot("klondike-8-ctrl-z"));

            // The window's close button: the game in progress is stored as the program ends.
            stored = k.CloseAndReadStoredGame(Preferences);
        }

        using (var again = new KlondikeWindow(Preferences, stored))
        {
            again.Settle();
            Assert.Equal(KlondikeWindow.Skeleton(stored), KlondikeWindow.Skeleton(again.Dealer.GetGameState()));
            Assert.Same(KlondikeWindow.Card(8, Spades).Transform, KlondikeWindow.Card(7, Hearts).Transform.Parent);
            output.WriteLine(again.Screenshot("klondike-9-resumed"));
        }
    }

    [WindowFact]
    public void Clicks_shorter_than_a_frame_deal_from_the_stock_and_send_a_card_home()
    {
        using var k = new KlondikeWindow(Preferences, MiddleGame());
        k.Settle();

        // xdotool's click holds the button about 12 ms, as a touchpad tap does; the window sees the press
        // and the release in one poll of its events.
        k.PointAt(k.VisiblePoint(k.StockTop()));
        Desktop.Xdotool("click", "1");
        k.Window.Frames(3);
        k.Settle();
        Assert.NotNull(CreateCardsKlondike.card3);

        k.PointAt(k.VisiblePoint(KlondikeWindow.Card(1, Diamonds)));
        Desktop.Xdotool("click", "--repeat", "2", "--delay", "80", "1");
        k.Window.Frames(5);
        k.Settle();
        Assert.Same(CreateCardsKlondike.Foundation(Diamonds)!.Transform, KlondikeWindow.Card(1, Diamonds).Transform.Parent);
    }

    [WindowFact]
    public void The_last_king_up_blows_the_cards_off_the_table_and_shows_the_game_over_picture()
    {
        var oneMoveFromTheWin = new KlondikeLayout()
            .Foundation(Spades, 13).Foundation(Hearts, 13).Foundation(Clubs, 13).Foundation(Diamonds, 12)
            .Column(2, 0, Of(13, Diamonds)).Text();
        using var k = new KlondikeWindow(Preferences, oneMoveFromTheWin);
        k.Settle();
        var king = KlondikeWindow.Card(13, Diamonds);
        k.PointAt(k.VisiblePoint(king));
        k.Down();
        k.DragTo(k.OnScreen(KlondikeWindow.Card(12, Diamonds).Transform.Position));
        k.Window.Frames(2);
        k.Up();
        Assert.True(k.Window.FramesUntil(() => CreateCardsKlondike.finished, 10), "the win was not found");

        var before = CreateCardsKlondike.CardsArray.Select(c => c.card!.Transform.Position).ToArray();

        // The frames of the blast, as the window draws them: the first one draws the game-over picture too.
        output.WriteLine(k.WatchBlast(90, i =>
        {
            if (i == 12) output.WriteLine(k.Screenshot("klondike-10-blast"));
        }));

        Assert.True(GameOver.showGameOver);
        var picture = k.Runtime.ComponentsOf<GameOver>().Single().rawImage!;
        Assert.True(picture.GameObject.ActiveInHierarchy);
        var after = CreateCardsKlondike.CardsArray.Select(c => c.card!.Transform.Position).ToArray();
        Assert.True(before.Zip(after, Vector3.Distance).Average() > 3f, "the cards were not blown off their piles");
        output.WriteLine(k.Screenshot("klondike-11-won"));
        Assert.Equal("", k.Runtime.Preferences.GetString("SavedGame", "none"));
    }
}
