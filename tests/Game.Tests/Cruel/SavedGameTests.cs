/*
 * Checks the Cruel saved text in both directions: what a deal or a save writes, and what restoring
 * it brings back. Bars split the text into 52 card records, then the pile list as record indices,
 * then the game's name. Texts come from CruelLayout where a test needs given cards and from
 * DealText where a real deal will do, and edits to that good text produce the unreadable ones.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Cruel.CruelHarness;
using static Pelloran.Game.Tests.Cruel.CruelLayout;
using static Pelloran.Game.Tests.Tables.SavedTextEdits;

namespace Pelloran.Game.Tests.Cruel;

public sealed class SavedGameTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    private static string DealText(int seed = 3)
    {
        var h = new CruelHarness(seed: seed).Enter();
        h.Settle();
        return h.Dealer.initialGame;
    }

    [Fact]
    public void A_game_saved_and_restored_lies_as_it_was_and_redeals_in_the_saved_order()
    {
        var h = new CruelHarness().Restore(new CruelLayout()
            .Foundation(Spades, 3)
            .Pile(Of(9, Clubs), Of(4, Spades)).Pile(Of(13, Hearts), Of(6, Hearts)).Pile(Of(10, Diamonds), Of(5, Hearts)).Text());
        // Two moves make the table differ from its layout: the four of spades leaves the first
        // pile for its foundation, and the five of hearts goes from the third pile to the second.
        h.MoveOnto(Card(4, Spades), Card(3, Spades));
        h.Settle();
        h.MoveOnto(Card(5, Hearts), Card(6, Hearts));
        h.Settle();
        h.Dealer.SaveGame();
        string saved = h.Preferences.GetString("SavedGame");
        var pileList = CreateCardsCruel.HelperArray.Select(r => (r.number, r.suite)).ToList();
        var records = saved.Split('|');
        // Field 15 tells what a card lies on: B and a suit for a foundation slot, N for the table
        // itself, C and a record index for another card.
        Assert.Equal("B3", records[IndexOf(Card(1, Clubs))].Split(',')[15]);
        Assert.Equal("N", records[IndexOf(Card(9, Clubs))].Split(',')[15]);
        Assert.Equal("C" + IndexOf(Card(6, Hearts)), records[IndexOf(Card(5, Hearts))].Split(',')[15]);
        // The 53 beyond the pile list are the 52 records and the closing name.
        Assert.Equal(pileList.Count + 53, records.Length);

        var oldDealer = h.Dealer;
        h.Restore(saved);
        Assert.True(oldDealer.IsDestroyed);
        Assert.Equal(saved, h.SavedText);
        Assert.Equal(pileList, CreateCardsCruel.HelperArray.Select(r => (r.number, r.suite)));
        Assert.Equal("", h.Dealer.initialGame);

        // Nothing to undo until the next move; the cards still play.
        h.Undo();
        h.Settle();
        Assert.Equal(saved, h.SavedText);
        Assert.True(Behaviour(4, Spades).thelast && Behaviour(4, Spades).thebase);
        // Dropped on a five of another suit, the four stays on its foundation.
        h.MoveOnto(Card(4, Spades), Card(5, Hearts));
        h.Settle();
        Assert.Same(Card(3, Spades).Transform, Card(4, Spades).Transform.Parent);

        h.ClickRedeal();
        h.Settle();
        var piles = CreateCardsCruel.HelperArray.Select(r => (r.number, r.suite)).ToList();
        // The first three piles are now 9, then 13, 6, 5, then 10. The redeal gathers them in that
        // order, so the moved five comes before the ten and the four of spades is gone from the
        // list.
        Assert.Equal(new[] { (9, Clubs), (13, Hearts), (6, Hearts), (5, Hearts), (10, Diamonds) }, piles.Take(5));
        Assert.DoesNotContain((4, Spades), piles);
    }

    [Fact]
    public void The_opening_deal_text_lists_the_pile_cards_first_and_the_aces_last()
    {
        string text = DealText();
        var items = text.Split('|');
        Assert.Equal(52 + 48 + 1, items.Length);
        // Records are written in pile order, so the list of a fresh deal simply counts from 0 to
        // 47 and the aces take records 48 to 51.
        Assert.Equal(Enumerable.Range(0, 48).Select(i => i.ToString()), items.Skip(52).Take(48));
        Assert.All(items.Skip(48).Take(4), r => Assert.StartsWith("1,", r));
        Assert.Equal("Cruel", items[^1]);
    }

    [Fact]
    public void A_text_with_no_piles_restores_the_cards_and_runs_an_empty_deal()
    {
        string text = DealText();
        // Only the records and the name are kept, so the pile list is empty; the deal still
        // animates and has ended after 1.1 seconds.
        string noPiles = string.Join("|", text.Split('|').Take(52)) + "|Cruel";
        var h = new CruelHarness().Restore(noPiles);
        Assert.True(GameController.animating);
        h.Host.RunSeconds(1.1f);
        Assert.False(GameController.animating);
        Assert.False(CreateCardsCruel.dealing);
        Assert.True(h.Dealer.initDone);
        Assert.Empty(CreateCardsCruel.HelperArray);
    }

    [Fact]
    public void After_a_win_the_saved_game_is_empty_and_the_next_start_deals_anew()
    {
        // Every card but the king of spades lies on a foundation, so spades reach the queen and a
        // single move wins.
        var h = new CruelHarness().Restore(new CruelLayout().Pile(Of(13, Spades)).RestOnFoundations().Text());
        h.MoveOnto(Card(13, Spades), Card(12, Spades));
        h.Host.RunSeconds(1.5f);
        Assert.True(CreateCardsCruel.finished);
        Assert.Equal("", h.Preferences.GetString("SavedGame"));
        Assert.True(UISettings.startNewGame);
    }

    /// <summary>
    /// Each case breaks one rule of a good text. Items 0 to 51 are records and pile items start at
    /// 52, so item 60 is the ninth in the list; writing 3 there repeats the 3 already standing at
    /// item 55.
    /// </summary>
    public static TheoryData<BadText> BadTexts() => new()
    {
        new("51 records", t => string.Join("|", t.Split('|').Where((_, i) => i != 20))),
        new("a record of 15 fields", t => Item(t, 7, string.Join(",", t.Split('|')[7].Split(',').Take(15)))),
        new("a rank outside the deck", t => Field(t, 7, 0, "14")),
        new("a suit of none", t => Field(t, 7, 1, "0")),
        new("a colour other than 1 or 2", t => Field(t, 7, 2, "3")),
        new("a position that is no number", t => Field(t, 7, 9, "x")),
        new("a slot B5", t => Field(t, 7, 15, "B5")),
        new("a card C52", t => Field(t, 7, 15, "C52")),
        new("a card lying on itself", t => Field(t, 7, 15, "C7")),
        new("two cards lying on each other", t => Field(Field(t, 7, 15, "C8"), 8, 15, "C7")),
        new("a pile item that is no number", t => Item(t, 60, "x")),
        new("a pile item beyond the deck", t => Item(t, 60, "52")),
        new("a card in the pile list twice", t => Item(t, 60, "3")),
        new("a card named twice: record 7 the same card as record 8", t => SameCard(t, 7, 8)),
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_cannot_be_read_logs_the_error_and_a_new_game_is_dealt(BadText bad)
    {
        string good = DealText();
        var h = new CruelHarness(seed: 14);
        h.RestoreUnreadable(bad.Spoil(good), 52);
        Assert.Equal(48, CreateCardsCruel.HelperArray.Count);
    }

    [Fact]
    public void Unused_pile_items_and_fields_beyond_those_read_are_passed_over()
    {
        string good = DealText();
        string longer = Field(good, 7, 15, good.Split('|')[7].Split(',')[15] + ",extra");
        // The text now ends in 47|-1|Cruel. A pile item of -1 is skipped and the count stays at
        // 48, whereas 52 is refused as unreadable.
        longer = longer[..^"Cruel".Length] + "-1|Cruel";
        var h = new CruelHarness();
        using var log = Log.Capture();
        h.Restore(longer);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Error reading"));
        Assert.Equal(48, CreateCardsCruel.HelperArray.Count);
    }
}
