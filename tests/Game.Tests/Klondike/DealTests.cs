/*
 * Checks what a new Klondike game puts on the table: slots, columns, stock, card faces and the
 * text saved as initialGame. Most tests enter the game with a fixed seed and read the static
 * arrays of CreateCardsKlondike or walk the transform tree, where each column card is the child of
 * the one before. Two tests deal over many seeds to pin down where aces and twos may lie. The last
 * two cover entries that must fall back to an ordinary shuffled deal: a failed fetch and a save of
 * another variant.
 */
using System.Numerics;
using CsCheck;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;

namespace Pelloran.Game.Tests.Klondike;

public sealed class DealTests
{
    /// <summary>
    /// The columns stand 2.2 apart. The stock slot shares the first x and the four foundations
    /// share the last four.
    /// </summary>
    private static readonly float[] ColumnXs = { 13.85f, 16.05f, 18.25f, 20.45f, 22.65f, 24.85f, 27.05f };

    [Fact]
    public void A_fresh_deal_lays_slots_columns_and_stock()
    {
        var h = new KlondikeHarness(seed: 7).Enter();
        var dealer = h.Dealer;

        Assert.Equal("Klondike(Clone)", dealer.Name);
        Assert.Equal(12, CreateCardsKlondike.BasesArray.Count);
        Assert.Equal(52, Records.Count);
        // Dealing uses up the request for a new game; left set, it would still be asking for one.
        Assert.False(UISettings.startNewGame);
        Assert.True(dealer.initDone);
        Assert.False(CreateCardsKlondike.dealing);

        // Slots: where they lie and what they are (rank, suit, kind).
        var expectedSlots = new (Vector3 At, int Number, int Suite, int Color)[]
        {
            (new(13.85f, 0, 19), 0, 0, 4),
            (new(20.45f, 0, 19), 0, 1, 0), (new(22.65f, 0, 19), 0, 2, 0),
            (new(24.85f, 0, 19), 0, 3, 0), (new(27.05f, 0, 19), 0, 4, 0),
        };
        // Index 0 is the stock, 1 to 4 are the foundations by suit and 5 to 11 the columns, so
        // slot 7 must lie at ColumnXs[2] = 18.25. The last number is the kind: 4 for stock, 0 for
        // a foundation, 3 for a column.
        for (int i = 0; i < 12; i++)
        {
            var slot = Slot(i);
            var b = Behaviour(slot);
            var (at, number, suite, color) = i < 5 ? expectedSlots[i] : (new Vector3(ColumnXs[i - 5], 0, 15.5f), 0, 0, 3);
            Assert.Equal("Base Klondike(Clone)", slot.Name);
            VectorAssert.Near(at, slot.Transform.Position);
            Assert.Equal((number, suite, color), (b.mynumber, b.mysuite, b.mycolor));
            Assert.True(b.thebase);
            Assert.Same(dealer.Transform, slot.Transform.Parent);
        }
        for (int s = 1; s <= 4; s++) Assert.Same(Slot(s), CreateCardsKlondike.Foundation(s));

        // Columns: c + 1 cards, each on the one before, only the top face up.
        var dealText = dealer.initialGame.Split('|');
        for (int c = 0; c < 7; c++)
        {
            // The walk starts at the slot and goes one card deeper each round. Exactly one child
            // at each level proves a single chain, and the check after the loop proves that it
            // ends after c + 1 cards.
            var below = TableauSlot(c).Transform;
            for (int i = 0; i <= c; i++)
            {
                Assert.Single(below.Children);
                var card = below.Children[0].GameObject;
                var b = Behaviour(card);
                bool top = i == c;
                Assert.Equal("Card Klondike(Clone)", card.Name);
                Assert.Equal(top, FaceUp(card));
                Assert.Equal((top, !top, true, false, false), (b.thelast, b.flipable, b.playing, b.thebase, b.helper));
                Assert.Equal(CardLayers.Table, card.Layer);
                Assert.Equal(ColumnXs[c], card.Transform.Position.X, 3);
                // In z each card lies a full unit below the one before, so the third card of a
                // column is at 15.5 - 2 = 13.5.
                Assert.Equal(15.5f - i, card.Transform.Position.Z, 3);
                // Heights as dealt, before the cards settle onto each other.
                var fields = dealText[IndexOf(card)].Split(',');
                // The height comes from the saved text because the live cards have already begun
                // to settle. The third card (i = 2) was dealt at 4 * 0.05 = 0.2.
                Assert.Equal(SavedGameText.FormatNumber((i + 2) * 0.05f), fields[10]);
                below = card.Transform;
            }
            Assert.Empty(below.Children);
        }

        // The stock: 24 cards face down on its slot, the one drawn next lowest.
        var deck = CreateCardsKlondike.DeckArray;
        // The columns take 1 + 2 + ... + 7 = 28 cards, which leaves 24.
        Assert.Equal(24, deck.Count);
        Assert.Same(Records[23], deck.Peek());
        int k = 0;
        foreach (var record in deck)
        {
            var card = record.card!;
            var b = Behaviour(card);
            Assert.False(FaceUp(card));
            Assert.Equal(CardLayers.Stock, card.Layer);
            Assert.False(b.thelast || b.flipable || b.thebase || b.playing || b.helper);
            Assert.Same(dealer.Transform, card.Transform.Parent);
            // Enumeration begins with the lowest card, at 0.025, and ends with the highest, at 24
            // * 0.025 = 0.6.
            VectorAssert.Near(new Vector3(13.85f, (k + 1) * 0.025f, 19), card.Transform.Position);
            k++;
        }
        Assert.Empty(CreateCardsKlondike.HelperArray);
        Assert.Null(CreateCardsKlondike.card1);
    }

