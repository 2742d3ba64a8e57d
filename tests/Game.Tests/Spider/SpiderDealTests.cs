/*
 * Pins down the opening of a Spider game: where every slot and card lies, which flags each card
 * carries, and how the shuffled record list is shared out. Records is the key to it: the columns
 * are dealt from its end, entries 103 down to 50, and entries 0 to 49 become the stock. Further
 * checks cover repeatable seeds and the quality of the shuffle. The two helpers at the end climb
 * from a card through its parents to the slot below.
 */
using System.Numerics;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Klondike;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Spider.SpiderHarness;

namespace Pelloran.Game.Tests.Spider;

public sealed class SpiderDealTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fresh_deal_lays_eight_foundations_ten_columns_and_a_stock_of_fifty(bool twoSuits)
    {
        var h = new SpiderHarness(seed: 5, settings: () => UISettings.twoSuits = twoSuits).Enter();
        var dealer = h.Dealer;

        Assert.Equal("Spider(Clone)", dealer.Name);
        // Eight foundations and ten tableau slots.
        Assert.Equal(18, CreateCardsSpider.BasesArray.Count);
        Assert.Equal(104, Records.Count);
        Assert.True(dealer.initDone);
        Assert.False(CreateCardsSpider.dealing);
        Assert.False(UISettings.startNewGame);

        // The decks: two of each card with four suits, four of each with two.
        var perCard = Records.GroupBy(r => (r.number, r.suite)).ToList();
        // Both games use 104 cards: 52 different ones twice with four suits, or 26 different ones
        // four times with two.
        Assert.Equal(twoSuits ? 26 : 52, perCard.Count);
        Assert.All(perCard, g => Assert.Equal(twoSuits ? 4 : 2, g.Count()));
        Assert.All(Records, r => Assert.InRange(r.suite, 1, twoSuits ? 2 : 4));

        for (int k = 0; k < 8; k++)
        {
            var slot = FoundationSlot(k);
            var b = Behaviour(slot);
            VectorAssert.Near(new Vector3(14.95f + 2.2f * k, 0, 20.4f), slot.Transform.Position);
            // Foundation suits repeat along the row: slot 5 takes suit 5 % 4 + 1 = 2 with four
            // suits and 5 % 2 + 1 = 2 with two, while slot 2 takes 3 or 1.
            Assert.Equal((0, twoSuits ? k % 2 + 1 : k % 4 + 1, 0), (b.mynumber, b.mysuite, b.mycolor));
            Assert.True(b.thebase);
            Assert.Same(slot, CreateCardsSpider.Foundation(k));
        }

        // Columns 0..3 hold six cards, the rest five; each on the one before, only the top face up.
        int dealt = 0;
        for (int c = 0; c < 10; c++)
        {
            var slot = TableauSlot(c);
            VectorAssert.Near(new Vector3(10.55f + 2.2f * c, 0, 16.9f), slot.Transform.Position);
            Assert.Equal((0, 0, 3), (Behaviour(slot).mynumber, Behaviour(slot).mysuite, Behaviour(slot).mycolor));
            var below = slot.Transform;
            // Four columns of six and six of five use 54 cards, which leaves 50 for the stock.
            int length = c < 4 ? 6 : 5;
            for (int r = 0; r < length; r++)
            {
                var card = Assert.Single(below.Children).GameObject;
                var b = Behaviour(card);
                bool top = r == length - 1;
                Assert.Equal("Card Spider(Clone)", card.Name);
                // Each row lies 0.05 higher and one unit lower in Z than the one before: row 2 of
                // column 1 is at (12.75, 0.15, 14.9).
                VectorAssert.Near(new Vector3(10.55f + 2.2f * c, (r + 1) * 0.05f, 16.9f - r), card.Transform.Position);
                Assert.Equal(top, FaceUp(card));
                // A covered card is flipable and heads no run; the top card is the reverse. Every
                // card in a column is in play.
                Assert.Equal((top, !top, true), (b.thelast, b.flipable, b.playing));
                Assert.Equal(CardLayers.Table, card.Layer);
                below = card.Transform;
                dealt++;
            }
            Assert.Empty(below.Children);
        }
        Assert.Equal(54, dealt);

        // The first card dealt is the list's last, to column 0; the last dealt is record 50, to column 3.
        Assert.Same(Records[103].card!.Transform.Parent, TableauSlot(0).Transform);
        // Entry 50 is the 54th card dealt, so it closes the sixth row, which reaches only column
        // 3.
        Assert.Equal(6, Depth(Records[50].card!));
        Assert.Same(TableauSlot(3).Transform, Column(Records[50].card!));

        // The stock: records 0..49, 49 on top, lying lowest.
        Assert.Equal(50, CreateCardsSpider.DeckArray.Count);
        Assert.Same(Records[49], CreateCardsSpider.DeckArray.Peek());
        int k2 = 0;
        foreach (var record in CreateCardsSpider.DeckArray)
        {
            var card = record.card!;
            // The top card is listed first and lies at height 0, and entry 0 comes last at 49 *
            // 0.025 = 1.225.
            VectorAssert.Near(new Vector3(11.65f, k2 * 0.025f, 20.4f), card.Transform.Position);
            Assert.False(FaceUp(card));
            Assert.Equal(CardLayers.Stock, card.Layer);
            var b = Behaviour(card);
            Assert.Equal((false, false, false, false), (b.playing, b.flipable, b.thelast, b.thebase));
            k2++;
        }
        // Equals the index of the stock's top record, not the number of cards in it.
        Assert.Equal(49, CreateCardsSpider.dealnum);
        Assert.Empty(CreateCardsSpider.MovesArray);
        Assert.Empty(CreateCardsSpider.HelperArray);
        // Only the first 200 characters are compared, so the saved opening has to agree with the
        // current state at its start but may differ later.
        Assert.StartsWith(dealer.GetGameState()[..200], dealer.initialGame);
    }

    [Fact]
    public void The_same_seed_deals_the_same_game_and_no_stretch_of_the_factory_order_survives_the_shuffle()
    {
        // The opening is kept as a string, so it can be compared after the second harness has
        // replaced the shared records.
        var first = new SpiderHarness(seed: 11).Enter().Dealer.initialGame;
        var again = new SpiderHarness(seed: 11).Enter().Dealer.initialGame;
        Assert.Equal(first, again);

        // Fresh decks run 2, 3, .., king, ace in each suit. A shuffle that only moves a few dozen cards to the
        // end leaves long stretches of that order in place; a uniform one leaves about two such neighbours.
        foreach (int seed in new[] { 3, 4, 5 })
        {
            new SpiderHarness(seed: seed).Enter();
            int factoryNeighbours = 0;
            for (int i = 0; i + 1 < Records.Count; i++)
            {
                var (a, b) = (Records[i], Records[i + 1]);
                // Within a suit, number % 13 + 1 gives the successor: 12 leads to 13 and 13 to 1.
                // An ace ends its suit, so its factory neighbour is the 2 of a different suit.
                bool next = a.number == 1 ? b.number == 2 && b.suite != a.suite : b.suite == a.suite && b.number == a.number % 13 + 1;
                if (next) factoryNeighbours++;
            }
            // There are 103 neighbouring pairs; the limit of 12 leaves room for chance above the
            // expected two or so.
            Assert.True(factoryNeighbours < 12, $"seed {seed}: {factoryNeighbours} cards still follow their factory neighbour");
        }
    }

    /// <summary>
    /// Counts the card itself and those beneath it, so a card lying directly on a slot has depth 1.
    /// The card must hang under some slot, or the climb would run past the last parent.
    /// </summary>
    private static int Depth(Engine.Core.GameObject card)
    {
        int n = 0;
        for (var t = card.Transform; t.GameObject.Name == ControlCardSpider.CardObjectName; t = t.Parent!) n++;
        return n;
    }

    private static Engine.Core.Transform Column(Engine.Core.GameObject card)
    {
        var t = card.Transform;
        while (t.GameObject.Name == ControlCardSpider.CardObjectName) t = t.Parent!;
        return t;
    }
}
