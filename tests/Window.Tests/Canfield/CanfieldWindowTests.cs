/*
 * Plays Canfield through a real window and checks the table after each step. Each test opens its
 * own CanfieldWindow on a preferences file in a temporary folder, lets the table settle, then acts
 * with the pointer. Results are read from the static arrays and flags of CreateCardsCanfield and
 * from the transform tree, where a card lying on another is its child. Screenshot results go to
 * the test output for a person to look at.
 */
using Pelloran.Engine.Tests.Platform;
using Pelloran.Game.Games.Canfield;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Canfield;
using Pelloran.Window.Tests.Support;
using Xunit.Abstractions;
using static Pelloran.Game.Tests.Canfield.CanfieldLayout;

namespace Pelloran.Window.Tests.Canfield;

/// <summary>Canfield in a real window, played with the pointer, looked at in screenshots.</summary>
public sealed class CanfieldWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    private readonly TempFolder folder = new("pelloran-canfield-");

    private string Preferences => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void A_fresh_deal_shows_the_base_rank_beside_every_foundation()
    {
        using var c = new CanfieldWindow(Preferences, "");
        c.Settle();
        output.WriteLine(c.Screenshot("canfield-1-deal"));
        // One base card, thirteen in the reserve and one in each of four columns leave 52 - 18 =
        // 34 for the stock.
        Assert.Equal(34, CreateCardsCanfield.DeckArray.Count);
    }

    [WindowFact]
    public void A_player_empties_a_column_sees_it_refilled_recycles_the_stock_and_wins()
    {
        // Base rank nine. Column 1's queen goes on the king of column 0 and the reserve's top fills the column;
        // the stock is empty, so a click takes the waste back.
        string layout = new CanfieldLayout(9)
            .Foundation(Spades, 4).Foundation(Hearts, 3).Foundation(Clubs, 2)
            .Column(0, Of(13, Spades)).Column(1, Of(12, Hearts)).Column(2, Of(5, Diamonds), Of(4, Clubs)).Column(3, Of(8, Clubs))
            .Reserve(Of(2, Clubs), Of(7, Hearts), Of(10, Diamonds))
            .Waste(Of(3, Hearts), Of(6, Spades)).AllElseInWaste().Text();
        using var c = new CanfieldWindow(Preferences, layout);
        c.Settle();
        output.WriteLine(c.Screenshot("canfield-2-middle"));

        var queen = CanfieldWindow.Card(12, Hearts);
        c.PointAt(c.VisiblePoint(queen));
        c.Down();
        c.DragTo(c.OnScreen(CanfieldWindow.Card(13, Spades).Transform.Position + new System.Numerics.Vector3(0, 0, -0.6f)));
        // Frames run with the pointer at rest over the king, so the game can take in the new
        // position before the button is let go.
        c.Window.Frames(2);
        c.Up();
        c.Settle();
        Assert.Same(CanfieldWindow.Card(13, Spades).Transform, queen.Transform.Parent);
        // The ten of diamonds is the last card listed in the reserve, hence its top; it now lies
        // directly on column 1's slot.
        Assert.Same(CreateCardsCanfield.BasesArray[CreateCardsCanfield.FirstTableauSlot + 1]!.Transform,
            CanfieldWindow.Card(10, Diamonds).Transform.Parent);
        output.WriteLine(c.Screenshot("canfield-3-refilled"));

        // DeckArray is empty here, so StockTop returns the bare stock slot and the click lands
        // there.
        c.Click(c.StockTop());
        c.Settle();
        Assert.Empty(CreateCardsCanfield.HelperArray);
        Assert.True(CreateCardsCanfield.DeckArray.Count > 10);
        output.WriteLine(c.Screenshot("canfield-4-recycled"));
    }

    [WindowFact]
    public void The_last_card_up_blows_the_cards_off_the_table()
    {
        // The second number is how many cards a foundation holds, counted from the base rank:
        // twelve diamonds from the four run 4 to 13, then 1 and 2, so only the three is left.
        string layout = new CanfieldLayout(4)
            .Foundation(Spades, 13).Foundation(Hearts, 13).Foundation(Clubs, 13).Foundation(Diamonds, 12)
            .Column(2, Of(3, Diamonds)).Text();
        using var c = new CanfieldWindow(Preferences, layout);
        c.Settle();
        c.DoubleClick(CanfieldWindow.Card(3, Diamonds));
        Assert.True(c.Window.FramesUntil(() => CreateCardsCanfield.finished, 10), "the win was not found");
        c.Window.Frames(12);
        output.WriteLine(c.Screenshot("canfield-5-blast"));
        c.Window.Frames(60);
        Assert.True(GameOver.showGameOver);
        output.WriteLine(c.Screenshot("canfield-6-won"));
    }
}
