/*
 * Checks the saved text of a Freecell game in both directions: what a table writes, and what a
 * table makes of a text it is given. Good texts come from a shuffled deal, from FreecellLayout or
 * from PlayedGame, and are then restored whole, spoiled or lengthened. Restored tables are
 * compared by their text, by Skeleton where positions may differ, or by the parents of single
 * cards. The quit tests read the stored game through the harness's preferences.
 */
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Freecell.FreecellHarness;
using static Pelloran.Game.Tests.Freecell.FreecellLayout;
using static Pelloran.Game.Tests.Tables.SavedTextEdits;

namespace Pelloran.Game.Tests.Freecell;

public sealed class SavedGameTests
{
    /// <summary>
    /// Suit numbers as the text holds them. FreecellLayout derives the colour as suit % 2 + 1, so
    /// hearts and diamonds get 1, spades and clubs 2.
    /// </summary>
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    /// <summary>A deal a few moves on: a card in a free cell, an ace home, a run carried.</summary>
    private static FreecellHarness PlayedGame()
    {
        var h = new FreecellHarness().Restore(new FreecellLayout()
            .Column(0, Of(13, Hearts), Of(12, Spades))
            .Column(1, Of(11, Hearts), Of(10, Clubs))
            .Column(2, Of(1, Clubs))
            .Column(3, Of(5, Diamonds)).Text());
        h.MoveOnto(Card(5, Diamonds), FreeCell(2));
        h.Settle();
        h.MoveOnto(Card(1, Clubs), FoundationSlot(Clubs));
        h.Settle();
        // The ten of clubs lies on the jack and travels with it. Column 0 ends as king, queen,
        // jack, ten, and columns 1 to 3 end empty.
        h.MoveOnto(Card(11, Hearts), Card(12, Spades));
        h.Settle();
        return h;
    }

    [Fact]
    public void A_dealt_game_is_52_records_of_14_fields_and_reads_back_to_the_same_text()
    {
        string dealt = new FreecellHarness(seed: 7).Enter().SavedText;
        var items = dealt.Split('|');
        // 52 records and the closing game name, each separated by a bar, split into 53 items.
        Assert.Equal(53, items.Length);
        Assert.Equal("Freecell", items[^1]);
        Assert.All(items[..52], r => Assert.Equal(14, r.Split(',').Length));

        // The second harness has another seed, so an equal text must come from reading the first
        // one and not from dealing the same shuffle.
        var again = new FreecellHarness(seed: 8).Restore(dealt);
        Assert.Equal(dealt, again.SavedText);
        Assert.Equal("", again.Dealer.initialGame);
    }

    [Fact]
    public void The_text_names_free_cells_foundations_columns_and_cards_by_their_index()
    {
        var h = PlayedGame();
        var records = h.SavedText.Split('|');
        // Records in the text stand in the order of the card list, so a card's index finds its
        // record. Field 13, the last, names its parent.
        string Parent(int n, int s) => records[IndexOf(Card(n, s))].Split(',')[13];
        // Slots are numbered foundations first, then free cells from 4, then columns from 8. Free
        // cell 2 is therefore B6, the foundation of suit 3 is B2 and column 0 is B8.
        Assert.Equal("B6", Parent(5, Diamonds));
        Assert.Equal("B2", Parent(1, Clubs));
        Assert.Equal("B8", Parent(13, Hearts));
        Assert.Equal("C" + IndexOf(Card(12, Spades)), Parent(11, Hearts));
        var cell = records[IndexOf(Card(5, Diamonds))].Split(',');
        // Fields 4 and 5 are the foundation and free cell flags, so a card in a cell reads F, T.
        Assert.Equal(new[] { "F", "T" }, cell[4..6]);
    }

    [Fact]
    public void A_game_quit_and_started_again_lies_as_it_was_plays_on_and_has_nothing_to_undo()
    {
        var h = PlayedGame();
        string before = h.SavedText;
        h.Runtime.Quit();
        string stored = h.Preferences.GetString("SavedGame");
        Assert.Equal(before, stored);

        var again = new FreecellHarness(preferences: h.Preferences).Restore(stored);
        // Skeleton keeps fields 0 to 6 and the parent, so this compares cards, flags and piles but
        // no coordinates.
        Assert.Equal(Skeleton(before), Skeleton(again.SavedText));
        Assert.True(Behaviour(5, Diamonds).helper);
        Assert.True(Behaviour(1, Clubs).thebase);
        // The text carries no undo steps, so after a restore the key must neither sound nor move a
        // card.
        again.Undo();
        again.Settle();
        Assert.Equal(0, again.PlaysOf("Undo Swoosh"));
        Assert.Equal(Skeleton(before), Skeleton(again.SavedText));

        // The card in its cell still plays: onto the black six it fits nowhere, so onto the free column.
        again.MoveOnto(Card(5, Diamonds), TableauSlot(3));
        again.Settle();
        Assert.Same(TableauSlot(3).Transform, Card(5, Diamonds).Transform.Parent);
        Assert.False(Behaviour(5, Diamonds).helper);
    }

