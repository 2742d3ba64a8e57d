using System.Diagnostics.CodeAnalysis;
using Pelloran.Game.Games;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;

namespace Pelloran.Game.Shell;

/// <summary>
/// The player's choices and the requests that pass between scenes. Everything here is class-wide and
/// lives for the whole run: every scene reads these fields directly, and the settings screen, the tab
/// bar and the dealers write them. <see cref="UINavigation.LoadPrefs"/> fills them once at start-up
/// and <see cref="UINavigation.SavePrefs"/> stores them at quit.
/// </summary>
public partial class UISettings : Component
{
    /// <summary>The interface languages in the order of the language index.</summary>
    public static readonly IReadOnlyList<string> LanguageNames = new[]
    {
        "English", "French", "German", "Italian", "Portuguese", "Spanish",
        "Russian", "Japanese", "Chinese", "Korean", "Arabic", "Hindi",
    };

    /// <summary>The version list of the language files that ship with the game: every language at version 1.</summary>
    public const string BuiltInLangVersions =
        "Arabic,1\nChinese,1\nEnglish,1\nFrench,1\nGerman,1\nHindi,1\nItalian,1\nJapanese,1\nKorean,1\nPortuguese,1\nRussian,1\nSpanish,1";

    public static int VariantCount => VariantRegistry.All.Count;
    public const int CardSetCount = 6;

    /// <summary>The variant words; the index is <see cref="selectedGame"/>.</summary>
    public static string[] gameNames => VariantRegistry.Words;

    public static int selectedGame;
    public static float volumeFX;
    public static float volumeBG;
    public static int defaultLanguage;

    /// <summary>The version list of the local language files; none until the settings are loaded.</summary>
    public static string? langsVersions;

    public static bool fasterRender;
    public static bool autoPlay;
    public static bool showTable;
    public static bool twoSuits;
    public static bool finishable;
    public static bool mobileCardset;

    /// <summary>The next entry into "Game" throws the dealer away and makes a new one.</summary>
    public static bool startNewGame;

    public static bool singleCard;
    public static int prevSelectedGame;
    public static bool prevFasterRender;
    public static bool prevFinishable;
    public static bool prevTwoSuits;

    /// <summary>Card set 0..5: faces, backs, slots, landing sound and table.</summary>
    public static int selectionSet;

    /// <summary>The game in progress as saved-game text; empty for none.</summary>
    public static string savedGame;

    /// <summary>Whether the variant has the choice of drawing one card or three.</summary>
    public static bool HasSingleCardOption(int variant) => VariantRegistry.At(variant)?.HasSingleCardOption ?? false;

    /// <summary>Faster graphics drop the main light's shadows.</summary>
    public static ShadowMode MainLightShadows => fasterRender ? ShadowMode.None : ShadowMode.Soft;

    static UISettings()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    /// <summary>The values the game starts with, before any preference is read.</summary>
    [MemberNotNull(nameof(savedGame))]
    private static void ResetClassWide()
    {
        selectedGame = 0;
        volumeFX = 1.0f;
        volumeBG = 0.5f;
        defaultLanguage = 0;
        langsVersions = null;
        fasterRender = false;
        autoPlay = false;
        showTable = true;
        twoSuits = false;
        // On before loading, but a first run with no preference plays shuffled deals.
        finishable = true;
        mobileCardset = false;
        startNewGame = true;
        singleCard = false;
        prevSelectedGame = 0;
        prevFasterRender = false;
        prevFinishable = false;
        prevTwoSuits = false;
        selectionSet = 0;
        savedGame = "";
    }

    /// <summary>The language index of an English language name, or -1 when it is not one of ours.</summary>
    public static int LanguageIndex(string? name)
    {
        if (name == null) return -1;
        for (int i = 0; i < LanguageNames.Count; i++)
            if (string.Equals(LanguageNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
