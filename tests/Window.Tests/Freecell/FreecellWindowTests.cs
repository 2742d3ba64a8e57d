using Pelloran.Engine.Tests.Platform;
using System.Numerics;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Tests.Freecell;
using Pelloran.Window.Tests.Support;
using Xunit.Abstractions;
using static Pelloran.Game.Tests.Freecell.FreecellLayout;
using static Pelloran.Window.Tests.Freecell.FreecellWindow;

namespace Pelloran.Window.Tests.Freecell;

/// <summary>Freecell in a real window, played with the pointer and the keyboard, looked at in screenshots.</summary>
public sealed class FreecellWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    private readonly TempFolder folder = new("pelloran-freecell-");

    private string Preferences => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A game in its middle, every card on the table: two free cells taken, a few cards home, a run of two
    /// and a run of three lying open.
    /// </summary>
    private static string MiddleGame() => new FreecellLayout()
        .Foundation(Spades, 3).Foundation(Hearts, 2).Foundation(Diamonds, 1)
        .Cell(1, Of(13, Clubs)).Cell(2, Of(12, Diamonds))
        .Column(0, Of(13, Spades), Of(5, Clubs), Of(9, Diamonds), Of(2, Clubs), Of(11, Hearts))
        .Column(1, Of(7, Clubs), Of(3, Diamonds), Of(10, Hearts), Of(6, Spades), Of(4, Spades))
        .Column(2, Of(12, Hearts), Of(8, Diamonds), Of(2, Diamonds), Of(9, Hearts), Of(8, Clubs), Of(7, Hearts))
        .Column(3, Of(5, Hearts), Of(11, Clubs), Of(6, Diamonds), Of(10, Spades))
        .Column(4, Of(4, Hearts), Of(13, Hearts), Of(3, Clubs), Of(11, Spades), Of(6, Clubs), Of(5, Diamonds))
        .Column(5, Of(9, Spades), Of(4, Clubs), Of(12, Spades), Of(8, Hearts), Of(7, Diamonds))
        .Column(6, Of(8, Spades), Of(4, Diamonds), Of(10, Diamonds), Of(6, Hearts), Of(9, Clubs))
        .Column(7, Of(1, Clubs), Of(13, Diamonds), Of(7, Spades), Of(3, Hearts), Of(12, Clubs), Of(11, Diamonds),
            Of(10, Clubs), Of(5, Spades))
        .Text();

    /// <summary>Presses on a card, carries it until it hangs over a point of the table, and waits there.</summary>
    private static void CarryOver(FreecellWindow f, Engine.Core.GameObject card, Vector3 over)
    {
        f.PointAt(f.VisiblePoint(card));
        f.Down();
        Assert.True(ControlCardFreecell.grabbing);
        f.DragTo(f.OnScreen(over + new Vector3(0, 0, -0.6f)));
        f.Window.Frames(2);
    }

    [WindowFact]
    public void A_fresh_deal_shows_eight_face_up_columns_under_the_free_cells_and_foundations()
    {
        using var f = new FreecellWindow(Preferences, "");
        f.Settle();
        Assert.True(f.Dealer.initialGame.Length > 500);
        output.WriteLine(f.Screenshot("freecell-1-fresh-deal"));
        foreach (var obj in new[] { TopOf(0), TopOf(7), FreeCell(0), Foundation(4) })
        {
            var at = f.VisiblePoint(obj);
            Assert.InRange(at.X, 0, FreecellWindow.Width);
            Assert.InRange(at.Y, 0, FreecellWindow.Height);
        }
    }

    [WindowFact]
    public void A_player_fills_a_free_cell_moves_a_run_within_the_limit_is_refused_one_beyond_it_sends_a_card_home_and_undoes()
    {
        using var f = new FreecellWindow(Preferences, MiddleGame());
        f.Settle();
        output.WriteLine(f.Screenshot("freecell-2-middle-game"));

        // The nine of clubs into the first free cell: three cells taken, one free, no column empty.
        var nine = FreecellWindow.Card(9, Clubs);
        CarryOver(f, nine, FreeCell(0).Transform.Position);
        Assert.True(ControlCardFreecell.placeable);
        f.Up();
        f.Settle();
        Assert.Same(FreeCell(0).Transform, nine.Transform.Parent);
        Assert.True(nine.GetComponent<ControlCardFreecell>()!.helper);
        Assert.Equal(1, CreateCardsFreecell.emptybases);
        output.WriteLine(f.Screenshot("freecell-3-free-cell"));

        // The run of two, six of clubs and five of diamonds, onto the red seven: the limit is two.
        var six = FreecellWindow.Card(6, Clubs);
        var seven = FreecellWindow.Card(7, Diamonds);
        CarryOver(f, six, seven.Transform.Position);
        Assert.Equal(six.GetComponent<ControlCardFreecell>()!.gris, seven.GetComponent<MeshRenderer>()!.GetTint(1));
        output.WriteLine(f.Screenshot("freecell-4-run-of-two-over-seven"));
        f.Up();
        f.Settle();
        Assert.Same(seven.Transform, six.Transform.Parent);
        Assert.Same(six.Transform, FreecellWindow.Card(5, Diamonds).Transform.Parent);
        output.WriteLine(f.Screenshot("freecell-5-run-moved"));

        // The run of three from the nine of hearts over the ten of spades: beyond the limit, nothing lights up
        // and the run goes back where it lay.
        var nineOfHearts = FreecellWindow.Card(9, Hearts);
        var ten = FreecellWindow.Card(10, Spades);
        var below = nineOfHearts.Transform.Parent;
        CarryOver(f, nineOfHearts, ten.Transform.Position);
        Assert.False(ControlCardFreecell.placeable);
        Assert.Equal(Color.White, ten.GetComponent<MeshRenderer>()!.GetTint(1));
        output.WriteLine(f.Screenshot("freecell-6-run-of-three-refused"));
        f.Up();
        f.Settle();
        Assert.Same(below, nineOfHearts.Transform.Parent);
        Assert.Equal(2, CreateCardsFreecell.elasticCounter);

        // A double click sends the four of spades home onto the three.
        var four = FreecellWindow.Card(4, Spades);
        f.DoubleClick(four);
        f.Settle();
        Assert.Same(FreecellWindow.Card(3, Spades).Transform, four.Transform.Parent);
        output.WriteLine(f.Screenshot("freecell-7-double-click-home"));

        // Control-Z takes it back to its column, then "u" takes the run back off the seven.
        f.Chord("Control_L", "z");
        f.Settle();
        Assert.Same(FreecellWindow.Card(6, Spades).Transform, four.Transform.Parent);
        Desktop.Xdotool("key", "u");
        f.Window.Frames(3);
        f.Settle();
        Assert.Same(FreecellWindow.Card(11, Spades).Transform, six.Transform.Parent);
        Assert.Equal(1, CreateCardsFreecell.elasticCounter);
        output.WriteLine(f.Screenshot("freecell-8-undone"));
    }

    [WindowFact]
    public void The_last_king_home_blows_the_cards_off_the_table_and_shows_the_game_over_picture()
    {
        using var f = new FreecellWindow(Preferences, new FreecellLayout()
            .Foundation(Spades, 13).Foundation(Hearts, 13).Foundation(Clubs, 13).Foundation(Diamonds, 12)
            .Column(5, Of(13, Diamonds)).Text());
        f.Settle();
        var king = FreecellWindow.Card(13, Diamonds);
        CarryOver(f, king, FreecellWindow.Card(12, Diamonds).Transform.Position);
        f.Up();
        Assert.True(f.Window.FramesUntil(() => CreateCardsFreecell.finished, 10), "the win was not found");
        var before = CreateCardsFreecell.CardsArray.Select(c => c.card!.Transform.Position).ToArray();
        for (int i = 0; i < 40; i++)
        {
            f.Window.Frames(1);
            if (i == 12) output.WriteLine(f.Screenshot("freecell-9-blast"));
        }
        Assert.True(TableState.showGameOver);
        var after = CreateCardsFreecell.CardsArray.Select(c => c.card!.Transform.Position).ToArray();
        Assert.True(before.Zip(after, Vector3.Distance).Average() > 3f, "the cards were not blown off their piles");
        f.Window.Frames(30);
        output.WriteLine(f.Screenshot("freecell-10-won"));
        Assert.Equal("", f.Runtime.Preferences.GetString("SavedGame", "none"));
    }
}
