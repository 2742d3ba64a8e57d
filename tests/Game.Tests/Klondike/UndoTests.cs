/*
 * Drives undo in the Klondike game through a headless harness and checks that it takes back one
 * step in both records of play: the shared MovesArray and the undoFrames each card keeps. Most
 * tests restore the fixed table from Layout, make moves, undo and compare, with Settle between
 * actions so that no card is still moving when state is read. Later tests cover the moments when
 * an undo must be ignored, and the input and saves that must wait while one is in progress.
 */
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Game.Tests.Klondike;

public sealed class UndoTests
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    /// <summary>
    /// The second argument of Column counts the face-down cards at the start of the list, so column
    /// 2 shows no face and the 6 of clubs can be turned by a click. The columns offer legal moves
    /// at once: red 7 on black 8, the run from the 9 of spades on the red 10, and a bare ace. The
    /// stock is listed in drawing order, so two single draws bring the 3 of hearts, then the 2 of
    /// spades.
    /// </summary>
    private static string Layout() => new KlondikeLayout()
        .Column(0, 1, Of(9, Clubs), Of(8, Spades))
        .Column(1, 1, Of(4, Clubs), Of(9, Spades), Of(8, Hearts), Of(7, Clubs))
        .Column(2, 2, Of(5, Clubs), Of(6, Clubs))
        .Column(3, 0, Of(10, Diamonds))
        .Column(4, 0, Of(1, Spades))
        .Column(5, 0, Of(7, Hearts))
        .Stock(Of(3, Hearts), Of(2, Spades), Of(11, Clubs), Of(7, Diamonds))
        .Text();

    /// <summary>
    /// Before sets the stage and is not undone; Last must add exactly one entry to MovesArray, or
    /// the theory fails before it reaches the undo.
    /// </summary>
    public sealed record Step(string Name, Action<KlondikeHarness> Before, Action<KlondikeHarness> Last)
    {
        /// <summary>
        /// The test runner shows this text for a case; the text a record makes by itself would list
        /// the delegates too.
        /// </summary>
        public override string ToString() => Name;
    }

    private static void Nothing(KlondikeHarness h)
    {
    }

    public static TheoryData<Step> Steps() => new()
    {
        new("a card dropped on a card", Nothing, h => h.MoveOnto(Card(7, Hearts), Card(8, Spades))),
        new("a run moved", Nothing, h => h.MoveOnto(Card(9, Spades), Card(10, Diamonds))),
        new("an ace dropped on its foundation", Nothing, h => h.MoveOnto(Card(1, Spades), FoundationSlot(Spades))),
        new("a face-down card turned", Nothing, h => h.Click(Card(6, Clubs))),
        new("a draw of three", Nothing, h => h.ClickStock()),
        new("a draw of one", _ => UISettings.singleCard = true, h => h.ClickStock()),
        new("a second draw, putting the waste away", h =>
        {
            // The second draw then finds three cards on the waste and has to put them away, which
            // the undo must reverse as well.
            h.ClickStock();
            h.Settle();
        }, h => h.ClickStock()),
        new("a waste card double-clicked to its foundation", h =>
        {
            // The 2 of spades can only go up once the ace lies on the foundation.
            h.MoveOnto(Card(1, Spades), FoundationSlot(Spades));
            h.Settle();
            // Single draws leave the 2 of spades on top of the waste after two clicks; a draw of
            // three would bury it under the jack of clubs.
            UISettings.singleCard = true;
            h.ClickStock();
            h.Settle();
            h.ClickStock();
            h.Settle();
        }, h => h.DoubleClick(Card(2, Spades))),
        new("a recycle", h =>
        {
            // Empties the stock first, because only a click on an empty stock recycles the waste.
            while (CreateCardsKlondike.DeckArray.Count > 0)
            {
                h.ClickStock();
                h.Settle();
            }
        }, h => h.ClickStock()),
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void An_undo_puts_the_table_back_as_it_was_before_the_last_action(Step step)
    {
        var h = new KlondikeHarness().Restore(Layout());
        step.Before(h);
        h.Settle();
        string before = h.SavedText;
        // Counted after Before, whose own steps must survive the undo.
        int steps = CreateCardsKlondike.MovesArray.Count;

        step.Last(h);
        h.Settle();
        // Proves that the action took effect and counted as one step; without this, an action that
        // did nothing could pass for one that was undone.
        Assert.Equal(steps + 1, CreateCardsKlondike.MovesArray.Count);
        Assert.NotEqual(before, h.SavedText);

        h.Undo();
        h.Settle();
        Assert.Equal(steps, CreateCardsKlondike.MovesArray.Count);
        AssertSameTable(before, h.SavedText);
    }

    /// <summary>
    /// The same table: the same piles, faces, flags, layers and places. A card the undo put back in the
    /// air falls and lands again, so its height may differ by a hair and its tilt by a fraction of a degree.
    /// </summary>
    internal static void AssertSameTable(string expected, string actual)
    {
        // The first 52 entries of the saved text are one per card, each a comma-separated list;
        // whatever follows them must match exactly.
        var e = expected.Split('|');
        var a = actual.Split('|');
        Assert.Equal(e.Length, a.Length);
        Assert.Equal(e[52..], a[52..]);
        for (int i = 0; i < 52; i++)
        {
            var ef = e[i].Split(',');
            var af = a[i].Split(',');
            string where = $"card {i}: {e[i]} / {a[i]}";
            // Field 10 is the height and fields 12 to 14 are the angles, the only ones given a
            // tolerance. The others are compared as text, so even a different way of writing the
            // same number fails.
            for (int f = 0; f < 16; f++)
            {
                if (f == 10) Assert.True(Math.Abs(Num(ef[f]) - Num(af[f])) <= 0.03, where);
                else if (f >= 12 && f <= 14) Assert.True(AngleApart(Num(ef[f]), Num(af[f])) <= 1.0, where);
                else Assert.True(ef[f] == af[f], where);
            }
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a decimal point on machines whose locale uses
    /// a comma.
    /// </summary>
    private static double Num(string s) => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Measures the short way round the circle: 359.8 and 0.3 differ by 359.5, and 360 - 359.5
    /// gives 0.5 degrees, which is within the tolerance.
    /// </summary>
    private static double AngleApart(double x, double y)
    {
        double d = Math.Abs(x - y) % 360;
        return Math.Min(d, 360 - d);
    }

    [Fact]
    public void Undoing_a_draw_of_three_puts_the_cards_back_on_the_stock_in_their_order()
    {
        var h = new KlondikeHarness(seed: 8).Enter();
        h.ClickStock();
        h.Settle();
        var before = h.SavedText;
        // Copies the three waste references now, because the next draw replaces them.
        var wasteBefore = new[] { CreateCardsKlondike.card1, CreateCardsKlondike.card2, CreateCardsKlondike.card3 };
        h.ClickStock();
        h.Settle();
        // Clears the sounds of the draws, so the single swoosh found below belongs to the undo.
        h.ForgetSounds();

        h.Undo();
        h.Settle();

        // Compared exactly, without the tolerances of AssertSameTable.
        Assert.Equal(before, h.SavedText);
        Assert.Equal(wasteBefore, new[] { CreateCardsKlondike.card1, CreateCardsKlondike.card2, CreateCardsKlondike.card3 });
        // A fresh deal leaves 24 cards in the stock. The first draw takes it to 21, the second to
        // 18, and the undo back to 21 with record 20 next to be drawn.
        Assert.Equal(21, CreateCardsKlondike.DeckArray.Count);
        Assert.Same(Records[20], CreateCardsKlondike.DeckArray.Peek());
        var swoosh = Assert.Single(h.Audio.Plays, p => p.Clip == "Undo Swoosh");
        Assert.Equal(1.01f, swoosh.Pitch, 4);
    }

    [Fact]
    public void Right_after_a_deal_an_undo_does_nothing()
    {
        var h = new KlondikeHarness(seed: 8).Enter();
        h.Settle();
        var before = h.SavedText;
        h.Undo();
        h.Settle();
        Assert.Equal(before, h.SavedText);
        // The sound must stay away too, so an undo with no step to take back gives no sign of
        // having run.
        Assert.Equal(0, h.PlaysOf("Undo Swoosh"));
    }

    /// <summary>
    /// Before brings about the state that blocks undo, Gesture tries the undo inside it, and After
    /// lifts the state so that the game can come to rest.
    /// </summary>
    public sealed record Gate(string Name, Action<KlondikeHarness> Before, Action<KlondikeHarness> Gesture, Action<KlondikeHarness> After)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Gate> Gates() => new()
    {
        new("a card is held", h => h.Press(Card(10, Diamonds)), h => h.Undo(), h => h.Release()),
        new("an animation runs", h => h.Click(Card(6, Clubs)), h => h.Undo(), _ => { }),
        new("a deal runs", h => h.ClickStock(), h => h.Undo(), _ => { }),
        new("auto-play runs", h => h.Dealer.autoPlayRunning = true, h => h.Undo(), h => h.Dealer.autoPlayRunning = false),
        new("the game is won", _ => CreateCardsKlondike.finished = true, h => h.Undo(), _ => CreateCardsKlondike.finished = false),
        new("another screen shows", h => h.Leave(), h => h.Undo(), h => h.ComeBack()),
        new("an undo is still rebuilding the piles", h => h.Host.KeyDown("u"), h =>
        {
            // The first undo came from the U key, which is still down, so the second attempt uses
            // the other shortcut to be a fresh key press.
            h.Runtime.Input.SetKey("left ctrl", true);
            h.Host.KeyDown("z");
        }, h =>
        {
            h.Runtime.Input.SetKey("left ctrl", false);
            h.Host.KeyUp("z");
            h.Host.KeyUp("u");
        }),
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void An_undo_gesture_is_ignored_by_both_halves_while(Gate gate)
    {
        var h = new KlondikeHarness().Restore(Layout());
        // Two finished steps, so that an undo which slipped through would have something to take
        // back and would show in the counts.
        h.MoveOnto(Card(7, Hearts), Card(8, Spades));
        h.Settle();
        h.MoveOnto(Card(1, Spades), FoundationSlot(Spades));
        h.Settle();

        gate.Before(h);
        // Read after Before, since some gates add or remove a step themselves: turning a card adds
        // one, and the undo in progress takes one away.
        int steps = CreateCardsKlondike.MovesArray.Count;
        // One card that no gate moves stands for the per-card half here; the check at the end
        // covers all the cards.
        int frames = Behaviour(9, Clubs).undoFrames.Count;
        int swooshes = h.PlaysOf("Undo Swoosh");
        gate.Gesture(h);
        // Checked before After and Settle run, while the blocking state still holds.
        Assert.Equal(steps, CreateCardsKlondike.MovesArray.Count);
        Assert.Equal(frames, Behaviour(9, Clubs).undoFrames.Count);
        Assert.Equal(swooshes, h.PlaysOf("Undo Swoosh"));
        gate.After(h);
        h.Settle();

        // The two halves are still in step: every card holds one frame per step.
        Assert.All(Records, r => Assert.Equal(CreateCardsKlondike.MovesArray.Count, Behaviour(r.card!).undoFrames.Count));
    }

    [Theory]
    [InlineData("left ctrl")]
    [InlineData("right ctrl")]
    [InlineData("left cmd")]
    [InlineData("right cmd")]
    public void Z_with_a_command_or_control_key_undoes_one_step_of_both_halves_in_the_frame_it_goes_down(string modifier)
    {
        var h = new KlondikeHarness().Restore(Layout());
        // Two steps are made, so that one remaining step tells a single undo from a double one.
        h.MoveOnto(Card(7, Hearts), Card(8, Spades));
        h.Settle();
        h.Click(Card(6, Clubs));
        h.Settle();
        Assert.Equal(2, CreateCardsKlondike.MovesArray.Count);

        h.Runtime.Input.SetKey(modifier, true);
        h.Host.KeyDown("z");
        // Nothing has run since the key went down, so both halves must have acted in that frame:
        // the step is gone and the card has already been flagged.
        Assert.Single(CreateCardsKlondike.MovesArray);
        Assert.True(Behaviour(6, Clubs).bypasslast);
        h.Host.KeyUp("z");
        h.Runtime.Input.SetKey(modifier, false);
        h.Settle();

        Assert.Single(CreateCardsKlondike.MovesArray);
        Assert.All(Records, r => Assert.Single(Behaviour(r.card!).undoFrames));
        Assert.False(FaceUp(Card(6, Clubs)));
    }

    [Fact]
    public void On_a_phone_a_double_tap_undoes_the_last_step()
    {
        var h = new KlondikeHarness(settings: () => PlayIntroSound.mobile = true).Restore(Layout());
        h.MoveOnto(Card(7, Hearts), Card(8, Spades));
        h.Settle();
        // One finger lifted with a tap count of 2, which is how a double tap reaches the game.
        h.Runtime.Input.SetTouches(new[]
        {
            new Engine.Input.Touch(0, new System.Numerics.Vector2(600, 200), default, Engine.Input.TouchPhase.Ended, 2),
        });
        // This frame only recognises the double tap and raises the flag; the undo follows in the
        // next one.
        h.Host.Frame();
        Assert.True(CameraControl.doubletap);
        h.Host.Frame();
        h.Settle();
        Assert.Empty(CreateCardsKlondike.MovesArray);
        Assert.Same(TableauSlot(5).Transform, Card(7, Hearts).Transform.Parent);
    }

    [Fact]
    public void While_an_undo_rebuilds_the_piles_a_press_takes_nothing_and_a_save_waits()
    {
        var h = new KlondikeHarness().Restore(Layout());
        h.MoveOnto(Card(7, Hearts), Card(8, Spades));
        h.Settle();
        h.MoveOnto(Card(1, Spades), FoundationSlot(Spades));
        h.Settle();

        // The key is held and the game has not settled, so the undo is caught halfway through its
        // rebuild.
        h.Host.KeyDown("u");
        Assert.True(ControlCardKlondike.UndoInFlight);
        // Asks for a save in the middle of the rebuild, when the piles are incomplete.
        CreateCardsKlondike.saveGame = true;
        h.Host.PointerTo(h.VisiblePoint(Card(10, Diamonds)));
        h.Runtime.Input.SetButton(0, true);
        h.Host.Frame();

        // The press took no card, one of the two steps is left, and the save request is still
        // pending rather than dropped.
        Assert.False(ControlCardKlondike.grabbing);
        Assert.Single(CreateCardsKlondike.MovesArray);
        Assert.True(CreateCardsKlondike.saveGame);
        h.Host.Release();
        h.Host.KeyUp("u");
        h.Settle();

        // The save written once the piles stood again shows them standing.
        Assert.False(CreateCardsKlondike.saveGame);
        Assert.Equal(h.SavedText, h.Preferences.GetString("SavedGame"));
        // The ace went back to its column, under the save written after the undo.
        Assert.Same(TableauSlot(4).Transform, Card(1, Spades).Transform.Parent);
        Assert.Contains("B9|", h.SavedText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_deal_key_let_go_in_the_frame_an_undo_starts_waits_and_deals_nothing()
    {
        var h = new KlondikeHarness().Restore(Layout());
        h.MoveOnto(Card(7, Hearts), Card(8, Spades));
        h.Settle();
        int stock = CreateCardsKlondike.DeckArray.Count;

        // The key release is set without running a frame, so the game sees it together with the U
        // press in the frame that follows.
        h.Host.KeyDown("space");
        h.Runtime.Input.SetKey("space", false);
        h.Host.KeyDown("u");
        Assert.True(ControlCardKlondike.UndoInFlight);
        h.Host.KeyUp("u");
        h.Settle();

        // The move was undone and no deal added a step; the stock count and the empty first waste
        // place confirm that no card was drawn.
        Assert.Empty(CreateCardsKlondike.MovesArray);
        Assert.Equal(stock, CreateCardsKlondike.DeckArray.Count);
        Assert.Null(CreateCardsKlondike.card1);
        Assert.Same(TableauSlot(5).Transform, Card(7, Hearts).Transform.Parent);
    }

    [Fact]
    public void A_double_click_on_a_buried_face_down_card_leaves_no_far_reach_for_the_next_card_carried()
    {
        var h = new KlondikeHarness().Restore(Layout());
        // The 9 of clubs lies face down under the 8 of spades, so the double-click has no card to
        // send up.
        h.DoubleClick(Card(9, Clubs));
        h.Settle();

        // Carried to a point well away from its foundation and let go: it finds no target and goes home.
        var foundation = FoundationSlot(Spades).Transform.Position;
        h.Press(Card(1, Spades));
        // The ace is a legal card for this foundation, so only the distance of 6 units keeps it
        // from being taken. A longer reach left behind by the double-click would show here.
        h.DragOver(foundation + new System.Numerics.Vector3(0, 0, -6f));
        h.Release();
        h.Settle();

        Assert.Same(TableauSlot(4).Transform, Card(1, Spades).Transform.Parent);
        Assert.Empty(CreateCardsKlondike.MovesArray);
    }

    [Fact]
    public void An_undo_with_auto_play_on_rests_auto_play_without_touching_the_setting()
    {
        var h = new KlondikeHarness().Restore(Layout());
        h.MoveOnto(Card(1, Spades), FoundationSlot(Spades));
        UISettings.autoPlay = true;
        while (GameController.animating || ControlCardKlondike.grabbing) h.Host.Frame();
        // Within a second of the release, before its win test has asked for an auto-play step.
        h.Undo();
        // Confirms that the undo came while the check after the move was still pending, which is
        // the moment under test.
        Assert.True(CreateCardsKlondike.checkgame || ControlCardKlondike.checklenght);

        // Watches every frame, so that even a brief switch of the setting is caught. The ace must
        // also still be in its column at the end, although auto-play could send it up again.
        for (int i = 0; i < 120; i++)
        {
            h.Host.Frame();
            Assert.True(UISettings.autoPlay);
        }
        Assert.Same(TableauSlot(4).Transform, Card(1, Spades).Transform.Parent);
    }
}
