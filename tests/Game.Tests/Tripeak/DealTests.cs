/*
 * Pins down the table that a seeded shuffle produces. A harness is built with a seed, Enter runs
 * the deal, and the tests read the result from the static arrays of CreateCardsTripeak and from
 * the behaviour on the cards. Since those arrays are static, another harness replaces the table,
 * so anything needed from an earlier one must be read out first. The 52 records split by index: 0
 * to 22 are the stock, 23 is the waste card and 24 to 51 are the peaks.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Tripeak;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Tripeak.TripeakHarness;

namespace Pelloran.Game.Tests.Tripeak;

public sealed class DealTests
{
    // Where each row's cards lie across the table, and how far from the player.
    private static readonly float[][] RowXs =
    {
        new[] { 13.85f, 20.45f, 27.05f },
        new[] { 12.75f, 14.95f, 19.35f, 21.55f, 25.95f, 28.15f },
        Enumerable.Range(0, 9).Select(i => 11.65f + 2.2f * i).ToArray(),
        Enumerable.Range(0, 10).Select(i => 10.55f + 2.2f * i).ToArray(),
    };

    /// <summary>
    /// Here and in RowXs the first index is the row, 0 being the peak tops. The second index of
    /// RowXs counts cards, not slots: the second top lies at 20.45 = 13.85 + 3 * 2.2, which
    /// PeakCard knows as slot 3.
    /// </summary>
    private static readonly float[] RowZs = { 18.5f, 16.5f, 14.5f, 12.5f };

    [Fact]
    public void A_fresh_deal_lays_three_peaks_one_waste_card_and_a_stock_of_23()
    {
        var h = new TripeakHarness(seed: 7).Enter();
        var dealer = h.Dealer;
        Assert.Equal("Tripeak(Clone)", dealer.Name);
        Assert.True(dealer.initDone);
        Assert.False(CreateCardsTripeak.dealing);
        Assert.False(UISettings.startNewGame);

        var slot = WasteSlot;
        var s = Behaviour(slot);
        Assert.Equal("Base Tripeak(Clone)", slot.Name);
        VectorAssert.Near(new Vector3(21.55f, 0, 9), slot.Transform.Position, 0.01f);
        Assert.Equal((0, 1, 0, true, false, false), (s.mynumber, s.mysuite, s.mycolor, s.thebase, s.playing, s.thelast));

        // The peaks come off the end of the shuffled deck, row by row, slot by slot.
        int next = 51;
        for (int row = 0; row < 4; row++)
        {
            for (int k = 0; k < RowXs[row].Length; k++)
            {
                // The decrement comes after the read, so the first top is card 51 and the last
                // card of the fourth row is 51 - 27 = 24, which leaves 23 for the waste.
                var card = Records[next--].card!;
                var b = Behaviour(card);
                bool faceUp = row == 3;
                Assert.Equal("Card Tripeak(Clone)", card.Name);
                Assert.Same(dealer.Transform, card.Transform.Parent);
                VectorAssert.Near(new Vector3(RowXs[row][k], 0, RowZs[row]), Flat(card.Transform.Position), 0.01f);
                Assert.Equal(faceUp, FaceUp(card));
                // thelast is true even for covered peak cards, so it does not tell whether a card
                // is free; leftson and rightson record the covering.
                Assert.Equal((!faceUp, true, false, true), (b.flipable, b.playing, b.thebase, b.thelast));
                Assert.Equal(CardLayers.Table, card.Layer);
            }
        }

        var waste = Records[23].card!;
        Assert.Same(slot.Transform, waste.Transform.Parent);
        VectorAssert.Near(new Vector3(21.55f, 0, 9), Flat(waste.Transform.Position), 0.01f);
        Assert.True(FaceUp(waste));
        var w = Behaviour(waste);
        Assert.Equal((false, true, true, true), (w.flipable, w.playing, w.thebase, w.thelast));
        Assert.Same(waste, WasteTop);

        // The stock: cards 0..22 with 22 on top, out of play and face down where they were made.
        Assert.Equal(Records.Take(23).Reverse(), CreateCardsTripeak.DeckArray);
        foreach (var record in Records.Take(23))
        {
            var b = Behaviour(record.card!);
            Assert.Equal((false, false, false, false, false), (b.flipable, b.playing, b.thebase, b.thelast, b.helper));
            Assert.False(FaceUp(record.card!));
            Assert.Equal(CardLayers.Stock, record.card!.Layer);
            VectorAssert.Near(new Vector3(19.35f, 0, 9), Flat(record.card!.Transform.Position), 0.01f);
            Assert.False(record.card.GetComponent<Rigidbody>()!.IsKinematic);
        }
        Assert.Empty(CreateCardsTripeak.HelperArray);
        Assert.Empty(CreateCardsTripeak.MovesArray);
    }

    /// <summary>
    /// The card in slot s is covered by slots s and s + 1 of the next row, because that row starts
    /// 1.1 further left: the top in slot 3 at 20.45 lies between 19.35 and 21.55.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Coverings() => new()
    {
        // name, row, slot: the card covered; then the slots of the two cards over it in the next row
        { "a peak top by the middle of the row below", 0, 3, 3, 4 },
        { "the left peak's top", 0, 0, 0, 1 },
        { "a second-row card by two third-row cards", 1, 1, 1, 2 },
        { "the last third-row card by the last two of the fourth", 2, 8, 8, 9 },
        { "the first third-row card", 2, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Coverings))]
    public void Each_card_of_the_upper_rows_is_covered_by_two_cards_of_the_next(string name, int row, int slot, int left, int right)
    {
        _ = name;
        new TripeakHarness(seed: 7).Enter();
        var b = Behaviour(PeakCard(row, slot));
        Assert.Same(PeakCard(row + 1, left), b.leftson);
        Assert.Same(PeakCard(row + 1, right), b.rightson);
    }

    [Fact]
    public void Cards_at_the_ends_and_gaps_of_a_row_cover_one_card_and_the_last_row_is_uncovered()
    {
        new TripeakHarness(seed: 7).Enter();
        // Links run from a covered card to the cards over it, so the opposite direction has to be
        // found by searching the records.
        int Covers(GameObject card) => Records.Count(r => Behaviour(r.card!).leftson == card || Behaviour(r.card!).rightson == card);

        // The third row's slot 2 lies under the gap between the first two peaks.
        Assert.Equal(1, Covers(PeakCard(2, 2)));
        // Slot 0 can only be a left cover, of slot 0 above. Slot 1 is the right cover of slot 0
        // and the left cover of slot 1, hence 2.
        Assert.Equal(1, Covers(PeakCard(3, 0)));
        Assert.Equal(2, Covers(PeakCard(3, 1)));
        Assert.Equal(1, Covers(PeakCard(1, 0)));
        for (int s = 0; s < 10; s++)
        {
            var b = Behaviour(PeakCard(3, s));
            Assert.Null(b.leftson);
            Assert.Null(b.rightson);
        }
    }

    [Fact]
    public void The_same_seed_deals_the_same_game_and_nothing_is_played_automatically()
    {
        string first = new TripeakHarness(seed: 7, settings: () => UISettings.autoPlay = true).Enter().Dealer.initialGame;
        var h = new TripeakHarness(seed: 7, settings: () => UISettings.autoPlay = true).Enter();
        Assert.Equal(first, h.Dealer.initialGame);
        // Five seconds of frames give autoPlay time to act; no steps and a full stock show that it
        // did not.
        h.Host.RunSeconds(5f);
        Assert.Empty(CreateCardsTripeak.MovesArray);
        Assert.Equal(23, CreateCardsTripeak.DeckArray.Count);
        Assert.Equal(2, CardBody.CountInHierarchy(WasteSlot));
    }

    /// <summary>
    /// Leaves out the height, which differs between stacked cards, so that only the place on the
    /// table is compared.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

}
