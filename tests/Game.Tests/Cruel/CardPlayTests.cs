/*
 * Plays single cards on a Cruel table as a player would: dropping, letting go, double-clicking and
 * pressing during a deal. Most tests restore a small layout written by CruelLayout, act through
 * CruelHarness, and then read the card's parent, its flags and MovesArray, which gains an entry
 * for a move that counts. The drop rules run from a table of cases; the other tests cover the fan
 * of a pile, the way back of a card without a target, and the lock while piles are dealt.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Cruel.CruelHarness;
using static Pelloran.Game.Tests.Cruel.CruelLayout;

namespace Pelloran.Game.Tests.Cruel;

public sealed class CardPlayTests
{
    /// <summary>
    /// These match the suite numbers on the card records, so they can be passed straight to Of and
    /// Card.
    /// </summary>
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    public enum Target
    {
        Card,
        Foundation,
        RedealSlot,
    }

    /// <summary>
    /// One drop and whether it is taken. Layout is a function, so the layout is built when the test
    /// runs and not when the cases are listed. TargetCard is not read for the redeal slot and stays
    /// at its default there.
    /// </summary>
    public sealed record DropCase(string Name, Func<CruelLayout> Layout, (int N, int S) Held, Target Kind,
        (int N, int S) TargetCard, bool Takes)
    {
        /// <summary>
        /// Replaces the record's generated text, so a test shows up under the case's name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The taken cases are one rank down in suit on a pile's top card, one rank up on the own
    /// foundation, and a foundation card put back. The others each break one condition: suit, rank
    /// step, direction, a covered target, or a target that takes no card.
    /// </summary>
    public static TheoryData<DropCase> DropCases() => new()
    {
        new("seven on the eight of its suit", () => new CruelLayout().Pile(Of(8, Hearts)).Pile(Of(7, Hearts)),
            (7, Hearts), Target.Card, (8, Hearts), true),
        new("seven on an eight of another suit", () => new CruelLayout().Pile(Of(8, Spades)).Pile(Of(7, Hearts)),
            (7, Hearts), Target.Card, (8, Spades), false),
        new("six on the eight of its suit", () => new CruelLayout().Pile(Of(8, Hearts)).Pile(Of(6, Hearts)),
            (6, Hearts), Target.Card, (8, Hearts), false),
        new("eight on the seven of its suit", () => new CruelLayout().Pile(Of(7, Hearts)).Pile(Of(8, Hearts)),
            (8, Hearts), Target.Card, (7, Hearts), false),
        new("seven on a covered eight of its suit", () => new CruelLayout().Pile(Of(8, Hearts), Of(3, Clubs)).Pile(Of(7, Hearts)),
            (7, Hearts), Target.Card, (8, Hearts), false),
        new("two on the ace of its foundation", () => new CruelLayout().Pile(Of(2, Diamonds)),
            (2, Diamonds), Target.Foundation, (1, Diamonds), true),
        new("three on the ace of its foundation", () => new CruelLayout().Pile(Of(3, Diamonds)),
            (3, Diamonds), Target.Foundation, (1, Diamonds), false),
        new("two on another suit's ace", () => new CruelLayout().Pile(Of(2, Diamonds)),
            (2, Diamonds), Target.Foundation, (1, Hearts), false),
        new("a foundation's top back onto its foundation", () => new CruelLayout().Foundation(Spades, 2),
            (2, Spades), Target.Foundation, (1, Spades), true),
        new("a foundation's top onto the next card of its suit", () => new CruelLayout().Foundation(Spades, 2).Pile(Of(3, Spades)),
            (2, Spades), Target.Card, (3, Spades), false),
        new("a king over the redeal slot", () => new CruelLayout().Pile(Of(13, Clubs)),
            (13, Clubs), Target.RedealSlot, default, false),
    };

    [Theory]
    [MemberData(nameof(DropCases))]
    public void Drop_rules(DropCase c)
    {
        var h = new CruelHarness().Restore(c.Layout().Text());
        var held = Card(c.Held.N, c.Held.S);
        var target = c.Kind == Target.RedealSlot ? RedealSlot : Card(c.TargetCard.N, c.TargetCard.S);
        // Parent and gris are read before the drop, since the drop itself may change them.
        var origin = held.Transform.Parent;
        var gris = Behaviour(held).gris;

        // Does the whole gesture and returns what was seen on the way, including the highlight and
        // the point where the card was let fall.
        var seen = h.DropOnto(held, target);
        var flight = seen.LetFallAt;
        seen.AssertHighlight(gris, c.Takes, Behaviour(target).thebase);

        if (c.Takes)
        {
            Assert.Same(target.Transform, held.Transform.Parent);
            bool foundation = c.Kind == Target.Foundation;
            // On a pile a card lands a little to the right, so the card under it shows; on a foundation, square.
            var expected = target.Transform.Position + new Vector3(foundation ? 0 : 0.4f, 0.02f, 0);
            VectorAssert.Near(expected, flight, 0.01f);
            Assert.Equal(foundation, Behaviour(held).thebase);
            // This holds for the two put back on its own foundation as well: the return is
            // recorded as a move.
            Assert.Single(CreateCardsCruel.MovesArray);
        }
        else
        {
            Assert.Same(origin, held.Transform.Parent);
            // A card lifted off a foundation passes over its own foundation first, which takes it back.
            if (!Behaviour(held).thebase) Assert.Empty(CreateCardsCruel.MovesArray);
        }
        // Taken or refused, the target must lose its highlight once the drop is over.
        Assert.Equal(Color.White, target.GetComponent<MeshRenderer>()!.GetTint(1));
    }

    [Fact]
    public void A_card_dropped_on_a_pile_joins_its_fan_and_lies_there_at_rest()
    {
        var h = new CruelHarness().Restore(new CruelLayout().Pile(Of(9, Clubs), Of(8, Hearts)).Pile(Of(7, Hearts)).Text());
        var seven = Card(7, Hearts);
        var eight = Card(8, Hearts);
        // Restoring may have made sounds; clearing them lets the single card tap below stand for
        // this drop.
        h.ForgetSounds();
        h.MoveOnto(seven, eight);
        h.Settle();
        Assert.Same(eight.Transform, seven.Transform.Parent);
        // The local offset is negative while the world offset in the next check is positive: the
        // parent card's x axis points against the table's.
        Assert.Equal(-0.3338f, seven.Transform.LocalPosition.X, 3);
        Assert.Equal(eight.Transform.Position.X + 0.3338f, seven.Transform.Position.X, 2);
        Assert.True(seven.Transform.Position.Y > eight.Transform.Position.Y);
        Assert.True(FaceUp(seven));
        Assert.Equal(1, h.Audio.Plays.Count(p => p.Clip.StartsWith("Card Tap", StringComparison.Ordinal)));
        Assert.True(Behaviour(seven).thelast);
        Assert.False(Behaviour(eight).thelast);
    }

    [Fact]
    public void A_long_pile_shares_one_width_between_its_cards()
    {
        // Six cards, and the seventh arrives by the move. The king is left out of the check
        // because it lies on the slot and not on a card. Each step becomes 1.3335 / 5 = 0.2667,
        // narrower than the 0.3338 of a three-card pile.
        var h = new CruelHarness().Restore(new CruelLayout()
            .Pile(Of(13, Clubs), Of(12, Clubs), Of(11, Clubs), Of(10, Clubs), Of(9, Clubs), Of(8, Clubs))
            .Pile(Of(7, Clubs)).Text());
        h.MoveOnto(Card(7, Clubs), Card(8, Clubs));
        h.Settle();
        // Six cards over the bottom one: 1.3335 shared in five gaps.
        foreach (int n in new[] { 12, 11, 10, 9, 8, 7 })
            Assert.Equal(-1.3335f / 5, Card(n, Clubs).Transform.LocalPosition.X, 3);
    }

    // How far from where it was taken a card is let go, and whether it then flies back or is put back at once.
    public static TheoryData<float, bool> Returns() => new()
    {
        { 3.0f, true },
        { 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_card_let_go_with_no_target_goes_back(float away, bool flies)
    {
        var h = new CruelHarness().Restore(new CruelLayout().Pile(Of(9, Clubs), Of(5, Hearts)).Text());
        var five = Card(5, Hearts);
        var home = five.Transform.Position;
        h.Press(five);
        // Drags toward lower z, away from the only pile written into the layout, so no target lies
        // under the card.
        h.DragOver(home + new Vector3(0, 0, -away));
        h.Release();
        // Must be read before Settle, which waits until any flight has ended.
        Assert.Equal(flies, GameController.animating);
        h.Settle();
        Assert.Same(Card(9, Clubs).Transform, five.Transform.Parent);
        // Height is set to zero on both sides, so only the place on the table counts, to within
        // 0.05.
        Assert.True(Vector3.Distance(new Vector3(home.X, 0, home.Z), new Vector3(five.Transform.Position.X, 0, five.Transform.Position.Z)) < 0.05f);
        Assert.Empty(CreateCardsCruel.MovesArray);
    }

    [Fact]
    public void A_double_click_sends_a_card_home_from_anywhere_and_only_where_it_fits()
    {
        // Spades show ace and two, so the three fits; hearts show the ace alone, so their three is
        // one rank too high.
        var h = new CruelHarness().Restore(new CruelLayout().Foundation(Spades, 2).Pile(Of(3, Spades)).Pile(Of(3, Hearts)).Text());
        var spade = Card(3, Spades);
        h.DoubleClick(spade);
        h.Settle();
        Assert.Same(Card(2, Spades).Transform, spade.Transform.Parent);
        Assert.True(Behaviour(spade).thebase);

        // Only the ace lies on the hearts' foundation: the three finds no place and lies where it was.
        var heart = Card(3, Hearts);
        var pile = heart.Transform.Parent;
        h.DoubleClick(heart);
        h.Settle();
        Assert.Same(pile, heart.Transform.Parent);
        // The one entry is the spade's; the double click that found no place must add none.
        Assert.Single(CreateCardsCruel.MovesArray);
    }

    [Fact]
    public void Nothing_can_be_taken_while_the_piles_are_being_dealt()
    {
        var h = new CruelHarness(seed: 3).Enter();
        // Stops in the middle of the deal. The two checks that follow make sure of that, and that
        // a fourth dealt card exists to press.
        h.Host.RunSeconds(1.5f);
        Assert.True(CreateCardsCruel.dealing);
        Assert.True(CreateCardsCruel.HelperArray.Count >= 4);
        var card = CreateCardsCruel.HelperArray[3].card!;
        h.Press(card);
        Assert.False(ControlCardCruel.grabbing);
        Assert.Empty(CreateCardsCruel.MovesArray);
        h.Release();
        // Lets the deal finish, so a press that was only put off until then would show up as a
        // move.
        h.Settle();
        Assert.Empty(CreateCardsCruel.MovesArray);
    }
}
