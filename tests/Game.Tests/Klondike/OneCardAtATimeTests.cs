/*
 * Checks that a card held by the player or carried by auto-play shuts out other input, and that
 * the drop range of a double click is back to normal once that gesture is over. The tests restore
 * a small fixed layout into a fresh harness, let it settle, send presses, clicks or keys, and then
 * read the static state of CreateCardsKlondike and ControlCardKlondike. Because that state is
 * static, each test builds its own table before it touches anything.
 */
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Game.Tests.Klondike;

/// <summary>One card moves at a time, and a gesture's reach ends with the gesture.</summary>
public sealed class OneCardAtATimeTests
{
    private const float NormalReach = CardBehaviourBase<ControlCardKlondike, CreateCardsKlondike>.DropRange;

    /// <summary>
    /// The second argument of Column counts face-down cards from the bottom, so the nine under the
    /// ace and both cards of column 6 lie face down. The 46 cards not named go to the stock.
    /// </summary>
    private static KlondikeHarness Table() => new KlondikeHarness().Restore(new KlondikeLayout()
        .Column(0, 1, Of(9, 3), Of(1, 1))
        .Column(3, 0, Of(8, 1))
        .Column(5, 0, Of(7, 2))
        .Column(6, 2, Of(10, 3), Of(4, 4)).Text());

    [Fact]
    public void While_auto_play_holds_a_card_a_press_on_another_takes_nothing_and_opens_no_step()
    {
        var h = Table();
        h.Settle();
        Card(1, 1).SendMessage("TryAutoPlay");
        Assert.True(Behaviour(1, 1).grabbed);

        h.Press(Card(7, 2));
        Assert.False(Behaviour(7, 2).grabbed);
        // This one step is auto-play's own; a second would mean the refused press had opened a
        // step with nothing to undo.
        Assert.Single(CreateCardsKlondike.MovesArray);
        h.Release();
        h.Settle();

        Assert.Same(FoundationSlot(1).Transform, Card(1, 1).Transform.Parent);
        Assert.Same(TableauSlot(5).Transform, Card(7, 2).Transform.Parent);
        Assert.Single(CreateCardsKlondike.MovesArray);
        // A step adds one undo frame to every card, moved or not, so a single frame confirms a
        // single step.
        Assert.All(Records, r => Assert.Single(Behaviour(r.card!).undoFrames));
    }

    [Fact]
    public void While_a_card_is_held_a_stock_click_does_nothing()
    {
        var h = Table();
        h.Settle();
        Card(1, 1).SendMessage("TryAutoPlay");
        h.ClickStock();
        h.Settle();
        Assert.Equal(52 - 6, CreateCardsKlondike.DeckArray.Count);
        Assert.Null(CreateCardsKlondike.card1);
        Assert.Single(CreateCardsKlondike.MovesArray);
    }

    [Fact]
    public void A_double_click_reach_ends_with_a_click_that_turns_a_card()
    {
        var h = Table();
        h.Settle();
        // Two clicks on the face-down four: the first turns it, the second comes while it turns.
        h.Click(Card(4, 4));
        h.Click(Card(4, 4));
        Assert.Equal(NormalReach, ControlCardKlondike.placerange);
        h.Settle();

        // An ace carried anywhere near no foundation stays where the player drops it.
        h.Press(Card(1, 1));
        // With a reach left over from the double click, this drop could still snap to a
        // foundation.
        h.DragOver(new System.Numerics.Vector3(13.85f, 1, 10f));
        h.Host.Frame();
        Assert.False(ControlCardKlondike.placeable);
        h.Release();
        h.Settle();
        Assert.Same(Card(9, 3).Transform, Card(1, 1).Transform.Parent);
    }

    [Fact]
    public void A_double_click_reach_ends_with_a_stock_click()
    {
        var h = Table();
        h.Settle();
        h.ClickStock();
        h.Host.Frame(2);
        h.ClickStock();
        Assert.Equal(NormalReach, ControlCardKlondike.placerange);
    }

    [Fact]
    public void A_click_on_a_face_down_card_that_opened_no_undo_step_turns_nothing()
    {
        var h = Table();
        h.Settle();
        // The press comes while a move animates; the release after it has ended.
        h.MoveOnto(Card(7, 2), Card(8, 1));
        Assert.True(GameController.animating);
        // No undo step opens for a press during an animation, so the release must not turn the
        // four, although the table is free by then. The only step left is the seven's move.
        h.Press(Card(4, 4));
        while (GameController.animating) h.Host.Frame();
        h.Release();
        h.Settle();
        Assert.False(FaceUp(Card(4, 4)));
        Assert.Single(CreateCardsKlondike.MovesArray);
    }
}
