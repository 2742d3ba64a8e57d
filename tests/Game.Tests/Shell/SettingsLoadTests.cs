/*
 * Checks how UINavigation.LoadPrefs turns the preference store into the static fields of
 * UISettings and Analytiks. A test builds its world through World, stores the values its case
 * needs, calls LoadPrefs and then reads the fields. The system language and the mobile flag are
 * inputs to the load as well, so they must be set before it. Missing, out-of-range and wrong-kind
 * values have to come out as defaults, and the run count is the one value the load writes back.
 */
using Pelloran.Engine.Platform;
using Pelloran.Game.Analytics;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Tests.Shell;

public class SettingsLoadTests
{
    /// <summary>
    /// Twelve "name,number" lines with no line feed after the last: 106 characters of text and 11
    /// separators give the length of 117 checked below.
    /// </summary>
    private const string BuiltIn =
        "Arabic,1\nChinese,1\nEnglish,1\nFrench,1\nGerman,1\nHindi,1\nItalian,1\nJapanese,1\nKorean,1\nPortuguese,1\nRussian,1\nSpanish,1";

    /// <summary>
    /// Sets both device facts before the caller runs LoadPrefs, which falls back on them when no
    /// language or card set is stored.
    /// </summary>
    private static TestWorld World(string systemLanguage = "English", bool mobile = false)
    {
        var world = new TestWorld();
        DeviceInfo.SystemLanguage = systemLanguage;
        PlayIntroSound.mobile = mobile;
        return world;
    }

    [Fact]
    public void EmptyStoreLoadsEveryDefault()
    {
        var world = World();
        // The class starts with finishable deals on; a first run must still play shuffled deals.
        Assert.True(UISettings.finishable);
        UINavigation.LoadPrefs();

        // Equals on boxed values compares the type too, so an expected float must be written 1.0f
        // and not 1. The fallback of -99 for "Runs" tells a missing key from a stored count.
        var table = new (string Field, object Actual, object Expected)[]
        {
            ("volumeFX", UISettings.volumeFX, 1.0f),
            ("volumeBG", UISettings.volumeBG, 0.5f),
            ("fasterRender", UISettings.fasterRender, false),
            ("selectedGame", UISettings.selectedGame, 0),
            ("selectionSet", UISettings.selectionSet, 0),
            ("showTable", UISettings.showTable, true),
            ("autoPlay", UISettings.autoPlay, false),
            ("twoSuits", UISettings.twoSuits, false),
            ("finishable", UISettings.finishable, false),
            ("mobileCardset", UISettings.mobileCardset, false),
            ("singleCard", UISettings.singleCard, false),
            ("savedGame", UISettings.savedGame, ""),
            ("Analytiks.runs", Analytiks.runs, 1),
            ("stored Runs", world.Preferences.GetInt("Runs", -99), 1),
            ("Analytiks.totalsessions", Analytiks.totalsessions, 0),
            ("Analytiks.session", Analytiks.session, 1),
            ("defaultLanguage", UISettings.defaultLanguage, 0),
            ("langsVersions", UISettings.langsVersions!, BuiltIn),
            ("startNewGame", UISettings.startNewGame, true),
        };
        // Gathers the mismatches first, so that a failure lists every wrong field and not just the
        // first.
        var wrong = table.Where(r => !Equals(r.Actual, r.Expected)).Select(r => $"{r.Field}: {r.Actual} instead of {r.Expected}");
        Assert.Empty(wrong);
        Assert.Equal(117, UISettings.langsVersions!.Length);
        // The loader stores the run count and nothing else.
        Assert.Equal(new[] { "Runs" }, world.Preferences.Keys);
    }

    /// <summary>
    /// A null leaves the key unstored, so the device kind decides; a stored 0 or 1 overrides the
    /// device in either direction.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, true)]
    public void MobileCardSetDefaultsToTheDeviceKind(bool mobileDevice, int? stored, bool expected)
    {
        var world = World(mobile: mobileDevice);
        if (stored is int s) world.Preferences.SetInt("MobileCardset", s);
        UINavigation.LoadPrefs();
        Assert.Equal(expected, UISettings.mobileCardset);
    }

    /// <summary>
    /// The name must match exactly: "french" in lower case ends at 0, just as a language outside
    /// the list does.
    /// </summary>
    [Theory]
    [InlineData("Japanese", 7)]
    [InlineData("Hindi", 11)]
    [InlineData("French", 1)]
    [InlineData("Norwegian", 0)]
    [InlineData("Unknown", 0)]
    [InlineData("french", 0)]
    public void LanguageDefaultsToTheSystemLanguageWhenItIsOneOfOurs(string system, int expected)
    {
        World(system);
        UINavigation.LoadPrefs();
        Assert.Equal(expected, UISettings.defaultLanguage);
    }

    [Fact]
    public void StoredLanguageWinsOverTheSystemLanguage()
    {
        // German alone would give 2, so a result of 5 can only come from the store.
        var world = World("German");
        world.Preferences.SetInt("Language", 5);
        UINavigation.LoadPrefs();
        Assert.Equal(5, UISettings.defaultLanguage);
    }

