/*
 * Checks what a Freecell table does with cards moved by hand: which drops it takes, how long a run
 * may travel, and what happens to a card let go over nothing or double-clicked. Each test restores
 * a small layout through FreecellHarness, moves cards with the pointer and then reads the
 * transform parents, since a card's parent is the card or slot it lies on. Drop and run rules come
 * from case tables, and RunLayout turns a run case into a table with exactly the wanted number of
 * free places. The undo counter, elasticCounter, shows whether a move was recorded.
 */
using System.Numerics;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Freecell.FreecellHarness;
using static Pelloran.Game.Tests.Freecell.FreecellLayout;

namespace Pelloran.Game.Tests.Freecell;

public sealed class CardPlayTests
{
    /// <summary>
    /// The foundation cases also pass these numbers as slot indexes, so Clubs given as TargetIndex
    /// picks FoundationSlot(3).
    /// </summary>
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    /// <summary>
    /// The kind decides which other field of a DropCase is read: Card uses TargetCard, FreeCell and
    /// Foundation use TargetIndex, and TableauSlot reads neither because it stands for column 0.
    /// </summary>
    public enum Target { Card, TableauSlot, FreeCell, Foundation }

    public sealed record DropCase(string Name, Func<FreecellLayout> Layout, C Held, Target Kind, C TargetCard, int TargetIndex,
        bool Takes)
    {
        public override string ToString() => Name;
    }

    // Each held card starts right beside its target, so that on its way it passes no other taker: an empty
    // column takes any card, and a target once named stays named.
    public static TheoryData<DropCase> DropCases() => new()
    {
        new("red seven on black eight", () => new FreecellLayout().Column(0, Of(8, Spades)).Column(1, Of(7, Hearts)),
            Of(7, Hearts), Target.Card, Of(8, Spades), 0, true),
        new("black seven on black eight", () => new FreecellLayout().Column(0, Of(8, Spades)).Column(1, Of(7, Clubs)),
            Of(7, Clubs), Target.Card, Of(8, Spades), 0, false),
        new("red six on black eight", () => new FreecellLayout().Column(0, Of(8, Spades)).Column(1, Of(6, Hearts)),
            Of(6, Hearts), Target.Card, Of(8, Spades), 0, false),
        new("a queen into an empty column", () => new FreecellLayout().Column(1, Of(5, Clubs), Of(12, Hearts)),
            Of(12, Hearts), Target.TableauSlot, default, 0, true),
        new("a card into an empty free cell", () => new FreecellLayout().Column(1, Of(9, Clubs)),
            Of(9, Clubs), Target.FreeCell, default, 1, true),
        new("a card into a taken free cell", () => new FreecellLayout().Column(1, Of(9, Clubs)).Cell(1, Of(4, Hearts)),
            Of(9, Clubs), Target.FreeCell, default, 1, false),
        new("a run into a free cell", () => new FreecellLayout().Column(0, Of(9, Clubs), Of(8, Hearts)),
            Of(9, Clubs), Target.FreeCell, default, 0, false),
        new("a card onto a free-cell card", () => new FreecellLayout().Cell(2, Of(8, Spades)).Column(2, Of(7, Hearts)),
            Of(7, Hearts), Target.Card, Of(8, Spades), 0, false),
        new("ace on its empty foundation", () => new FreecellLayout().Column(6, Of(1, Clubs)),
            Of(1, Clubs), Target.Foundation, default, Clubs, true),
        new("ace on another suit's foundation", () => new FreecellLayout().Column(5, Of(1, Clubs)),
            Of(1, Clubs), Target.Foundation, default, Hearts, false),
        new("two on the ace of its foundation", () => new FreecellLayout().Foundation(Diamonds, 1).Column(7, Of(2, Diamonds)),
            Of(2, Diamonds), Target.Card, Of(1, Diamonds), 0, true),
        new("a run over a foundation", () => new FreecellLayout().Foundation(Spades, 1).Column(4, Of(2, Spades), Of(1, Hearts)),
            Of(2, Spades), Target.Card, Of(1, Spades), 0, false),
        new("a free-cell card onto a column card", () => new FreecellLayout().Column(3, Of(8, Spades)).Cell(3, Of(7, Hearts)),
            Of(7, Hearts), Target.Card, Of(8, Spades), 0, true),
        new("a free-cell card to another free cell", () => new FreecellLayout().Cell(3, Of(7, Hearts)),
            Of(7, Hearts), Target.FreeCell, default, 2, true),
        new("a foundation's top back to a column", () => new FreecellLayout().Foundation(Hearts, 3).Column(5, Of(4, Spades)),
            Of(3, Hearts), Target.Card, Of(4, Spades), 0, true),
        new("a foundation's top into a free cell", () => new FreecellLayout().Foundation(Hearts, 3).Column(5, Of(4, Spades)),
            Of(3, Hearts), Target.FreeCell, default, 3, true),
    };

