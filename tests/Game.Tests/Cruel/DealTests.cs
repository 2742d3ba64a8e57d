using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Cruel.CruelHarness;

namespace Pelloran.Game.Tests.Cruel;

public sealed class DealTests
{
    private static readonly float[] PileXs = { 13.2f, 17.6f, 22.0f, 26.4f };
    private static readonly float[] PileZs = { 15.8f, 12.3f, 8.8f };

    [Fact]
    public void A_fresh_deal_puts_the_aces_up_and_the_rest_in_twelve_piles_of_four()
    {
        var h = new CruelHarness(seed: 3).Enter();
        Assert.True(CreateCardsCruel.dealing);
        h.Settle();
        var dealer = h.Dealer;

        Assert.Equal("Cruel(Clone)", dealer.Name);
        Assert.True(dealer.initDone);
        Assert.False(UISettings.startNewGame);
        Assert.Equal(5, CreateCardsCruel.BasesArray.Count);
        var slots = new (Vector3 At, int Suite, int Color)[]
        {
            (new(13.85f, 0, 19.3f), 0, 4), (new(20.45f, 0, 19.3f), 1, 0), (new(22.65f, 0, 19.3f), 2, 0),
            (new(24.85f, 0, 19.3f), 3, 0), (new(27.05f, 0, 19.3f), 4, 0),
        };
        for (int i = 0; i < 5; i++)
        {
            var b = Behaviour(Slot(i));
            VectorAssert.Near(slots[i].At, Slot(i).Transform.Position, 0.01f);
            Assert.Equal((0, slots[i].Suite, slots[i].Color, true), (b.mynumber, b.mysuite, b.mycolor, b.thebase));
        }

        // The aces lie alone on their foundations, face up, and close the card list.
        for (int k = 48; k < 52; k++)
        {
            var ace = Records[k];
            Assert.Equal(1, ace.number);
            var t = ace.card!.Transform;
            Assert.Same(CreateCardsCruel.Foundation(ace.suite)!.Transform, t.Parent);
            Assert.Equal(0.05f, t.Position.Y, 2);
            Assert.True(FaceUp(ace.card));
            Assert.True(Behaviour(ace.card).thebase);
        }
        for (int s = 1; s <= 4; s++) Assert.Equal(2, CardBody.CountInHierarchy(CreateCardsCruel.Foundation(s)!));

        // Twelve piles of four, row by row, the pile list in deal order, no card twice.
        Assert.Equal(Records.Take(48), CreateCardsCruel.HelperArray);
        Assert.Empty(CreateCardsCruel.DeckArray);
        for (int p = 0; p < 12; p++)
        {
            var bottom = Records[4 * p].card!.Transform;
            Assert.Same(dealer.Transform, bottom.Parent);
            Assert.Equal(PileXs[p % 4], bottom.Position.X, 2);
            Assert.Equal(PileZs[p / 4], bottom.Position.Z, 2);
            var below = bottom;
            for (int i = 1; i < 4; i++)
            {
                var card = Records[4 * p + i].card!.Transform;
                Assert.Same(below, card.Parent);
                // Fanned out to the right, each rank in view, each card a little above the last.
                Assert.Equal(below.Position.X + 0.3338f, card.Position.X, 2);
                Assert.True(card.Position.Y > below.Position.Y);
                below = card;
            }
            Assert.Equal(0, below.ChildCount);
            foreach (var t in bottom.PreOrder())
            {
                var b = Behaviour(t.GameObject);
                Assert.True(FaceUp(t.GameObject));
                Assert.Equal((t == below, false, true, false), (b.thelast, b.flipable, b.playing, b.thebase));
                Assert.Equal(CardLayers.Table, t.GameObject.Layer);
            }
        }

        // The first pile starts on three court cards, none higher than the one under it.
        var first = Records.Take(3).Select(c => c.number).ToArray();
        Assert.All(first, n => Assert.True(n >= 11));
        Assert.True(first[0] >= first[1] && first[1] >= first[2]);

        Assert.Empty(CreateCardsCruel.MovesArray);
        Assert.EndsWith("|45|46|47|Cruel", dealer.initialGame);
        Assert.False(GameController.animating);
    }

    [Fact]
    public void The_shuffle_leaves_no_trace_of_the_factory_order()
    {
        // A card followed by its neighbour in the factory order happens about once a deck in a fair shuffle;
        // shuffles that only move a hundred cards to the back keep dozens of such pairs.
        var random = new RandomSource(3);
        int deals = 400, pairs = 0;
        var firstCard = new int[52];
        for (int d = 0; d < deals; d++)
        {
            var deck = Enumerable.Range(0, 52).Select(i => new CardClass { number = i }).ToList();
            CruelDeckOrder.Shuffle(deck, random);
            for (int i = 0; i < 51; i++)
                if (deck[i + 1].number == deck[i].number + 1) pairs++;
            firstCard[deck[0].number]++;
        }
        Assert.InRange(pairs / (double)deals, 0.7, 1.3);
        Assert.All(firstCard, n => Assert.InRange(n, 1, 25));
    }

    [Fact]
    public void A_deck_without_court_cards_still_deals_every_card()
    {
        var deck = Enumerable.Range(0, 48).Select(i => new CardClass { number = i % 10 + 1, suite = i / 12 + 1 }).ToList();
        var before = deck.ToHashSet();
        Assert.False(CruelDeckOrder.BringCourtsToFront(deck, new RandomSource(1)));
        Assert.Equal(before, deck.ToHashSet());
    }
}
