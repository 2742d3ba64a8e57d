/*
 * Checks that undo takes back one move at a time, and that it is refused while the table is in a
 * state that forbids it. An undo step is held in two places, the static MovesArray and QuantArray
 * of the dealer and the undoFrames of each card, so the tests compare their counts to show that
 * they stay in step. TwoMovesIn gives each test the same start with two steps to take back.
 */
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Cruel.CruelHarness;
using static Pelloran.Game.Tests.Cruel.CruelLayout;

namespace Pelloran.Game.Tests.Cruel;

public sealed class UndoTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    /// <summary>
    /// The seven of hearts goes from the ten of clubs to the eight, then the two of diamonds from
    /// the jack of clubs to its ace. One move stays in the piles and the other reaches a
    /// foundation, so undo is tried on both kinds.
    /// </summary>
    private static CruelHarness TwoMovesIn()
    {
        var h = new CruelHarness().Restore(new CruelLayout()
            .Pile(Of(9, Clubs), Of(8, Hearts)).Pile(Of(10, Clubs), Of(7, Hearts)).Pile(Of(11, Clubs), Of(2, Diamonds)).Text());
        h.MoveOnto(Card(7, Hearts), Card(8, Hearts));
        h.Settle();
        h.MoveOnto(Card(2, Diamonds), Card(1, Diamonds));
        h.Settle();
        return h;
    }

    /// <summary>Every card lies above the card or slot it hangs on, none sunk through it to the table.</summary>
    private static void AssertNothingSank()
    {
        foreach (var record in Records)
        {
            var t = record.card!.Transform;
            // Cards with no parent, or with one for which IndexOf gives a negative number, are
            // passed over; the height is compared only with a parent that has an index.
            if (t.Parent == null || IndexOf(t.Parent.GameObject) < 0) continue;
            Assert.True(t.Position.Y > t.Parent.Position.Y, $"{record.number}/{record.suite} lies at {t.Position}, under the card it hangs on");
        }
    }

    [Fact]
    public void Undo_takes_moves_back_one_at_a_time_and_saves_the_table_it_leaves()
    {
        var h = TwoMovesIn();
        h.ForgetSounds();
        h.Undo();
        h.Settle();
        Assert.Same(Card(11, Clubs).Transform, Card(2, Diamonds).Transform.Parent);
        Assert.False(Behaviour(2, Diamonds).thebase);
        Assert.True(Behaviour(2, Diamonds).thelast);
        Assert.True(Behaviour(1, Diamonds).thelast);
        Assert.Equal(h.SavedText, h.Preferences.GetString("SavedGame"));
        AssertNothingSank();

        h.Undo();
        h.Settle();
        Assert.Same(Card(10, Clubs).Transform, Card(7, Hearts).Transform.Parent);
        AssertNothingSank();
        Assert.True(Behaviour(8, Hearts).thelast);
        Assert.Empty(CreateCardsCruel.MovesArray);
        var pitches = h.Audio.Plays.Where(p => p.Clip == h.Dealer.undosound!.Name).Select(p => p.Pitch).ToList();
        // The pitch falls with the steps left: 1.01 with one remaining, 1 with none.
        Assert.Equal(new[] { 1.01f, 1f }, pitches);

        // Nothing is left to undo: no sound, nothing moves.
        string text = h.SavedText;
        h.Undo();
        h.Settle();
        Assert.Equal(text, h.SavedText);
        Assert.Equal(2, h.Audio.Plays.Count(p => p.Clip == h.Dealer.undosound!.Name));
    }

    /// <summary>
    /// A state in which undo must do nothing: Before brings it about and After ends it, so that the
    /// table can settle for the closing checks. The name labels the test case.
    /// </summary>
    public sealed record Gate(string Name, Action<CruelHarness> Before, Action<CruelHarness> After)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Gate> Gates() => new()
    {
        new("a card is held", h => h.Press(Card(7, Hearts)), h => h.Release()),
        new("a redeal runs", h => h.ClickRedeal(), _ => { }),
        new("the game is won", _ => CreateCardsCruel.finished = true, _ => CreateCardsCruel.finished = false),
        new("another screen shows", h => h.Leave(), h => h.ComeBack()),
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void An_undo_gesture_is_ignored_by_both_halves_while(Gate gate)
    {
        var h = TwoMovesIn();
        gate.Before(h);
        // Counted after Before has run, because the gate itself may add a step: a redeal is
        // recorded as a move of its own.
        int steps = CreateCardsCruel.MovesArray.Count;
        int frames = Behaviour(9, Clubs).undoFrames.Count;
        h.Undo();
        Assert.Equal(steps, CreateCardsCruel.MovesArray.Count);
        Assert.Equal(frames, Behaviour(9, Clubs).undoFrames.Count);
        gate.After(h);
        h.Settle();
        // Had only one half taken the gesture, the cards and the dealer would now hold different
        // numbers of steps.
        Assert.All(Records, r => Assert.Equal(CreateCardsCruel.MovesArray.Count, Behaviour(r.card!).undoFrames.Count));
        Assert.Equal(CreateCardsCruel.MovesArray.Count, CreateCardsCruel.QuantArray.Count);
    }

    [Fact]
    public void A_running_auto_play_chain_does_not_hold_the_undo_back()
    {
        var h = TwoMovesIn();
        // Only the flag is set and no chain is started, so the test shows that the flag by itself
        // does not block the undo.
        h.Dealer.autoPlayRunning = true;
        h.Undo();
        h.Dealer.autoPlayRunning = false;
        h.Settle();
        Assert.Single(CreateCardsCruel.MovesArray);
        Assert.Same(Card(11, Clubs).Transform, Card(2, Diamonds).Transform.Parent);
    }
}