    /// <summary>
    /// Drops one card, or the run it heads, on one target and checks the highlight, the landing
    /// place and the flags. A refused drop must leave both the parent and the undo counter
    /// untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(DropCases))]
    public void Drop_rules(DropCase c)
    {
        var h = new FreecellHarness().Restore(c.Layout().Text());
        var held = Card(c.Held.Number, c.Held.Suite);
        var target = c.Kind switch
        {
            Target.Card => Card(c.TargetCard.Number, c.TargetCard.Suite),
            Target.TableauSlot => TableauSlot(0),
            Target.FreeCell => FreeCell(c.TargetIndex),
            _ => FoundationSlot(c.TargetIndex),
        };
        // Parent, gris and the target's base flag are read before the drop, because the drop can
        // change them and the checks below compare with the earlier state.
        var origin = held.Transform.Parent;
        var gris = Behaviour(held).gris;
        bool asBase = Behaviour(target).thebase;

        var seen = h.DropOnto(held, target);

        seen.AssertHighlight(gris, c.Takes, asBase);

        if (c.Takes)
        {
            Assert.Same(target.Transform, held.Transform.Parent);
            // The && binds tighter than the ||, so a card target counts as foundation only when it
            // already lies on one. The two of diamonds dropped on the ace of its foundation gives
            // true, the red seven on the black eight in a column gives false.
            bool foundation = c.Kind == Target.Foundation || Behaviour(target).thebase && c.Kind == Target.Card;
            // Three landing offsets: 0.005 up on a foundation, 0.05 up on an empty column or free
            // cell, and 0.05 up plus one unit along negative Z on a column card, so that the card
            // beneath stays visible.
            var expected = target.Transform.Position + (foundation ? new Vector3(0, 0.005f, 0)
                : new Vector3(0, 0.05f, c.Kind == Target.Card ? -1 : 0));
            VectorAssert.Near(expected, seen.LetFallAt, 0.01f);
            Assert.Equal(foundation, Behaviour(held).thebase);
            Assert.Equal(c.Kind == Target.FreeCell, Behaviour(held).helper);
            // The restored table starts at zero, so one accepted drop makes exactly one undo step.
            Assert.Equal(1, CreateCardsFreecell.elasticCounter);
        }
        else
        {
            Assert.Same(origin, held.Transform.Parent);
            Assert.Equal(0, CreateCardsFreecell.elasticCounter);
        }
    }

    // ---------------------------------------------------------------- the run limit

    public sealed record RunCase(int FreeCells, int EmptyColumns, int Run, bool IntoEmptyColumn, bool Takes)
    {
        public override string ToString() =>
            $"{Run} cards {(IntoEmptyColumn ? "into an empty column" : "onto a card")}, {FreeCells} cells and {EmptyColumns} columns free";
    }

    /// <summary>
    /// The cases come in pairs on either side of the limit, which is free cells plus empty columns
    /// plus one, and one less when the target is itself an empty column. With 2 cells and 1 column
    /// free, 4 cards go onto a card but only 3 into the empty column.
    /// </summary>
    public static TheoryData<RunCase> RunCases() => new()
    {
        new(0, 0, 1, false, true),
        new(0, 0, 2, false, false),
        new(2, 1, 4, false, true),
        new(2, 1, 5, false, false),
        new(2, 1, 3, true, true),
        new(2, 1, 4, true, false),
        new(0, 1, 1, true, true),
        new(0, 1, 2, true, false),
        new(4, 0, 5, false, true),
        new(4, 0, 6, false, false),
        new(1, 3, 4, true, true),
        new(1, 3, 5, true, false),
    };

    private static readonly C[] RunCards =
    {
        Of(10, Hearts), Of(9, Spades), Of(8, Hearts), Of(7, Spades), Of(6, Hearts), Of(5, Spades), Of(4, Hearts),
    };

    /// <summary>
    /// All diamonds, so none repeats a card of the run or the black jack, and the red ten heading
    /// the run cannot be taken by a filler on its way. Ten are enough for the fullest layout: four
    /// cells and columns 2 to 7.
    /// </summary>
    private static readonly C[] Fillers =
    {
        Of(2, Diamonds), Of(3, Diamonds), Of(4, Diamonds), Of(5, Diamonds),
        Of(13, Diamonds), Of(12, Diamonds), Of(11, Diamonds), Of(10, Diamonds), Of(9, Diamonds), Of(8, Diamonds),
    };

