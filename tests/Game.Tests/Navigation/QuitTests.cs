using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Klondike;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Web;
using Pelloran.Game.Analytics;

namespace Pelloran.Game.Tests.Navigation;

public class QuitTests
{
    /// <summary>Where the player quits from, and so in which order the dealer and the tab bar hear of it.</summary>
    public enum QuitFrom
    {
        // The tab bar was built before the dealer was made.
        FirstVisitToTheGame,
        // The dealer outlived a scene change: it now comes before the new tab bar.
        GameAfterAnotherScreen,
        // The cards are hidden behind another screen.
        SettingsScreen,
    }

    [Theory]
    [InlineData(QuitFrom.FirstVisitToTheGame)]
    [InlineData(QuitFrom.GameAfterAnotherScreen)]
    [InlineData(QuitFrom.SettingsScreen)]
    public void QuittingInTheMiddleOfAGameBringsTheSettingsAndTheGameBackAtTheNextStart(QuitFrom where)
    {
        var data = Directory.CreateTempSubdirectory("pelloran-quit-").FullName;
        try
        {
            string game;
            using (var first = new NavigationWorld(data, seed: 1, online: false))
            {
                first.Enter("Game");
                first.Host.RunSeconds(0.5f);
                // Play a little: three cards to the waste.
                first.Host.Click(CreateCardsKlondike.BasesArray[0]!.Transform.PreOrder().Last().GameObject);
                first.Host.Tap("l");
                // Until the cards are still and the tabs open again.
                Assert.True(first.Host.RunUntil(() => !GameController.animating && first.Widget<Toggle>("Tab Settings").Interactable, 10));
                game = NavigationWorld.Skeleton(first.Dealer.GetGameState());
                if (where == QuitFrom.GameAfterAnotherScreen)
                {
                    first.Click("Tab About");
                    first.Click("Tab Game");
                }
                if (where == QuitFrom.SettingsScreen)
                {
                    first.Click("Tab Settings");
                    first.Press("Mobile Cardset");
                }
                // Cards lie on the waste: the game is one that a fresh deal would not give.
                Assert.DoesNotContain("|-1|-1|-1|D", game, StringComparison.Ordinal);

                first.Runtime.RequestQuit();

                Assert.True(first.Runtime.HasQuit);
                var stored = new PreferenceStore(first.PreferencesPath);
                Assert.Equal(game, NavigationWorld.Skeleton(stored.GetString("SavedGame")));
                Assert.Equal((1, where == QuitFrom.SettingsScreen ? 1 : 0), (stored.GetInt("SingleCard"), stored.GetInt("MobileCardset")));
                Assert.Contains(first.StoredEvents(), e => e[7] == "Quit Game");
            }

            using var second = new NavigationWorld(data, seed: 7, online: false);
            second.Runtime.LoadScene("Splash");
            Assert.True(second.Host.RunUntil(() => second.Scene == "Game", 16));
            second.Host.RunSeconds(1f);

            Assert.True(UISettings.singleCard);
            Assert.Equal(where == QuitFrom.SettingsScreen, UISettings.mobileCardset);
            Assert.Equal(game, NavigationWorld.Skeleton(second.Dealer.GetGameState()));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The quit waits a little for its usage event; a player who clicks a tab meanwhile takes the tab bar
    /// that heard the quit off the screen. The run must still end within that wait, with everything stored.
    /// </summary>
    [Theory]
    [InlineData("Tab Settings")]
    [InlineData("Tab About", "Tab Instructions")]
    public void AQuitEndsTheRunWithinItsWaitWhateverThePlayerClicksMeanwhile(params string[] clicks)
    {
        using var server = StandInServer.Start();
        server.Serve("analytics/addevent.php", Answer.Never()).Serve("analytics/addbatch.php", Answer.Never());
        using var w = new NavigationWorld(online: false, analyticsSite: server.RootUrl);
        w.Enter("Game");
        w.Host.RunSeconds(0.5f);
        w.Host.Tap("l");
        w.Host.Click(CreateCardsKlondike.BasesArray[0]!.Transform.PreOrder().Last().GameObject);
        Assert.True(w.Host.RunUntil(() => !GameController.animating && w.Widget<Toggle>("Tab Settings").Interactable, 10));
        string game = NavigationWorld.Skeleton(w.Dealer.GetGameState());
        UISettings.volumeBG = 0.125f;

        double askedAt = w.Runtime.Clock.Time;
        w.Runtime.RequestQuit();
        Assert.False(w.Runtime.HasQuit);
        foreach (var tab in clicks) w.Click(tab);
        // The close button pressed again on the new screen: still the one quit.
        w.Runtime.RequestQuit();

        Assert.True(w.Host.RunUntil(() => w.Runtime.HasQuit, 5), "the run was still going 5 s after the quit");
        Assert.InRange(w.Runtime.Clock.Time - askedAt, 0, AnalyticsSettings.QuitWaitSeconds + 0.1);
        var stored = new PreferenceStore(w.PreferencesPath);
        Assert.Equal(0.125f, stored.GetFloat("VolumeBG", -1));
        Assert.Equal(game, NavigationWorld.Skeleton(stored.GetString("SavedGame")));
        // Cut off, the quit event waits in the event file for a later batch.
        Assert.Single(w.StoredEvents(), e => e[7] == "Quit Game");
    }

    /// <summary>Control (or Command) with Q quits through the quit flow; Escape and a bare Q do nothing of the kind.</summary>
    [Theory]
    [InlineData(null, "escape", false)]
    [InlineData(null, "q", false)]
    [InlineData("left shift", "q", false)]
    [InlineData("left ctrl", "q", true)]
    [InlineData("right ctrl", "q", true)]
    [InlineData("left cmd", "q", true)]
    public void OnlyTheQuitChordQuits(string? modifier, string key, bool quits)
    {
        using var w = new NavigationWorld(online: false);
        w.Enter("Settings");
        UISettings.volumeBG = 0.125f;

        if (modifier == null) w.Host.Tap(key);
        else w.Host.Chord(modifier, key);
        w.Host.RunSeconds(AnalyticsSettings.QuitWaitSeconds + 0.5f);

        Assert.Equal(quits, w.Runtime.HasQuit);
        Assert.Equal(quits ? 0.125f : -1f, new PreferenceStore(w.PreferencesPath).GetFloat("VolumeBG", -1));
    }

    [Fact]
    public void EscapeWhileACardIsHeldLeavesTheGameRunningAndTheCardInHand()
    {
        using var w = new NavigationWorld(online: false);
        w.Enter("Game");
        w.Host.RunSeconds(0.5f);
        var top = CreateCardsKlondike.BasesArray[CreateCardsKlondike.FirstTableauSlot + 6]!.Transform.PreOrder().Last().GameObject;
        w.Host.Press(top);
        w.Host.DragTo(new System.Numerics.Vector3(0, 1, 0));
        Assert.True(ControlCardKlondike.grabbing);

        w.Host.Tap("escape");
        w.Host.RunSeconds(AnalyticsSettings.QuitWaitSeconds + 0.5f);

        Assert.False(w.Runtime.QuitRequested);
        Assert.True(ControlCardKlondike.grabbing);
        w.Host.Release();
        Assert.True(w.Host.RunUntil(() => !GameController.animating && !ControlCardKlondike.grabbing, 5));
    }

    [Fact]
    public void TheQuitIsHeldBackUntilTheSettingsAndEveryQuitNoticeAreDone()
    {
        using var w = new NavigationWorld(online: false);
        w.Enter("Game");
        UISettings.volumeBG = 0.125f;
        var late = new GameObject(w.Runtime, "Late Listener").AddComponent<QuitListener>();
        late.Path = w.PreferencesPath;

        w.Runtime.RequestQuit();

        Assert.True(w.Runtime.HasQuit);
        // The last component to hear of the quit already found the settings on disk.
        Assert.Equal(0.125f, late.VolumeOnDisk);
        Assert.Equal(0.125f, new PreferenceStore(w.PreferencesPath).GetFloat("VolumeBG"));
    }

    private sealed class QuitListener : Component
    {
        public string Path = "";

        public float VolumeOnDisk = -1;

        protected override void OnQuit() => VolumeOnDisk = new PreferenceStore(Path).GetFloat("VolumeBG", -1);
    }
}
