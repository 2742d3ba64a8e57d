/*
 * Checks how Canfield lays out a new deal. The first test enters a table through CanfieldHarness
 * and compares slots, columns, reserve and stock with the record list, which is dealt from its
 * end: 51 is the starter, 50 to 47 the columns, 46 to 34 the reserve and 33 to 0 the stock. Two
 * tests call the dealer's static shuffle methods on plain card lists, with no table at all. The
 * last leaves a table and comes back to it, to see the rank marks retinted while the game stays
 * the same.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Canfield;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Canfield.CanfieldHarness;
using static Pelloran.Game.Tests.Tables.TableHarness<Pelloran.Game.Games.Canfield.CreateCardsCanfield, Pelloran.Game.Games.Canfield.ControlCardCanfield>;

namespace Pelloran.Game.Tests.Canfield;

public sealed class DealTests
{
    [Fact]
    public void A_deal_lays_the_starter_the_columns_the_reserve_and_the_stock()
    {
        var h = new CanfieldHarness(seed: 7).Enter();
        var cards = Records;
        var starter = cards[CreateCardsCanfield.StarterIndex];
        int rank = starter.number;

        Assert.Equal(rank, CreateCardsCanfield.firstnumber);
        // Every foundation starts at the base rank: its slot carries the rank below it.
        for (int suite = 1; suite <= 4; suite++)
        {
            var foundation = FoundationSlot(suite);
            // With a base rank of 5 the slot carries 4, so the usual one-higher test accepts a 5
            // on an empty foundation; an ace as base gives 0.
            Assert.Equal(rank - 1, Behaviour(foundation).mynumber);
            // The count includes the slot itself, so 2 means slot and starter, and 1 a bare slot.
            Assert.Equal(suite == starter.suite ? 2 : 1, CardBody.CountInHierarchy(foundation));
            var mark = foundation.Transform.Children.Single(t => t.GameObject.Name.StartsWith("Rank Mark", StringComparison.Ordinal));
            Assert.Equal($"Rank Mark {rank}", mark.GameObject.GetComponentInChildren<MeshRenderer>()!.GetMaterial(0)!.Name);
        }
        Assert.Same(FoundationSlot(starter.suite).Transform, starter.card!.Transform.Parent);
        Assert.True(FaceUp(starter.card!));

        for (int j = 0; j < 4; j++)
        {
            var slot = TableauSlot(j);
            Assert.Equal(1, slot.Transform.ChildCount);
            var card = slot.Transform.GetChild(0).GameObject;
            Assert.Same(cards[50 - j].card, card);
            Assert.True(FaceUp(card));
            Assert.Equal(0, card.Transform.ChildCount);
        }

        // The reserve: thirteen face-up cards in one chain, only the top one playable.
        for (int i = 0; i < CreateCardsCanfield.ReserveSize; i++)
        {
            var card = cards[46 - i].card!;
            var b = Behaviour(card);
            Assert.True(b.reserve && b.playing && FaceUp(card));
            // The chain is walked from its bottom card, record 46, so i = 12 reaches record 34,
            // the top.
            Assert.Equal(i == 12, b.thelast);
            DealAssert.Near(new Vector2(13.85f + 0.1f * i, 14.5f), card.Transform.Position);
        }
        Assert.Same(cards[CreateCardsCanfield.ReserveTopIndex].card, ControlCardCanfield.lastreserve);

        // What 52 cards leave after one starter, four column cards and thirteen in the reserve.
        Assert.Equal(34, CreateCardsCanfield.DeckArray.Count);
        Assert.Same(cards[33], CreateCardsCanfield.DeckArray.Peek());
        Assert.All(CreateCardsCanfield.DeckArray, c => Assert.False(FaceUp(c.card!) || Behaviour(c.card!).thelast || Behaviour(c.card!).playing));
        Assert.Empty(CreateCardsCanfield.MovesArray);
    }

    [Fact]
    public void No_card_of_the_base_rank_lies_buried_in_the_reserve()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            // Each suit runs from two to king and then ace: i = 0 gives 2, i = 11 gives 13, i = 12
            // gives 1, and i = 13 starts the next suit at 2.
            var cards = Enumerable.Range(0, 52).Select(i => new CardClass { number = (i + 1) % 13 + 1, suite = i / 13 + 1 }).ToList();
            var random = new RandomSource(seed);
            CreateCardsCanfield.Shuffle(cards, random);
            CreateCardsCanfield.KeepStarterRankOutOfReserve(cards, random);
            int rank = cards[51].number;
            // Records 35 to 46 are the twelve covered reserve cards. Record 34 is left out because
            // it is the reserve's top and may share the base rank.
            Assert.DoesNotContain(cards.Skip(35).Take(12), c => c.number == rank);
            // Freeing the reserve must exchange cards, not overwrite them: a lost or doubled card
            // would bring the count below 52.
            Assert.Equal(52, cards.Distinct().Count());
        }
    }

    [Fact]
    public void The_shuffle_leaves_no_trace_of_the_fresh_deck_order()
    {
        // In a uniform shuffle a card is followed by its successor in the fresh order about once a deck
        // (51 pairs, each with chance 1/52); a shuffle of too few moves leaves runs of them.
        var random = new RandomSource(3);
        int pairs = 0;
        const int decks = 300;
        for (int n = 0; n < decks; n++)
        {
            // Each round starts from the ordered deck again, while the one generator runs on, so
            // the 300 shuffles differ from each other.
            var cards = Enumerable.Range(0, 52).Select(i => new CardClass { number = i }).ToList();
            CreateCardsCanfield.Shuffle(cards, random);
            for (int i = 0; i + 1 < 52; i++)
                if (cards[i + 1].number == cards[i].number + 1) pairs++;
        }
        // The expected mean is 51/52, about 0.98. One deck's count strays by about 1, the mean of
        // 300 by about 0.06, so the band leaves some five deviations on either side.
        Assert.InRange(pairs / (double)decks, 0.7, 1.3);
    }

    [Fact]
    public void The_rank_marks_take_the_card_set_s_tint_and_a_new_one_when_the_player_comes_back()
    {
        var h = new CanfieldHarness(seed: 4, settings: () => UISettings.selectionSet = 1).Enter();
        h.Settle();
        // The material is fetched once and read again after the return, so the new tint has to
        // reach this same object.
        var mark = FoundationSlot(2).Transform.Children.Single(t => t.GameObject.Name.StartsWith("Rank Mark", StringComparison.Ordinal))
            .GameObject.GetComponentInChildren<MeshRenderer>()!.GetMaterial(0)!;
        Assert.Equal(CanfieldTemplates.Tints[1], mark.Color);
        string game = h.SavedText;

        h.Leave();
        UISettings.selectionSet = 3;
        UISettings.mobileCardset = true;
        h.ComeBack();
        h.Settle();
        Assert.Equal(CanfieldTemplates.MobileTints[3], mark.Color);
        Assert.Equal(game, h.SavedText);
        Assert.Equal("", h.Dealer.initialGame);
    }
}

internal static class DealAssert
{
    /// <summary>The point lies at (x, z) on the table, give or take a little.</summary>
    public static void Near(Vector2 xz, Vector3 actual, float tolerance = 0.05f)
    {
        // The vector's Y is compared with the table's Z. The default tolerance is half the
        // reserve's step of 0.1, so a card one place off fails.
        Assert.True(MathF.Abs(actual.X - xz.X) < tolerance && MathF.Abs(actual.Z - xz.Y) < tolerance,
            $"expected x {xz.X}, z {xz.Y}, got {actual}");
    }
}
