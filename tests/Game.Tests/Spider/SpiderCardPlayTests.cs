/*
 * Plays Spider by hand through the harness: pressing, dragging, releasing and double-clicking
 * cards on small restored layouts. The tests tie together the state a move touches: the card's
 * parent transform, its grabbed, thelast and playing flags, the table-wide drop target (placeable
 * and theplace) and the move list. They share static game state such as MovesArray, so each one
 * builds a new harness before it reads any of it. Settle comes between actions because a press or
 * a check made while cards still fly would meet a half-finished move.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Spider;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Klondike;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Spider.SpiderHarness;
using static Pelloran.Game.Tests.Spider.SpiderLayout;

namespace Pelloran.Game.Tests.Spider;

public sealed class SpiderCardPlayTests
{
    /// <summary>
    /// Suits count from 1, while foundation slots count from 0: with four suits, slot k takes suit
    /// k % 4 + 1, so hearts (2) belong to slots 1 and 5.
    /// </summary>
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    /// <summary>
    /// Selects how the drop test finds its target: by the card's number, suit and copy, as column
    /// 0, or by foundation slot number.
    /// </summary>
    public enum Target
    {
        Card,
        TableauSlot,
        Foundation,
    }

    /// <summary>
    /// TargetCard matters only for Target.Card and Slot only for Target.Foundation; the other cases
    /// fill them with default or 0. Layout is a function, so the layout is built when the test runs
    /// and not when the case list is made.
    /// </summary>
    public sealed record DropCase(string Name, Func<SpiderLayout> Layout, C Held, Target Kind, C TargetCard, int Slot, bool Takes)
    {
        /// <summary>
        /// Replaces the long text a record prints by default, so a case shows up under its short
        /// name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A column takes a card exactly one lower, whatever its suit, and a run moves by its highest
    /// card. A foundation takes only a whole king-to-ace run of its own suit, and only while empty;
    /// the cases that fail there each break one of these conditions.
    /// </summary>
    public static TheoryData<DropCase> DropCases() => new()
    {
        new("a heart seven on a spade eight", () => new SpiderLayout()
                .Column(0, 0, Of(8, Spades)).Column(3, 0, Of(7, Hearts)),
            Of(7, Hearts), Target.Card, Of(8, Spades), 0, true),
        new("a spade seven on a spade eight", () => new SpiderLayout()
                .Column(0, 0, Of(8, Spades)).Column(3, 0, Of(7, Spades)),
            Of(7, Spades), Target.Card, Of(8, Spades), 0, true),
        new("a six on an eight", () => new SpiderLayout()
                .Column(0, 0, Of(8, Spades)).Column(3, 0, Of(6, Spades)),
            Of(6, Spades), Target.Card, Of(8, Spades), 0, false),
        new("a nine on an eight", () => new SpiderLayout()
                .Column(0, 0, Of(8, Spades)).Column(3, 0, Of(9, Clubs)),
            Of(9, Clubs), Target.Card, Of(8, Spades), 0, false),
        new("a club run of three on a diamond eight", () => new SpiderLayout()
                .Column(1, 0, Of(8, Diamonds)).Column(5, 1, Of(2, Hearts), Of(7, Clubs), Of(6, Clubs), Of(5, Clubs)),
            Of(7, Clubs), Target.Card, Of(8, Diamonds), 0, true),
        new("a queen into an empty column", () => new SpiderLayout()
                .Column(3, 1, Of(5, Clubs), Of(12, Hearts)).Column(0, 0),
            Of(12, Hearts), Target.TableauSlot, default, 0, true),
        new("a complete run onto the empty foundation of its suit", () => new SpiderLayout()
                .Column(6, 0, Run(Hearts, 13, 1)),
            Of(13, Hearts), Target.Foundation, default, 1, true),
        new("a complete run onto a foundation of another suit", () => new SpiderLayout()
                .Column(6, 0, Run(Hearts, 13, 1)),
            Of(13, Hearts), Target.Foundation, default, 2, false),
        new("a complete run onto a foundation that holds a run already", () => new SpiderLayout()
                .Foundation(1, 0).Column(6, 0, Run(Hearts, 13, 1, copy: 1)),
            Of(13, Hearts, 1), Target.Foundation, default, 1, false),
        new("king to two onto the empty foundation of its suit", () => new SpiderLayout()
                .Column(6, 0, Run(Hearts, 13, 2)),
            Of(13, Hearts), Target.Foundation, default, 1, false),
        new("a lone king onto the empty foundation of its suit", () => new SpiderLayout()
                .Column(6, 0, Of(13, Hearts)),
            Of(13, Hearts), Target.Foundation, default, 1, false),
    };

    /// <summary>
    /// Follows one drop through its three stages: the highlight while the card hovers, the flight
    /// after release, and the state once everything rests. Refused drops go through the same steps
    /// and must leave no trace.
    /// </summary>
    [Theory]
    [MemberData(nameof(DropCases))]
    public void Drop_rules(DropCase c)
    {
        var h = new SpiderHarness().Restore(c.Layout().Text());
        h.Settle();
        var held = Card(c.Held.Number, c.Held.Suite, c.Held.Copy);
        var target = c.Kind switch
        {
            Target.Card => Card(c.TargetCard.Number, c.TargetCard.Suite, c.TargetCard.Copy),
            Target.TableauSlot => TableauSlot(0),
            _ => FoundationSlot(c.Slot),
        };
        // Parent, carried cards and highlight colour are read before the press, because the drag
        // and the landing change the hierarchy that these checks compare against.
        var origin = held.Transform.Parent;
        var run = held.Transform.PreOrder().Select(t => t.GameObject).ToList();
        var renderer = target.GetComponent<MeshRenderer>()!;
        var gris = Behaviour(held).gris;

        h.Press(held);
        Assert.True(Behaviour(held).grabbed);
        // The card is held half a unit off the target's centre, so the drop has to be found by
        // nearness and not by an exact hit. The frame that follows lets the table pick its target
        // before the release.
        h.DragOver(target.Transform.Position + new Vector3(0, 0, -0.5f));
        h.Host.Frame();

        Assert.Equal(c.Takes ? gris : Color.White, renderer.GetTint(1));
        // Both parts are needed: placeable says that some drop is allowed, theplace says where,
        // and a refused target must not pass because another one is in reach.
        Assert.Equal(c.Takes, ControlCardSpider.placeable && ControlCardSpider.theplace == target.Transform);

        h.Release();
        var flight = h.WatchFlight(held);
        h.Settle();

        if (c.Takes)
        {
            Assert.Same(target.Transform, held.Transform.Parent);
            // On a card the newcomer lands one unit lower in Z, so the covered card stays
            // readable; on an empty slot or a foundation it lands straight above. Both add 0.05 in
            // height.
            float towardPlayer = c.Kind == Target.Card ? -1 : 0;
            VectorAssert.Near(target.Transform.Position + new Vector3(0, 0.05f, towardPlayer), flight, 0.01f);
            Assert.False(Behaviour(held).thebase);
            Assert.Equal(CardLayers.Table, held.Layer);
            Assert.Single(CreateCardsSpider.MovesArray);
            // The cards it carried came along.
            Assert.All(run, card => Assert.True(card.Transform.IsChildOf(target.Transform)));
            // A run laid on its foundation leaves play.
            Assert.All(run, card => Assert.Equal(c.Kind != Target.Foundation, Behaviour(card).playing));
        }
        else
        {
            Assert.True(origin == held.Transform.Parent, $"now on {held.Transform.Parent?.GameObject.Name} at {held.Transform.Parent?.Position}, {Behaviour(held.Transform.Parent!.GameObject)?.mynumber}");
            // The press had entered a move, so an empty list shows that the refused drop took it
            // back.
            Assert.Empty(CreateCardsSpider.MovesArray);
        }
        // The highlight must be gone after either outcome, or the target would stay tinted for the
        // next drag.
        Assert.Equal(Color.White, renderer.GetTint(1));
    }

    public sealed record LiftCase(string Name, C Pressed, bool Lifts);

    // From the bottom up: the nine and eight of spades, then the seven and six of hearts, all face up.
    public static TheoryData<LiftCase> LiftCases() => new()
    {
        new("the six, on top", Of(6, Hearts), true),
        new("the seven, carrying the six of its suit", Of(7, Hearts), true),
        new("the eight, under a seven of another suit", Of(8, Spades), false),
        new("the nine, under the eight of its suit and more", Of(9, Spades), false),
    };

    /// <summary>
    /// Lifting needs the pressed card and everything on it to form one descending run of a single
    /// suit. The eight of spades fails although the seven of hearts on it is a legal neighbour,
    /// since building allows mixed suits and lifting does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(LiftCases))]
    public void Only_a_run_of_one_suit_can_be_lifted(LiftCase c)
    {
        var h = new SpiderHarness().Restore(new SpiderLayout()
            .Column(2, 0, Of(9, Spades), Of(8, Spades), Of(7, Hearts), Of(6, Hearts)).Text());
        h.Settle();
        var pressed = Card(c.Pressed.Number, c.Pressed.Suite);
        h.Press(pressed);
        Assert.Equal(c.Lifts, Behaviour(pressed).grabbed);
        // A lift enters its move at the press, before any target is known; a release with nowhere
        // to go removes the entry again, as the last check shows.
        Assert.Equal(c.Lifts ? 1 : 0, CreateCardsSpider.MovesArray.Count);
        h.Release();
        h.Settle();
        Assert.Empty(CreateCardsSpider.MovesArray);
    }

    [Fact]
    public void A_card_whose_flag_still_says_it_heads_a_run_is_not_lifted_when_the_cards_on_it_break_the_run()
    {
        var h = new SpiderHarness().Restore(new SpiderLayout()
            .Column(2, 0, Of(8, Spades), Of(7, Hearts)).Text());
        h.Settle();
        var eight = Card(8, Spades);
        // As in the frames right after a drop, before the flags have caught up.
        Behaviour(eight).thelast = true;
        // The flag is true at this point and the press still fails, so lifting must look at the
        // cards lying on the eight and cannot rest on thelast alone.
        h.Press(eight);
        Assert.False(Behaviour(eight).grabbed);
        Assert.Empty(CreateCardsSpider.MovesArray);
        h.Release();
    }

    /// <summary>
    /// The flag thelast means that the run from this card down to the column's end can be lifted,
    /// so one bad card on the eight clears it for the nine as well. Moving the seven away must
    /// restore both.
    /// </summary>
    [Fact]
    public void Covering_a_card_with_one_that_breaks_its_run_takes_its_flag_and_uncovering_gives_it_back()
    {
        var h = new SpiderHarness().Restore(new SpiderLayout()
            .Column(0, 0).Column(2, 0, Of(9, Clubs), Of(8, Clubs)).Column(6, 0, Of(7, Hearts)).Text());
        h.Settle();
        var (nine, eight, seven) = (Card(9, Clubs), Card(8, Clubs), Card(7, Hearts));
        Assert.True(Behaviour(nine).thelast);

        h.MoveOnto(seven, eight);
        h.Settle();
        Assert.Same(eight.Transform, seven.Transform.Parent);
        Assert.False(Behaviour(eight).thelast);
        Assert.False(Behaviour(nine).thelast);
        Assert.True(Behaviour(seven).thelast);

        h.MoveOnto(seven, TableauSlot(0));
        h.Settle();
        Assert.True(Behaviour(eight).thelast);
        Assert.True(Behaviour(nine).thelast);
    }

    [Fact]
    public void A_complete_run_laid_home_by_hand_settles_as_a_tight_stack_with_one_landing_sound()
    {
        var h = new SpiderHarness().Restore(new SpiderLayout().Column(4, 0, Run(Clubs, 13, 1)).Text());
        h.Settle();
        var king = Card(13, Clubs);
        h.Press(king);
        h.DragOver(FoundationSlot(2).Transform.Position + new Vector3(0, 0, -0.5f));
        h.Host.Frame();
        // Cleared after the drag and before the release, so the count below covers only the
        // landing and not the sounds of picking up.
        h.ForgetSounds();
        h.Release();
        h.Settle();

        var foundation = FoundationSlot(2);
        Assert.Same(foundation.Transform, king.Transform.Parent);
        // Thirteen cards and the foundation slot itself make 14 bodies.
        Assert.Equal(14, CardBody.CountInHierarchy(foundation));
        var t = king.Transform;
        // Walks down from the king; each card must carry exactly one child, the next lower club,
        // so a gap, a fork or a wrong order fails at that step. The offset of 0.02 in Z, against a
        // whole unit in a column, is what makes the stack tight.
        for (int n = 12; n >= 1; n--)
        {
            t = Assert.Single(t.Children);
            Assert.Equal((n, Clubs), (Behaviour(t.GameObject).mynumber, Behaviour(t.GameObject).mysuite));
            VectorAssert.Near(new Vector3(0, 0, 0.02f), t.LocalPosition, 0.002f);
        }
        Assert.Equal(1, h.Audio.Plays.Count(p => p.Clip.StartsWith("Card Tap", StringComparison.Ordinal)));
        // Out of play: nothing on the foundation answers a press any more.
        h.Press(Card(1, Clubs));
        Assert.DoesNotContain(Records, r => Behaviour(r.card!).grabbed);
        // The run's own move may be on the list; the press on the ace must not have added a
        // second.
        Assert.Empty(CreateCardsSpider.MovesArray.Skip(1));
    }

    [Fact]
    public void A_double_click_sends_a_complete_run_to_a_free_foundation_of_its_suit_across_the_table()
    {
        var h = new SpiderHarness().Restore(new SpiderLayout().Column(9, 2, Of(3, Spades), Of(4, Hearts))
            .Column(0, 0, Run(Diamonds, 13, 1)).Text());
        h.Settle();
        var king = Card(13, Diamonds);
        h.DoubleClick(king);
        h.Settle();
        var home = king.Transform.Parent!.GameObject;
        // Diamonds are suit 4, which slots 3 and 7 take; both are empty, so either is a correct
        // home.
        Assert.Contains(home, new[] { FoundationSlot(3), FoundationSlot(7) });
        // The king crossed far more than a normal drop's reach, so the shared range must be back
        // at its usual value or later drags would find targets too far away.
        Assert.Equal(CardBehaviourBase<ControlCardSpider, CreateCardsSpider>.DropRange, ControlCardSpider.placerange);
        Assert.Single(CreateCardsSpider.MovesArray);
    }

    [Fact]
    public void A_card_already_held_is_not_picked_up_again()
    {
        var h = new SpiderHarness().Restore(new SpiderLayout().Column(2, 0, Of(8, Spades)).Text());
        h.Settle();
        var eight = Card(8, Spades);
        h.Press(eight);
        var origin = Behaviour(eight).originalyposition;
        h.DragOver(new Vector3(20, 1, 10));
        // A second press now, with the card dragged away, would overwrite its remembered start
        // with the dragged position and enter a second move. Both are checked, since the release
        // relies on them to put the card back.
        Behaviour(eight).PressHandler();
        Assert.Equal(origin, Behaviour(eight).originalyposition);
        Assert.Single(CreateCardsSpider.MovesArray);
        h.Release();
        h.Settle();
        Assert.Empty(CreateCardsSpider.MovesArray);
    }
}
