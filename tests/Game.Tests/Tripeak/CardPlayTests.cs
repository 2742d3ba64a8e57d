/*
 * Plays single cards on a Tripeak table and checks where they end up, what the player sees on the
 * way and which steps are recorded. Each test writes a saved game with TripeakLayout, restores it
 * through TripeakHarness, acts with the pointer and calls Settle before judging the resting state.
 * Highlights and flights exist only between press and rest, so they are read before Settle. The
 * drag state and MovesArray are static, shared by the whole table rather than held by a card.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Tripeak;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Tripeak.TripeakHarness;
using static Pelloran.Game.Tests.Tripeak.TripeakLayout;

namespace Pelloran.Game.Tests.Tripeak;

public sealed class CardPlayTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    public sealed record DropCase(string Name, C Held, C WasteTop, bool Takes)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Ranks form a ring in which king and ace are neighbours, but only one step counts: queen on
    /// ace and two on king are two apart and are refused.
    /// </summary>
    public static TheoryData<DropCase> DropCases() => new()
    {
        new("seven on a six of another suit", Of(7, Hearts), Of(6, Spades), true),
        new("seven on an eight of its own suit", Of(7, Clubs), Of(8, Clubs), true),
        new("seven on a seven", Of(7, Hearts), Of(7, Spades), false),
        new("seven on a five", Of(7, Hearts), Of(5, Diamonds), false),
        new("ace on a king", Of(1, Diamonds), Of(13, Spades), true),
        new("king on an ace", Of(13, Hearts), Of(1, Clubs), true),
        new("ace on a two", Of(1, Spades), Of(2, Hearts), true),
        new("queen on an ace", Of(12, Spades), Of(1, Hearts), false),
        new("two on a king", Of(2, Clubs), Of(13, Diamonds), false),
    };

    /// <summary>
    /// A filler lies left of the waste top, so the top is not the only waste card. It is the nine
    /// of hearts, or the ten when the nine is itself the top, because the layout throws if a card
    /// is laid twice.
    /// </summary>
    private static TripeakHarness Table(C held, C wasteTop, params C[] stock) =>
        new TripeakHarness().Restore(new TripeakLayout().Peak(3, 4, held).Waste(Of(9, Hearts) == wasteTop ? Of(10, Hearts) : Of(9, Hearts), wasteTop)
            .Stock(stock).Text());

    [Theory]
    [MemberData(nameof(DropCases))]
    public void A_face_up_card_goes_onto_the_waste_one_rank_up_or_down_whatever_the_suit(DropCase c)
    {
        var h = Table(c.Held, c.WasteTop);
        var held = Card(c.Held.Number, c.Held.Suite);
        var top = Card(c.WasteTop.Number, c.WasteTop.Suite);
        Assert.Same(top, WasteTop);
        // Taken before the press, since a refused card must come back to this place.
        var origin = held.Transform.Position;
        var renderer = top.GetComponent<MeshRenderer>()!;
        var gris = Behaviour(held).gris;

        h.Press(held);
        h.DragOver(top.Transform.Position + new Vector3(0, 0, -0.5f));
        // One more frame runs with the card over the target before the tint is read. Both checks
        // must come before the release, after which the tint is white again.
        h.Host.Frame();
        Assert.Equal(c.Takes ? gris : Color.White, renderer.GetTint(1));
        Assert.Equal(c.Takes, ControlCardTripeak.placeable && ControlCardTripeak.theplace == top.Transform);

        h.Release();
        h.Settle();
        Assert.Equal(Color.White, renderer.GetTint(1));
        if (c.Takes)
        {
            // A taken card becomes a child of the old waste top and takes over its thelast flag,
            // so the waste is a chain of parents. WasteTop is looked up again here and now gives
            // the held card.
            Assert.Same(top.Transform, held.Transform.Parent);
            Assert.Same(held, WasteTop);
            var b = Behaviour(held);
            Assert.True(b.thebase && b.thelast && b.playing);
            Assert.False(Behaviour(top).thelast);
            Assert.Equal(CardLayers.Table, held.Layer);
            VectorAssert.Near(top.Transform.Position + new Vector3(0, ControlCardTripeak.WasteGap, 0), held.Transform.Position, 0.002f);
            Assert.Single(CreateCardsTripeak.MovesArray);
        }
        else
        {
            // A refused card stays a child of the dealer and leaves no step to undo. Heights are
            // zeroed so that only the place on the table is compared.
            Assert.Same(h.Dealer.Transform, held.Transform.Parent);
            VectorAssert.Near(new Vector3(origin.X, 0, origin.Z), new Vector3(held.Transform.Position.X, 0, held.Transform.Position.Z), 0.05f);
            Assert.False(Behaviour(held).thebase);
            Assert.Empty(CreateCardsTripeak.MovesArray);
        }
    }

    [Fact]
    public void A_double_click_plays_a_fitting_card_from_across_the_table()
    {
        var h = new TripeakHarness().Restore(new TripeakLayout().Peak(3, 0, Of(4, Spades)).Waste(Of(5, Hearts)).Text());
        var four = Card(4, Spades);
        // Both clicks press and release on the four where it lies, with no drag, so the waste has
        // to be found from a distance.
        h.DoubleClick(four);
        h.Settle();
        Assert.Same(Card(5, Hearts).Transform, four.Transform.Parent);
        // The range must be back at DropRange, or later drags would accept targets at another
        // distance.
        Assert.Equal(ControlCardTripeak.DropRange, ControlCardTripeak.placerange);
    }

    [Fact]
    public void The_waste_top_goes_back_when_picked_up_and_its_step_is_taken_back()
    {
        var h = new TripeakHarness().Restore(new TripeakLayout().Waste(Of(2, Hearts), Of(3, Hearts)).Text());
        var top = Card(3, Hearts);
        var at = top.Transform.Position;
        h.Press(top);
        Assert.True(ControlCardTripeak.grabbing);
        // The point lies 1.5 to the left of the waste and 1 further along z, away from the card's
        // own place.
        h.DragOver(new Vector3(at.X - 1.5f, 0, at.Z + 1f));
        h.Release();
        h.Settle();
        Assert.Same(Card(2, Hearts).Transform, top.Transform.Parent);
        VectorAssert.Near(at, top.Transform.Position, 0.01f);
        Assert.Empty(CreateCardsTripeak.MovesArray);
    }

    /// <summary>
    /// The distance dragged decides the way back: at 3 the card flies, at 2 it is put back at once,
    /// so the limit lies between them.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(2f, false)]
    public void A_card_without_a_target_flies_back_from_afar_and_is_put_back_from_near(float away, bool flies)
    {
        var h = new TripeakHarness().Restore(new TripeakLayout().Peak(3, 4, Of(9, Spades)).Waste(Of(2, Hearts)).Text());
        // The card has to be at rest before its position is noted, as every later check is
        // measured from it.
        h.Settle();
        var card = Card(9, Spades);
        var at = card.Transform.Position;
        h.Press(card);
        h.DragOver(at + new Vector3(0, 0, -away));
        h.Release();
        // Read straight after the release, because Settle would run the flight to its end.
        Assert.Equal(flies, GameController.animating);
        if (flies)
        {
            while (GameController.animating) h.Host.Frame();
            // The flight ends just above the pick-up point, and the card falls from there.
            VectorAssert.Near(at + new Vector3(0, 0.2f, 0), card.Transform.Position, 0.01f);
        }
        else
        {
            // With no flight the card is already above its old place, at height 1, and falls from
            // there during Settle.
            VectorAssert.Near(new Vector3(at.X, 1f, at.Z), card.Transform.Position, 0.01f);
        }
        h.Settle();
        VectorAssert.Near(new Vector3(at.X, 0, at.Z), new Vector3(card.Transform.Position.X, 0, card.Transform.Position.Z), 0.02f);
    }

    [Fact]
    public void A_face_down_card_turns_on_a_click_only_once_both_cards_over_it_have_gone_to_the_waste()
    {
        // The nine lies under the eight and the seven; both can go onto the waste, the ten first.
        var h = new TripeakHarness().Restore(new TripeakLayout()
            .Peak(2, 0, Of(9, Spades)).Peak(3, 0, Of(8, Hearts)).Peak(3, 1, Of(7, Clubs))
            .Waste(Of(9, Diamonds)).Text());
        var nine = Card(9, Spades);
        var b = Behaviour(nine);
        Assert.True(b.flipable);

        h.Click(nine);
        h.Settle();
        // The flag stays true while the card is covered, so it tells that the card is still
        // unturned, not that a click will turn it.
        Assert.True(b.flipable);
        Assert.False(FaceUp(nine));
        // A click on a covered card still opens a step and saves.
        Assert.Single(CreateCardsTripeak.MovesArray);

        // The eight has to go first: it fits the nine of diamonds, and the seven then fits the
        // eight, while a seven on a nine would be refused. One cover gone clears only leftson, and
        // the next click still does nothing.
        h.MoveOnto(Card(8, Hearts), WasteTop);
        h.Settle();
        Assert.Null(b.leftson);
        Assert.Same(Card(7, Clubs), b.rightson);
        h.Click(nine);
        h.Settle();
        Assert.True(b.flipable);

        h.MoveOnto(Card(7, Clubs), WasteTop);
        h.Settle();
        Assert.Null(b.rightson);
        h.Click(nine);
        h.Settle();
        Assert.False(b.flipable);
        Assert.True(FaceUp(nine));
        // Turning the card does not move it: it stays a child of the dealer, not of the waste.
        Assert.Same(h.Dealer.Transform, nine.Transform.Parent);
    }
}
