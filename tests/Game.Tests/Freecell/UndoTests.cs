/*
 * Checks which step an undo takes back, what it sounds like and which keys start it. Most tests
 * restore the small table of Layout, make a move or two through the harness, then undo and compare
 * parents, Skeleton texts or elasticCounter, the static number of steps that can still be undone.
 * Settle stands between the actions so that a card has landed before the next key or the next
 * check.
 */
using System.Numerics;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Shell;
using static Pelloran.Game.Tests.Freecell.FreecellHarness;
using static Pelloran.Game.Tests.Freecell.FreecellLayout;

namespace Pelloran.Game.Tests.Freecell;

public sealed class UndoTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    /// <summary>
    /// Gives each test legal moves at once: the nine of clubs with its red eight fits on the ten of
    /// diamonds, the ace can go home, and the lone six can go to a free cell.
    /// </summary>
    private static string Layout() => new FreecellLayout()
        .Column(0, Of(9, Clubs), Of(8, Hearts))
        .Column(1, Of(10, Diamonds))
        .Column(3, Of(6, Clubs))
        .Column(4, Of(1, Spades)).Text();

    private static float[] UndoPitches(FreecellHarness h) =>
        h.Audio.Plays.Where(p => p.Clip == "Undo Swoosh").Select(p => p.Pitch).ToArray();

    [Fact]
    public void Each_undo_takes_back_the_last_move_with_a_falling_pitch_until_none_is_left()
    {
        var h = new FreecellHarness().Restore(Layout());
        // texts[n] holds the table after n moves. The state after the third move is not kept,
        // since the first undo leads back to texts[2].
        var texts = new List<string> { h.SavedText };
        h.MoveOnto(Card(6, Clubs), FreeCell(3));
        h.Settle();
        texts.Add(h.SavedText);
        h.MoveOnto(Card(9, Clubs), Card(10, Diamonds));
        h.Settle();
        texts.Add(h.SavedText);
        h.MoveOnto(Card(1, Spades), FoundationSlot(Spades));
        h.Settle();
        Assert.Equal(3, CreateCardsFreecell.elasticCounter);

        h.ForgetSounds();
        for (int back = 2; back >= 0; back--)
        {
            h.Undo();
            h.Settle();
            Assert.Equal(Skeleton(texts[back]), Skeleton(h.SavedText));
            Assert.Equal(back, CreateCardsFreecell.elasticCounter);
        }
        // The pitch is 1 plus a hundredth for each step still open when the key is pressed: 1.03
        // with three steps, 1.01 with the last.
        Assert.Equal(new[] { 1.03f, 1.02f, 1.01f }, UndoPitches(h), new ToleranceComparer(1e-4f));

        // A fourth undo finds nothing: no sound, nothing moves.
        h.Undo();
        h.Settle();
        Assert.Equal(3, UndoPitches(h).Length);
        Assert.Equal(Skeleton(texts[0]), Skeleton(h.SavedText));
    }

    [Fact]
    public void A_drag_put_back_leaves_the_last_real_move_as_the_one_undone()
    {
        var h = new FreecellHarness().Restore(Layout());
        h.MoveOnto(Card(6, Clubs), FreeCell(3));
        h.Settle();
        var eight = Card(8, Hearts);
        h.Press(eight);
        // Six units down the table from the eight there is no pile, so the release sends it back
        // to the nine.
        h.DragOver(eight.Transform.Position + new Vector3(0, 0, -6));
        h.Release();
        h.Settle();
        // Only the six's move counts. Had the returned drag opened a step, the next undo would
        // spend itself on the eight and leave the six in its cell.
        Assert.Equal(1, CreateCardsFreecell.elasticCounter);

        h.Undo();
        h.Settle();
        Assert.Same(TableauSlot(3).Transform, Card(6, Clubs).Transform.Parent);
        Assert.False(Behaviour(6, Clubs).helper);
        Assert.Same(Card(9, Clubs).Transform, eight.Transform.Parent);
        Assert.Equal(0, CreateCardsFreecell.elasticCounter);
    }

    [Fact]
    public void A_restored_game_has_nothing_to_undo()
    {
        var h = new FreecellHarness().Restore(Layout());
        string text = h.SavedText;
        h.Undo();
        h.Settle();
        Assert.Empty(UndoPitches(h));
        Assert.Equal(text, h.SavedText);
    }

    [Fact]
    public void Both_halves_of_an_undo_start_in_the_frame_the_key_goes_down_and_the_key_coming_up_adds_nothing()
    {
        var h = new FreecellHarness().Restore(Layout());
        h.MoveOnto(Card(6, Clubs), FreeCell(3));
        h.Settle();
        h.MoveOnto(Card(1, Spades), FoundationSlot(Spades));
        h.Settle();

        h.Host.KeyDown("u");
        // The counter has dropped from 2 to 1 before the key is released, and the cards are
        // already in flight.
        Assert.Equal(1, CreateCardsFreecell.elasticCounter);
        Assert.True(ControlCardFreecell.UndoInFlight);
        h.Host.KeyUp("u");
        h.Settle();
        // Still 1: had the key coming up started another undo, the six would have left its cell as
        // well.
        Assert.Equal(1, CreateCardsFreecell.elasticCounter);
        Assert.Same(TableauSlot(4).Transform, Card(1, Spades).Transform.Parent);
        Assert.Same(FreeCell(3).Transform, Card(6, Clubs).Transform.Parent);
    }

    [Fact]
    public void Space_and_return_deal_nothing_and_open_no_step()
    {
        var h = new FreecellHarness().Restore(Layout());
        string text = h.SavedText;
        h.ForgetSounds();
        h.Tap("space");
        h.Tap("return");
        h.Settle();
        Assert.Equal(0, CreateCardsFreecell.elasticCounter);
        Assert.Equal(text, h.SavedText);
        Assert.Empty(h.Audio.Plays);
    }

    [Theory]
    [InlineData("left ctrl")]
    [InlineData("right ctrl")]
    [InlineData("left cmd")]
    [InlineData("right cmd")]
    public void Z_with_control_or_command_undoes_and_z_alone_does_not(string modifier)
    {
        var h = new FreecellHarness().Restore(Layout());
        h.MoveOnto(Card(6, Clubs), FreeCell(3));
        h.Settle();

        // Without a modifier the key must leave the six in its cell. This comes first, while there
        // is a step it could wrongly undo.
        h.Tap("z");
        h.Settle();
        Assert.Same(FreeCell(3).Transform, Card(6, Clubs).Transform.Parent);

        h.Host.Chord(modifier, "z");
        h.Settle();
        Assert.Same(TableauSlot(3).Transform, Card(6, Clubs).Transform.Parent);
        Assert.Single(UndoPitches(h));
    }

    /// <summary>
    /// Compares pitches within a tolerance, because float arithmetic may miss 1.03 by a tiny
    /// amount.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Two floats that count as equal here may have different hashes of their own, so all share
        /// one.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
