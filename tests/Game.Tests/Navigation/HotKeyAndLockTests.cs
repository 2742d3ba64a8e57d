using Pelloran.Engine.UI;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Game.Tests.Navigation;

public class HotKeyAndLockTests
{
    /// <summary>
    /// The variant is chosen before the scene is entered, as entering is what brings up the
    /// selected game. The caller disposes the world.
    /// </summary>
    private static NavigationWorld InGame(int variant)
    {
        var w = new NavigationWorld();
        w.Language(0);
        UISettings.selectedGame = variant;
        w.Enter("Game");
        return w;
    }

    private static string Notice(NavigationWorld w) => w.Widget<Label>("Notice Text").Text;

    private static bool NoticeShown(NavigationWorld w) => w.Widget<UiRect>("Notice").GameObject.ActiveSelf;

    /// <summary>
    /// The p key works in each variant listed, while l has an effect in 0 and 4 alone; in 2 and 5
    /// it must change nothing and show no notice.
    /// </summary>
    [Theory]
    // variant, key, auto-play after, draw one after, notice
    [InlineData(0, "p", true, false, "Auto Play: On")]
    [InlineData(0, "l", false, true, "Draw One: On")]
    [InlineData(4, "l", false, true, "Draw One: On")]
    [InlineData(4, "p", true, false, "Auto Play: On")]
    [InlineData(2, "l", false, false, "")]
    [InlineData(5, "l", false, false, "")]
    [InlineData(2, "p", true, false, "Auto Play: On")]
    public void AHotKeySwitchesItsOptionAndSaysSoForASecond(int variant, string key, bool autoPlay, bool singleCard, string notice)
    {
        using var w = InGame(variant);

        w.Host.Tap(key);

        Assert.Equal((autoPlay, singleCard), (UISettings.autoPlay, UISettings.singleCard));
        Assert.Equal(notice, Notice(w));
        Assert.Equal(notice.Length > 0, NoticeShown(w));
        // Just past the second the notice stays up; both its text and its panel must be gone.
        w.Host.RunSeconds(1.1f);
        Assert.Equal("", Notice(w));
        Assert.False(NoticeShown(w));
    }

    [Fact]
    public void ASecondPressWhileTheNoticeShowsIsIgnoredAndOneAfterItCounts()
    {
        using var w = InGame(0);

        w.Host.Tap("p");
        w.Host.RunSeconds(0.5f);
        // Neither key may count now: p would switch auto-play off again and l would switch draw
        // one on.
        w.Host.Tap("p");
        w.Host.Tap("l");
        Assert.True(UISettings.autoPlay);
        Assert.False(UISettings.singleCard);
        Assert.Equal("Auto Play: On", Notice(w));

        // 0.5 and 0.6 seconds make 1.1 since the first press, so the notice is gone and the key
        // counts again.
        w.Host.RunSeconds(0.6f);
        w.Host.Tap("p");
        Assert.False(UISettings.autoPlay);
        Assert.Equal("Auto Play: Off", Notice(w));
    }

