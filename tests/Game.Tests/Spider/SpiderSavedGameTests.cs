/*
 * Checks the text form of a Spider game in both directions. Tables are dealt from a seed or
 * restored from text, either saved by another harness, written by SpiderLayout or spoiled on
 * purpose by the SavedTextEdits helpers, and then compared with CreateCardsSpider's static lists
 * or saved again. The text is split at '|': items 0 to 103 are card records in index order, then
 * come the stock's card indices, then the game's word. Because the lists are static, anything
 * needed from one table is copied out before the next harness is entered.
 */
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Spider.SpiderHarness;
using static Pelloran.Game.Tests.Spider.SpiderLayout;
using static Pelloran.Game.Tests.Tables.SavedTextEdits;

namespace Pelloran.Game.Tests.Spider;

public sealed class SpiderSavedGameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_saved_and_restored_into_a_new_dealer_saves_the_same_text_and_plays_on(bool twoSuits)
    {
        // The setting goes in through the harness because its own constructor first sets twoSuits
        // to false and then runs this action.
        var h = new SpiderHarness(seed: 17, settings: () => UISettings.twoSuits = twoSuits).Enter();
        h.Settle();
        var deal = h.SavedText.Split('|');
        // 104 records, the 50 stock cards bottom first, the word.
        Assert.Equal(104 + 50 + 1, deal.Length);
        Assert.Equal("Spider", deal[^1]);
        // Item 104 is the first stock index. DeckArray lists the card dealt next first, so its
        // last element is the one that must match.
        Assert.Equal(CreateCardsSpider.DeckArray.Last(), Records[int.Parse(deal[104])]);
        Assert.All(deal[..104], r => Assert.Equal(16, r.Split(',').Length));

        h.ClickStock();
        h.Settle();
        string text = h.SavedText;
        // Kept as indices, not records, because the restore below builds a new table whose records
        // are other objects.
        var stock = CreateCardsSpider.DeckArray.Select(r => Records.IndexOf(r)).ToList();

        // Another seed and the opposite suit setting, so a matching text can come from nothing but
        // the text itself.
        var again = new SpiderHarness(seed: 99, settings: () => UISettings.twoSuits = !twoSuits).Restore(text);
        again.Settle();
        Assert.Equal(text, again.SavedText);
        Assert.Equal(stock, CreateCardsSpider.DeckArray.Select(r => Records.IndexOf(r)));
        // The pending text is used up by the restore, and initialGame stays empty because no new
        // deal was made.
        Assert.Equal("", UISettings.savedGame);
        Assert.Equal("", again.Dealer.initialGame);
        // Nothing to undo right after a restore, and the foundations are those of the cards' suits.
        Assert.Empty(CreateCardsSpider.MovesArray);
        // Foundation 2, for example, takes suit 3 in a four-suit game and suit 1 in a two-suit
        // game.
        for (int k = 0; k < 8; k++)
            Assert.Equal(twoSuits ? k % 2 + 1 : k % 4 + 1, Behaviour(FoundationSlot(k)).mysuite);

        again.ClickStock();
        again.Settle();
        // 50 - 10 before the save and - 10 after the restore leaves 30, so the stock still deals.
        Assert.Equal(30, CreateCardsSpider.DeckArray.Count);
    }

    [Fact]
    public void The_text_names_parents_by_slot_card_or_none()
    {
        var h = new SpiderHarness().Restore(new SpiderLayout().Foundation(0, 0).Column(3, 0, Of(9, 2), Of(8, 3)).Text());
        h.Settle();
        var items = h.SavedText.Split('|');
        // Field 15 is the last of the 16 and names the parent. Records stand in index order, so a
        // card's index also finds its item.
        string Parent(GameObject card) => items[IndexOf(card)].Split(',')[15];
        Assert.Equal("B0", Parent(Card(13, 1)));
        Assert.Equal("C" + IndexOf(Card(13, 1)), Parent(Card(12, 1)));
        // Columns follow the eight foundations in the slot numbering: column 3 is slot 8 + 3 = 11.
        Assert.Equal("B11", Parent(Card(9, 2)));
        Assert.Equal("C" + IndexOf(Card(9, 2)), Parent(Card(8, 3)));
        Assert.Equal("N", Parent(CreateCardsSpider.DeckArray.Peek().card!));
    }

    [Fact]
    public void Empty_and_minus_one_stock_items_are_skipped_and_a_stock_may_be_empty()
    {
        var layout = new SpiderLayout().Stock(Of(4, 4), Of(5, 4));
        string text = layout.Build(out var stock);
        var items = text.Split('|').ToList();
        // The later position is filled first. With stock items a, b, ... the two inserts give "",
        // a, -1, b, ..., so one skipped item stands ahead of the stock and one inside it.
        items.Insert(104 + 1, "-1");
        items.Insert(104, "");
        var h = new SpiderHarness().Restore(string.Join("|", items));
        h.Settle();
        Assert.Equal(stock.Count, CreateCardsSpider.DeckArray.Count);
        // The card named first in Stock is the one dealt next, even though the text lists it last.
        Assert.Same(Card(4, 4), CreateCardsSpider.DeckArray.Peek().card);

        // With every unnamed card in column 9 nothing is left for the stock, and the word follows
        // the 104 records directly.
        var bare = new SpiderLayout().RestInColumnNine().Text();
        var empty = new SpiderHarness().Restore(bare);
        empty.Settle();
        Assert.True(empty.Dealer.initDone);
        Assert.Empty(CreateCardsSpider.DeckArray);
    }

    public sealed record Suits(string Name, bool TwoSuitsSetting, bool TwoSuitCards)
    {
        public override string ToString() => Name;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_foundations_take_the_suits_of_the_restored_cards_whatever_the_setting(bool twoSuitsSetting, bool twoSuitCards)
    {
        // Cards and setting disagree in both rows, so a foundation that followed the setting would
        // show the wrong suit from k = 2 on.
        var text = new SpiderLayout(twoSuitCards).Text();
        var h = new SpiderHarness(settings: () => UISettings.twoSuits = twoSuitsSetting).Restore(text);
        h.Settle();
        for (int k = 0; k < 8; k++)
            Assert.Equal(twoSuitCards ? k % 2 + 1 : k % 4 + 1, Behaviour(FoundationSlot(k)).mysuite);
    }

    [Fact]
    public void A_text_of_another_game_is_not_read_and_a_new_game_is_dealt()
    {
        var h = new SpiderHarness().Restore(new Klondike.KlondikeLayout().Text());
        Assert.True(h.Dealer.initDone);
        // A long initialGame is the sign of a new deal, as a restore leaves it empty.
        Assert.True(h.Dealer.initialGame.Length > 500);
        Assert.Equal(50, CreateCardsSpider.DeckArray.Count);
    }

    /// <summary>
    /// Each row spoils a good text in one respect. Several values sit just past a limit: 15 fields
    /// where 16 are needed, rank 14 after king 13, slot B18 after B17, stock index 104 after 103.
    /// Item 110 lies among the stock indices of a fresh deal, which fill items 104 to 153.
    /// </summary>
    public static TheoryData<BadText> BadTexts() => new()
    {
        new("a text of 103 records", t => string.Join("|", t.Split('|')[..103]) + "|Spider"),
        new("a record of 15 fields", t => Item(t, 7, string.Join(",", t.Split('|')[7].Split(',')[..15]))),
        new("a rank outside the deck", t => Field(t, 7, 0, "14")),
        new("a suit outside the deck", t => Field(t, 7, 1, "5")),
        new("a colour that is no colour", t => Field(t, 7, 2, "3")),
        new("a layer beyond the engine's", t => Field(t, 7, 8, "40")),
        new("a position that is not finite", t => Field(t, 7, 10, "NaN")),
        new("a slot B18", t => Field(t, 7, 15, "B18")),
        new("a card lying on itself", t => Field(t, 7, 15, "C7")),
        new("two cards lying on each other", t => Field(Field(t, 7, 15, "C8"), 8, 15, "C7")),
        new("a stock index 104", t => Item(t, 110, "104")),
        new("a stock card given twice", t => Item(t, 110, t.Split('|')[111])),
        new("a stock card that lies on the table", t => Item(t, 110, "103")),
        new("a stock item that is no number", t => Item(t, 110, "x")),
        new("an empty text with the word", _ => "Spider"),
        new("four suits with a card three times: record 7 the same card as record 8", t => SameCard(t, 7, 8)),
        new("two suits with a card five times: record 7 the same card as record 8", t => SameCard(InTwoSuits(t), 7, 8)),
    };

    /// <summary>A four-suit text as a two-suit deck: suits 3 and 4 become 1 and 2, of the same colours.</summary>
    private static string InTwoSuits(string text)
    {
        // Field 1 is the suit. The colour field can stay, because suit % 2 + 1 gives 2 for suits 1
        // and 3 and 1 for suits 2 and 4. Each card then occurs four times, so one more copy makes
        // the fifth.
        for (int i = 0; i < 104; i++)
            text = Record(text, i, f => f.Select((v, k) => k != 1 ? v : v switch { "3" => "1", "4" => "2", _ => v }).ToArray());
        return text;
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_cannot_be_read_logs_the_error_and_a_new_game_is_dealt(BadText bad)
    {
        // The good text comes from a different seed than the table that tries to read it.
        string good = new SpiderHarness(seed: 13).Enter().Dealer.initialGame;
        var h = new SpiderHarness(seed: 14);
        h.RestoreUnreadable(bad.Spoil(good), 104);
        Assert.True(h.Dealer.initialGame.Length > 500);
    }

    [Fact]
    public void A_quit_stores_the_game_unless_a_deal_is_under_way()
    {
        var h = new SpiderHarness(seed: 3).Enter();
        h.Settle();
        h.ClickStock();
        // Three frames after the click the cards are still being dealt, as the next assertion
        // confirms.
        h.Host.Frame(3);
        Assert.True(CreateCardsSpider.dealing);
        // Emptied first, so that anything the quit stored would show.
        h.Preferences.SetString("SavedGame", "");
        h.Runtime.Quit();
        Assert.Equal("", h.Preferences.GetString("SavedGame"));

        // The same seed left to settle is the counterpart: here the quit must store exactly the
        // current text.
        var calm = new SpiderHarness(seed: 3).Enter();
        calm.Settle();
        calm.Runtime.Quit();
        Assert.Equal(calm.SavedText, calm.Preferences.GetString("SavedGame"));
    }

    [Fact]
    public void A_new_game_takes_every_card_of_the_old_table_with_it_wherever_it_hangs()
    {
        var h = new SpiderHarness(seed: 3).Enter();
        h.Settle();
        // As an undo leaves a card for a frame, out of its pile at the top of the scene.
        Records[60].card!.Transform.SetParent(null, keepWorldPose: true);
        // Set before leaving, so that the return deals afresh. If the loose card survived the
        // clearing, the count would exceed 104.
        UISettings.startNewGame = true;
        h.Leave();
        h.ComeBack();
        Assert.Equal(104, h.Runtime.AllObjects().Count(o => o.Name == ControlCardSpider.CardObjectName));
    }
}
