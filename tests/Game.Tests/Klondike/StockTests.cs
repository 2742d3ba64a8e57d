/*
 * Checks drawing from the stock in Klondike, one or three cards at a time, and turning the waste
 * back into a stock when it runs out. A click or a deal key moves records from DeckArray to the
 * visible places card1 to card3, and the next draw pushes those on to HelperArray. With DeckArray
 * empty, a click sends all of the waste back. Tests settle the table after a click before they
 * check the result, except where they act in the middle of a deal.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Game.Tests.Klondike;

public sealed class StockTests
{
    /// <summary>
    /// Builds a new array on each read, so a test can keep one draw's cards and compare them after
    /// the next. A place without a card is null.
    /// </summary>
    private static CardClass?[] Visible => new[] { CreateCardsKlondike.card1, CreateCardsKlondike.card2, CreateCardsKlondike.card3 };

    [Fact]
    public void Draw_three_lays_three_cards_on_the_waste_and_only_the_third_sounds_its_flight()
    {
        var h = new KlondikeHarness(seed: 4).Enter();
        h.Settle();
        // A new deal leaves 24 cards in the stock, records 0 to 23, and draws from the high end.
        // Three cards drawn leave 21.
        var expected = new[] { Records[23], Records[22], Records[21] };
        // Drops the sounds of the opening deal so that the counts below cover the draw alone.
        h.ForgetSounds();

        h.ClickStock();
        h.Settle();

        Assert.Equal(expected, Visible);
        Assert.Equal(21, CreateCardsKlondike.DeckArray.Count);
        Assert.Empty(CreateCardsKlondike.HelperArray);
        for (int v = 0; v < 3; v++)
        {
            var card = expected[v].card!;
            var b = Behaviour(card);
            Assert.True(FaceUp(card));
            Assert.True(b.playing && b.helper);
            // Only the rightmost card is the top of the waste; the two it covers cannot be lifted with it.
            Assert.Equal(v == 2, b.thelast);
            Assert.Equal(CardLayers.Stock, card.Layer);
            Assert.Equal(new[] { 16.05f, 17.15f, 18.25f }[v], card.Transform.Position.X, 2);
            Assert.Equal(19f, card.Transform.Position.Z, 2);
        }
        // Each waste card hangs on the one before it, in the order drawn.
        Assert.Same(expected[0].card!.Transform, expected[1].card!.Transform.Parent);
        Assert.Same(expected[1].card!.Transform, expected[2].card!.Transform.Parent);
        Assert.Equal(1, h.PlaysOf("Card Slide"));
        Assert.Equal(3, h.PlaysOf("Card Flip"));
        Assert.Single(CreateCardsKlondike.MovesArray);
        Assert.True(CreateCardsKlondike.MovesArray.Peek());
    }

    [Fact]
    public void A_second_draw_puts_the_visible_waste_away_below_the_table()
    {
        var h = new KlondikeHarness(seed: 4).Enter();
        h.ClickStock();
        h.Settle();
        var first = Visible.ToArray();
        h.ClickStock();
        h.Settle();

        Assert.Equal(new[] { Records[20], Records[19], Records[18] }, Visible);
        // HelperArray yields the newest card first, so it is reversed to compare with the order of
        // drawing.
        Assert.Equal(first, CreateCardsKlondike.HelperArray.Reverse());
        foreach (var record in first.Select(r => r!))
        {
            // Once put away, the cards no longer hang on each other but directly on the dealer.
            Assert.Same(h.Dealer.Transform, record.card!.Transform.Parent);
            Assert.True(record.card.Transform.Position.Y < -3f);
        }
    }

    [Fact]
    public void A_card_drawn_can_be_played_and_is_then_forgotten_by_the_waste()
    {
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(0, 0, Of(8, 1)).Stock(Of(7, 2)).Text());
        UISettings.singleCard = true;
        h.ClickStock();
        h.Settle();
        var seven = Card(7, 2);
        Assert.Same(seven, CreateCardsKlondike.card1?.card);

        h.MoveOnto(seven, Card(8, 1));
        h.Settle();
        Assert.Same(Card(8, 1).Transform, seven.Transform.Parent);
        Assert.False(Behaviour(seven).helper);
        Assert.Equal(CardLayers.Table, seven.Layer);
        Assert.Null(CreateCardsKlondike.card1);

        // A draw stores the visible waste in HelperArray. The seven has left the waste by now, so
        // it must not be swept in there from its column.
        h.ClickStock();
        h.Settle();
        Assert.DoesNotContain(CreateCardsKlondike.HelperArray, r => r.card == seven);
    }

    [Fact]
    public void Draw_one_deals_a_single_card_and_stores_the_one_before()
    {
        var h = new KlondikeHarness(seed: 9, settings: () => UISettings.singleCard = true).Enter();
        h.ClickStock();
        h.Settle();
        Assert.Same(Records[23], CreateCardsKlondike.card1);
        Assert.Null(CreateCardsKlondike.card2);
        Assert.True(Behaviour(Records[23].card!).thelast);

        h.ClickStock();
        h.Settle();
        Assert.Same(Records[22], CreateCardsKlondike.card1);
        // Only the card from the first draw is stored; the current one stays in card1 until the
        // next click. Two single draws leave 22 of the 24.
        Assert.Equal(new[] { Records[23] }, CreateCardsKlondike.HelperArray);
        Assert.Equal(22, CreateCardsKlondike.DeckArray.Count);
        Assert.True(h.Dealer.singleCardSwitched);
    }

    [Fact]
    public void With_two_cards_left_draw_three_deals_two_and_the_next_click_recycles()
    {
        // One card in the column and two in the stock leave 49 for the waste stack.
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(0, 0, Of(13, 1)).Stock(Of(5, 2), Of(6, 3)).AllElseInWaste().Text());
        h.ClickStock();
        h.Settle();
        Assert.Same(Card(5, 2), CreateCardsKlondike.card1?.card);
        Assert.Same(Card(6, 3), CreateCardsKlondike.card2?.card);
        Assert.Null(CreateCardsKlondike.card3);
        Assert.Empty(CreateCardsKlondike.DeckArray);
        // The top flag goes to the last card actually dealt, here the second, and not to a fixed
        // third place.
        Assert.True(Behaviour(6, 3).thelast);
        Assert.False(Behaviour(5, 2).thelast);

        int waste = CreateCardsKlondike.HelperArray.Count;
        h.ClickStock();
        h.Settle();
        // The two visible cards go back along with the stored ones, 49 and 2 making 51.
        Assert.Equal(waste + 2, CreateCardsKlondike.DeckArray.Count);
        Assert.Empty(CreateCardsKlondike.HelperArray);
    }

    [Fact]
    public void An_empty_stock_takes_the_waste_back_face_down_with_the_first_card_drawn_on_top()
    {
        // Three full foundations make 39 cards, the king is one, and the waste holds 10 stored and
        // 2 visible, which accounts for all 52 and leaves the stock empty.
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Foundation(1, 13).Foundation(3, 13).Foundation(4, 13).Column(0, 0, Of(13, 2))
            .WasteStack(Of(1, 2), Of(2, 2), Of(3, 2), Of(4, 2), Of(5, 2), Of(6, 2), Of(7, 2), Of(8, 2), Of(9, 2), Of(10, 2))
            .Waste(Of(11, 2), Of(12, 2)).Text());
        // Every card is out of the stock: the click lands on its empty slot.
        Assert.Empty(CreateCardsKlondike.DeckArray);
        Assert.Equal(10, CreateCardsKlondike.HelperArray.Count);
        // HelperArray yields the newest card first, so its last entry is the card drawn first.
        // After the recycle it must be the next one to draw, which keeps the order the same on
        // every pass.
        var drawnFirst = CreateCardsKlondike.HelperArray.Last();
        h.ForgetSounds();

        h.ClickStock();
        h.Settle();

        Assert.Equal(12, CreateCardsKlondike.DeckArray.Count);
        Assert.Empty(CreateCardsKlondike.HelperArray);
        Assert.Same(drawnFirst, CreateCardsKlondike.DeckArray.Peek());
        Assert.Equal(1, h.PlaysOf("Deal Riffle"));
        int k = 0;
        foreach (var record in CreateCardsKlondike.DeckArray)
        {
            var card = record.card!;
            var b = Behaviour(card);
            Assert.False(FaceUp(card));
            Assert.False(b.playing || b.helper || b.thelast);
            // Heights grow along the order of drawing: the next card to draw lies at 0.025 and the
            // twelfth at 0.3.
            VectorAssert.Near(new Vector3(13.85f, (k + 1) * 0.025f, 19f), card.Transform.Position);
            Assert.Equal(90f, card.Transform.EulerAngles.X, 2);
            Assert.Equal(0f, card.Transform.EulerAngles.Y, 2);
            k++;
        }
        Assert.All(Visible, Assert.Null);
    }

    [Fact]
    public void A_stock_click_while_a_deal_runs_does_nothing()
    {
        var h = new KlondikeHarness(seed: 2).Enter();
        h.ClickStock();
        Assert.True(CreateCardsKlondike.dealing);
        // Comes while the first deal still runs, as dealing shows. Had it counted, there would be
        // two steps and 18 cards left.
        h.ClickStock();
        h.Settle();
        Assert.Single(CreateCardsKlondike.MovesArray);
        Assert.Equal(21, CreateCardsKlondike.DeckArray.Count);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("return")]
    public void The_deal_keys_act_as_a_stock_click(string key)
    {
        var h = new KlondikeHarness(seed: 2).Enter();
        h.Tap(key);
        h.Settle();
        Assert.Equal(21, CreateCardsKlondike.DeckArray.Count);
        Assert.Single(CreateCardsKlondike.MovesArray);
        // The key must also lead to a save, not just to the deal.
        Assert.NotEmpty(h.Preferences.GetString("SavedGame"));
    }

    [Fact]
    public void The_deal_keys_do_nothing_on_another_screen_or_while_a_card_is_held()
    {
        var h = new KlondikeHarness(seed: 2).Enter();
        h.Leave();
        h.Tap("space");
        // Gives a deal time to start, so that an unchanged count of 24 means the key was ignored
        // and not merely late.
        h.Host.Frame(30);
        Assert.Equal(24, CreateCardsKlondike.DeckArray.Count);
        h.ComeBack();

        var top = Records.Select(r => r.card!).First(c => Behaviour(c).thelast && Behaviour(c).playing && FaceUp(c));
        // The card is pressed and let go without a drag, so the key is the only thing here that
        // could change the stock.
        h.Press(top);
        h.Tap("space");
        h.Release();
        h.Settle();
        Assert.Equal(24, CreateCardsKlondike.DeckArray.Count);
    }
}
