using System.Globalization;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Raylib_cs;

namespace Pelloran.Window.Tests.Support;

/// <summary>
/// The game scene with a card table of any game in a real 1280 × 720 window, and a player's hands on it
/// through xdotool: the pointer goes where a card shows on the screen, the button goes down and up as a
/// hand's does, keys are pressed on the keyboard. The frames run on the window's fixed clock. A game's own
/// window derives from it and names its cards and piles.
/// </summary>
public class TableWindow<TDealer, TCard> : IDisposable
    where TDealer : CardDealerBase<TDealer, TCard>
    where TCard : CardBehaviourBase<TCard, TDealer>
{
    public const int Width = 1280;
    public const int Height = 720;

    private (int X, int Y) origin;

    /// <param name="variant">The index of the game in the variant registry; it is the selected game.</param>
    public TableWindow(int variant, string preferences, string savedGame, Action? settings = null)
    {
        ClassWideState.ResetAll();
        Log.Quiet = true;
        // The run's files (event log, languages) go beside the test's preferences, never into the home folder,
        // and no web host is reached.
        DataFolder.Override = Path.GetDirectoryName(Path.GetFullPath(preferences));
        SettingsFile.Current = new SettingsFile();
        UISettings.finishable = false;
        UISettings.autoPlay = false;
        UISettings.singleCard = false;
        UISettings.selectedGame = variant;
        UISettings.startNewGame = true;
        settings?.Invoke();
        UISettings.savedGame = savedGame;
        Window = new TestWindow(r =>
        {
            GameSetup.Register(r);
            r.LoadScene(GameScene.Name);
        }, Width, Height);
        Window.Runtime.Preferences = new PreferenceStore(preferences);
        Assert.True(Window.FramesUntil(() => CardDealerBase<TDealer, TCard>.Instance?.initDone == true &&
                                             !CardDealerBase<TDealer, TCard>.dealing, 20), "the table was not laid");
        Window.Frames(10);
        var at = Raylib.GetWindowPosition();
        origin = ((int)at.X, (int)at.Y);
    }

    public TestWindow Window { get; }

    public Runtime Runtime => Window.Runtime;

    public TDealer Dealer => CardDealerBase<TDealer, TCard>.Instance!;

    private Engine.Rendering.Camera Camera => Engine.Rendering.Camera.Main(Runtime)!;

    /// <summary>Where a world point shows, in window pixels from the top left.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Height - s.Y);
    }

    public static GameObject Card(int number, int suite) =>
        CardDealerBase<TDealer, TCard>.CardsArray.Single(c => c.number == number && c.suite == suite).card!;

    /// <summary>
    /// A point of the window where the pointer finds this object, not one lying over it: along its middle,
    /// or along either long edge, where a card fanned under others still shows.
    /// </summary>
    public Vector2 VisiblePoint(GameObject obj)
    {
        var along = Enumerable.Range(0, 27).Select(i => (i % 2 == 0 ? 1 : -1) * (i + 1) / 2 * 0.1f);
        foreach (float v in along)
        foreach (float u in new[] { 0f, 0.8f, -0.8f })
        {
            var world = obj.Transform.TransformPoint(new Vector3(u, v, 0));
            var s = Camera.WorldToScreenPoint(world);
            if (Runtime.Physics.Raycast(Camera.ScreenPointToRay(new Vector2(s.X, s.Y)), out var hit) && hit.GameObject == obj)
                return new Vector2(s.X, Height - s.Y);
        }
        throw new Xunit.Sdk.XunitException($"no part of {obj} shows");
    }

    public void PointAt(Vector2 window)
    {
        int x = (int)MathF.Round(window.X), y = (int)MathF.Round(window.Y);
        Desktop.Xdotool("mousemove", (origin.X + x).ToString(CultureInfo.InvariantCulture), (origin.Y + y).ToString(CultureInfo.InvariantCulture));
        var expected = new Vector2(x, Height - y);
        Assert.True(Window.FramesUntil(() => Vector2.Distance(Runtime.Input.PointerPosition, expected) < 1.5f),
            $"the pointer did not reach {window}");
    }

    public void Down()
    {
        Desktop.Xdotool("mousedown", "1");
        Assert.True(Window.FramesUntil(() => Runtime.Input.GetMouseButton(0)), "the button did not go down");
        Window.Frames(2);
    }

    public void Up()
    {
        Desktop.Xdotool("mouseup", "1");
        Assert.True(Window.FramesUntil(() => !Runtime.Input.GetMouseButton(0)), "the button did not come up");
        Window.Frames(1);
    }

    /// <summary>With the button held, the hand moves in even steps to a point of the window.</summary>
    public void DragTo(Vector2 window, int steps = 12)
    {
        var from = new Vector2(Runtime.Input.PointerPosition.X, Height - Runtime.Input.PointerPosition.Y);
        for (int i = 1; i <= steps; i++)
        {
            PointAt(Vector2.Lerp(from, window, i / (float)steps));
            Window.Frames(1);
        }
    }

    /// <summary>
    /// With the button held, the hand moves the held card, a step a frame, until the card itself hangs over
    /// the point (x, z), wherever on the card the hand took it.
    /// </summary>
    public void DragCardOver(Vector3 point, int maxFrames = 60)
    {
        var held = CardBehaviourBase<TCard, TDealer>.thecard ?? throw new Xunit.Sdk.XunitException("no card is held");
        var goal = new Vector3(point.X, 1f, point.Z);
        for (int i = 0; i < maxFrames; i++)
        {
            var now = held.Position;
            if (Vector2.Distance(new Vector2(now.X, now.Z), new Vector2(goal.X, goal.Z)) < 0.1f) return;
            var step = OnScreen(goal) - OnScreen(now);
            if (step.Length() > 40f) step = Vector2.Normalize(step) * 40f;
            var pointer = new Vector2(Runtime.Input.PointerPosition.X, Height - Runtime.Input.PointerPosition.Y);
            PointAt(pointer + step);
            Window.Frames(1);
        }
        throw new Xunit.Sdk.XunitException($"the held card did not reach {point}");
    }

    public void Click(GameObject obj)
    {
        PointAt(VisiblePoint(obj));
        Down();
        Up();
    }

    public void DoubleClick(GameObject obj)
    {
        PointAt(VisiblePoint(obj));
        Down();
        Up();
        Window.Frames(2);
        Down();
        Up();
    }

    public void Chord(string modifier, string key)
    {
        Desktop.Xdotool("keydown", modifier);
        Window.Frames(2);
        Desktop.Xdotool("key", key);
        Window.Frames(3);
        Desktop.Xdotool("keyup", modifier);
        Window.Frames(2);
    }

    public bool Busy =>
        TableState.animating || CardDealerBase<TDealer, TCard>.dealing || CardDealerBase<TDealer, TCard>.dealRequested ||
        CardBehaviourBase<TCard, TDealer>.grabbing || CardBehaviourBase<TCard, TDealer>.UndoInFlight ||
        CardBehaviourBase<TCard, TDealer>.checklenght || CardDealerBase<TDealer, TCard>.checkgame || Runtime.Physics.AnyAwake;

    public void Settle()
    {
        int calm = 0;
        Assert.True(Window.FramesUntil(() => (calm = Busy ? 0 : calm + 1) >= 3, 30), "the table did not come to rest");
    }

    public string Screenshot(string name) => Window.Screenshot(name).Path;

    /// <summary>A saved text without its positions and angles: which card lies where, face up or down.</summary>
    public static string Skeleton(string savedGame) =>
        string.Join("|", savedGame.Split('|').Select(item =>
        {
            var fields = item.Split(',');
            return fields.Length == 16 ? string.Join(",", fields[..9].Append(fields[15])) : item;
        }));

    /// <summary>
    /// Closes the window with its close button, as a player ends the program: the game in progress is
    /// stored as it lay. Returns the stored text.
    /// </summary>
    public string CloseAndReadStoredGame(string preferences)
    {
        string before = Dealer.GetGameState();
        Desktop.SendClose(Desktop.FindWindow("Pelloran test"));
        Assert.True(Window.FramesUntil(() => Runtime.HasQuit, 10), "the window did not close");
        string stored = new PreferenceStore(preferences).GetString("SavedGame");
        Assert.Equal(Skeleton(before), Skeleton(stored));
        return stored;
    }

    /// <summary>
    /// Runs the frames of a win's blast as the window draws them, calling <paramref name="atFrame"/> after each,
    /// and tells their work times: the first one draws the game-over picture too.
    /// </summary>
    public string WatchBlast(int frames, Action<int> atFrame)
    {
        var work = new List<double>();
        for (int i = 0; i < frames; i++)
        {
            Window.Frames(1);
            work.Add(Window.Host.LastFrameWorkMilliseconds);
            atFrame(i);
        }
        var sorted = work.Skip(1).OrderBy(ms => ms).ToList();
        return $"explosion frames in the window: first {work[0]:F1} ms, then p50 {sorted[sorted.Count / 2]:F1} ms, " +
               $"p99 {sorted[(int)(sorted.Count * 0.99)]:F1} ms, max {sorted[^1]:F1} ms";
    }

    public void Dispose() => Window.Dispose();
}
