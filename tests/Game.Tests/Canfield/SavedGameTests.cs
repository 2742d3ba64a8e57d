/*
 * Covers the text a Canfield game is saved as: its layout, a round trip through save and restore,
 * and the refusal of damaged texts. The text is split at bars into 93 items: 52 card records, the
 * base rank, three entries of -1 on a new deal, the stock's count and its 34 card indices, the
 * waste stack's count, and the game's name. CanfieldLayout writes such texts by hand for the
 * restore test, while the damaged ones are made from a real deal by changing one thing.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Canfield;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Canfield.CanfieldHarness;
using static Pelloran.Game.Tests.Tables.TableHarness<Pelloran.Game.Games.Canfield.CreateCardsCanfield, Pelloran.Game.Games.Canfield.ControlCardCanfield>;
using static Pelloran.Game.Tests.Canfield.CanfieldLayout;
using static Pelloran.Game.Tests.Tables.SavedTextEdits;

namespace Pelloran.Game.Tests.Canfield;

public sealed class SavedGameTests
{

    [Fact]
    public void The_text_of_a_new_deal_holds_the_cards_the_base_rank_and_the_stock()
    {
        var h = new CanfieldHarness(seed: 11).Enter();
        var items = h.Dealer.initialGame.Split('|');

        Assert.Equal(93, items.Length);
        Assert.All(items.Take(52), record => Assert.Equal(17, record.Split(',').Length));
        Assert.Equal(CreateCardsCanfield.firstnumber.ToString(), items[52]);
        Assert.Equal(new[] { "-1", "-1", "-1" }, items[53..56]);
        // The count comes before its entries: items 57 to 90 are the 34 stock cards, which puts
        // the waste stack at 91.
        Assert.Equal("D34", items[56]);
        Assert.Equal("H0", items[91]);
        Assert.Equal("Canfield", items[92]);

        string Field(int card, int field) => items[card].Split(',')[field];
        // The reserve: its bottom card lies on nothing, each further one on the card below it.
        Assert.Equal("N", Field(46, 16));
        // C and a record index name the card lain on, B and a number the slot. Foundations are B1
        // to B4 by suit and the columns follow from B5, so record 50 in the first column reads B5.
        Assert.Equal("C46", Field(45, 16));
        Assert.Equal("T", Field(40, 8));
        Assert.Equal("B5", Field(50, 16));
        Assert.Equal("B" + Records[51].suite, Field(51, 16));
        Assert.Equal("F", Field(33, 8));
    }

    [Fact]
    public void A_game_saved_and_restored_plays_on_with_its_base_rank()
    {
        // With base rank 11, four cards on foundation 2 are jack, queen, king and ace, so the two
        // of that suit is next.
        var h = new CanfieldHarness().Restore(new CanfieldLayout(11)
            .Foundation(2, 4).Reserve(Of(9, 1), Of(3, 3)).Column(0, Of(6, 4), Of(5, 1)).Column(1, Of(4, 2))
            .Waste(Of(7, 3), Of(2, 2)).WasteStack(Of(8, 4)).Filled().Text());
        h.Settle();
        // The four is alone in its column, so moving it makes the reserve's top card, the three,
        // fill the gap before the game is saved.
        h.MoveOnto(Card(4, 2), Card(5, 1));
        h.Settle();
        h.Dealer.SaveGame();
        string saved = h.Preferences.GetString("SavedGame");

        h.Restore(saved);
        Assert.Equal(11, CreateCardsCanfield.firstnumber);
        Assert.All(Enumerable.Range(1, 4), s => Assert.Equal(10, Behaviour(FoundationSlot(s)).mynumber));
        var mark = FoundationSlot(1).Transform.Children.Single(t => t.GameObject.Name.StartsWith("Rank Mark", StringComparison.Ordinal));
        Assert.Equal("Rank Mark 11", mark.GameObject.GetComponentInChildren<MeshRenderer>()!.GetMaterial(0)!.Name);
        Assert.Empty(CreateCardsCanfield.MovesArray);
        Assert.Equal("", h.Dealer.initialGame);
        h.Dealer.SaveGame();
        // Saving straight after restoring must give the same text, or a game would change a little
        // each time it is opened.
        Assert.Equal(saved, h.Preferences.GetString("SavedGame"));

        // The column emptied before the save took the reserve's top; the two on top of the waste goes on
        // its foundation, which wraps from the king to the ace.
        Assert.Same(TableauSlot(1).Transform, Card(3, 3).Transform.Parent);
        h.MoveOnto(Card(2, 2), Card(1, 2));
        h.Settle();
        Assert.Same(Card(1, 2).Transform, Card(2, 2).Transform.Parent);
        // With the two gone, the seven that lay under it is the first visible waste card again.
        Assert.Same(Card(7, 3), CreateCardsCanfield.card1?.card);
    }

    /// <summary>
    /// Ranks 0 and 14 lie just outside the valid 1 to 13. The functions run only inside the test,
    /// on the text of a fresh deal.
    /// </summary>
    public static TheoryData<BadText> BadTexts() => new()
    {
        new("a base rank that is no number", t => Item(t, 52, "x")),
        new("a base rank 0", t => Item(t, 52, "0")),
        new("a base rank 14", t => Item(t, 52, "14")),
        new("a record of 16 fields", t => Item(t, 7, string.Join(",", t.Split('|')[7].Split(',')[..16]))),
        new("a text without its waste stack", t => t.Replace("|H0|", "|", StringComparison.Ordinal)),
        new("a slot B9", t => Item(t, 50, t.Split('|')[50].Replace(",B5", ",B9", StringComparison.Ordinal))),
        new("one card index twice in the stock", t => Item(t, 58, t.Split('|')[57])),
        new("a card named twice: record 7 the same card as record 8", t => SameCard(t, 7, 8)),
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_cannot_be_read_logs_the_error_and_a_new_game_is_dealt(BadText bad)
    {
        string good = new CanfieldHarness(seed: 13).Enter().Dealer.initialGame;
        var h = new CanfieldHarness(seed: 14);
        h.RestoreUnreadable(bad.Spoil(good), 52);
        Assert.Equal(34, CreateCardsCanfield.DeckArray.Count);
    }
}
