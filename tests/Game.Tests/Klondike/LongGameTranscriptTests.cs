/*
 * Plays a scripted Klondike game and compares its log with a stored fixture. Play drives the game:
 * PlayOneMove picks the first legal move it finds with the help of Tops, RunStarts and
 * CardOnTopOf, and the stock is used only when there is none. After each step the table settles
 * and its saved text is appended, so the choice of move and its order are part of the recorded
 * result. A second test feeds the recorded texts back through Restore.
 */
using System.Text;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Klondike.KlondikeHarness;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Game.Tests.Klondike;

/// <summary>
/// A long game played by a fixed script on a fixed shuffle: moves found on the table as it lies, the stock
/// drawn through a recycle, an undo of every kind, then an end game that auto-play finishes to a win. The
/// saved text after every step must come out byte for byte as it was recorded, so any change to the card
/// machinery that alters what Klondike does or writes shows here.
/// </summary>
public sealed class LongGameTranscriptTests
{
    private const string FixtureName = "LongGameTranscript.txt";

    // Set to re-record the transcript (after a change meant to alter Klondike's saved texts).
    private const string RecordVariable = "PELLORAN_RECORD_TRANSCRIPT";

    /// <summary>
    /// The compiler fills in the path of this source file, so the fixture is read and re-recorded
    /// in the source tree, not in the build output.
    /// </summary>
    private static string FixturePath([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", FixtureName);

    [Fact]
    public void A_long_scripted_game_writes_the_recorded_saved_text_at_every_step()
    {
        string played = Play();
        string path = FixturePath();
        // In record mode the fixture is overwritten and the test passes without comparing
        // anything.
        if (Environment.GetEnvironmentVariable(RecordVariable) == "1")
        {
            File.WriteAllText(path, played);
            return;
        }
        string recorded = File.ReadAllText(path);
        var want = recorded.Split('\n');
        var got = played.Split('\n');
        // Comparing line by line over the shared length reports the first step that went astray;
        // the length check afterwards catches a log that merely stops early or runs on.
        for (int i = 0; i < Math.Min(want.Length, got.Length); i++)
            Assert.True(want[i] == got[i], $"line {i + 1} differs:\nrecorded {want[i]}\nplayed   {got[i]}");
        Assert.Equal(want.Length, got.Length);
    }

    [Fact]
    public void Every_text_the_long_game_wrote_reads_back_without_an_error()
    {
        var lines = File.ReadAllLines(FixturePath());
        // Only lines that end in the variant word are saved games. The "stored" lines end in it
        // too but carry a prefix that Restore could not read, and the "#" lines are step names.
        var texts = lines.Where(l => l.EndsWith(CreateCardsKlondike.Word, StringComparison.Ordinal) && !l.StartsWith("stored ", StringComparison.Ordinal));
        foreach (string text in texts.Distinct())
        {
            var h = new KlondikeHarness(seed: 3);
            // Capture must begin before Restore, since the reading errors are looked for in its
            // log.
            using var log = Engine.Platform.Log.Capture();
            h.Restore(text);
            Assert.DoesNotContain(log.Lines, l => l.Contains("Error reading", StringComparison.Ordinal));
            Assert.True(h.Dealer.initDone);
        }
    }

    /// <summary>
    /// Both seeds are fixed, because another shuffle would lead to other moves and a different log.
    /// </summary>
    private static string Play()
    {
        var log = new StringBuilder();
        var h = new KlondikeHarness(seed: 7, shuffleSeed: 11).Enter();
        h.Settle();
        void Step(string name)
        {
            // Settling first makes the text describe a table at rest. Taken in mid-flight, the
            // positions would depend on the frame.
            h.Settle();
            log.Append("# ").Append(name).Append('\n').Append(h.SavedText).Append('\n');
            // The preference is logged beside the live text, with "-" when nothing is stored, so a
            // change in when the game saves shows as well.
            log.Append("stored ").Append(h.Preferences.GetString("SavedGame", "-")).Append('\n');
        }
        Step("deal");

        bool undoneMove = false, undoneDraw = false, undoneRecycle = false, undoneTurn = false;
        int recycles = 0;
        // The game ends at the second recycle; 120 turns is a cap against a script that never gets
        // there.
        for (int turn = 0; turn < 120 && recycles < 2; turn++)
        {
            if (PlayOneMove(h, out string what))
            {
                Step(what);
                if (what.StartsWith("turn", StringComparison.Ordinal) && !undoneTurn)
                {
                    h.Undo();
                    Step("undo of a turn");
                    // The undo leaves the card face down again, so it is found by the rank and
                    // suit in the step name and clicked once more.
                    var (n, s) = CardFrom(what);
                    h.Click(Card(n, s));
                    Step("turn again");
                    undoneTurn = true;
                }
                else if (!what.StartsWith("turn", StringComparison.Ordinal) && !undoneMove)
                {
                    h.Undo();
                    Step("undo of a move");
                    // The undo brings back the earlier table and the search order is fixed, so a
                    // move must be found again.
                    Assert.True(PlayOneMove(h, out what));
                    Step(what + " again");
                    undoneMove = true;
                }
                // After a move the search starts over, so the stock is touched only when the table
                // offers nothing.
                continue;
            }
            // This must be read before the click, which itself fills or shortens the stock.
            bool recycle = CreateCardsKlondike.DeckArray.Count == 0;
            h.ClickStock();
            Step(recycle ? "recycle" : "draw");
            // The recycle is counted once although it is undone below, because the deal key
            // carries it out again at once.
            if (recycle) recycles++;
            if (recycle && !undoneRecycle)
            {
                h.Undo();
                Step("undo of a recycle");
                // Repeating the step with a key puts the game back where it was and covers a
                // second way to deal: space here, return for the draw.
                h.Tap("space");
                Step("recycle by the deal key");
                undoneRecycle = true;
            }
            else if (!recycle && !undoneDraw)
            {
                h.Undo();
                Step("undo of a draw");
                h.Tap("return");
                Step("draw by the deal key");
                undoneDraw = true;
            }
        }
        // Guards the fixture itself: without this, a shuffle that never reached one of the undos
        // could be recorded unnoticed.
        Assert.True(undoneMove && undoneDraw && undoneRecycle && undoneTurn && recycles == 2);

        // The end game: a move opens the way and auto-play finishes the suits.
        UISettings.autoPlay = true;
        // The foundations hold 13 + 12 + 11 + 9 = 45 cards, which leaves seven. The king of clubs
        // lies face down under the jack of diamonds, so finishing needs a turn as well as moves.
        h.Restore(new KlondikeLayout()
            .Foundation(1, 13).Foundation(2, 12).Foundation(3, 11).Foundation(4, 9)
            .Column(0, 0, Of(13, 2)).Column(1, 0, Of(12, 3)).Column(2, 1, Of(13, 3), Of(11, 4))
            .Column(3, 0, Of(10, 4)).Column(4, 0, Of(13, 4), Of(12, 4))
            .Text());
        Step("end game restored");
        h.MoveOnto(Card(11, 4), Card(12, 4));
        Step("a move, then auto-play");
        // The wait ends at the win or after 60 seconds; the assertion below tells the two apart.
        h.Host.RunUntil(() => CreateCardsKlondike.finished, 60f);
        Assert.True(CreateCardsKlondike.finished);
        log.Append("# won\nstored ").Append(h.Preferences.GetString("SavedGame", "-")).Append('\n');
        return log.ToString();
    }

    private static (int Number, int Suite) CardFrom(string what)
    {
        // The second word holds the card: "turn 4/2" gives (4, 2), and "onto 7/2 -> 8/1" gives the
        // moving card (7, 2).
        var parts = what.Split(' ')[1].Split('/');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>The first move found, in a fixed order: to a foundation, a face-down top turned, onto a column.</summary>
    private static bool PlayOneMove(KlondikeHarness h, out string what)
    {
        var tops = Tops();
        foreach (var top in tops)
        {
            var b = Behaviour(top);
            if (b.flipable) continue;
            var foundation = FoundationSlot(b.mysuite);
            // "is var f" always matches and only names the result, null for an empty foundation.
            // Then an ace is needed, otherwise the next rank: a five goes up if the four is on
            // top. The suit needs no check, as the slot was chosen by it.
            if (CardOnTopOf(foundation) is var f && (f == null ? b.mynumber == 1 : Behaviour(f).mynumber == b.mynumber - 1))
            {
                h.MoveOnto(top, f ?? foundation);
                what = $"up {b.mynumber}/{b.mysuite}";
                return true;
            }
        }
        // Turning comes second, so a face-down top is turned only when no card can go up.
        foreach (var top in tops)
        {
            var b = Behaviour(top);
            if (!b.flipable || top.Transform.ChildCount > 0) continue;
            h.Click(top);
            what = $"turn {b.mynumber}/{b.mysuite}";
            return true;
        }
        for (int column = 0; column < 7; column++)
        {
            var under = CardOnTopOf(TableauSlot(column));
            // Empty columns are passed over, so the script never moves a king to a free slot.
            if (under == null) continue;
            var u = Behaviour(under);
            if (u.flipable) continue;
            foreach (var moving in RunStarts())
            {
                var m = Behaviour(moving);
                // A run that already lies in this column is no candidate for it.
                if (moving.Transform.IsChildOf(TableauSlot(column).Transform)) continue;
                if (m.mynumber != u.mynumber - 1 || m.mycolor == u.mycolor) continue;
                // A run whose lowest card already lies on a face-up card would only shuttle back and forth.
                var below = moving.Transform.Parent!.GameObject.GetComponent<ControlCardKlondike>();
                // A waste card is exempt, since moving it always changes the game. A run on a
                // face-down card may move because that uncovers the card, and one on a bare slot
                // may move because that empties the column.
                if (!m.helper && below != null && below.IsCard && !below.flipable) continue;
                h.MoveOnto(moving, under);
                what = $"onto {m.mynumber}/{m.mysuite} -> {u.mynumber}/{u.mysuite}";
                return true;
            }
        }
        what = "";
        return false;
    }

    /// <summary>The liftable top cards: the column tops and the top visible waste card.</summary>
    private static List<Engine.Core.GameObject> Tops()
    {
        var tops = new List<Engine.Core.GameObject>();
        for (int column = 0; column < 7; column++)
            if (CardOnTopOf(TableauSlot(column)) is { } top) tops.Add(top);
        // The order is from the top down: after a full deal card3 covers the others, and with
        // fewer visible cards the first one present is the top.
        var waste = new[] { CreateCardsKlondike.card3, CreateCardsKlondike.card2, CreateCardsKlondike.card1 }
            .FirstOrDefault(c => c != null);
        if (waste?.card != null) tops.Add(waste.card);
        return tops;
    }

    /// <summary>Face-up cards a run can be lifted from: the lowest face-up card of each column, and the waste top.</summary>
    private static List<Engine.Core.GameObject> RunStarts()
    {
        var starts = new List<Engine.Core.GameObject>();
        for (int column = 0; column < 7; column++)
        {
            var t = TableauSlot(column).Transform;
            while (t.ChildCount > 0)
            {
                t = t.GetChild(0);
                var b = t.GameObject.GetComponent<ControlCardKlondike>()!;
                // The walk goes from the slot outward, so the first liftable card found heads the
                // longest run. The break keeps it to one start per column.
                if (!b.flipable && b.thelast)
                {
                    starts.Add(t.GameObject);
                    break;
                }
            }
        }
        var tops = Tops();
        // Tops adds the waste card last, but only if there is one. The helper flag tells it from a
        // column top, which would otherwise be added as a second start.
        if (tops.Count > 0 && Behaviour(tops[^1]).helper) starts.Add(tops[^1]);
        return starts;
    }

    /// <summary>
    /// Follows the chain of first children to its end. An empty slot gives null rather than the
    /// slot itself, which callers rely on to tell an empty pile.
    /// </summary>
    private static Engine.Core.GameObject? CardOnTopOf(Engine.Core.GameObject slot)
    {
        var t = slot.Transform;
        if (t.ChildCount == 0) return null;
        while (t.ChildCount > 0) t = t.GetChild(0);
        return t.GameObject;
    }
}
