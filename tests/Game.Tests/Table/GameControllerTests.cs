/*
 * Checks what entering "Game" does to the table: which dealer stands there, which flags are
 * cleared, and which table model and spot angle the settings give. Requests travel through static
 * fields of UISettings, GameController and GameOver, so a test sets them, loads the scene through
 * TestWorld and inspects the objects after one frame. Dealers are recognised by object name alone,
 * the variant's word followed by "(Clone)".
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Game.Tests.Table;

public class GameControllerTests
{
    /// <summary>An old dealer with a card below it; both note the last frame they ran in.</summary>
    private sealed class ProbeDealer : Component
    {
        /// <summary>
        /// Stops advancing once the object no longer updates, so comparing it with the clock tells
        /// whether the object ran in a given frame.
        /// </summary>
        public int LastFrame { get; private set; }

        protected override void OnUpdate() => LastFrame = Runtime.Clock.FrameCount;
    }

    /// <summary>
    /// Builds a dealer that outlives a scene load. The card is parented to it so that it should be
    /// kept and destroyed along with it; the probes are returned because they can still be read
    /// after destruction.
    /// </summary>
    private static (ProbeDealer Dealer, ProbeDealer Card) OldDealer(Runtime runtime, string word)
    {
        var dealer = runtime.Instantiate(new Template(word, o => o.AddComponent<ProbeDealer>()));
        var card = new GameObject(runtime, $"Card {word}(Clone)");
        card.Transform.SetParent(dealer.Transform);
        runtime.KeepAcrossScenes(dealer);
        return (dealer.GetComponent<ProbeDealer>()!, card.AddComponent<ProbeDealer>());
    }

    /// <summary>
    /// Listed in the order of the variants 0 to 5. A dealer under another name would escape the
    /// count made through Dealers.
    /// </summary>
    private static readonly string[] DealerNames =
        { "Klondike(Clone)", "Freecell(Clone)", "Spider(Clone)", "Cruel(Clone)", "Canfield(Clone)", "Tripeak(Clone)" };

    private static IEnumerable<GameObject> Dealers(Runtime runtime) =>
        runtime.AllObjects().Where(o => DealerNames.Contains(o.Name));

    /// <summary>
    /// The second row replaces a Klondike with a Klondike: the request alone causes the change, not
    /// a different variant.
    /// </summary>
    [Theory]
    [InlineData("Spider", 0, "Klondike")]
    [InlineData("Klondike", 0, "Klondike")]
    [InlineData("Tripeak", 3, "Cruel")]
    public void NewGameRequestRemovesTheOldDealerBeforeTheNewOneIsMade(string oldWord, int variant, string newWord)
    {
        var world = new TestWorld();
        world.EnterGame();
        var placeholder = world.Find("Klondike(Clone)");
        var (dealer, card) = OldDealer(world.Runtime, oldWord);
        // Proves that the probe does run while it lives; without this, the later check that it did
        // not run would also pass for a probe that never updates.
        world.Host.Frame();
        Assert.Equal(world.Runtime.Clock.FrameCount, dealer.LastFrame);

        UISettings.selectedGame = variant;
        UISettings.startNewGame = true;
        world.ReenterGame();

        // ReenterGame runs a single frame, so the clock now stands at the frame of the removal and
        // both probes must have stopped at an earlier one.
        int frame = world.Runtime.Clock.FrameCount;
        Assert.True(dealer.IsDestroyed && card.IsDestroyed);
        Assert.True(dealer.LastFrame < frame && card.LastFrame < frame, "the old dealer ran in the frame of its removal");
        Assert.True(placeholder.IsDestroyed);
        var created = Assert.Single(Dealers(world.Runtime));
        Assert.Equal(newWord + "(Clone)", created.Name);
        Assert.Equal(new Vector3(0, -2, 0), created.Transform.Position);
        Assert.Equal(Quaternion.Identity, created.Transform.Rotation);
        // The new dealer takes the request once its game is dealt.
        Assert.True(world.Host.RunUntil(() => !UISettings.startNewGame, maxSeconds: 20));
    }

    [Fact]
    public void WithoutANewGameRequestTheDealerStays()
    {
        var world = new TestWorld();
        world.EnterGame();
        var dealer = world.Find("Klondike(Clone)");
        // A dealer takes the request once its game is dealt.
        Assert.True(world.Host.RunUntil(() => !UISettings.startNewGame, maxSeconds: 20));

        // The flag had to go down first. Entering again while it was still up would count as a new
        // request and replace the dealer.
        world.ReenterGame();

        Assert.Same(dealer, Assert.Single(Dealers(world.Runtime)));
    }

    [Fact]
    public void EnteringGameClearsTheAnimationLockAndTheGameOverFlag()
    {
        var world = new TestWorld();
        world.EnterGame();
        // Both flags are static, so a scene load does not clear them by itself; the game's own
        // code has to.
        GameController.animating = true;
        GameOver.showGameOver = true;

        world.ReenterGame();

        Assert.False(GameController.animating);
        Assert.False(GameOver.showGameOver);
    }

    /// <summary>
    /// What the table looks like for a variant, card set and option: which model shows, how far it is
    /// spread and how wide the spot cone is. The spot is on in every case.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true, "Klondike", "Table 1", 5f, 40f)]
    [InlineData(1, 1, true, true, "Freecell", "Table Mobile 2", 5f, 40f)]
    [InlineData(2, 3, true, true, "Spider", "Table Mobile 4", 7f, 60f)]
    [InlineData(2, 3, false, true, "Spider", "Table 4", 7f, 60f)]
    [InlineData(3, 5, false, true, "Cruel", "Table 6", 5f, 40f)]
    [InlineData(4, 2, true, true, "Canfield", "Table Mobile 3", 5f, 40f)]
    [InlineData(5, 4, false, true, "Tripeak", "Table 5", 7f, 60f)]
    [InlineData(5, 0, true, true, "Tripeak", "Table Mobile 1", 7f, 60f)]
    [InlineData(2, 3, true, false, "Spider", null, 0f, 40f)]
    [InlineData(0, 1, false, false, "Klondike", null, 0f, 40f)]
    public void TableModelAndSpotFollowTheSettings(int variant, int cardSet, bool mobile, bool showTable,
        string dealer, string? model, float spread, float spotAngle)
    {
        // Made before the settings below, because its constructor resets class-wide state.
        var world = new TestWorld();
        UISettings.selectedGame = variant;
        UISettings.selectionSet = cardSet;
        UISettings.mobileCardset = mobile;
        UISettings.showTable = showTable;

        world.EnterGame();

        Assert.NotNull(world.Runtime.Find(dealer + "(Clone)"));
        var controller = world.Runtime.ComponentsOf<GameController>().Single();
        // Looks through both lists together, so a desktop model left showing beside a mobile one
        // fails the Single check. Model names count from 1: card set 3 shows "Table 4" or "Table
        // Mobile 4".
        var shown = controller.Tables.Concat(controller.TablesMobile).Where(t => t.ActiveInHierarchy).ToList();
        if (model == null)
        {
            Assert.Empty(shown);
        }
        else
        {
            var table = Assert.Single(shown);
            Assert.Equal(model, table.Name);
            Assert.Equal(new Vector3(spread, 1, spread), table.Transform.LocalScale);
            Assert.All(table.Transform.Children, c => Assert.True(c.GameObject.ActiveSelf));
        }
        // The spot is checked with the table hidden too. Spider then gets an angle of 40, although
        // it gets 60 when its table shows.
        var spot = controller.thelight!;
        Assert.Equal(LightType.Spot, spot.Type);
        Assert.True(spot.IsActiveAndEnabled);
        Assert.Equal(spotAngle, spot.SpotAngle);
    }
}