    [Fact]
    public void Every_card_shows_its_own_face_and_the_sets_back()
    {
        var h = new KlondikeHarness(seed: 3, settings: () => UISettings.selectionSet = 2).Enter();
        var bank = Cards.Current(h.Runtime)!;
        // Fifty-two different pairs of rank and suit mean no card is missing or doubled.
        Assert.Equal(52, Records.Select(c => (c.number, c.suite)).Distinct().Count());
        foreach (var record in Records)
        {
            var renderer = record.card!.GetComponent<MeshRenderer>()!;
            // Material 0 carries the back and material 1 the face. Selection set 2 is used so that
            // a card falling back to another set would be caught.
            Assert.Same(bank.Back(2), renderer.GetMaterial(0));
            Assert.Same(bank.Face(2, record.suite, record.number), renderer.GetMaterial(1));
            var b = Behaviour(record.card);
            Assert.Equal((record.number, record.suite, CardClass.ColorOf(record.suite)), (b.mynumber, b.mysuite, b.mycolor));
        }
        Assert.Same(bank.Base(2, 3), Slot(3).GetComponent<MeshRenderer>()!.GetMaterial(0));
        Assert.Same(bank.Base(2, 0), TableauSlot(4).GetComponent<MeshRenderer>()!.GetMaterial(1));
    }

    [Fact]
    public void The_initial_deal_text_is_the_table_as_dealt()
    {
        var h = new KlondikeHarness(seed: 11).Enter();
        var items = h.Dealer.initialGame.Split('|');
        Assert.Equal(1, h.PlaysOf("Deal Riffle"));

        // The items are 52 cards, 3 visible waste places, the stock count, 24 stock indices, the
        // waste stack count and the variant word: 52 + 3 + 1 + 24 + 1 + 1 = 82.
        Assert.Equal(82, items.Length);
        Assert.All(items.Take(52), r => Assert.Equal(16, r.Split(',').Length));
        // With no waste yet, the three places read -1.
        Assert.Equal(new[] { "-1", "-1", "-1" }, items[52..55]);
        Assert.Equal("D24", items[55]);
        Assert.Equal(Enumerable.Range(0, 24).Select(i => i.ToString()), items[56..80]);
        Assert.Equal("H0", items[80]);
        Assert.Equal("Klondike", items[81]);
        Assert.True(h.Dealer.initialGame.Length > 500);
    }