    [Theory]
    [InlineData("ShowTable")]
    [InlineData("FasterRender")]
    [InlineData("AutoPlay")]
    [InlineData("TwoSuits")]
    [InlineData("Finishable")]
    [InlineData("MobileCardset")]
    [InlineData("SingleCard")]
    public void StoredBooleanIsTrueOnlyWhenItIsOne(string key)
    {
        // The values 2 and -1 show that the test is "equals 1" and not "is not zero". Each value
        // gets a new world, so no earlier stored value is read.
        foreach (var (stored, expected) in new[] { (1, true), (2, false), (0, false), (-1, false) })
        {
            var world = World();
            world.Preferences.SetInt(key, stored);
            UINavigation.LoadPrefs();
            Assert.True(expected == BoolField(key), $"{key} stored as {stored}");
        }
    }

    /// <summary>
    /// The limit is on length: 50 characters are kept, 49 are replaced.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(49, false)]
    [InlineData(0, false)]
    [InlineData(200, true)]
    public void ShortLanguageVersionListIsReplacedByTheBuiltInOne(int length, bool kept)
    {
        var world = World();
        // Six characters repeated 40 times give 240, enough for the longest case of 200. Cut at 50
        // the text ends in a broken entry, "Ab", and is still kept, so the content is not what
        // decides.
        var stored = string.Concat(Enumerable.Repeat("Abc,2\n", 40))[..length];
        world.Preferences.SetString("LangVersions", stored);
        UINavigation.LoadPrefs();
        Assert.Equal(kept ? stored : BuiltIn, UISettings.langsVersions);
    }

    /// <summary>A damaged store: every value out of its range, or of the wrong kind, loads as its default.</summary>
    [Theory]
    [InlineData("Level", 6, 0.0)]
    [InlineData("Level", -1, 0.0)]
    [InlineData("Level", 5, 5.0)]
    [InlineData("Level", "2", 0.0)]
    [InlineData("TileSet", 6, 0.0)]
    [InlineData("TileSet", int.MinValue, 0.0)]
    [InlineData("TileSet", 3, 3.0)]
    [InlineData("Language", 12, 2.0)]
    [InlineData("Language", -1, 2.0)]
    [InlineData("Language", 11, 11.0)]
    [InlineData("VolumeFX", 1.5f, 1.0)]
    [InlineData("VolumeFX", -0.1f, 1.0)]
    [InlineData("VolumeFX", float.NaN, 1.0)]
    [InlineData("VolumeFX", 1, 1.0)]
    [InlineData("VolumeFX", 0.25f, 0.25)]
    [InlineData("VolumeBG", float.PositiveInfinity, 0.5)]
    [InlineData("VolumeBG", 0f, 0.0)]
    [InlineData("VolumeBG", 1f, 1.0)]
    [InlineData("Runs", -5, 1.0)]
    [InlineData("Runs", int.MaxValue, 2147483647.0)]
    [InlineData("TotalSessions", -3, 0.0)]
    [InlineData("TotalSessions", 41, 41.0)]
    public void OutOfRangeValuesLoadAsTheirDefaults(string key, object stored, double expected)
    {
        // German makes the language default 2, which differs from the 0 that an unset field or an
        // unknown language would give.
        var world = World("German");
        // The boxed type picks the setter, which is how a value of the wrong kind gets into the
        // store: "2" for "Level" is stored as a string and must load as 0, not 2.
        switch (stored)
        {
            case int i:
                world.Preferences.SetInt(key, i);
                break;
            case float f:
                world.Preferences.SetFloat(key, f);
                break;
            case string s:
                world.Preferences.SetString(key, s);
                break;
        }
        UINavigation.LoadPrefs();
        // The casts make the whole switch a double. As a float, int.MaxValue would round to
        // 2147483648 and miss the expected value. The "Runs" results include this start: -5 counts
        // as 0 and becomes 1, while int.MaxValue stays put instead of wrapping to a negative
        // number.
        double actual = key switch
        {
            "Level" => (double)UISettings.selectedGame,
            "TileSet" => UISettings.selectionSet,
            "Language" => UISettings.defaultLanguage,
            "VolumeFX" => UISettings.volumeFX,
            "VolumeBG" => UISettings.volumeBG,
            "Runs" => (double)Analytiks.runs,
            "TotalSessions" => Analytiks.totalsessions,
            _ => throw new ArgumentException(key),
        };
        Assert.Equal(expected, actual, 6);
    }

    [Fact]
    public void RunCounterGrowsByOneAndIsStoredAtOnce()
    {
        var world = World();
        world.Preferences.SetInt("Runs", 4);
        UINavigation.LoadPrefs();
        Assert.Equal(5, Analytiks.runs);
        // No SavePrefs has run, so the new count was stored by the load itself.
        Assert.Equal(5, world.Preferences.GetInt("Runs"));
    }

    /// <summary>
    /// Maps a store key to the field it loads into. An unknown key throws, so a case added without
    /// an arm here fails instead of passing unnoticed.
    /// </summary>
    private static bool BoolField(string key) => key switch
    {
        "ShowTable" => UISettings.showTable,
        "FasterRender" => UISettings.fasterRender,
        "AutoPlay" => UISettings.autoPlay,
        "TwoSuits" => UISettings.twoSuits,
        "Finishable" => UISettings.finishable,
        "MobileCardset" => UISettings.mobileCardset,
        "SingleCard" => UISettings.singleCard,
        _ => throw new ArgumentException(key),
    };
}
