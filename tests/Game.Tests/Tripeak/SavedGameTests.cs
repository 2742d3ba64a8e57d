/*
 * Checks the saved text in both directions: what a table writes, and what comes back when a text
 * is restored. Bars separate its items: 52 card records, then the stock as card indexes, then the
 * word. In a record, field 15 is the parent, 16 the left link and 17 the right link. The texts
 * come from TripeakLayout or from a fresh deal's initialGame, some of them edited before they are
 * restored. A text that cannot be read must end in a new deal.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Tripeak;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Tables.SavedTextEdits;
using static Pelloran.Game.Tests.Tripeak.TripeakHarness;
using static Pelloran.Game.Tests.Tripeak.TripeakLayout;

namespace Pelloran.Game.Tests.Tripeak;

public sealed class SavedGameTests
{

    [Fact]
    public void A_fresh_deal_is_written_as_52_records_of_18_fields_the_stock_bottom_first_and_the_word()
    {
        var h = new TripeakHarness(seed: 11).Enter();
        var items = h.Dealer.initialGame.Split('|');
        // 52 records, 23 stock indexes and the word make 76.
        Assert.Equal(76, items.Length);
        for (int i = 0; i < 52; i++)
        {
            var fields = items[i].Split(',');
            // Each record ends in a comma, so splitting its 18 fields gives a nineteenth, empty
            // piece.
            Assert.Equal(19, fields.Length);
            Assert.Equal("", fields[18]);
        }
        Assert.Equal(Enumerable.Range(0, 23).Select(i => i.ToString()), items[52..75]);
        Assert.Equal("Tripeak", items[75]);

        string Field(int card, int field) => items[card].Split(',')[field];
        int IndexOf(GameObject card) => Records.FindIndex(r => r.card == card);
        // The waste card hangs on the slot and reads B1; peak and stock cards hang on no pile and
        // read N.
        Assert.Equal("B1", Field(23, 15));
        Assert.Equal("N", Field(51, 15));
        Assert.Equal("N", Field(0, 15));
        // The middle peak's top lies under the third and fourth cards of the second row.
        Assert.Equal("L" + IndexOf(PeakCard(1, 3)), Field(50, 16));
        Assert.Equal("R" + IndexOf(PeakCard(1, 4)), Field(50, 17));
        Assert.Equal(("N", "N"), (Field(24, 16), Field(24, 17)));
    }

    [Fact]
    public void A_game_saved_mid_play_reads_back_with_its_links_pile_chain_and_stock_and_deals_the_same_card_next()
    {
        var h = new TripeakHarness().Restore(new TripeakLayout()
            .Peak(2, 3, Of(9, 1)).Peak(3, 3, Of(8, 2)).Peak(3, 4, Of(12, 3))
            .Waste(Of(7, 4)).Stock(Of(6, 1), Of(13, 2), Of(5, 3)).Text());
        // The eight is the left cover of the nine in row 2, slot 3; playing it is what turns the
        // nine's left link into N below.
        h.MoveOnto(Card(8, 2), WasteTop);
        h.Settle();
        h.ClickStock();
        h.Settle();
        // The six from the stock lies on the eight, which lies on the seven on the slot.
        string text = h.SavedText;
        var items = text.Split('|');
        Assert.Equal("C" + Index(Of(8, 2)), items[Index(Of(6, 1))].Split(',')[15]);
        // By Index, the seven of suite 4 is 3 * 13 + 7 - 1 = 45, so the eight's parent reads C45.
        Assert.Equal("C" + Index(Of(7, 4)), items[Index(Of(8, 2))].Split(',')[15]);
        Assert.Equal("R" + Index(Of(12, 3)), items[Index(Of(9, 1))].Split(',')[17]);
        Assert.Equal("N", items[Index(Of(9, 1))].Split(',')[16]);

        // ToList takes the positions now. A lazy query would run after the next harness had
        // replaced Records and would compare the new table with itself.
        var at = Records.Select(r => r.card!.Transform.Position).ToList();
        var again = new TripeakHarness().Restore(text);
        Assert.Equal(SkeletonOf(text), again.Skeleton);
        // Positions come back to two decimals; the waste settles again from there.
        for (int i = 0; i < 52; i++) VectorAssert.Near(at[i], Records[i].card!.Transform.Position, 0.03f);
        Assert.Same(Card(12, 3), Behaviour(Card(9, 1)).rightson);
        Assert.Null(Behaviour(Card(9, 1)).leftson);
        Assert.Same(Card(6, 1), WasteTop);
        Assert.Empty(CreateCardsTripeak.MovesArray);
        Assert.Equal("", UISettings.savedGame);
        again.ClickStock();
        again.Settle();
        Assert.Same(Card(13, 2), WasteTop);
    }

    [Fact]
    public void A_waste_parent_is_read_by_its_letter_and_a_stock_item_of_minus_one_is_skipped()
    {
        string good = new TripeakLayout().Waste(Of(3, 1)).Stock(Of(4, 1)).Text();
        var items = good.Split('|');
        var fields = items[Index(Of(3, 1))].Split(',');
        // The digit differs from the B1 that the game writes, yet the letter alone sends the card
        // to the slot.
        fields[15] = "B7";
        items[Index(Of(3, 1))] = string.Join(",", fields);
        string spoilt = string.Join("|", items[..52]) + "|-1|" + string.Join("|", items[52..]);

        new TripeakHarness().Restore(spoilt);
        Assert.Same(WasteSlot.Transform, Card(3, 1).Transform.Parent);
        Assert.Same(Card(4, 1), CreateCardsTripeak.DeckArray.Peek().card);
        Assert.Equal(good.Split('|').Length - 52 - 1, CreateCardsTripeak.DeckArray.Count);
    }

    /// <summary>
    /// Each case spoils a fresh deal's text in one way. There, items 52 to 74 hold the stock
    /// indexes 0 to 22, so copying item 52 into item 53 lists card 0 twice. Card 51 is the left
    /// peak's top and cannot be in the stock as well. Card indexes end at 51, so 52 is one past the
    /// last.
    /// </summary>
    public static TheoryData<BadText> BadTexts() => new()
    {
        new("only 51 records", t => string.Join("|", t.Split('|').Skip(1))),
        new("a record of 17 fields", t => Record(t, 7, f => f[..17])),
        new("a rank that is no number", t => Field(t, 7, 0, "7x")),
        new("a colour outside 1..2", t => Field(t, 7, 2, "3")),
        new("a position that is not finite", t => Field(t, 7, 10, "NaN")),
        new("a card lying on itself", t => Field(t, 7, 15, "C7")),
        new("two cards lying on each other", t => Field(Field(t, 7, 15, "C8"), 8, 15, "C7")),
        new("a left link to card 52", t => Field(t, 30, 16, "L52")),
        new("a stock index outside the deck", t => Item(t, 53, "52")),
        new("a card twice in the stock", t => Item(t, 53, t.Split('|')[52])),
        new("a peak card in the stock", t => Item(t, 53, "51")),
        new("the word alone", _ => "Tripeak"),
        new("a card named twice: record 7 the same card as record 8", t => SameCard(t, 7, 8)),
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_cannot_be_read_logs_the_error_turns_finishable_off_and_a_new_game_is_dealt(BadText bad)
    {
        string good = new TripeakHarness(seed: 13).Enter().Dealer.initialGame;
        var h = new TripeakHarness(seed: 14);
        UISettings.finishable = true;
        h.RestoreUnreadable(bad.Spoil(good), 52);
        Assert.Equal(23, CreateCardsTripeak.DeckArray.Count);
    }

    [Fact]
    public void Fields_beyond_those_read_are_ignored()
    {
        string good = new TripeakHarness(seed: 13).Enter().Dealer.initialGame;
        string longer = Item(good, 7, good.Split('|')[7] + "extra,");
        // Both texts go through the same restore and save before they are compared, so rounding
        // and settling affect both alike.
        string plain = new TripeakHarness(seed: 14).Restore(good).SavedText;
        var h = new TripeakHarness(seed: 14);
        using var log = Log.Capture();
        h.Restore(longer);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Error reading"));
        Assert.Equal(plain, h.SavedText);
    }

    [Fact]
    public void A_quit_while_a_deal_runs_keeps_the_text_saved_at_the_click()
    {
        var h = new TripeakHarness(seed: 3).Enter();
        h.Settle();
        h.ClickStock();
        h.Host.RunUntil(() => GameController.animating, 1f);
        string saved = h.Preferences.GetString("SavedGame");
        // Besides the stock the text holds 52 records and the word, so 23 is the stock as it was
        // before the deal.
        Assert.Equal(23, saved.Split('|').Length - 53);
        h.Runtime.Quit();
        Assert.Equal(saved, h.Preferences.GetString("SavedGame"));

        // The counterpart: with nothing moving, quitting does write the table as it stands.
        var calm = new TripeakHarness(seed: 3).Enter();
        calm.Settle();
        calm.Runtime.Quit();
        Assert.Equal(calm.SavedText, calm.Preferences.GetString("SavedGame"));
    }
}