    /// <summary>
    /// The run headed by the ten of hearts in column 0; the black jack alone in column 1, or column 1 empty;
    /// the cells and columns not meant to be free each hold one filler.
    /// </summary>
    private static FreecellLayout RunLayout(RunCase c)
    {
        var layout = new FreecellLayout().Column(0, RunCards.Take(c.Run).ToArray());
        if (!c.IntoEmptyColumn) layout.Column(1, Of(11, Spades));
        int filler = 0;
        for (int k = 0; k < 4 - c.FreeCells; k++) layout.Cell(k, Fillers[filler++]);
        // An empty target column is column 1 and already counts as one of the free ones, so only
        // the rest are left empty at the right end. For 1 cell and 3 columns free, cells 0 to 2
        // and columns 2 to 5 are filled, leaving columns 1, 6 and 7 empty.
        int emptyOthers = c.EmptyColumns - (c.IntoEmptyColumn ? 1 : 0);
        for (int col = 2; col < 8 - emptyOthers; col++) layout.Column(col, Fillers[filler++]);
        return layout;
    }

    [Theory]
    [MemberData(nameof(RunCases))]
    public void A_run_moves_while_the_free_cells_and_columns_allow(RunCase c)
    {
        var h = new FreecellHarness().Restore(RunLayout(c).Text());
        // emptybases counts free cells and empty columns together; checking it first shows that
        // the layout really offers the places the case names.
        Assert.Equal(c.FreeCells + c.EmptyColumns, CreateCardsFreecell.emptybases);
        var head = Card(10, Hearts);
        var target = c.IntoEmptyColumn ? TableauSlot(1) : Card(11, Spades);

        h.MoveOnto(head, target);
        h.Settle();

        // A refused run goes back to column 0, where RunLayout put its head.
        Assert.Equal(c.Takes ? target.Transform : TableauSlot(0).Transform, head.Transform.Parent);
        // The run travels whole: every card still lies on the one it lay on.
        for (int i = 1; i < c.Run; i++)
            Assert.Same(Card(RunCards[i - 1].Number, RunCards[i - 1].Suite).Transform, Card(RunCards[i].Number, RunCards[i].Suite).Transform.Parent);
    }

    // ---------------------------------------------------------------- returns and double clicks

    [Theory]
    [InlineData(6f, true)]
    [InlineData(1.5f, false)]
    public void A_card_let_go_over_nothing_comes_back_and_leaves_the_undo_counter_as_it_was(float away, bool flies)
    {
        var h = new FreecellHarness().Restore(new FreecellLayout().Column(0, Of(8, Spades)).Column(2, Of(5, Hearts)).Text());
        var five = Card(5, Hearts);
        var from = five.Transform.Position;
        h.Press(five);
        // Toward the player, where nothing lies.
        h.DragOver(from + new Vector3(0, 0, -away));
        h.Release();
        // This has to be read before Settle, which lets the flight end: a card dropped 6 units
        // away flies back, one only 1.5 away returns without animation.
        Assert.Equal(flies, TableState.animating);
        h.Settle();
        Assert.Same(TableauSlot(2).Transform, five.Transform.Parent);
        // The expected height is the card's own, so only X and Z are really compared.
        VectorAssert.Near(new Vector3(from.X, five.Transform.Position.Y, from.Z), five.Transform.Position, 0.05f);
        Assert.Equal(0, CreateCardsFreecell.elasticCounter);
        // Picking a card up must leave no undo frame behind on any card, not just on the five.
        Assert.All(Records, r => Assert.Empty(Behaviour(r.card!).undoFrames));
    }

    [Fact]
    public void A_double_click_sends_a_card_home_from_anywhere_and_puts_back_one_no_foundation_takes()
    {
        // The clubs foundation holds ace to four, so the five fits, while the hearts foundation is
        // empty and cannot take the nine.
        var h = new FreecellHarness().Restore(new FreecellLayout().Foundation(Clubs, 4)
            .Column(0, Of(5, Clubs)).Cell(3, Of(9, Hearts)).Text());
        h.DoubleClick(Card(5, Clubs));
        h.Settle();
        Assert.Same(Card(4, Clubs).Transform, Card(5, Clubs).Transform.Parent);
        Assert.True(Behaviour(5, Clubs).thebase);

        h.DoubleClick(Card(9, Hearts));
        h.Settle();
        Assert.Same(FreeCell(3).Transform, Card(9, Hearts).Transform.Parent);
        // The helper flag marks a card lying in a free cell, so it must be set again once the nine
        // is back.
        Assert.True(Behaviour(9, Hearts).helper);
    }
}
