/*
 * Checks what UINavigation.SavePrefs writes from the static settings and that LoadPrefs reads the
 * same values back. ChangeEverySetting fills the fields, the save puts them in the runtime's
 * current preference store, and WrittenInOrder lists the keys expected there. The argument of
 * SavePrefs decides whether the application quits after the save, which QuitListener observes.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Analytics;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Tests.Shell;

public class SettingsSaveTests
{
    /// <summary>
    /// Compared with the store's keys in sequence, so a setting added to or moved within SavePrefs
    /// needs the same change here.
    /// </summary>
    private static readonly string[] WrittenInOrder =
    {
        "TotalSessions", "VolumeFX", "VolumeBG", "Level", "TileSet", "ShowTable", "Finishable", "MobileCardset",
        "FasterRender", "TwoSuits", "AutoPlay", "SingleCard", "Language", "LangVersions",
    };

    /// <summary>
    /// Picks values that differ from the load defaults yet lie within the ranges the loader
    /// accepts; otherwise the round trip would prove nothing or fall back to a default.
    /// </summary>
    private static void ChangeEverySetting()
    {
        Analytiks.totalsessions = 12;
        UISettings.volumeFX = 0.25f;
        UISettings.volumeBG = 0.75f;
        UISettings.selectedGame = 4;
        UISettings.selectionSet = 5;
        UISettings.showTable = false;
        UISettings.finishable = true;
        UISettings.mobileCardset = true;
        UISettings.fasterRender = true;
        UISettings.twoSuits = true;
        UISettings.autoPlay = true;
        UISettings.singleCard = true;
        UISettings.defaultLanguage = 10;
        // Eight lines of 9 characters make 72, above the 50 below which the loader would put the
        // built-in list in its place.
        UISettings.langsVersions = string.Concat(Enumerable.Repeat("Arabic,7\n", 8));
        UISettings.savedGame = "a game in progress";
    }

    [Fact]
    public void WritesItsKeysInOrderToTheFileAndKeepsRunning()
    {
        var folder = Directory.CreateTempSubdirectory("pelloran-prefs-");
        try
        {
            var path = Path.Combine(folder.FullName, "prefs.json");
            var world = new TestWorld();
            // Swaps in a store backed by a file before saving; a second store opened on the same
            // path then shows what reached the disk.
            world.Runtime.Preferences = new PreferenceStore(path);
            ChangeEverySetting();

            UINavigation.SavePrefs(false);

            Assert.False(world.Runtime.HasQuit);
            // What is on disk, in the order it was written; the dealers own "SavedGame" and the loader "Runs".
            var reread = new PreferenceStore(path);
            Assert.Equal(WrittenInOrder, reread.Keys);
            Assert.Equal(12, reread.GetInt("TotalSessions"));
            Assert.Equal(0.25f, reread.GetFloat("VolumeFX"));
            Assert.Equal(0.75f, reread.GetFloat("VolumeBG"));
            Assert.Equal(4, reread.GetInt("Level"));
            Assert.Equal(5, reread.GetInt("TileSet"));
            // The fallback of -1 keeps a missing key from passing as a stored 0, which matters for
            // "ShowTable".
            Assert.Equal(new[] { 0, 1, 1, 1, 1, 1, 1 },
                new[] { "ShowTable", "Finishable", "MobileCardset", "FasterRender", "TwoSuits", "AutoPlay", "SingleCard" }
                    .Select(k => reread.GetInt(k, -1)));
            Assert.Equal(10, reread.GetInt("Language"));
            Assert.Equal(UISettings.langsVersions, reread.GetString("LangVersions"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void WhatIsSavedLoadsBackTheSame()
    {
        var first = new TestWorld();
        ChangeEverySetting();
        UINavigation.SavePrefs(false);
        var store = first.Preferences;

        var second = new TestWorld();
        // LoadPrefs reads whatever store the runtime holds at that moment, so the swap has to come
        // before the load.
        second.Runtime.Preferences = store;
        UINavigation.LoadPrefs();

        Assert.Equal(12, Analytiks.totalsessions);
        Assert.Equal((0.25f, 0.75f, 4, 5, 10), (UISettings.volumeFX, UISettings.volumeBG, UISettings.selectedGame,
            UISettings.selectionSet, UISettings.defaultLanguage));
        Assert.Equal((false, true, true, true, true, true, true), (UISettings.showTable, UISettings.finishable,
            UISettings.mobileCardset, UISettings.fasterRender, UISettings.twoSuits, UISettings.autoPlay, UISettings.singleCard));
        Assert.Equal(string.Concat(Enumerable.Repeat("Arabic,7\n", 8)), UISettings.langsVersions);
    }

    [Fact]
    public void QuittingEndsTheApplicationThroughTheQuitFlow()
    {
        var world = new TestWorld();
        // The listener must exist before the save, because the quit is over by the time SavePrefs
        // returns: no frame is run before the checks.
        var listener = new GameObject(world.Runtime, "Listener").AddComponent<QuitListener>();

        UINavigation.SavePrefs(true);

        Assert.True(world.Runtime.HasQuit);
        Assert.True(listener.HeardQuit);
        Assert.Equal(WrittenInOrder, world.Preferences.Keys);
    }

    [Fact]
    public void BeforeTheSettingsAreLoadedTheShippedVersionListIsWritten()
    {
        // LoadPrefs is deliberately not called; 117 is the length of the twelve-line built-in
        // list.
        var world = new TestWorld();
        UINavigation.SavePrefs(false);
        Assert.Equal(117, world.Preferences.GetString("LangVersions").Length);
    }

    private sealed class QuitListener : Component
    {
        public bool HeardQuit { get; private set; }

        /// <summary>
        /// Runs only if the runtime notifies its components, so the flag shows more than HasQuit
        /// does.
        /// </summary>
        protected override void OnQuit() => HeardQuit = true;
    }
}