    [Fact]
    public void No_ace_or_two_lies_buried_deep_in_a_column_whatever_the_shuffle()
    {
        Gen.Int[1, int.MaxValue].Sample(seed =>
        {
            new KlondikeHarness(seed).Enter();
            for (int c = 2; c < 7; c++)
            {
                var t = TableauSlot(c).Transform;
                // The loop leaves out the top card and the one under it. In column 6 it checks the
                // five deepest places, in column 2 just the bottom one, and columns 0 and 1 have
                // no deep place.
                for (int i = 0; i < c - 1; i++)
                {
                    t = t.Children[0];
                    int number = Behaviour(t.GameObject).mynumber;
                    if (number <= 2) return false;
                }
            }
            // The table is static, so the samples must run on one thread; parallel deals would
            // overwrite each other's columns.
            return true;
        }, iter: 500, threads: 1);
    }

    [Fact]
    public void Low_cards_may_lie_where_the_rule_allows_them()
    {
        // Over many deals aces and twos do turn up in columns 0 and 1 and right under the face-up cards:
        // the rule keeps them out of the deep places only.
        bool shallow = false, underTop = false;
        for (int seed = 1; seed <= 40 && !(shallow && underTop); seed++)
        {
            new KlondikeHarness(seed).Enter();
            for (int c = 0; c < 7; c++)
            {
                var t = TableauSlot(c).Transform;
                for (int i = 0; i <= c; i++)
                {
                    t = t.Children[0];
                    if (Behaviour(t.GameObject).mynumber > 2) continue;
                    // Columns 0 and 1 count as shallow at any depth. In the others only the place
                    // just under the face-up card is of interest. The search stops as soon as both
                    // have been seen.
                    if (c < 2) shallow = true;
                    else if (i == c - 1) underTop = true;
                }
            }
        }
        Assert.True(shallow && underTop);
    }

    [Fact]
    public void The_same_seed_deals_the_same_game()
    {
        // The text is kept rather than the table, since the next harness replaces the static
        // arrays.
        var first = new KlondikeHarness(seed: 5).Enter().Dealer.initialGame;
        var second = new KlondikeHarness(seed: 5).Enter().Dealer.initialGame;
        var other = new KlondikeHarness(seed: 6).Enter().Dealer.initialGame;
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void A_failed_finishable_fetch_deals_a_shuffled_game_on_the_table_already_made()
    {
        var h = new KlondikeHarness(settings: () => UISettings.finishable = true).Enter();

        // Until the fetch has failed the table waits, undealt, and writes no save.
        Assert.False(h.Dealer.initDone);
        Assert.True(CreateCardsKlondike.dealing);
        // Five slots exist while the table waits. The total of 12 after the fallback shows that
        // these five were kept and only the other seven added.
        Assert.Equal(5, h.Dealer.Transform.Children.Count(t => t.GameObject.Name == "Base Klondike(Clone)"));
        h.Host.Frame(3);

        Assert.False(UISettings.finishable);
        Assert.True(h.Dealer.initDone);
        Assert.False(CreateCardsKlondike.dealing);
        // Counting over all objects in the runtime would reveal cards or slots made twice by the
        // second attempt.
        Assert.Equal(52, h.Runtime.AllObjects().Count(o => o.Name == "Card Klondike(Clone)"));
        Assert.Equal(12, h.Runtime.AllObjects().Count(o => o.Name == "Base Klondike(Clone)"));
        Assert.True(h.Dealer.initialGame.Length > 500);
        Assert.False(UISettings.startNewGame);
    }

    [Fact]
    public void A_saved_game_of_another_variant_is_not_restored()
    {
        // The word after the last bar names the variant. "Spider" does not match, so a full deal
        // must follow, which the length of initialGame shows.
        var h = new KlondikeHarness(settings: () => UISettings.savedGame = "1,2,3|Spider").Enter();
        Assert.True(h.Dealer.initDone);
        Assert.True(h.Dealer.initialGame.Length > 500);
    }
}
