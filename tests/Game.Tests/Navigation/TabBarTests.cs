/*
 * Checks the tab bar shared by the screens: where each tab leads, what becomes of the game in
 * progress, the captions, the frame pacing and the usage events. Tests click tabs through
 * NavigationWorld and then read the scene, the dealer or the static state. A click takes effect in
 * steps: Press runs two frames, and a scene it asked for is built in the next one, which Click
 * adds. Tests that look at a pending request therefore use Press.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.UI;
using Pelloran.Game.Analytics;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Game.Tests.Navigation;

public class TabBarTests
{
    [Fact]
    public void EachTabLeadsToItsScreenAndBackToTheGameInProgress()
    {
        using var w = new NavigationWorld();
        w.Enter("Game");
        var dealer = w.Dealer;
        // Taken before the first tab is clicked, as the state to compare with after the round
        // trip.
        string game = dealer.GetGameState();

        foreach (var (tab, scene) in new[]
                 {
                     ("Tab Settings", "Settings"), ("Tab Instructions", "Instructions"), ("Tab About", "About"),
                     ("Tab Settings", "Settings"), ("Tab Game", "Game"),
                 })
        {
            // Click, not Press: the extra frame builds the requested scene, without which w.Scene
            // would still name the old one.
            w.Click(tab);
            Assert.Equal(scene, w.Scene);
            // Exactly the tab of the screen shown is lit.
            if (scene != "Game")
                Assert.Equal(new[] { tab }, new[] { "Tab Game", "Tab Settings", "Tab Instructions", "Tab About" }
                    .Where(t => w.Widget<Toggle>(t).IsOn));
        }

        // The same dealer object must survive the scene changes, not an equal copy rebuilt from a
        // save. Skeleton then compares the cards without positions and angles.
        Assert.Same(dealer, w.Dealer);
        Assert.Equal(NavigationWorld.Skeleton(game), NavigationWorld.Skeleton(w.Dealer.GetGameState()));
    }

    [Theory]
    [InlineData("Settings", "Tab Settings")]
    [InlineData("Instructions", "Tab Instructions")]
    [InlineData("About", "Tab About")]
    public void TheTabOfTheScreenShownDoesNothing(string scene, string tab)
    {
        using var w = new NavigationWorld();
        w.Enter(scene);
        // Kept to detect a reload, which would put another tab bar in its place.
        var nav = w.Nav;

        w.Press(tab);

        // Read before the next frame, while a request would still be pending and visible here.
        Assert.Null(w.Runtime.RequestedSceneName);
        Assert.True(w.Widget<Toggle>(tab).IsOn);
        w.Host.Frame();
        Assert.Same(nav, w.Nav);
    }

    [Fact]
    public void TabEventsBeforeTheSceneStartOrForATabSwitchedOffAreIgnored()
    {
        using var w = new NavigationWorld();
        w.Enter("Settings");
        var early = new GameObject(w.Runtime, "Unstarted").AddComponent<UINavigation>();
        // No frame runs between adding the component and calling its handlers. Switching it off
        // also keeps w.Nav usable, since that expects exactly one active tab bar and throws on
        // two.
        early.Enabled = false;
        early.OnClickButtonGame(true);
        early.OnClickButtonNewGame();
        early.OnClickButtonAbout(true);
        // False is what a toggle reports when it goes off. This tab bar has started, so here it is
        // the argument alone that must stop the request.
        w.Nav.OnClickButtonAbout(false);
        w.Nav.OnClickButtonGame(false);
        Assert.Null(w.Runtime.RequestedSceneName);
    }

    [Fact]
    public void NewGameDealsAgainInTheSameVariantAndTheOldGameIsGone()
    {
        using var w = new NavigationWorld();
        w.Enter("Game");
        var oldDealer = w.Dealer;
        // Puts the old game into savedGame, so that there really is something the new deal could
        // wrongly bring back. The check below makes sure it is not empty.
        oldDealer.SaveGame();
        string oldGame = UISettings.savedGame;
        Assert.NotEqual("", oldGame);

        w.Click("Tab New Game");

        Assert.Equal("Game", w.Scene);
        Assert.NotSame(oldDealer, w.Dealer);
        Assert.True(oldDealer.IsDestroyed);
        // The request has been used up by the new deal; left standing, it would ask for yet
        // another one.
        Assert.False(UISettings.startNewGame);
        Assert.NotEqual(NavigationWorld.Skeleton(oldGame), NavigationWorld.Skeleton(w.Dealer.GetGameState()));
        // Nothing brings the old game back: not the next entry, not the quit.
        w.Click("Tab Settings");
        w.Click("Tab Game");
        Assert.Same(CreateCardsKlondike.Instance, w.Dealer);
        w.Runtime.RequestQuit();
        // A new store reads the file from disk, so this sees what the quit wrote and not values
        // held in memory.
        string stored = new Engine.Platform.PreferenceStore(w.PreferencesPath).GetString("SavedGame");
        Assert.Equal(NavigationWorld.Skeleton(w.Dealer.GetGameState()), NavigationWorld.Skeleton(stored));
        Assert.NotEqual(NavigationWorld.Skeleton(oldGame), NavigationWorld.Skeleton(stored));
    }

    [Theory]
    [InlineData(0, "English", "Game", "New Game", "Settings", "Instructions", "About")]
    [InlineData(2, "German", null, null, null, null, null)]
    public void TheTabsAreLabelledInTheLoadedLanguage(int lang, string name, string? game, string? newGame, string? settings,
        string? instructions, string? about)
    {
        using var w = new NavigationWorld();
        w.Language(lang);
        // Uses the literal wording where the case gives one, as for English, and the pack's own
        // text where it is null, as for German.
        string Text(string key, string? english) => english ?? LanguageManager.GetText(key);
        // With an empty pack GetText would return bare keys, and the German case would compare
        // keys with keys.
        Assert.NotEmpty(LanguageManager.langPack);
        Assert.Equal(name, LanguageManager.langNames[LanguageManager.loadedLang]);

        w.Enter("Game");
        // Over the table each tab carries its caption twice.
        foreach (var label in new[] { UINavigation.CaptionName, UINavigation.SecondCaptionName })
        {
            Assert.Equal(Text("New Game", newGame), w.Caption("Tab New Game", label));
            Assert.Equal(Text("Settings", settings), w.Caption("Tab Settings", label));
            Assert.Equal(Text("Instructions", instructions), w.Caption("Tab Instructions", label));
            Assert.Equal(Text("About", about), w.Caption("Tab About", label));
        }

        foreach (var scene in new[] { "Settings", "About" })
        {
            w.Enter(scene);
            // Enter has already run one frame; these two give the captions time to settle.
            w.Host.Frame(2);
            Assert.Equal(Text("Game", game), w.Caption("Tab Game"));
            Assert.Equal(Text("Settings", settings), w.Caption("Tab Settings"));
            Assert.Equal(Text("About", about), w.Caption("Tab About"));
        }
    }

    [Fact]
    public void AnotherLanguageChosenOnTheSettingsScreenRelabelsTheTabsAFrameLater()
    {
        using var w = new NavigationWorld();
        w.Language(0);
        w.Enter("Settings");
        Assert.Equal("Settings", w.Caption("Tab Settings"));

        w.Press("French");
        Assert.Equal(1, LanguageManager.loadedLang);
        string french = LanguageManager.GetText("Settings");
        Assert.NotEqual("Settings", french);
        // The press has loaded French, but the caption is still the old one at this point; it
        // changes only in the frames run below.
        Assert.Equal("Settings", w.Caption("Tab Settings"));
        w.Host.Frame(2);
        Assert.Equal(french, w.Caption("Tab Settings"));
        Assert.Equal(LanguageManager.GetText("Game"), w.Caption("Tab Game"));
    }

    [Fact]
    public void EveryScreenWithTheTabBarPacesTheFrames()
    {
        using var w = new NavigationWorld();
        foreach (var scene in new[] { "Game", "Settings", "Instructions", "About" })
        {
            w.Enter(scene);
            // Overwritten after the screen has opened, so the check passes only if the pacing is
            // applied again while frames run, not just once on entry.
            w.Runtime.TargetFrameRate = 60;
            w.Runtime.VSyncCount = 1;
            w.Host.Frame();
            Assert.Equal((30, 0), (w.Runtime.TargetFrameRate, w.Runtime.VSyncCount));
        }
    }

    [Fact]
    public void EachScreenIsAnEventAndOnlyTheGameCountsAsASession()
    {
        using var w = new NavigationWorld(online: false);
        // A starting total far from the session number keeps the two counters from being confused.
        Analytiks.totalsessions = 40;
        w.Enter("Game");
        w.Click("Tab Settings");
        w.Click("Tab Game");
        w.Click("Tab About");

        // Two visits to the game raise the session from 1 to 3 and the total from 40 to 42;
        // Settings and About add nothing.
        Assert.Equal((3, 42), (Analytiks.session, Analytiks.totalsessions));
        // Scene, event, session and total sessions: each load carries the counts from before it.
        var events = w.StoredEvents().Select(e => (e[6], e[7], e[9], e[10])).ToList();
        // The first game load records 1 and 40 and then raises both. Settings and the second game
        // load therefore both record 2 and 41, and About records 3 and 42.
        Assert.Equal(new[]
        {
            ("Game", "Load Scene", "1", "40"),
            ("Settings", "Load Scene", "2", "41"),
            ("Game", "Load Scene", "2", "41"),
            ("About", "Load Scene", "3", "42"),
        }, events);
    }
}
