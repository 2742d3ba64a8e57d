using System.Numerics;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Game.Tests.Tables;

/// <summary>
/// A card table of any game in a fresh headless runtime, and a player's hands on it: it points at what
/// can be seen of a card, presses, drags the held card over a point of the table while watching where it
/// goes, releases, clicks, double-clicks, taps keys, and waits until the table is still. A game's own
/// harness derives from it and names its slots and piles.
/// </summary>
public class TableHarness<TDealer, TCard>
    where TDealer : CardDealerBase<TDealer, TCard>
    where TCard : CardBehaviourBase<TCard, TDealer>
{
    public const string StubScene = "Settings";

    /// <param name="variant">The index of the game in the variant registry; it is the selected game.</param>
    public TableHarness(int variant, int seed = 1, int? shuffleSeed = null, PreferenceStore? preferences = null,
        Action? settings = null)
    {
        TestWorld.Isolate();
        Preferences = preferences ?? new PreferenceStore(null);
        Audio = new RecordingAudioDevice();
        Host = new HeadlessHost(new RuntimeOptions
        {
            GameSeed = seed,
            PitchSeed = 2,
            StrictExceptions = true,
            Preferences = Preferences,
            Audio = Audio,
            ShuffleSeed = shuffleSeed,
        });
        // Shuffled deals by default: no server is reachable in a test.
        UISettings.finishable = false;
        UISettings.autoPlay = false;
        UISettings.singleCard = false;
        UISettings.selectedGame = variant;
        settings?.Invoke();
        Host.Busy = IsBusy;
        GameSetup.Register(Runtime);
        if (!Runtime.HasScene(StubScene)) Runtime.RegisterScene(StubScene, r => new GameObject(r, "Settings Screen"));
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public PreferenceStore Preferences { get; }

    public RecordingAudioDevice Audio { get; }

    public TDealer Dealer => CardDealerBase<TDealer, TCard>.Instance ?? throw new Xunit.Sdk.XunitException($"no {typeof(TDealer).Name}");

    /// <summary>Enters "Game" (a new game is requested at program start) and lets the first frame run.</summary>
    public TableHarness<TDealer, TCard> Enter()
    {
        Runtime.LoadScene(GameScene.Name);
        Host.Frame();
        return this;
    }

    /// <summary>Enters "Game" with a saved game in progress.</summary>
    public TableHarness<TDealer, TCard> Restore(string text)
    {
        UISettings.savedGame = text;
        UISettings.startNewGame = true;
        return Enter();
    }

    /// <summary>
    /// Enters "Game" with a text the reader cannot read and checks the error path: one log line that names
    /// the error, the saved game dropped, the finishable option off, a new game asked for and the table left
    /// unset; then "Game" comes again, the broken dealer is gone and a new one has dealt a game of its own.
    /// </summary>
    public void RestoreUnreadable(string text, int cardCount)
    {
        const string errorLine = "Error reading saved game. Restarting a new game.\n";
        using (var log = Log.Capture())
        {
            Restore(text);
            var line = Assert.Single(log.Lines, l => l.Contains("Error reading saved game."));
            Assert.Contains(errorLine, line);
            Assert.True(line.Length > line.IndexOf(errorLine, StringComparison.Ordinal) + errorLine.Length, "the line names the error");
        }
        Assert.Equal("", UISettings.savedGame);
        Assert.False(UISettings.finishable);
        Assert.True(UISettings.startNewGame);
        Assert.False(CardDealerBase<TDealer, TCard>.dealing);
        Assert.False(Dealer.initDone);

        var broken = Dealer;
        Host.Frame();
        Assert.True(broken.IsDestroyed);
        Settle();
        Assert.True(Dealer.initDone);
        Assert.False(UISettings.startNewGame);
        Assert.Equal(cardCount, Runtime.AllObjects().Count(o => o.Name == Dealer.CardObjectName));
    }

    public void Leave()
    {
        Runtime.LoadScene(StubScene);
        Host.Frame();
        Host.Frame();
    }

    public void ComeBack()
    {
        Runtime.LoadScene(GameScene.Name);
        Host.Frame();
    }

    // ------------------------------------------------------------------ the table

    public static List<CardClass> Records => CardDealerBase<TDealer, TCard>.CardsArray;

    public static GameObject Slot(int index) => CardDealerBase<TDealer, TCard>.BasesArray[index]!;

    public static GameObject Card(int number, int suite) =>
        Records.First(c => c.number == number && c.suite == suite).card!;

    public static TCard Behaviour(GameObject obj) => obj.GetComponent<TCard>()!;

    public static int IndexOf(GameObject card) => Records.FindIndex(c => c.card == card);

    public static bool FaceUp(GameObject obj) => Vector3.Transform(Vector3.UnitZ, obj.Transform.Rotation).Y > 0.5f;

    public string SavedText => Dealer.GetGameState();

    public bool IsBusy() =>
        GameController.animating || CardDealerBase<TDealer, TCard>.dealing || CardDealerBase<TDealer, TCard>.dealRequested ||
        CardBehaviourBase<TCard, TDealer>.grabbing || CardBehaviourBase<TCard, TDealer>.UndoInFlight ||
        CardBehaviourBase<TCard, TDealer>.checklenght || CardDealerBase<TDealer, TCard>.checkgame ||
        (CardDealerBase<TDealer, TCard>.Instance?.autoPlayRunning ?? false) ||
        Records.Any(c => c.card != null && !c.card.IsDestroyed && Behaviour(c.card).droping);

    public void Settle(float maxSeconds = 30f)
    {
        if (!Host.RunUntilIdle(maxSeconds)) throw new Xunit.Sdk.XunitException("the table did not come to rest: " + BusyReport());
    }

    private string BusyReport()
    {
        var busy = new List<string>();
        if (GameController.animating) busy.Add("animating");
        if (CardDealerBase<TDealer, TCard>.dealing) busy.Add("dealing");
        if (CardDealerBase<TDealer, TCard>.dealRequested) busy.Add("deal requested");
        if (CardBehaviourBase<TCard, TDealer>.grabbing) busy.Add("grabbing");
        if (CardBehaviourBase<TCard, TDealer>.UndoInFlight) busy.Add("undo");
        if (CardBehaviourBase<TCard, TDealer>.checklenght) busy.Add("checklenght");
        if (CardDealerBase<TDealer, TCard>.checkgame) busy.Add("checkgame");
        if (CardDealerBase<TDealer, TCard>.Instance?.autoPlayRunning ?? false) busy.Add("auto-play");
        if (Runtime.Physics.AnyAwake) busy.Add("bodies awake");
        foreach (var r in Records)
            if (r.card != null && !r.card.IsDestroyed && Behaviour(r.card).droping)
                busy.Add($"{r.number}/{r.suite} falling at {r.card.Transform.Position}");
        return string.Join(", ", busy);
    }

    // ------------------------------------------------------------------ hands

    private Engine.Rendering.Camera MainCamera => Host.MainCamera;

    /// <summary>A screen point where the pointer finds this object rather than anything lying over it.</summary>
    public Vector2 VisiblePoint(GameObject obj)
    {
        var camera = MainCamera;
        // From the middle of the card outward: the middle of a top card, the uncovered strip of one below.
        var along = Enumerable.Range(0, 27).Select(i => (i % 2 == 0 ? 1 : -1) * (i + 1) / 2 * 0.1f);
        foreach (float v in along)
        {
            // Across the card too, out to the thin strip a fanned card leaves showing at its edge.
            foreach (float u in new[] { 0f, -0.6f, 0.6f, -0.95f, 0.95f })
            {
                var world = obj.Transform.TransformPoint(new Vector3(u, v, 0));
                var s = camera.WorldToScreenPoint(world);
                var screen = new Vector2(s.X, s.Y);
                if (Runtime.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit) && hit.GameObject == obj) return screen;
            }
        }
        throw new Xunit.Sdk.XunitException($"no part of {obj} can be pointed at");
    }

    public void Press(GameObject obj)
    {
        Host.PointerTo(VisiblePoint(obj));
        Runtime.Input.SetButton(0, true);
        Host.Frame();
    }

    public void Release() => Host.Release();

    /// <summary>
    /// What a player sees of a drop: the target's tint on its face and on its back while the card hangs
    /// over it, whether the target is named, and where the card stood when it was let fall.
    /// </summary>
    public readonly record struct DropSeen(Color Face, Color Back, bool Named, Vector3 LetFallAt)
    {
        /// <summary>
        /// Mid-drag a target that takes the card shows the highlight on its face and is named, a base (a slot
        /// or a foundation) on its back as well; a target that refuses stays white and unnamed.
        /// </summary>
        public void AssertHighlight(Color highlight, bool takes, bool isBase)
        {
            Assert.Equal(takes ? highlight : Color.White, Face);
            Assert.Equal(takes && isBase ? highlight : Color.White, Back);
            Assert.Equal(takes, Named);
        }
    }

    /// <summary>Carries a card over a target, looks, lets go there, follows the flight and waits for the table to rest.</summary>
    public DropSeen DropOnto(GameObject held, GameObject target)
    {
        var renderer = target.GetComponent<MeshRenderer>()!;
        Press(held);
        DragOver(target.Transform.Position + new Vector3(0, 0, -0.5f));
        Host.Frame();
        var face = renderer.GetTint(1);
        var back = renderer.GetTint(0);
        bool named = CardBehaviourBase<TCard, TDealer>.placeable && CardBehaviourBase<TCard, TDealer>.theplace == target.Transform;
        Release();
        var at = WatchFlight(held);
        Settle();
        return new DropSeen(face, back, named, at);
    }

    /// <summary>Runs frames through the flight and returns where the card stood when it was let fall.</summary>
    public Vector3 WatchFlight(GameObject card)
    {
        // The card is let fall at the end of its flight; physics moves it only in a later frame.
        for (int i = 0; i < 60 && TableState.animating; i++) Host.Frame();
        return card.Transform.Position;
    }

    /// <summary>Moves the held card, frame by frame, until it hangs over the point (x, z), correcting by eye.</summary>
    public void DragOver(Vector3 point, int maxFrames = 40)
    {
        var held = CardBehaviourBase<TCard, TDealer>.thecard ?? throw new Xunit.Sdk.XunitException("no card is held");
        var camera = MainCamera;
        for (int i = 0; i < maxFrames; i++)
        {
            var now = held.Position;
            // Aimed at the height the card is carried at, so the eye's correction meets the card where it is.
            var goal = new Vector3(point.X, now.Y, point.Z);
            if (Vector2.Distance(new Vector2(now.X, now.Z), new Vector2(goal.X, goal.Z)) < 0.02f) return;
            var a = camera.WorldToScreenPoint(now);
            var b = camera.WorldToScreenPoint(goal);
            var step = new Vector2(b.X - a.X, b.Y - a.Y);
            // A hand moves at most so far in one frame.
            if (step.Length() > 60f) step = Vector2.Normalize(step) * 60f;
            Host.PointerTo(Runtime.Input.PointerPosition + step);
            Host.Frame();
        }
        throw new Xunit.Sdk.XunitException($"the held card did not reach {point}");
    }

    /// <summary>Picks a card up, carries it to a point and lets go there.</summary>
    public void Move(GameObject card, Vector3 over)
    {
        Press(card);
        DragOver(over);
        Release();
    }

    /// <summary>Picks a card up and lets go over a target card or slot, where a dropped card would lie.</summary>
    public void MoveOnto(GameObject card, GameObject target) => Move(card, target.Transform.Position + new Vector3(0, 0, -0.5f));

    public void Click(GameObject obj)
    {
        Press(obj);
        Release();
    }

    /// <summary>Two clicks a tenth of a second apart.</summary>
    public void DoubleClick(GameObject obj)
    {
        Click(obj);
        Host.Frame(2);
        Click(obj);
    }

    public void Tap(string key) => Host.Tap(key);

    public void Undo() => Host.Tap("u");

    // ------------------------------------------------------------------ sounds

    public int PlaysOf(string clipName) => Audio.Plays.Count(p => p.Clip == clipName);

    public void ForgetSounds() => Audio.Plays.Clear();
}
