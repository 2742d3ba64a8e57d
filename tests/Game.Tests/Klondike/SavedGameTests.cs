/*
 * Checks the text a Klondike game is stored as: when it is written, what it holds, and how it is
 * read back or rejected. Most tests bring a table to a known state, take its text from the
 * preferences or from SavedText, restore it into a new dealer and compare the two. The text is a
 * list of items split by bars, where the first 52 are card records split by commas and the last is
 * the word Klondike. Spoiled texts must lead to a fresh deal, and numbers must come out the same
 * under any regional setting.
 */
using System.Globalization;
using System.Numerics;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;
using static Pelloran.Game.Tests.Tables.SavedTextEdits;

namespace Pelloran.Game.Tests.Klondike;

public sealed class SavedGameTests
{
    /// <summary>A game a few moves in: cards dropped, a face-down card turned, three drawn, an ace up.</summary>
    private static KlondikeHarness PlayedGame(int seed = 21)
    {
        // Each move depends on the one before. Moving the seven uncovers the face-down queen so
        // that the click can turn it, and the six can only follow once the seven lies on the
        // eight. The stock click lays out the five, the two and the jack and leaves the king in
        // the stock.
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(0, 1, Of(9, 3), Of(8, 1))
            .Column(1, 2, Of(4, 3), Of(12, 4), Of(7, 2))
            .Column(3, 0, Of(1, 4))
            .Column(5, 1, Of(10, 3), Of(6, 1))
            .Stock(Of(5, 2), Of(2, 4), Of(11, 3), Of(13, 2)).Text());
        h.MoveOnto(Card(7, 2), Card(8, 1));
        h.Settle();
        h.Click(Card(12, 4));
        h.Settle();
        h.MoveOnto(Card(1, 4), FoundationSlot(4));
        h.Settle();
        h.ClickStock();
        h.Settle();
        // The last move, and so the one a single undo takes back: the six leaves the face-down ten
        // for the seven.
        h.MoveOnto(Card(6, 1), Card(7, 2));
        h.Settle();
        return h;
    }

    [Fact]
    public void A_game_saved_and_restored_into_a_new_dealer_saves_the_same_text_and_plays_on()
    {
        var h = PlayedGame();
        h.Dealer.SaveGame();
        string saved = h.Preferences.GetString("SavedGame");
        Assert.Equal(saved, UISettings.savedGame);
        var oldDealer = h.Dealer;

        // Restoring replaces the dealer, so h.Dealer is a different object from here on; the old
        // one was kept above to show that it gets destroyed.
        h.Restore(saved);
        Assert.NotSame(oldDealer, h.Dealer);
        Assert.True(oldDealer.IsDestroyed);
        Assert.Equal("", UISettings.savedGame);
        Assert.Equal("", h.Dealer.initialGame);
        // The undo history is not part of the text. The count of 2 at the end of this test
        // therefore covers only the two moves made after the restore.
        Assert.Empty(CreateCardsKlondike.MovesArray);
        h.Dealer.SaveGame();
        Assert.Equal(saved, h.Preferences.GetString("SavedGame"));

        // The table plays on: the jack on top of the waste goes onto the queen turned earlier, and the
        // two of diamonds under it is the top of the waste again.
        Assert.Same(Card(11, 3), CreateCardsKlondike.card3?.card);
        h.MoveOnto(Card(11, 3), Card(12, 4));
        h.Settle();
        Assert.Same(Card(12, 4).Transform, Card(11, 3).Transform.Parent);
        // Playing the top waste card empties its place and hands the top flag to the card below,
        // without which the two could not be moved next.
        Assert.Null(CreateCardsKlondike.card3);
        Assert.True(Behaviour(2, 4).thelast);
        h.MoveOnto(Card(2, 4), Card(1, 4));
        h.Settle();
        Assert.Same(Card(1, 4).Transform, Card(2, 4).Transform.Parent);
        Assert.Equal(2, CreateCardsKlondike.MovesArray.Count);
    }

    [Fact]
    public void A_game_stored_while_a_run_is_held_comes_back_with_every_card_lying_on_its_pile()
    {
        var h = PlayedGame();
        // The seven of hearts carries the six of spades; the hand holds them up over the table when the
        // press's save goes out (a kill now, or a quit, leaves this text for the next start).
        var seven = Card(7, 2);
        // Taken before the press, because the stored text must give these resting places and not
        // the lifted ones.
        var resting = (seven.Transform.Position, Card(6, 1).Transform.Position);
        h.Press(seven);
        h.Host.Frame(2);
        // Guards the test itself: if the run had not left the table, the comparison below would
        // prove nothing.
        Assert.True(seven.Transform.Position.Y > 0.5f, "the run was not lifted");
        string stored = h.Preferences.GetString("SavedGame");

        h.Restore(stored);
        // Two decimals are written: each card comes back within a rounding of where it lay.
        Assert.True(Vector3.Distance(resting.Item1, Card(7, 2).Transform.Position) < 0.01f, $"the seven came back at {Card(7, 2).Transform.Position}");
        // Rounding shifts each axis by at most 0.005, which over three axes is at most about
        // 0.0087 and so stays inside 0.01.
        Assert.True(Vector3.Distance(resting.Item2, Card(6, 1).Transform.Position) < 0.01f, $"the six came back at {Card(6, 1).Transform.Position}");
        Assert.Equal(CardLayers.Table, Card(7, 2).Layer);
        h.Settle();
        Assert.True(Vector3.Distance(resting.Item1, Card(7, 2).Transform.Position) < 0.05f, "the seven moved once restored");
    }

    [Fact]
    public void An_undo_is_stored_so_a_restart_finds_the_table_as_the_undo_left_it()
    {
        var h = PlayedGame();
        h.Undo();
        h.Settle();
        string afterUndo = h.SavedText;
        // Nothing here calls SaveGame, so the preferences can only match if the undo stored the
        // table itself.
        Assert.Equal(afterUndo, h.Preferences.GetString("SavedGame"));
        Assert.Same(Card(10, 3).Transform, Card(6, 1).Transform.Parent);

        h.Restore(afterUndo);
        Assert.Equal(afterUndo, h.SavedText);
    }

    [Fact]
    public void The_text_names_parents_by_slot_card_or_none()
    {
        var h = PlayedGame();
        var records = h.SavedText.Split('|');
        // Field 15, the last one read from a record, names what the card lies on: B and a slot
        // number, C and the index of another card's record, or N for no parent.
        string Parent(int n, int s) => records[IndexOf(Card(n, s))].Split(',')[15];
        Assert.Equal("B4", Parent(1, 4));
        Assert.Equal("C" + IndexOf(Card(8, 1)), Parent(7, 2));
        Assert.Equal("N", Parent(13, 2));
        // The five is the first waste card and has no parent, while the two drawn after it hangs
        // on the five. That is how the order of the visible waste survives in the text.
        Assert.Equal("N", Parent(5, 2));
        Assert.Equal("C" + IndexOf(Card(5, 2)), Parent(2, 4));
    }

    [Fact]
    public void Each_save_is_on_disk_when_it_returns()
    {
        // A real file is needed here, since the point is what a second PreferenceStore finds when
        // it opens the same path.
        var folder = Directory.CreateTempSubdirectory("pelloran-save-");
        try
        {
            var path = Path.Combine(folder.FullName, "prefs.json");
            var h = new KlondikeHarness(seed: 3, preferences: new PreferenceStore(path)).Enter();
            h.ClickStock();
            h.Host.Frame();
            // A crash now: a fresh read of the file holds the save written at the start of this frame.
            var onDisk = new PreferenceStore(path).GetString("SavedGame");
            Assert.Equal(UISettings.savedGame, onDisk);
            Assert.EndsWith("Klondike", onDisk);
            h.Settle();
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind in the temp directory.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void No_save_is_written_for_a_table_not_dealt_even_with_a_flag_left_raised()
    {
        // With finishable set, entering the scene deals no table, as initDone shows below. The
        // raised saveGame flag and the quit request must then both leave the preferences without a
        // saved game.
        var h = new KlondikeHarness(settings: () => UISettings.finishable = true);
        CreateCardsKlondike.saveGame = true;
        h.Enter();
        Assert.False(h.Dealer.initDone);
        Assert.False(h.Preferences.HasKey("SavedGame"));
        h.Runtime.RequestQuit();
        Assert.False(h.Preferences.HasKey("SavedGame"));
    }

    [Fact]
    public void A_quit_stores_the_game_unless_a_card_is_held()
    {
        var h = new KlondikeHarness(seed: 3).Enter();
        h.Settle();
        var top = Records.Select(r => r.card!).First(c => Behaviour(c).thelast && FaceUp(c) && Behaviour(c).playing);
        h.Press(top);
        // Blanks whatever was stored up to and including the press, so that any text found after
        // the quit must come from the quit.
        h.Preferences.SetString("SavedGame", "");
        h.Runtime.Quit();
        Assert.Equal("", h.Preferences.GetString("SavedGame"));

        // The same deal with no card held is the counterpart: here the quit has to store the
        // table.
        var calm = new KlondikeHarness(seed: 3).Enter();
        calm.Settle();
        calm.Runtime.Quit();
        Assert.Equal(calm.SavedText, calm.Preferences.GetString("SavedGame"));
    }

    /// <summary>
    /// Each entry names one kind of damage and makes it in a good text. Items 0 to 51 are the card
    /// records, the visible waste starts at 52, item 55 is D with the stock count, the stock
    /// indexes follow from 56, and then comes H with the waste stack count. Within a record, field
    /// 0 is the rank, 2 the colour, 8 the layer, 10 a position, 13 an angle and 15 the parent.
    /// Indexes run from 0 to 51, so 52 is the first one out of range.
    /// </summary>
    public static TheoryData<BadText> BadTexts() => new()
    {
        new("a text without its waste stack", t => t.Replace("|H0|", "|", StringComparison.Ordinal)),
        new("a text cut off in the stock", t => t[..t.IndexOf("|D24|", StringComparison.Ordinal)] + "|D24|3|Klondike"),
        new("a record of 15 fields", t => Record(t, 7, f => f[..15])),
        new("an empty parent", t => Record(t, 7, f => f[..15].Append("").ToArray())),
        new("a rank that is no number", t => Record(t, 7, f => f.Select((v, i) => i == 0 ? "1x" : v).ToArray())),
        new("a position that is not finite", t => Record(t, 7, f => f.Select((v, i) => i == 10 ? "NaN" : v).ToArray())),
        new("an angle that is infinite", t => Record(t, 7, f => f.Select((v, i) => i == 13 ? "Infinity" : v).ToArray())),
        new("a layer beyond the engine's", t => Record(t, 7, f => f.Select((v, i) => i == 8 ? "40" : v).ToArray())),
        new("a card index 52 in the stock", t => Item(t, 56, "52")),
        new("a visible waste card 52", t => Item(t, 53, "52")),
        new("a slot B12", t => Record(t, 7, f => f.Select((v, i) => i == 15 ? "B12" : v).ToArray())),
        new("a card lying on itself", t => Record(t, 7, f => f.Select((v, i) => i == 15 ? "C7" : v).ToArray())),
        new("two cards lying on each other", t =>
            Record(Record(t, 7, f => f.Select((v, i) => i == 15 ? "C8" : v).ToArray()), 8,
                f => f.Select((v, i) => i == 15 ? "C7" : v).ToArray())),
        new("a rank outside the deck", t => Record(t, 7, f => f.Select((v, i) => i == 0 ? "14" : v).ToArray())),
        new("a stock count that is no number", t => Item(t, 55, "Dx")),
        new("an empty text with the word", _ => "Klondike"),
        new("a colour 3 on a card", t => Record(t, 7, f => f.Select((v, i) => i == 2 ? "3" : v).ToArray())),
        new("a colour 0 on a card", t => Record(t, 7, f => f.Select((v, i) => i == 2 ? "0" : v).ToArray())),
        new("one card index twice in the stock", t => Item(t, 57, t.Split('|')[56])),
        new("a visible waste card also in the stock", t => Item(t, 52, t.Split('|')[56])),
        new("a waste stack card also in the stock", t => t.Replace("|H0|", "|H1|" + t.Split('|')[56] + "|", StringComparison.Ordinal)),
        new("a stock index naming a card that lies in a column", t => Item(t, 56, "51")),
        new("a visible waste card that lies in a column", t => Item(t, 52, "51")),
        new("a card named twice: record 7 the same card as record 8", t => SameCard(t, 7, 8)),
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_cannot_be_read_logs_the_error_and_a_new_game_is_dealt(BadText bad)
    {
        // The good text comes from the deal of seed 13, while the harness under test uses seed 14
        // and deals its own game once the text is refused.
        string good = new KlondikeHarness(seed: 13).Enter().Dealer.initialGame;
        var h = new KlondikeHarness(seed: 14, settings: () => UISettings.finishable = false);
        h.RestoreUnreadable(bad.Spoil(good), 52);
        // A length over 500 shows that a full table was dealt and recorded, not an empty or
        // partial one.
        Assert.True(h.Dealer.initialGame.Length > 500);
        Assert.False(h.Preferences.HasKey("SavedGame"));
    }

    [Fact]
    public void Fields_and_items_beyond_those_read_are_ignored()
    {
        string good = new KlondikeHarness(seed: 13).Enter().Dealer.initialGame;
        // Record 7 gets a seventeenth field, and two more items go in just before the closing
        // word, which has to stay last.
        string longer = Record(good, 7, f => f.Append("extra").ToArray());
        longer = longer[..^"Klondike".Length] + "77|more|Klondike";
        // The reference is the same game restored without the extras, so any influence they had
        // would show as a difference between the two texts.
        string plain = new KlondikeHarness(seed: 14).Restore(good).SavedText;
        var h = new KlondikeHarness(seed: 14);
        using var log = Log.Capture();
        h.Restore(longer);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Error reading"));
        Assert.True(h.Dealer.initDone);
        Assert.Equal(plain, h.SavedText);
    }

    /// <summary>
    /// Halves go to the even digit: 0.125 is 12.5 hundredths and gives 0.12, while 0.375 is 37.5
    /// and gives 0.38. A value that rounds to zero loses its minus sign, trailing zeros are
    /// dropped, and large values are written without an exponent.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "0.12")]
    [InlineData(0.375f, "0.38")]
    [InlineData(-0.125f, "-0.12")]
    [InlineData(16.05f, "16.05")]
    [InlineData(90.00001f, "90")]
    [InlineData(-0.001f, "0")]
    [InlineData(0.2f, "0.2")]
    [InlineData(-0.02f, "-0.02")]
    [InlineData(12.5f, "12.5")]
    [InlineData(1.0e10f, "10000000000")]
    [InlineData(-3.0e12f, "-3000000000000")]
    public void Numbers_are_written_rounded_to_two_decimals_in_plain_form_whatever_the_region(float value, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, which would collide with the comma between
            // fields.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(text, SavedGameText.FormatNumber(value));
            Assert.Equal(SavedGameText.RoundTwo(value), SavedGameText.ParseFloat(text, "test"));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even after a failure, or later
            // tests could run under it.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_table_saved_under_a_comma_region_reads_back_unchanged()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            var h = PlayedGame();
            string saved = h.SavedText;
            Assert.DoesNotContain(";", saved);
            Assert.Matches(@"^[0-9A-Za-z,.|\-]+$", saved);
            // The pattern above allows commas, so a decimal comma would pass it. The round trip
            // catches that case, because an extra comma shifts the fields behind it.
            h.Restore(saved);
            Assert.Equal(saved, h.SavedText);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("T", true)]
    [InlineData("t", false)]
    [InlineData("true", false)]
    [InlineData("F", false)]
    [InlineData("", false)]
    public void Only_an_exact_T_reads_true(string text, bool value) => Assert.Equal(value, SavedGameText.ParseBool(text));

    /// <summary>
    /// The inputs are hundredths: 12.5 goes down to 12 but 13.5 goes up to 14, and -12.5 goes to
    /// -12. Rounding halves away from zero would give 13 for the first.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12f)]
    [InlineData(13.5f, 14f)]
    [InlineData(-12.5f, -12f)]
    public void Halves_round_to_the_even_neighbour(float hundredths, float rounded) =>
        Assert.Equal(rounded / 100f, SavedGameText.RoundTwo(hundredths / 100f));
}
