/*
 * Covers dealing from the Spider stock during play: one card to each column per deal, by a click
 * on the stock or by the space and return keys. The tests note the top of every column first,
 * trigger a deal, let it settle and then compare parents, flags and the stock's count. A full
 * stock of 50 falls by ten each time, so the counts 40 and 30 tell how many deals really ran.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Klondike;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Spider.SpiderHarness;
using static Pelloran.Game.Tests.Spider.SpiderLayout;

namespace Pelloran.Game.Tests.Spider;

public sealed class SpiderDealTenTests
{
    /// <summary>
    /// Cards in a column hang on one another, so following the first child leads to the top card.
    /// An empty column gives the slot itself, which is where its next card must land.
    /// </summary>
    private static Transform TopOf(GameObject slot)
    {
        var t = slot.Transform;
        while (t.ChildCount > 0) t = t.GetChild(0);
        return t;
    }

    [Fact]
    public void A_stock_click_deals_one_card_face_up_onto_each_column_left_to_right()
    {
        var h = new SpiderHarness(seed: 8).Enter();
        h.Settle();
        var tops = Enumerable.Range(0, 10).Select(c => TopOf(TableauSlot(c))).ToList();
        // Read without taking the cards off: the stock lists its top card first, so next[c] is the
        // card due on column c.
        var next = CreateCardsSpider.DeckArray.Take(10).ToList();

        h.ClickStock();
        Assert.True(CreateCardsSpider.dealing);
        h.Settle();

        Assert.Equal(40, CreateCardsSpider.DeckArray.Count);
        // HelperArray lists the latest card first, hence the reversal to get back the order of
        // dealing.
        Assert.Equal(next, CreateCardsSpider.HelperArray.Reverse());
        for (int c = 0; c < 10; c++)
        {
            var card = next[c].card!;
            var b = Behaviour(card);
            Assert.Same(tops[c], card.Transform.Parent);
            Assert.True(FaceUp(card));
            Assert.True(b.playing && b.thelast && !b.flipable);
            Assert.Equal(CardLayers.Table, card.Layer);
            // It lies on the card it was dealt to, one step nearer the player, and did not sink through it.
            Assert.InRange(card.Transform.Position.Z, tops[c].Position.Z - 1.05f, tops[c].Position.Z - 0.5f);
            Assert.True(card.Transform.Position.Y > tops[c].Position.Y);
        }
        // All ten cards make one entry, so the whole deal counts as a single move.
        Assert.Equal(new[] { true }, CreateCardsSpider.MovesArray);
    }

    [Fact]
    public void An_empty_column_gets_its_card_on_the_slot_and_a_short_stock_serves_the_first_columns()
    {
        var layout = new SpiderLayout().Column(0, 0).Stock(Of(5, 1), Of(6, 2), Of(7, 3)).RestInColumnNine();
        var h = new SpiderHarness().Restore(layout.Text());
        h.Settle();
        Assert.Equal(3, CreateCardsSpider.DeckArray.Count);
        var tops = Enumerable.Range(0, 10).Select(c => TopOf(TableauSlot(c))).ToList();

        h.ClickStock();
        h.Settle();

        Assert.Empty(CreateCardsSpider.DeckArray);
        var five = Card(5, 1);
        Assert.Same(TableauSlot(0).Transform, five.Transform.Parent);
        // Height is set to 0 on the card's side because it rests slightly above the slot; only the
        // place on the table is compared.
        VectorAssert.Near(TableauSlot(0).Transform.Position, five.Transform.Position with { Y = 0 }, 0.05f);
        Assert.Same(tops[1], Card(6, 2).Transform.Parent);
        Assert.Same(tops[2], Card(7, 3).Transform.Parent);
        // With three cards in the stock the deal ends after column 2, so columns 3 to 9 keep their
        // old tops.
        for (int c = 3; c < 10; c++) Assert.Same(tops[c], TopOf(TableauSlot(c)));
    }

    [Fact]
    public void The_deal_keys_deal_like_a_stock_click_but_not_while_a_card_is_held_or_off_the_table()
    {
        var h = new SpiderHarness(seed: 9).Enter();
        h.Settle();
        h.Tap("space");
        h.Settle();
        Assert.Equal(40, CreateCardsSpider.DeckArray.Count);
        Assert.Single(CreateCardsSpider.MovesArray);

        var top = TopOf(TableauSlot(2)).GameObject;
        // Holding a card must block the key: the count stays at 40 after the return key, though
        // the same key deals once the table is free again.
        h.Press(top);
        h.Tap("return");
        h.Release();
        h.Settle();
        Assert.Equal(40, CreateCardsSpider.DeckArray.Count);

        h.Leave();
        h.Tap("space");
        h.ComeBack();
        h.Settle();
        Assert.Equal(40, CreateCardsSpider.DeckArray.Count);

        h.Tap("return");
        h.Settle();
        Assert.Equal(30, CreateCardsSpider.DeckArray.Count);
    }

    [Fact]
    public void While_the_ten_cards_fly_no_card_can_be_pressed_and_no_second_deal_starts()
    {
        var h = new SpiderHarness(seed: 10).Enter();
        h.Settle();
        h.ClickStock();
        // Between two cards of the deal the animation lock is clear for a frame; the table still takes nothing.
        int frames = 0;
        // The cap of 200 frames keeps a deal that never ends from hanging the test.
        while (CreateCardsSpider.dealing && frames++ < 200)
        {
            if (!GameController.animating)
            {
                // Column 9 is served last, so its top is an old, settled card during the deal and
                // only the dealing flag can refuse the press.
                var top = TopOf(TableauSlot(9)).GameObject;
                Behaviour(top).PressHandler();
                Assert.False(Behaviour(top).grabbed);
                // Starts the release of the stock's top card directly, past the mouse handling, so
                // the routine itself must refuse to begin another deal.
                Behaviour(CreateCardsSpider.DeckArray.Peek().card!).StartTask(Behaviour(CreateCardsSpider.DeckArray.Peek().card!).ReleaseRoutine());
            }
            h.Host.Frame();
        }
        h.Settle();
        Assert.Equal(40, CreateCardsSpider.DeckArray.Count);
        Assert.Single(CreateCardsSpider.MovesArray);
    }
}
