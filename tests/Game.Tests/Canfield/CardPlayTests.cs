/*
 * Plays single Canfield moves and checks where the cards end up. Each test writes a table with
 * CanfieldLayout, restores its text through CanfieldHarness, lets it settle, then presses, drags
 * or clicks as a player would. The outcome is read from the parent of the moved card, from the
 * flags of its behaviour and from the class-wide MovesArray and lastreserve. Since those fields
 * belong to the table restored last, the harness must be made before any card or slot is looked
 * up.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Canfield;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Canfield.CanfieldHarness;
using static Pelloran.Game.Tests.Tables.TableHarness<Pelloran.Game.Games.Canfield.CreateCardsCanfield, Pelloran.Game.Games.Canfield.ControlCardCanfield>;
using static Pelloran.Game.Tests.Canfield.CanfieldLayout;

namespace Pelloran.Game.Tests.Canfield;

/// <summary>
/// In columns and foundations the bottom card is a child of its slot and each further card a child
/// of the one beneath it. A card's parent therefore tells where it lies, and moving a card carries
/// along those on top of it.
/// </summary>
public sealed class CardPlayTests
{
    // Suits: 1 spades and 3 clubs are black (colour 2), 2 hearts and 4 diamonds red (colour 1).
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    /// <summary>
    /// Card serves for any card lying on the table, whether in a column, on a foundation or on the
    /// reserve; the other two mean the slot itself.
    /// </summary>
    public enum Target
    {
        Card,
        TableauSlot,
        Foundation,
    }

    /// <summary>
    /// TargetCard is read only for Target.Card and TargetSlot only for Target.Foundation; elsewhere
    /// they hold fillers. Layout is a function, so the table is written when the case runs. Takes
    /// is the expected answer to the drop.
    /// </summary>
    public sealed record DropCase(string Name, Func<CanfieldLayout> Layout, (int N, int S) Held, Target Kind,
        (int N, int S) TargetCard, int TargetSlot, bool Takes)
    {
        /// <summary>
        /// Gives the case its short name in place of the record's generated list of properties.
        /// </summary>
        public override string ToString() => Name;
    }

    // Four columns are always dealt; a case fills the ones it needs and leaves the rest with stray cards far away.
    public static TheoryData<DropCase> DropCases() => new()
    {
        new("red seven on black eight", () => new CanfieldLayout(5)
                .Column(0, Of(8, Spades)).Column(2, Of(7, Hearts)).Filled(),
            (7, Hearts), Target.Card, (8, Spades), 0, true),
        new("black seven on black eight", () => new CanfieldLayout(5)
                .Column(0, Of(8, Spades)).Column(2, Of(7, Clubs)).Filled(),
            (7, Clubs), Target.Card, (8, Spades), 0, false),
        new("red king on black ace: ranks wrap in the columns", () => new CanfieldLayout(5)
                .Column(0, Of(1, Spades)).Column(2, Of(13, Hearts)).Filled(),
            (13, Hearts), Target.Card, (1, Spades), 0, true),
        new("red queen on black ace", () => new CanfieldLayout(5)
                .Column(0, Of(1, Spades)).Column(2, Of(12, Hearts)).Filled(),
            (12, Hearts), Target.Card, (1, Spades), 0, false),
        new("red seven on the black eight on top of the reserve", () => new CanfieldLayout(5)
                .Reserve(Of(3, Hearts), Of(8, Clubs)).Column(0, Of(7, Hearts)).Filled(),
            (7, Hearts), Target.Card, (8, Clubs), 0, false),
        new("base rank on its empty foundation", () => new CanfieldLayout(5)
                .Column(2, Of(5, Clubs)).Filled(),
            (5, Clubs), Target.Foundation, default, Clubs, true),
        new("an ace on an empty foundation of base rank five", () => new CanfieldLayout(5)
                .Column(2, Of(1, Clubs)).Filled(),
            (1, Clubs), Target.Foundation, default, Clubs, false),
        new("base rank on another suit's foundation", () => new CanfieldLayout(5)
                .Column(2, Of(5, Clubs)).Filled(),
            (5, Clubs), Target.Foundation, default, Hearts, false),
        new("ace on the king of its foundation: ranks wrap on the foundations", () => new CanfieldLayout(5)
                .Foundation(Diamonds, 9).Column(3, Of(1, Diamonds)).Filled(),
            (1, Diamonds), Target.Card, (13, Diamonds), 0, true),
        new("a run over a foundation", () => new CanfieldLayout(5)
                .Foundation(Spades, 1).Column(1, Of(6, Spades), Of(5, Hearts)).Filled(),
            (6, Spades), Target.Card, (5, Spades), 0, false),
        new("any card on an empty column, the reserve used up", () => new CanfieldLayout(5)
                .Column(2, Of(7, Clubs), Of(6, Hearts)).Filled(1),
            (6, Hearts), Target.TableauSlot, default, 0, true),
    };

    [Theory]
    [MemberData(nameof(DropCases))]
    public void Drop_rules(DropCase c)
    {
        var h = new CanfieldHarness().Restore(c.Layout().Text());
        h.Settle();
        var held = Card(c.Held.N, c.Held.S);
        // The empty-column case always aims at column 1, so its layout has to keep that one free
        // with Filled(1).
        var target = c.Kind switch
        {
            Target.Card => Card(c.TargetCard.N, c.TargetCard.S),
            Target.TableauSlot => TableauSlot(1),
            _ => FoundationSlot(c.TargetSlot),
        };
        // Parent, gris and thebase are taken before the drop, because the drop itself may change
        // them.
        var origin = held.Transform.Parent;
        var gris = Behaviour(held).gris;
        bool asBase = Behaviour(target).thebase;

        var seen = h.DropOnto(held, target);
        var flight = seen.LetFallAt;

        seen.AssertHighlight(gris, c.Takes, asBase);

        if (c.Takes)
        {
            Assert.Same(target.Transform, held.Transform.Parent);
            // Every drop comes to lie just over its target; on a column card one row nearer the player.
            var expected = target.Transform.Position + new Vector3(0, 0.02f, c.Kind == Target.Card && !asBase ? -1 : 0);
            // For a column card at z 15.5 the held card is expected at z 14.5 and 0.02 higher;
            // over a foundation or an empty slot z stays the same.
            VectorAssert.Near(expected, flight, 0.01f);
            // A card becomes part of a foundation only by landing on one. An empty column never
            // makes it so, even if thebase is set on the column's slot.
            Assert.Equal(asBase && c.Kind != Target.TableauSlot, Behaviour(held).thebase);
            Assert.Single(CreateCardsCanfield.MovesArray);
        }
        else
        {
            // A refused card returns to its old parent and records nothing, so there is no empty
            // undo step.
            Assert.Same(origin, held.Transform.Parent);
            Assert.Empty(CreateCardsCanfield.MovesArray);
        }
    }

    [Fact]
    public void A_double_click_sends_the_base_rank_to_its_foundation_across_the_table()
    {
        // With base rank eight the eight of hearts is the card that opens the hearts foundation,
        // so the double-click has a valid place to send it.
        var h = new CanfieldHarness().Restore(new CanfieldLayout(8).Column(3, Of(8, Hearts)).Filled().Text());
        h.Settle();
        h.DoubleClick(Card(8, Hearts));
        h.Settle();
        Assert.Same(FoundationSlot(Hearts).Transform, Card(8, Hearts).Transform.Parent);
        Assert.True(Behaviour(8, Hearts).thebase);
        // placerange is class-wide: a value other than DropRange left behind here would carry over
        // to later drops.
        Assert.Equal(CardBehaviourBase<ControlCardCanfield, CreateCardsCanfield>.DropRange, ControlCardCanfield.placerange);
    }

    [Fact]
    public void Only_the_top_of_the_reserve_can_be_lifted_and_it_leaves_the_reserve_when_played()
    {
        // Filled matters here: an empty column would take the top of the reserve while the table
        // settles, before the test touches it.
        var h = new CanfieldHarness().Restore(new CanfieldLayout(5)
            .Reserve(Of(9, Hearts), Of(4, Spades), Of(3, Hearts))
            .Column(0, Of(4, Clubs)).Column(1, Of(5, Hearts)).Filled().Text());
        h.Settle();

        // The four of spades would fit on the five of hearts, but it lies under the three, so the
        // press must not even grab it.
        h.Press(Card(4, Spades));
        Assert.False(ControlCardCanfield.grabbing);
        h.Release();
        h.Settle();
        Assert.Empty(CreateCardsCanfield.MovesArray);

        h.MoveOnto(Card(3, Hearts), Card(4, Clubs));
        h.Settle();
        Assert.Same(Card(4, Clubs).Transform, Card(3, Hearts).Transform.Parent);
        Assert.False(Behaviour(3, Hearts).reserve);
        // lastreserve moves down to the next card, which is what makes the four playable below.
        Assert.Same(Card(4, Spades), ControlCardCanfield.lastreserve);

        h.MoveOnto(Card(4, Spades), Card(5, Hearts));
        h.Settle();
        Assert.Same(Card(5, Hearts).Transform, Card(4, Spades).Transform.Parent);
        Assert.Same(Card(9, Hearts), ControlCardCanfield.lastreserve);
    }

    [Fact]
    public void A_column_emptied_by_a_drop_takes_the_reserve_top_at_once()
    {
        // All four columns hold a card, so the reserve stays put until the seven, alone in column
        // 1, leaves for the eight of clubs.
        var h = new CanfieldHarness().Restore(new CanfieldLayout(5)
            .Reserve(Of(9, Hearts), Of(12, Spades))
            .Column(0, Of(8, Clubs)).Column(1, Of(7, Hearts)).Column(2, Of(13, Diamonds)).Column(3, Of(2, Clubs)).Text());
        h.Settle();

        h.MoveOnto(Card(7, Hearts), Card(8, Clubs));
        h.Settle();

        var queen = Card(12, Spades);
        Assert.Same(TableauSlot(1).Transform, queen.Transform.Parent);
        DealAssert.Near(new Vector2(TableauSlot(1).Transform.Position.X, TableauSlot(1).Transform.Position.Z), queen.Transform.Position);
        Assert.False(Behaviour(queen).reserve);
        Assert.True(Behaviour(queen).thelast);
        Assert.Same(Card(9, Hearts), ControlCardCanfield.lastreserve);
        // The refill is part of the move: one undo step takes back both.
        Assert.Single(CreateCardsCanfield.MovesArray);

        // A single undo returns the seven to its column and the queen to the nine, and restores
        // the queen's reserve flag and lastreserve with them.
        h.Undo();
        h.Settle();
        Assert.Same(TableauSlot(1).Transform, Card(7, Hearts).Transform.Parent);
        Assert.Same(Card(9, Hearts).Transform, queen.Transform.Parent);
        Assert.True(Behaviour(queen).reserve);
        Assert.Same(queen, ControlCardCanfield.lastreserve);
    }

    [Fact]
    public void A_column_found_empty_when_the_table_is_laid_takes_the_reserve_top_at_once()
    {
        // Filled(2) puts tens in columns 1 and 3 and leaves column 2 empty for the reserve.
        var h = new CanfieldHarness().Restore(new CanfieldLayout(5)
            .Reserve(Of(9, Hearts), Of(12, Spades)).Column(0, Of(8, Clubs)).Filled(2).Text());
        h.Settle();
        Assert.Same(TableauSlot(2).Transform, Card(12, Spades).Transform.Parent);
        Assert.Same(Card(9, Hearts), ControlCardCanfield.lastreserve);
        // This refill follows no move by the player, so it leaves no undo step, unlike one set off
        // by a drop.
        Assert.Empty(CreateCardsCanfield.MovesArray);
    }

    [Fact]
    public void A_run_built_with_the_wrap_lifts_from_its_lowest_card()
    {
        // Red two, black ace, red king: a proper run only because the king follows the ace going
        // down.
        var h = new CanfieldHarness().Restore(new CanfieldLayout(5)
            .Column(0, Of(2, Hearts), Of(1, Spades), Of(13, Diamonds))
            .Column(2, Of(3, Clubs)).Filled().Text());
        h.Settle();
        // thelast does not mean the top card alone: it also holds for the two and the ace, which
        // have cards of their run on them.
        Assert.True(Behaviour(2, Hearts).thelast && Behaviour(1, Spades).thelast);

        h.MoveOnto(Card(2, Hearts), Card(3, Clubs));
        h.Settle();
        Assert.Same(Card(3, Clubs).Transform, Card(2, Hearts).Transform.Parent);
        Assert.Same(Card(1, Spades).Transform, Card(13, Diamonds).Transform.Parent);
        // The whole run has left. The layout has no reserve, so nothing refills the column.
        Assert.Equal(0, TableauSlot(0).Transform.ChildCount);
    }

    /// <summary>
    /// The two distances lie on either side of the point from which the return is animated: 1.5
    /// goes back without a flight, 3 with one. The end result is the same.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3f, true)]
    public void A_card_let_go_with_no_target_goes_back_and_leaves_no_undo_step(float carriedBy, bool fliesBack)
    {
        var h = new CanfieldHarness().Restore(new CanfieldLayout(5).Column(1, Of(9, Clubs)).Filled().Text());
        h.Settle();
        var nine = Card(9, Clubs);
        var start = nine.Transform.Position;
        h.Press(nine);
        h.DragOver(start + new Vector3(0, 0, -carriedBy));
        h.Release();
        // Read straight after the release, since Settle gives the flight time to end.
        Assert.Equal(fliesBack, GameController.animating);
        h.Settle();
        Assert.Same(TableauSlot(1).Transform, nine.Transform.Parent);
        DealAssert.Near(new Vector2(start.X, start.Z), nine.Transform.Position);
        Assert.Empty(CreateCardsCanfield.MovesArray);
    }

    [Fact]
    public void A_long_column_is_drawn_together_only_once_a_card_has_been_let_go()
    {
        // King down to five in alternating colours, nine cards. The layout spaces them 0.83 apart
        // from z 15.5, which puts the five at 15.5 - 8 × 0.83 = 8.86, below the line at 9.
        var column = new[] { 13, 12, 11, 10, 9, 8, 7, 6, 5 }.Select((n, i) => Of(n, i % 2 == 0 ? Spades : Hearts)).ToArray();
        var h = new CanfieldHarness().Restore(new CanfieldLayout(2).Column(0, column).Column(2, Of(4, Diamonds)).Filled().Text());
        h.Settle();
        // As restored: the lowest card still lies below the line the fan keeps to.
        Assert.True(Card(5, Spades).Transform.Position.Z < 9f);

        h.MoveOnto(Card(4, Diamonds), Card(5, Spades));
        h.Settle();
        Assert.Same(Card(5, Spades).Transform, Card(4, Diamonds).Transform.Parent);
        // At the laid spacing a tenth card would lie at 15.5 - 9 × 0.83 = 8.03. Ending between 9
        // and 9.5 shows that the column was drawn together.
        Assert.InRange(Card(4, Diamonds).Transform.Position.Z, 9f, 9.5f);
    }
}
