using System.Text;
using Pelloran.Engine.Platform;
using Pelloran.Game.Analytics;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Navigation;

namespace Pelloran.Game.Tests.Shell;

/// <summary>The settings as they live in the real preference file: what survives damage, and the counters.</summary>
public class StoreOnDiskTests
{
    [Fact]
    public void ADamagedFileStillStartsTheGameWithEverySettingThatReadsWell()
    {
        using var w = new NavigationWorld();
        var prefs = new PreferenceStore(w.PreferencesPath);
        prefs.SetFloat("VolumeFX", 0.25f);
        prefs.SetInt("Level", 3);
        prefs.SetInt("Language", 1);
        prefs.SetString("LangVersions", UISettings.BuiltInLangVersions.Replace("Hindi,1", "Hindi,1 ok"));
        prefs.SetString("SavedGame", "a game in progress");
        prefs.SetInt("TotalSessions", 9);
        Assert.True(prefs.Save());
        // A Latin-1 byte in one text, a float no float can hold in another entry.
        var bytes = File.ReadAllBytes(w.PreferencesPath).ToList();
        int ok = IndexOf(bytes, "1 ok");
        bytes[ok + 2] = 0xE9;
        var text = Encoding.Latin1.GetString(bytes.ToArray()).Replace("\"value\": 0.25", "\"value\": 1e39");
        File.WriteAllBytes(w.PreferencesPath, Encoding.Latin1.GetBytes(text));

        w.Runtime.Preferences = new PreferenceStore(w.PreferencesPath);
        w.Runtime.MakeCurrent();
        UINavigation.LoadPrefs();

        Assert.Equal((1.0f, 3, 1, "a game in progress", 9), (UISettings.volumeFX, UISettings.selectedGame,
            UISettings.defaultLanguage, UISettings.savedGame, Analytiks.totalsessions));
        Assert.Equal(UISettings.BuiltInLangVersions, UISettings.langsVersions);
        Assert.True(File.Exists(PreferenceStore.DamagedCopyPath(w.PreferencesPath)));
        // The first save (the run is counted at once) writes a file that reads whole again.
        using var log = Log.Capture();
        var reread = new PreferenceStore(w.PreferencesPath);
        Assert.Empty(log.Lines);
        Assert.Equal("a game in progress", reread.GetString("SavedGame"));
    }

    [Theory]
    // stored runs and total sessions, then on disk: runs once the run is counted, total after a visit and the quit's save
    [InlineData(0, 0, 1, 1)]
    [InlineData(41, 2147483646, 42, 2147483647)]
    [InlineData(2147483647, 2147483647, 2147483647, 2147483647)]
    public void TheCountersReachTheDiskAndStopAtTheTopOfTheirRange(int runs, int total, int runsOnDisk, int totalOnDisk)
    {
        using var w = new NavigationWorld();
        w.Runtime.Preferences.SetInt("Runs", runs);
        w.Runtime.Preferences.SetInt("TotalSessions", total);
        w.Runtime.MakeCurrent();

        UINavigation.LoadPrefs();
        // Read back from the file, as a run killed right now would leave it.
        Assert.Equal(runsOnDisk, new PreferenceStore(w.PreferencesPath).GetInt("Runs"));

        w.Enter("Game");
        UINavigation.SavePrefs(false);
        Assert.Equal(totalOnDisk, new PreferenceStore(w.PreferencesPath).GetInt("TotalSessions"));
    }

    private static int IndexOf(List<byte> bytes, string ascii)
    {
        var needle = Encoding.ASCII.GetBytes(ascii);
        for (int i = 0; i + needle.Length <= bytes.Count; i++)
            if (bytes.Skip(i).Take(needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException($"\"{ascii}\" is not in the file");
    }
}
