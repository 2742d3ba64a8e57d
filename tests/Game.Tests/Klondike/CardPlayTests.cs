/*
 * Plays single cards and runs by hand on restored Klondike tables and checks where they land, how
 * they get there and what undo record they leave. Drop_rules runs a table of accepted and refused
 * drops through one shared check; the other tests cover flight time, choice of target, double
 * clicks, cards put back, turning and column spacing. Most follow one path: lay out, press, drag
 * over a point, release, settle, then compare parents and MovesArray. The table and the current
 * target are static state, so they are read after the harness has laid its own table.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Game.Tests.Klondike;

public sealed class CardPlayTests
{
    // Suits: 1 spades and 3 clubs are black (colour 2), 2 hearts and 4 diamonds red (colour 1).
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    /// <summary>
    /// Says how Drop_rules looks up the receiving object. Card uses TargetCard, Foundation uses
    /// TargetSlot as the suit, TableauSlot means column 0, and StockSlot is reached through the
    /// default arm of the switch.
    /// </summary>
    public enum Target
    {
        Card,
        TableauSlot,
        Foundation,
        StockSlot,
    }

    /// <summary>
    /// Layout is a delegate, so a case builds its table only when it runs. ToString gives the name
    /// alone, which keeps test listings readable.
    /// </summary>
    public sealed record DropCase(string Name, Func<KlondikeLayout> Layout, (int N, int S) Held, Target Kind,
        (int N, int S) TargetCard, int TargetSlot, bool Takes)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// On a column, a card needs the next higher rank in the other colour: the seven of hearts
    /// (colour 1) goes on the eight of spades (colour 2), the seven of clubs fails on colour, and
    /// the six of hearts fails on rank, being two lower. A foundation refuses the two of spades
    /// while the ace of hearts lies on it, though the two alone would fit. The stock case fills the
    /// seven columns and empties the stock, so the king has no free tableau slot and hovers over a
    /// bare stock slot.
    /// </summary>
    public static TheoryData<DropCase> DropCases() => new()
    {
        new("red seven on black eight", () => new KlondikeLayout()
                .Column(0, 0, Of(8, Spades)).Column(3, 0, Of(7, Hearts)),
            (7, Hearts), Target.Card, (8, Spades), 0, true),
        new("black seven on black eight", () => new KlondikeLayout()
                .Column(0, 0, Of(8, Spades)).Column(3, 0, Of(7, Clubs)),
            (7, Clubs), Target.Card, (8, Spades), 0, false),
        new("red six on black eight", () => new KlondikeLayout()
                .Column(0, 0, Of(8, Spades)).Column(3, 0, Of(6, Hearts)),
            (6, Hearts), Target.Card, (8, Spades), 0, false),
        new("red seven on a face-down black eight left on top", () => new KlondikeLayout()
                .Column(0, 1, Of(8, Spades)).Column(3, 0, Of(7, Hearts)),
            (7, Hearts), Target.Card, (8, Spades), 0, true),
        new("king on an empty tableau slot", () => new KlondikeLayout()
                .Column(3, 1, Of(5, Clubs), Of(13, Hearts)),
            (13, Hearts), Target.TableauSlot, default, 0, true),
        new("queen on an empty tableau slot", () => new KlondikeLayout()
                .Column(3, 1, Of(5, Clubs), Of(12, Hearts)),
            (12, Hearts), Target.TableauSlot, default, 0, false),
        new("ace on its empty foundation", () => new KlondikeLayout()
                .Column(3, 0, Of(1, Clubs)),
            (1, Clubs), Target.Foundation, default, Clubs, true),
        new("ace on another suit's foundation", () => new KlondikeLayout()
                .Column(3, 0, Of(1, Clubs)),
            (1, Clubs), Target.Foundation, default, Hearts, false),
        new("two on the ace of its foundation", () => new KlondikeLayout()
                .Foundation(Diamonds, 1).Column(6, 0, Of(2, Diamonds)),
            (2, Diamonds), Target.Card, (1, Diamonds), 0, true),
        new("a run over a foundation", () => new KlondikeLayout()
                .Foundation(Spades, 1).Column(4, 0, Of(2, Spades), Of(1, Hearts)),
            (2, Spades), Target.Card, (1, Spades), 0, false),
        new("king over the empty stock slot", () => new KlondikeLayout()
                .Column(0, 0, Of(2, Hearts)).Column(1, 0, Of(13, Clubs)).Column(2, 0, Of(3, Hearts)).Column(3, 0, Of(4, Hearts))
                .Column(4, 0, Of(5, Hearts)).Column(5, 0, Of(6, Hearts)).Column(6, 0, Of(7, Hearts)).AllElseInWaste(),
            (13, Clubs), Target.StockSlot, default, 0, false),
    };

    [Theory]
    [MemberData(nameof(DropCases))]
    public void Drop_rules(DropCase c)
    {
        var h = new KlondikeHarness().Restore(c.Layout().Text());
        var held = Card(c.Held.N, c.Held.S);
        var target = c.Kind switch
        {
            Target.Card => Card(c.TargetCard.N, c.TargetCard.S),
            Target.TableauSlot => TableauSlot(0),
            Target.Foundation => FoundationSlot(c.TargetSlot),
            _ => Slot(CreateCardsKlondike.StockSlot),
        };
        // The parent must be noted before the drop, because a refused card is checked against it
        // afterwards.
        var origin = held.Transform.Parent;
        var gris = Behaviour(held).gris;
        // Slots and cards lying on a foundation take part as bases: they light up on both materials.
        bool asBase = Behaviour(target).thebase;

        // DropOnto carries out the whole gesture and returns what was observed on the way, since
        // the highlight and the landing point can no longer be read once the table is at rest.
        var seen = h.DropOnto(held, target);

        seen.AssertHighlight(gris, c.Takes, asBase);

        if (c.Takes)
        {
            Assert.Same(target.Transform, held.Transform.Parent);
            // A base that is not a tableau slot is a foundation pile. The ace of diamonds on its
            // foundation counts, so the two lands only 0.005 above it with no shift in z. A king
            // on a tableau slot lands 0.05 up, also without a shift, and a seven on a column's
            // eight lands 0.05 up and 1 lower in z.
            bool foundation = asBase && c.Kind != Target.TableauSlot;
            var expected = target.Transform.Position +
                           (foundation ? new Vector3(0, 0.005f, 0) : new Vector3(0, 0.05f, asBase ? 0 : -1));
            VectorAssert.Near(expected, seen.LetFallAt, 0.01f);
            // A card that lands on a foundation becomes a base itself, so that the next rank can
            // be dropped on it. One that lands in a column must not, or it would be treated as a
            // foundation.
            Assert.Equal(foundation, Behaviour(held).thebase);
            Assert.Equal(CardLayers.Table, held.Layer);
            Assert.Single(CreateCardsKlondike.MovesArray);
        }
        else
        {
            Assert.Same(origin, held.Transform.Parent);
            // A refused drop must not leave an entry, otherwise the next undo would appear to do
            // nothing.
            Assert.Empty(CreateCardsKlondike.MovesArray);
        }
        // Holds for both outcomes: the highlight has to be gone once the card is let go, whether
        // or not the target took it.
        Assert.Equal(Color.White, target.GetComponent<MeshRenderer>()!.GetTint(1));
    }

    [Fact]
    public void A_dropped_card_flies_there_in_a_quarter_second_then_lands_with_a_sound()
    {
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(0, 0, Of(8, Spades)).Column(5, 0, Of(7, Hearts)).Text());
        var seven = Card(7, Hearts);
        h.Press(seven);
        h.DragOver(Card(8, Spades).Transform.Position + new Vector3(0, 0, -1));
        // Sounds from lifting the card are dropped here, so the count below covers only the
        // landing.
        h.ForgetSounds();
        double released = h.Runtime.Clock.Time;
        h.Release();
        Assert.True(GameController.animating);
        while (GameController.animating) h.Host.Frame();
        double flight = h.Runtime.Clock.Time - released;
        // The flight is seen to end only on a whole frame, so the upper bound leaves three frames
        // of slack above 0.25 seconds.
        Assert.InRange(flight, 0.25, 0.25 + 3 * h.Host.FrameTime);
        h.Settle();
        Assert.Equal(1, h.Audio.Plays.Count(p => p.Clip.StartsWith("Card Tap", StringComparison.Ordinal)));
        Assert.False(Behaviour(seven).droping);
        // At rest the card must be kinematic again, so physics no longer moves it.
        Assert.True(seven.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic);
    }

    /// <summary>
    /// The target is held in the static theplace. Passing within reach of the eight sets it, and
    /// moving to open table does not clear it, so the release still sends the seven there.
    /// </summary>
    [Fact]
    public void A_target_once_named_stays_the_target_when_the_card_is_carried_past_it()
    {
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(2, 0, Of(8, Spades)).Column(6, 0, Of(7, Hearts)).Text());
        var seven = Card(7, Hearts);
        var eight = Card(8, Spades);
        h.Press(seven);
        h.DragOver(eight.Transform.Position + new Vector3(0, 0, -0.5f));
        h.Host.Frame();
        // On to an empty stretch of the table, far from every taker.
        h.DragOver(new Vector3(13.85f, 1, 8f));
        Assert.Same(eight.Transform, ControlCardKlondike.theplace);
        // The highlight goes out although the target is kept, so the tint alone does not tell
        // where the card will land.
        Assert.Equal(Color.White, eight.GetComponent<MeshRenderer>()!.GetTint(1));
        h.Release();
        h.Settle();
        Assert.Same(eight.Transform, seven.Transform.Parent);
    }

    /// <summary>
    /// Columns 2 and 3 lie at x 18.25 and 20.45. Held at x 19.6, the seven is 1.35 from the spades
    /// and 0.85 from the clubs. Both eights would take it, so distance alone has to decide.
    /// </summary>
    [Fact]
    public void Of_two_takers_in_reach_the_nearer_one_is_named()
    {
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(2, 0, Of(8, Spades)).Column(3, 0, Of(8, Clubs)).Column(6, 0, Of(7, Hearts)).Text());
        var seven = Card(7, Hearts);
        h.Press(seven);
        // Between the two eights, a little toward the clubs.
        h.DragOver(new Vector3(19.6f, 1, 14.5f));
        h.Host.Frame();
        Assert.Same(Card(8, Clubs).Transform, ControlCardKlondike.theplace);
        h.Release();
        h.Settle();
        Assert.Same(Card(8, Clubs).Transform, seven.Transform.Parent);
    }

    /// <summary>
    /// The ace starts in column 0 at x 13.85 and its foundation is at x 27.05, about 13 units away.
    /// </summary>
    [Fact]
    public void A_double_click_sends_a_card_to_its_foundation_across_the_table()
    {
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(0, 1, Of(9, Clubs), Of(1, Diamonds)).Text());
        var ace = Card(1, Diamonds);
        h.DoubleClick(ace);
        h.Settle();
        Assert.Same(FoundationSlot(Diamonds).Transform, ace.Transform.Parent);
        Assert.True(Behaviour(ace).thebase);
        // placerange is static, so a value left changed by the double click would carry over into
        // later drops. It must be back at DropRange.
        Assert.Equal(CardBehaviourBase<ControlCardKlondike, CreateCardsKlondike>.DropRange, ControlCardKlondike.placerange);
        Assert.Single(CreateCardsKlondike.MovesArray);
    }

    [Fact]
    public void A_double_click_with_no_foundation_to_take_the_card_puts_it_back()
    {
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(0, 1, Of(9, Clubs), Of(5, Diamonds)).Text());
        // The diamond foundation is empty and takes only an ace, so the five finds no place.
        var five = Card(5, Diamonds);
        var parent = five.Transform.Parent;
        h.DoubleClick(five);
        h.Settle();
        Assert.Same(parent, five.Transform.Parent);
        Assert.Empty(CreateCardsKlondike.MovesArray);
    }

    /// <summary>
    /// Carried 1.2 units the card returns without an animation; carried 5 it flies back. Both must
    /// end in the same state: old parent, old x, no move recorded and no undo frame added.
    /// </summary>
    [Theory]
    [InlineData(1.2f, false)]
    [InlineData(5f, true)]
    public void A_card_let_go_with_no_target_goes_back_and_leaves_no_undo_step(float carriedBy, bool fliesBack)
    {
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(3, 1, Of(9, Clubs), Of(5, Diamonds)).Text());
        var five = Card(5, Diamonds);
        var parent = five.Transform.Parent;
        var start = five.Transform.Position;
        // The number of frames is taken before the press, so a frame added at the lift and not
        // removed again would show.
        int frames = Behaviour(five).undoFrames.Count;

        h.Press(five);
        h.DragOver(start + new Vector3(carriedBy, 0, 0));
        h.Release();
        // This has to be read straight after the release, because Settle lets the flight finish.
        Assert.Equal(fliesBack, GameController.animating);
        h.Settle();

        Assert.Same(parent, five.Transform.Parent);
        Assert.Equal(start.X, five.Transform.Position.X, 2);
        Assert.Empty(CreateCardsKlondike.MovesArray);
        Assert.All(Records, r => Assert.Equal(frames, Behaviour(r.card!).undoFrames.Count));
        // A card put back ends on the Dragged layer, unlike one that was taken, which ends on
        // Table.
        Assert.Equal(CardLayers.Dragged, five.Layer);
    }

    [Fact]
    public void A_click_turns_a_face_down_top_card_and_an_undo_turns_it_back()
    {
        // With a count of 2 the top card is face down as well, so the click turns it rather than
        // lifting it.
        var h = new KlondikeHarness().Restore(new KlondikeLayout().Column(2, 2, Of(9, Clubs), Of(4, Hearts)).Text());
        var four = Card(4, Hearts);
        h.Settle();
        // Clears anything heard while the table was laid, so that exactly one flip sound can be
        // expected from the click.
        h.ForgetSounds();

        h.Click(four);
        Assert.True(GameController.animating);
        h.Settle();
        Assert.True(FaceUp(four));
        Assert.False(Behaviour(four).flipable);
        // Turning a card is a step of its own in MovesArray, and the undo below must remove it and
        // make the card flipable again.
        Assert.Single(CreateCardsKlondike.MovesArray);
        Assert.Equal(1, h.PlaysOf("Card Flip"));

        h.Undo();
        h.Settle();
        Assert.False(FaceUp(four));
        Assert.True(Behaviour(four).flipable);
        Assert.Empty(CreateCardsKlondike.MovesArray);

        // The second click shows that the undone card is fully usable and not merely drawn face
        // down.
        h.Click(four);
        h.Settle();
        Assert.True(FaceUp(four));
    }

    [Fact]
    public void Any_face_up_card_of_a_run_lifts_the_cards_on_it()
    {
        var h = new KlondikeHarness().Restore(new KlondikeLayout()
            .Column(1, 0, Of(9, Spades), Of(8, Hearts), Of(7, Clubs))
            .Column(5, 0, Of(10, Diamonds)).Text());
        h.Settle();
        // thelast is true on all three face-up cards, not just the top one. It marks a card that
        // may be lifted, with whatever lies on it.
        Assert.True(Behaviour(9, Spades).thelast && Behaviour(8, Hearts).thelast && Behaviour(7, Clubs).thelast);

        h.MoveOnto(Card(9, Spades), Card(10, Diamonds));
        h.Settle();
        Assert.Same(Card(10, Diamonds).Transform, Card(9, Spades).Transform.Parent);
        // Only the nine changes parent. The eight and seven stay its descendants and travel with
        // it, so their order is kept.
        Assert.Same(Card(9, Spades).Transform, Card(8, Hearts).Transform.Parent);
        Assert.Same(Card(8, Hearts).Transform, Card(7, Clubs).Transform.Parent);
        Assert.True(Behaviour(7, Clubs).thelast);
    }

    [Fact]
    public void A_long_column_draws_its_cards_together_after_a_drop()
    {
        // Nine cards plus the dropped ten make ten. At the full step of 1 from z 15.5 the last
        // would lie at 15.5 - 9 = 6.5, well below the limit of 9.
        var layout = new KlondikeLayout()
            .Column(3, 6, Of(2, Spades), Of(3, Spades), Of(4, Spades), Of(5, Spades), Of(6, Spades),
                Of(7, Spades), Of(13, Hearts), Of(12, Clubs), Of(11, Hearts))
            .Column(5, 0, Of(10, Clubs));
        var h = new KlondikeHarness().Restore(layout.Text());
        h.MoveOnto(Card(10, Clubs), Card(11, Hearts));
        h.Settle();
        // The lowest card lay below z 9: the offsets shortened until it no longer does.
        Assert.InRange(Card(10, Clubs).Transform.Position.Z, 9f, 9.5f);
    }
}