    [Fact]
    public void A_quit_while_a_card_is_held_or_flies_leaves_the_stored_game_as_it_was()
    {
        // The press itself is stored in the frame it happens; what the quit would store comes after.
        var h = PlayedGame();
        h.Press(Card(5, Diamonds));
        // The marker replaces what the press stored, so a write by the quit would show as a
        // changed value.
        h.Preferences.SetString("SavedGame", "as it was");
        h.Runtime.Quit();
        Assert.Equal("as it was", h.Preferences.GetString("SavedGame"));

        var flying = PlayedGame();
        flying.Press(Card(5, Diamonds));
        flying.DragOver(FreeCell(0).Transform.Position);
        // Here the marker is set before the release, so it would also reveal a write made as the
        // card starts its flight.
        flying.Preferences.SetString("SavedGame", "as it was");
        flying.Release();
        Assert.True(TableState.animating);
        flying.Runtime.Quit();
        Assert.Equal("as it was", flying.Preferences.GetString("SavedGame"));
    }

    [Fact]
    public void A_klondike_game_in_progress_is_no_freecell_game_and_a_freecell_one_is_restored_even_with_finishable_on()
    {
        string klondike = "1,1,2,T,F,F,T,F,9,13.85,0.05,15.5,90,180,0,B5|Klondike";
        var dealt = new FreecellHarness(seed: 5, settings: () => UISettings.finishable = false).Restore(klondike);
        // Only a shuffled deal fills initialGame; a restored one leaves it empty. A full text has
        // 52 records of 13 commas each, 676 characters in commas alone, so 500 is passed with
        // certainty.
        Assert.True(dealt.Dealer.initialGame.Length > 500);

        string text = new FreecellLayout().Column(2, Of(4, Hearts)).Text();
        var restored = new FreecellHarness(settings: () => UISettings.finishable = true).Restore(text);
        // With finishable on and no restore, the table would wait for a fetched deal and initDone
        // would stay false.
        Assert.True(restored.Dealer.initDone);
        Assert.Same(TableauSlot(2).Transform, Card(4, Hearts).Transform.Parent);
    }

    /// <summary>
    /// Each case pairs a name with one way to spoil a good text. Field replaces one field of one
    /// record: 0 is the rank, 1 the suit, 2 the colour, 6 the layer, 7 to 9 the position, 10 to 12
    /// the angles, 13 the parent. Slots run from B0 to B15 and cards from C0 to C51, so B16 and C52
    /// miss by one. 1e40 exceeds the largest float, about 3.4e38. C7 in record 7, or C8 and C7 in
    /// records 7 and 8, would close a loop of parents.
    /// </summary>
    public static TheoryData<BadText> BadTexts() => new()
    {
        new("51 records", t => string.Join("|", t.Split('|').Where((_, i) => i != 50))),
        new("a record of 13 fields", t => { var items = t.Split('|'); items[7] = items[7][..items[7].LastIndexOf(',')]; return string.Join("|", items); }),
        new("an empty parent", t => Field(t, 7, 13, "")),
        new("a rank that is no number", t => Field(t, 7, 0, "x")),
        new("rank 14", t => Field(t, 7, 0, "14")),
        new("suit 0", t => Field(t, 7, 1, "0")),
        new("colour 3", t => Field(t, 7, 2, "3")),
        new("a layer beyond the engine's", t => Field(t, 7, 6, "40")),
        new("a position that is not finite", t => Field(t, 7, 8, "NaN")),
        new("an angle too large for a number", t => Field(t, 7, 11, "1e40")),
        new("a slot B16", t => Field(t, 7, 13, "B16")),
        new("a card C52", t => Field(t, 7, 13, "C52")),
        new("a card lying on itself", t => Field(t, 7, 13, "C7")),
        new("two cards lying on each other", t => Field(Field(t, 7, 13, "C8"), 8, 13, "C7")),
        new("the word alone", _ => "Freecell"),
        new("a card named twice: record 7 the same card as record 8", t => SameCard(t, 7, 8)),
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_cannot_be_read_logs_the_error_and_a_shuffled_game_is_dealt_with_finishable_off(BadText bad)
    {
        string good = new FreecellHarness(seed: 13).Enter().Dealer.initialGame;
        var h = new FreecellHarness(seed: 14);
        h.RestoreUnreadable(bad.Spoil(good), 52);
        // The new dealer has dealt a shuffled game.
        Assert.True(h.Dealer.initialGame.Length > 500);
        Assert.Equal(new[] { 7, 7, 7, 7, 6, 6, 6, 6 }, Enumerable.Range(0, 8).Select(c => Column(c).Count));
    }

    [Fact]
    public void Records_and_fields_beyond_those_read_are_ignored_and_an_unknown_parent_leaves_the_card_below_the_dealer()
    {
        string good = new FreecellLayout().Column(2, Of(4, Hearts)).Column(3, Of(9, Spades)).Text();
        int nine = Index(Of(9, Spades));
        // Record 0 gains a fifteenth field behind its parent, which must be ignored.
        string longer = Field(good, 0, 13, good.Split('|')[0].Split(',')[13] + ",extra");
        longer = Field(longer, nine, 13, "X3");
        // The game name is cut off and put back at the end, because it has to remain the last
        // item. The two items slipped in before it follow the 52 records, so neither the repeated
        // ace nor the unreadable word may matter.
        longer = longer[..^"Freecell".Length] + "1,1,2,T,F,F,9,0,0,0,0,0,0,N|more|Freecell";
        using var log = Log.Capture();
        var h = new FreecellHarness().Restore(longer);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Error reading"));
        Assert.True(h.Dealer.initDone);
        Assert.Same(TableauSlot(2).Transform, Card(4, Hearts).Transform.Parent);
        Assert.Same(h.Dealer.Transform, Card(9, Spades).Transform.Parent);
    }
}