    /// <summary>
    /// The notice reads in the loaded language with "On" and "Off" as they are. Arabic reads from the
    /// right, so there the word comes first on the right and the "Off" last, on the far left.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(10, true)]
    public void TheNoticeReadsInTheLoadedLanguageWithOnAndOffAsTheyAre(int language, bool fromTheRight)
    {
        using var w = new NavigationWorld();
        w.Language(language);
        w.Enter("Game");
        UISettings.singleCard = true;

        w.Host.Tap("l");

        string word = LanguageManager.GetText("Single Card");
        Assert.NotEqual("Single Card", word);
        Assert.Equal(fromTheRight ? "Off :" + word : word + ": Off", Notice(w));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenNothingCanBeSavedTheTableSaysSoOncePerRunInThePlayersLanguage(bool writable)
    {
        // A data folder that cannot be made: its parent is a file (a read-only folder is no obstacle to root).
        var blocker = Path.GetTempFileName();
        try
        {
            using var w = new NavigationWorld(dataRoot: writable ? null : Path.Combine(blocker, "data"));
            w.Language(1);
            w.Enter("Game");
            w.Host.RunSeconds(0.2f);

            string expected = writable ? "" : LanguageManager.GetText(UINavigation.CannotSaveKey);
            Assert.Equal(expected, Notice(w));
            Assert.Equal(!writable, NoticeShown(w));
            Assert.NotEqual(UINavigation.CannotSaveKey, LanguageManager.GetText(UINavigation.CannotSaveKey));
            w.Host.RunSeconds(UINavigation.CannotSaveNoticeSeconds);
            Assert.Equal("", Notice(w));

            // Another visit to the table in the same run: the player has been told.
            w.Enter("Settings").Enter("Game");
            w.Host.RunSeconds(0.5f);
            Assert.Equal("", Notice(w));
            Assert.False(NoticeShown(w));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void TheHotKeysWorkOnlyOverTheTable()
    {
        using var w = new NavigationWorld();
        foreach (var scene in new[] { "Settings", "Instructions", "About" })
        {
            w.Enter(scene);
            w.Host.Tap("p");
            w.Host.Tap("l");
        }
        Assert.False(UISettings.autoPlay);
        Assert.False(UISettings.singleCard);
    }

    private static readonly string[] LockedTabs = { "Tab Settings", "Tab Instructions", "Tab About" };

    /// <summary>
    /// The three tabs must agree, so a tab that opens before the others fails the test here instead
    /// of giving a mixed answer.
    /// </summary>
    private static bool Locked(NavigationWorld w)
    {
        var states = LockedTabs.Select(t => w.Widget<Toggle>(t).Interactable).Distinct().ToList();
        Assert.Single(states);
        return !states[0];
    }

    /// <summary>Clicks the stock: three cards fly to the waste, one after another.</summary>
    private static void DealFromStock(NavigationWorld w)
    {
        var stock = CreateCardsKlondike.BasesArray[0]!;
        // The last object in pre-order is the deepest card of the chain on the slot, or the slot
        // itself when it is empty.
        var top = stock.Transform.PreOrder().Last().GameObject;
        w.Host.Click(top);
    }

    /// <summary>
    /// Runs until the tabs open and returns how long after the last card came to rest that was. A deal
    /// flies its cards one after another with short pauses between them, so every frame is watched.
    /// </summary>
    private static double SecondsFromLastMoveToOpen(NavigationWorld w)
    {
        // The step of one frame, added below because the last frame that saw movement is followed
        // by the first one at rest.
        const float frame = 1f / 30;
        double lastMoving = -1;
        Assert.True(w.Host.RunUntil(() =>
        {
            if (GameController.animating)
            {
                lastMoving = w.Runtime.Clock.Time;
                // Checked in each frame with a flying card, so a tab that opens briefly in the
                // middle of a deal is caught.
                Assert.True(Locked(w), "a tab opened while a card flies");
            }
            return !Locked(w);
        }, 5));
        Assert.True(lastMoving >= 0, "no card moved");
        // With movement last seen at 2.000 and the tabs open at 2.533, the rest began at 2.033 and
        // the result is 0.5.
        return w.Runtime.Clock.Time - (lastMoving + frame);
    }

    [Fact]
    public void FlyingCardsLockTheOtherScreensUntilHalfASecondAfterTheLastMove()
    {
        using var w = InGame(0);
        // Gives the lock from entering the game time to run out before the test's own deal.
        w.Host.RunSeconds(1f);
        Assert.False(Locked(w));

        DealFromStock(w);
        Assert.True(w.Host.RunUntil(() => GameController.animating, 2));
        w.Host.Frame();
        Assert.True(Locked(w));

        // A locked tab does not answer the pointer.
        w.Press("Tab Settings");
        Assert.Equal("Game", w.Scene);
        // The press must not even have asked for a scene, which would otherwise load a frame
        // later.
        Assert.Null(w.Runtime.RequestedSceneName);

        // The lower bound is the half second itself, and the upper adds one frame, since the tabs
        // can open only on a frame; 1e-3 absorbs rounding.
        Assert.InRange(SecondsFromLastMoveToOpen(w), 0.5 - 1e-3, 0.5 + 1.0 / 30 + 1e-3);
        w.Click("Tab Settings");
        Assert.Equal("Settings", w.Scene);
    }

    [Fact]
    public void ADealStartedWhileTheTabsWaitToOpenKeepsThemLockedThroughItsPauses()
    {
        using var w = InGame(0);
        w.Host.RunSeconds(1f);
        DealFromStock(w);
        w.Host.RunSeconds(0.1f);
        Assert.True(w.Host.RunUntil(() => !GameController.animating && !CreateCardsKlondike.dealRequested, 5));
        w.Host.RunSeconds(0.2f);
        Assert.True(Locked(w));

        DealFromStock(w);

        Assert.InRange(SecondsFromLastMoveToOpen(w), 0.5 - 1e-3, 0.5 + 1.0 / 30 + 1e-3);
    }

    [Fact]
    public void WithTheLoopAsleepTheTabsStillOpenHalfASecondAfterTheLastMove()
    {
        using var w = InGame(0);
        w.Host.RunSeconds(1f);
        DealFromStock(w);
        Assert.True(w.Host.RunUntil(() => GameController.animating, 2));
        double lastMoving = -1;
        w.Host.RunSecondsAsleep(5, until: () =>
        {
            if (GameController.animating) lastMoving = w.Runtime.Clock.Time;
            return !Locked(w);
        });
        Assert.False(Locked(w));
        Assert.InRange(w.Runtime.Clock.Time - (lastMoving + 1.0 / 30), 0.5 - 1e-3, 0.5 + 1.0 / 30 + 1e-3);

        // Then nothing is due until the player acts: the loop sleeps on.
        Assert.InRange(w.Host.RunSecondsAsleep(20), 1, 10);
    }
}
