using System.Globalization;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game;
using Pelloran.Game.Games;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Raylib_cs;

namespace Pelloran.Window.Tests.Support;

/// <summary>
/// The game scene with a table of one game in a real 1280 × 720 window, and a player's hands on it through
/// xdotool: the pointer goes where a card shows on the screen, the button goes down and up as a hand's
/// does, keys are pressed on the keyboard. The frames run on the window's fixed clock.
/// </summary>
public class TableWindow<TDealer, TCard> : IDisposable
    where TDealer : CardDealerBase<TDealer, TCard>
    where TCard : CardBehaviourBase<TCard, TDealer>
{
    public const int Width = 1280;
    public const int Height = 720;

    private (int X, int Y) origin;

    /// <param name="variant">The index of the game in the variant registry; it is the selected game.</param>
    public TableWindow(int variant, string preferences, string savedGame)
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
        UISettings.savedGame = savedGame;
        Window = new TestWindow(r =>
        {
            GameSetup.Register(r);
            r.LoadScene(GameScene.Name);
        }, Width, Height);
        Window.Runtime.Preferences = new PreferenceStore(preferences);
        Assert.True(Window.FramesUntil(() => CardDealerBase<TDealer, TCard>.Instance?.initDone == true, 20), "the table was not laid");
        Window.Frames(10);
        var at = Raylib.GetWindowPosition();
        origin = ((int)at.X, (int)at.Y);
    }

    public TestWindow Window { get; }

    public Runtime Runtime => Window.Runtime;

    public TDealer Dealer => CardDealerBase<TDealer, TCard>.Instance!;

    public static GameObject Card(int number, int suite) =>
        CardDealerBase<TDealer, TCard>.CardsArray.Single(c => c.number == number && c.suite == suite).card!;

    private Engine.Rendering.Camera Camera => Engine.Rendering.Camera.Main(Runtime)!;

    /// <summary>Where a world point shows, in window pixels from the top left.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Height - s.Y);
    }

    /// <summary>A point of the window where the pointer finds this object, not one lying over it.</summary>
    public Vector2 VisiblePoint(GameObject obj)
    {
        var along = Enumerable.Range(0, 27).Select(i => (i % 2 == 0 ? 1 : -1) * (i + 1) / 2 * 0.1f);
        foreach (float v in along)
        {
            var world = obj.Transform.TransformPoint(new Vector3(0, v, 0));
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
        GameController.animating || CardDealerBase<TDealer, TCard>.dealing || CardDealerBase<TDealer, TCard>.dealRequested ||
        CardBehaviourBase<TCard, TDealer>.grabbing || CardBehaviourBase<TCard, TDealer>.UndoInFlight ||
        CardBehaviourBase<TCard, TDealer>.checklenght || CardDealerBase<TDealer, TCard>.checkgame || Runtime.Physics.AnyAwake;

    public void Settle()
    {
        int calm = 0;
        Assert.True(Window.FramesUntil(() => (calm = Busy ? 0 : calm + 1) >= 3, 30), "the table did not come to rest");
    }

    public string Screenshot(string name) => Window.Screenshot(name).Path;

    public void Dispose() => Window.Dispose();
}
