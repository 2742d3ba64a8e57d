/*
 * Checks that undoing a Spider step restores the table and both of the lists involved. DeckArray
 * is the stock and HelperArray the cards dealt from it, each listed from its top, while MovesArray
 * holds the steps that can be undone. Tests play moves through SpiderHarness, settle the table
 * after each one so that no animation is running, undo, and compare parents, flags, lists or the
 * whole saved text with what was noted before.
 */
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Shell;
using static Pelloran.Game.Tests.Spider.SpiderHarness;
using static Pelloran.Game.Tests.Spider.SpiderLayout;

namespace Pelloran.Game.Tests.Spider;

public sealed class SpiderUndoTests
{
    private const string UndoSound = "Undo Swoosh";

    [Fact]
    public void Undo_takes_back_a_run_moved_and_the_card_it_turned_over()
    {
        var h = new SpiderHarness().Restore(new SpiderLayout()
            .Column(1, 0, Of(9, 3)).Column(4, 1, Of(2, 1), Of(8, 2), Of(7, 2)).Text());
        h.Settle();
        string before = h.SavedText;
        var (eight, two) = (Card(8, 2), Card(2, 1));

        // The 8 takes the 7 lying on it along to the 9 and leaves the face-down 2 on top of column
        // 4; the click below then turns that over. Those are two separate steps.
        h.MoveOnto(eight, Card(9, 3));
        h.Settle();
        h.Click(two);
        h.Settle();
        Assert.True(FaceUp(two));
        Assert.Equal(2, CreateCardsSpider.MovesArray.Count);

        // The clicks and moves so far made sounds too, so the count starts again here.
        h.ForgetSounds();
        h.Undo();
        h.Settle();
        Assert.False(FaceUp(two));
        Assert.Equal(1, h.PlaysOf(UndoSound));
        Assert.Equal(1.01f, h.Audio.Plays.Single(p => p.Clip == UndoSound).Pitch, 3);

        h.Undo();
        h.Settle();
        // After the second undo the 8 hangs under the 2 again with the 7 still under the 8, and
        // the text equals the one saved at the start, flags and positions included.
        Assert.Same(two.Transform, eight.Transform.Parent);
        Assert.Same(eight.Transform, Card(7, 2).Transform.Parent);
        Assert.Equal(before, h.SavedText);
        Assert.Empty(CreateCardsSpider.MovesArray);

        // Nothing left to undo: no sound.
        h.ForgetSounds();
        h.Undo();
        h.Settle();
        Assert.Equal(0, h.PlaysOf(UndoSound));
    }

    [Fact]
    public void Undo_of_a_deal_puts_the_ten_cards_back_on_the_stock_in_their_order()
    {
        var h = new SpiderHarness(seed: 21).Enter();
        h.Settle();
        string before = h.SavedText;
        // A copy is needed, because the dealer changes the live list during the deal.
        var stock = CreateCardsSpider.DeckArray.ToList();

        h.ClickStock();
        h.Settle();
        h.Undo();
        h.Settle();

        Assert.Equal(stock, CreateCardsSpider.DeckArray);
        Assert.Empty(CreateCardsSpider.HelperArray);
        Assert.Equal(before, h.SavedText);

        // The same ten come off again.
        h.ClickStock();
        h.Settle();
        // HelperArray lists the newest card first, so it is reversed to give the order of dealing.
        Assert.Equal(stock.Take(10), CreateCardsSpider.HelperArray.Reverse());
    }

    [Fact]
    public void Undo_of_a_short_deal_takes_back_only_the_cards_that_deal_gave_out()
    {
        // Thirteen cards of suit 4 and one ace of suit 3 make a stock of 14; all others go to
        // column 9. The first deal gives out ten cards and the second the remaining four.
        var layout = new SpiderLayout().Stock(Enumerable.Range(0, 14).Select(i => Of(i % 13 + 1, 4, 1)).Take(13)
            .Append(Of(1, 3, 1)).ToArray()).RestInColumnNine();
        var h = new SpiderHarness().Restore(layout.Text());
        h.Settle();
        Assert.Equal(14, CreateCardsSpider.DeckArray.Count);

        h.ClickStock();
        h.Settle();
        // Noted between the deals, to tell the first ten from the four that follow.
        var firstDeal = CreateCardsSpider.HelperArray.ToList();
        h.ClickStock();
        h.Settle();
        Assert.Empty(CreateCardsSpider.DeckArray);
        Assert.Equal(14, CreateCardsSpider.HelperArray.Count);

        h.Undo();
        h.Settle();
        // An undo that took back a fixed ten would leave 10 in the stock and 4 dealt; the right
        // result is 4 and 10.
        Assert.Equal(4, CreateCardsSpider.DeckArray.Count);
        Assert.Equal(firstDeal, CreateCardsSpider.HelperArray);
        Assert.All(firstDeal, r => Assert.True(Behaviour(r.card!).playing));
    }

    [Fact]
    public void Undo_brings_a_run_back_from_its_foundation_into_play()
    {
        var h = new SpiderHarness().Restore(new SpiderLayout().Column(2, 1, Run(1, 13, 1).Prepend(Of(5, 4)).ToArray()).Text());
        h.Settle();
        var king = Card(13, 1);
        // The face-down 5 under the king, which must be its parent again after the undo.
        var below = king.Transform.Parent;
        h.DoubleClick(king);
        h.Settle();
        Assert.Same(FoundationSlot(0).Transform, king.Transform.Parent);

        h.Undo();
        h.Settle();
        Assert.Same(below, king.Transform.Parent);
        Assert.All(king.Transform.PreOrder(), t => Assert.True(Behaviour(t.GameObject).playing));
        // The count includes the object asked about: 13 is the king with his twelve cards, and 1
        // is a bare foundation slot.
        Assert.Equal(13, CardBody.CountInHierarchy(king));
        Assert.Equal(1, CardBody.CountInHierarchy(FoundationSlot(0)));
    }

    [Fact]
    public void Control_z_undoes_one_step_and_nothing_undoes_while_a_card_is_held()
    {
        var h = new SpiderHarness(seed: 2).Enter();
        h.Settle();
        h.ClickStock();
        h.Settle();
        h.ClickStock();
        h.Settle();

        // Two deals took the stock from 50 to 30, and one step back gives 40. A second undo from
        // the same key press would give 50.
        h.Host.Chord("left ctrl", "z");
        h.Settle();
        Assert.Equal(40, CreateCardsSpider.DeckArray.Count);

        // The card dealt last lies on top of its column, so it can be pressed. The undo comes
        // while it is held and must leave both the stock and the remaining step alone.
        var top = CreateCardsSpider.HelperArray.Peek().card!;
        h.Press(top);
        h.Undo();
        h.Release();
        h.Settle();
        Assert.Equal(40, CreateCardsSpider.DeckArray.Count);
        Assert.Single(CreateCardsSpider.MovesArray);
    }
}
