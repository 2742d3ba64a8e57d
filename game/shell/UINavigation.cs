using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Analytics;

namespace Pelloran.Game.Shell;

/// <summary>
/// The tab bar of the game, settings, instructions and about screens. It owns the settings loader
/// and writer, which use nothing of the bar itself.
/// </summary>
public class UINavigation : Component
{
    /// <summary>
    /// Reads every setting from the preference store, counts this run and picks the language. Runs
    /// once at start-up, before anything reads the settings. A missing or damaged value gives its
    /// default without a word: a store we never wrote such a value into is not worth bothering the
    /// player about.
    /// </summary>
    public static void LoadPrefs()
    {
        var prefs = Runtime.Current.Preferences;

        UISettings.volumeFX = ReadVolume(prefs, "VolumeFX", 1.0f);
        UISettings.volumeBG = ReadVolume(prefs, "VolumeBG", 0.5f);
        UISettings.fasterRender = ReadBool(prefs, "FasterRender", false);
        UISettings.selectedGame = ReadIndex(prefs, "Level", 0, UISettings.VariantCount);
        UISettings.selectionSet = ReadIndex(prefs, "TileSet", 0, UISettings.CardSetCount);
        UISettings.showTable = ReadBool(prefs, "ShowTable", true);
        UISettings.autoPlay = ReadBool(prefs, "AutoPlay", false);
        UISettings.twoSuits = ReadBool(prefs, "TwoSuits", false);
        UISettings.finishable = ReadBool(prefs, "Finishable", false);
        UISettings.mobileCardset = ReadBool(prefs, "MobileCardset", PlayIntroSound.mobile);
        UISettings.singleCard = ReadBool(prefs, "SingleCard", false);
        UISettings.savedGame = prefs.GetString("SavedGame", "");

        // The run counter is stored at once, so a run that never reaches the quit still counts.
        int runs = ReadCounter(prefs, "Runs");
        Analytiks.runs = runs == int.MaxValue ? runs : runs + 1;
        prefs.SetInt("Runs", Analytiks.runs);
        Analytiks.totalsessions = ReadCounter(prefs, "TotalSessions");

        int systemLanguage = UISettings.LanguageIndex(DeviceInfo.SystemLanguage);
        int languageDefault = systemLanguage >= 0 ? systemLanguage : 0;
        UISettings.defaultLanguage = ReadIndex(prefs, "Language", languageDefault, UISettings.LanguageNames.Count);

        // Anything this short cannot list twelve languages: fall back to the files we ship.
        string versions = prefs.GetString("LangVersions", UISettings.BuiltInLangVersions);
        UISettings.langsVersions = versions.Length <= 49 ? UISettings.BuiltInLangVersions : versions;
    }

    /// <summary>
    /// Writes the settings to the preference store in a fixed order and saves it; when
    /// <paramref name="quitting"/>, ends the application through the engine's quit flow. "SavedGame"
    /// belongs to the dealers and "Runs" to the loader, so neither is written here.
    /// </summary>
    public static void SavePrefs(bool quitting)
    {
        var runtime = Runtime.Current;
        var prefs = runtime.Preferences;
        prefs.SetInt("TotalSessions", Analytiks.totalsessions);
        prefs.SetFloat("VolumeFX", UISettings.volumeFX);
        prefs.SetFloat("VolumeBG", UISettings.volumeBG);
        prefs.SetInt("Level", UISettings.selectedGame);
        prefs.SetInt("TileSet", UISettings.selectionSet);
        prefs.SetInt("ShowTable", UISettings.showTable ? 1 : 0);
        prefs.SetInt("Finishable", UISettings.finishable ? 1 : 0);
        prefs.SetInt("MobileCardset", UISettings.mobileCardset ? 1 : 0);
        prefs.SetInt("FasterRender", UISettings.fasterRender ? 1 : 0);
        prefs.SetInt("TwoSuits", UISettings.twoSuits ? 1 : 0);
        prefs.SetInt("AutoPlay", UISettings.autoPlay ? 1 : 0);
        prefs.SetInt("SingleCard", UISettings.singleCard ? 1 : 0);
        prefs.SetInt("Language", UISettings.defaultLanguage);
        // Before the loader has run there is no list yet; the shipped one is what the files are.
        prefs.SetString("LangVersions", UISettings.langsVersions ?? UISettings.BuiltInLangVersions);
        prefs.Save();
        if (quitting) runtime.Quit();
    }

    /// <summary>A stored boolean is true only when it is exactly 1.</summary>
    private static bool ReadBool(PreferenceStore prefs, string key, bool fallback) =>
        prefs.GetInt(key, fallback ? 1 : 0) == 1;

    private static int ReadIndex(PreferenceStore prefs, string key, int fallback, int count)
    {
        int value = prefs.GetInt(key, fallback);
        return value >= 0 && value < count ? value : fallback;
    }

    private static float ReadVolume(PreferenceStore prefs, string key, float fallback)
    {
        float value = prefs.GetFloat(key, fallback);
        return float.IsFinite(value) && value >= 0f && value <= 1f ? value : fallback;
    }

    /// <summary>A usage counter; a negative count can only come from a damaged store and starts again at 0.</summary>
    private static int ReadCounter(PreferenceStore prefs, string key) => Math.Max(0, prefs.GetInt(key, 0));
}
