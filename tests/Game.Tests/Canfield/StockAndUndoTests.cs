/*
 * Exercises Canfield's stock, waste and undo. A click moves cards from DeckArray to the three
 * visible places card1 to card3, a later click puts those away into HelperArray, and a click on an
 * empty stock turns the whole waste back into DeckArray. The tests compare these static
 * collections before and after a click or an undo, and call Settle in between so that animations
 * have ended.
 */
using Pelloran.Game.Games.Canfield;
using Pelloran.Game.Shell;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Canfield.CanfieldHarness;
using static Pelloran.Game.Tests.Tables.TableHarness<Pelloran.Game.Games.Canfield.CreateCardsCanfield, Pelloran.Game.Games.Canfield.ControlCardCanfield>;
using static Pelloran.Game.Tests.Canfield.CanfieldLayout;

namespace Pelloran.Game.Tests.Canfield;

public sealed class StockAndUndoTests
{
    /// <summary>
    /// Lists the places in the order dealt, with null for an empty one. Each read builds a new
    /// array from the current statics, so a kept result doesn't follow later moves.
    /// </summary>
    private static CardClass?[] Visible => new[] { CreateCardsCanfield.card1, CreateCardsCanfield.card2, CreateCardsCanfield.card3 };

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void A_stock_click_deals_one_or_three_cards_and_an_undo_puts_them_back(bool drawOne, int dealt)
    {
        var h = new CanfieldHarness(seed: 5, settings: () => UISettings.singleCard = drawOne).Enter();
        h.Settle();
        // Drawing three expects records 33, 32 and 31; drawing one expects 33 and two nulls.
        var expected = Enumerable.Range(0, 3).Select(v => v < dealt ? Records[33 - v] : null).ToArray();

        h.ClickStock();
        h.Settle();
        Assert.Equal(expected, Visible);
        Assert.Equal(34 - dealt, CreateCardsCanfield.DeckArray.Count);
        Assert.All(expected.Where(r => r != null), r => Assert.True(FaceUp(r!.card!) && Behaviour(r.card!).helper));
        // Only the last card dealt is on top of the waste: the ones it covers cannot be lifted with it.
        for (int v = 0; v < dealt; v++) Assert.Equal(v == dealt - 1, Behaviour(expected[v]!.card!).thelast);

        h.Undo();
        h.Settle();
        Assert.Equal(new CardClass?[3], Visible);
        Assert.Equal(34, CreateCardsCanfield.DeckArray.Count);
        // Back in the order they were dealt: the first one dealt is on top again.
        Assert.Same(Records[33], CreateCardsCanfield.DeckArray.Peek());
        Assert.Empty(CreateCardsCanfield.MovesArray);
    }

    [Fact]
    public void An_empty_stock_takes_the_waste_back_and_an_undo_lays_it_out_again()
    {
        var h = new CanfieldHarness().Restore(new CanfieldLayout(9)
            .Waste(Of(4, 2), Of(6, 3)).WasteStack(Of(2, 1), Of(3, 4)).Stock().AllElseInWaste().Filled().Text());
        h.Settle();
        // Read from the table because AllElseInWaste adds to the two cards named; the visible two
        // are not counted here, hence the 2 added below.
        int waste = CreateCardsCanfield.HelperArray.Count;

        h.ClickStock();
        h.Settle();
        Assert.Equal(waste + 2, CreateCardsCanfield.DeckArray.Count);
        Assert.Empty(CreateCardsCanfield.HelperArray);
        Assert.Equal(new CardClass?[3], Visible);
        // The first card ever drawn comes out first on the next pass.
        Assert.Same(Card(2, 1), CreateCardsCanfield.DeckArray.Peek().card);

        // A single undo has to bring back both the put-away stack and the visible cards in their
        // places.
        h.Undo();
        h.Settle();
        Assert.Empty(CreateCardsCanfield.DeckArray);
        Assert.Equal(waste, CreateCardsCanfield.HelperArray.Count);
        Assert.Same(Card(4, 2), CreateCardsCanfield.card1?.card);
        Assert.Same(Card(6, 3), CreateCardsCanfield.card2?.card);
    }

    [Fact]
    public void Right_after_a_deal_an_undo_does_nothing()
    {
        var h = new CanfieldHarness(seed: 2).Enter();
        h.Settle();
        string before = h.SavedText;
        // Drops the sounds of the deal, so the count below covers the undo alone.
        h.ForgetSounds();
        h.Undo();
        h.Settle();
        Assert.Equal(before, h.SavedText);
        Assert.Equal(0, h.PlaysOf("Undo Swoosh"));
    }

    [Fact]
    public void Auto_play_sent_to_a_stock_card_lifts_nothing_and_deals_nothing()
    {
        var h = new CanfieldHarness(seed: 3).Enter();
        h.Settle();
        // Calls the method by name on the card itself, with no click on the stock, so the method
        // has to turn the card away on its own.
        CreateCardsCanfield.DeckArray.Peek().card!.SendMessage("TryAutoPlay");
        h.Settle();
        Assert.Equal(34, CreateCardsCanfield.DeckArray.Count);
        Assert.Equal(new CardClass?[3], Visible);
        Assert.Empty(CreateCardsCanfield.MovesArray);
    }

    [Fact]
    public void The_waste_put_away_below_the_table_stays_there()
    {
        var h = new CanfieldHarness(seed: 3).Enter();
        h.ClickStock();
        h.Settle();
        // Taken before the second click, which puts other cards in the visible places.
        var first = Visible.ToArray();
        h.ClickStock();
        h.Settle();
        // Gives physics two more seconds to pull the cards down; without a stop they would drop
        // below the range checked next.
        h.Host.RunSeconds(2f);
        // Landed waste cards stay under physics; put away, they must not fall on for good.
        Assert.All(first, r => Assert.InRange(r!.card!.Transform.Position.Y, -4.2f, -3.5f));
    }
}
