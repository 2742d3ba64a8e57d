using Pelloran.Game.Games;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Shell;

/// <summary>
/// The settings screen: the variant, the card set and table, the two volumes, the language and the play
/// options. Every widget writes its choice straight into the shared settings; once a frame the screen
/// compares them with the copies it keeps and acts on a change: another variant, Spider's suits or
/// winnable deals ask for a new game (the game in progress no longer fits), another language is loaded
/// and the screen relabelled, faster graphics switch the light's shadows.
/// </summary>
/// <remarks>
/// Hooks: <see cref="OnStart"/> (takes the copies, fills the widgets), <see cref="OnUpdate"/> (the change
/// checks). The handlers are bound to the widgets by the scene.
/// </remarks>
public partial class UISettings
{
    public Label? textGames;

    /// <summary>One toggle per variant, in the order of <see cref="gameNames"/>.</summary>
    public Toggle?[] buttonSubGame = new Toggle?[VariantCount];

    public Label? textSoundsVolume;
    public Slider? slideSoundsVolume;
    public Label? textMusicVolume;
    public Slider? SlideMusicVolume;

    /// <summary>Next card set and table.</summary>
    public Button? buttonCardsTable;

    public Button? buttonDownload;

    public Toggle? optionFasterRender;
    public Toggle? optionAutoPlay;
    public Toggle? optionShowTable;
    public Toggle? optionSingleCard;
    public Toggle? optionTwoSuits;
    public Toggle? optionFinishable;
    public Toggle? optionMobileCardset;

    /// <summary>Shown with the option row that only some variants have.</summary>
    public UiRect? spacerSingleCard;

    public Toggle? buttonEnglish;
    public Toggle? buttonFrench;
    public Toggle? buttonGerman;
    public Toggle? buttonItalian;
    public Toggle? buttonPortuguese;
    public Toggle? buttonSpanish;
    public Toggle? buttonRussian;
    public Toggle? buttonJapanese;
    public Toggle? buttonChinese;
    public Toggle? buttonKorean;
    public Toggle? buttonArabic;
    public Toggle? buttonHindi;

    /// <summary>The scene's main light, whose shadows follow the faster-graphics option.</summary>
    public Light? mainLight;

    /// <summary>The language last seen.</summary>
    public int prevLang;

    /// <summary>Relabel the screen in the next frame.</summary>
    public bool changeLanguage;

    /// <summary>The language toggles in the order of the language index.</summary>
    private Toggle?[] LanguageToggles => new[]
    {
        buttonEnglish, buttonFrench, buttonGerman, buttonItalian, buttonPortuguese, buttonSpanish,
        buttonRussian, buttonJapanese, buttonChinese, buttonKorean, buttonArabic, buttonHindi,
    };

    protected override void OnStart()
    {
        prevLang = defaultLanguage;
        prevSelectedGame = selectedGame;
        prevFasterRender = fasterRender;
        prevFinishable = finishable;
        prevTwoSuits = twoSuits;
        UpdateInterface();
    }

    /// <summary>Shows the rows of the chosen variant, labels everything and sets each widget from the settings.</summary>
    public void UpdateInterface()
    {
        int variant = VariantRegistry.At(selectedGame) != null ? selectedGame : 0;
        bool singleCardRow = HasSingleCardOption(variant);
        optionSingleCard?.GameObject.SetActive(singleCardRow);
        bool twoSuitsRow = VariantRegistry.At(variant)?.HasTwoSuitsOption ?? false;
        optionTwoSuits?.GameObject.SetActive(twoSuitsRow);
        spacerSingleCard?.GameObject.SetActive(singleCardRow || twoSuitsRow);

        TextLanguage.Set(textGames, "Games");
        for (int i = 0; i < buttonSubGame.Length && i < gameNames.Length; i++) TextLanguage.Set(HelperUI.CaptionOf(buttonSubGame[i]), gameNames[i]);
        TextLanguage.Set(HelperUI.CaptionOf(optionFasterRender), "Faster Render");
        TextLanguage.Set(HelperUI.CaptionOf(optionAutoPlay), "Auto Play");
        TextLanguage.Set(HelperUI.CaptionOf(optionShowTable), "Show Table");
        TextLanguage.Set(HelperUI.CaptionOf(optionTwoSuits), "Two Suits");
        TextLanguage.Set(HelperUI.CaptionOf(optionFinishable), "Finishable");
        TextLanguage.Set(HelperUI.CaptionOf(optionMobileCardset), "Mobile Cardset");
        TextLanguage.Set(HelperUI.CaptionOf(optionSingleCard), "Single Card");
        TextLanguage.Set(textSoundsVolume, "Sounds Volume");
        TextLanguage.Set(textMusicVolume, "Music Volume");
        TextLanguage.Set(HelperUI.CaptionOf(buttonCardsTable), "Cards & Table");

        var variantToggle = buttonSubGame.ElementAtOrDefault(variant);
        if (variantToggle != null) variantToggle.IsOn = true;

        var languages = LanguageToggles;
        var languageToggle = languages[prevLang is >= 1 and <= 11 ? prevLang : 0];
        if (languageToggle != null) languageToggle.IsOn = true;

        // Only ever switched on here: an option that is off has an unticked box from the start.
        TurnOnWhen(optionFasterRender, fasterRender);
        TurnOnWhen(optionAutoPlay, autoPlay);
        TurnOnWhen(optionShowTable, showTable);
        TurnOnWhen(optionSingleCard, singleCard);
        TurnOnWhen(optionTwoSuits, twoSuits);
        TurnOnWhen(optionFinishable, finishable);
        TurnOnWhen(optionMobileCardset, mobileCardset);

        if (slideSoundsVolume != null) slideSoundsVolume.Value = volumeFX;
        if (SlideMusicVolume != null) SlideMusicVolume.Value = volumeBG;

        if (buttonDownload != null)
        {
            bool newer = PlayIntroSound.publmayorversion != PlayIntroSound.mayorversion && !PlayIntroSound.mobile;
            if (newer) TextLanguage.Set(HelperUI.CaptionOf(buttonDownload), "Download New Version");
            buttonDownload.GameObject.SetActive(newer);
        }
    }

    private static void TurnOnWhen(Toggle? toggle, bool on)
    {
        if (toggle != null && on) toggle.IsOn = true;
    }

    protected override void OnUpdate()
    {
        if (changeLanguage)
        {
            UpdateInterface();
            changeLanguage = false;
        }
        if (defaultLanguage != prevLang)
        {
            StartTask(LanguageManager.LoadLanguage(defaultLanguage));
            changeLanguage = true;
            prevLang = defaultLanguage;
        }
        if (selectedGame != prevSelectedGame)
        {
            RequestNewGame();
            UpdateInterface();
        }
        prevSelectedGame = selectedGame;
        if (twoSuits != prevTwoSuits) RequestNewGame();
        prevTwoSuits = twoSuits;
        if (fasterRender != prevFasterRender && mainLight != null)
            mainLight.Shadows = MainLightShadows;
        prevFasterRender = fasterRender;
        if (finishable != prevFinishable) RequestNewGame();
        prevFinishable = finishable;
    }

    /// <summary>The game in progress no longer fits the settings: the next entry into "Game" deals anew.</summary>
    private static void RequestNewGame()
    {
        startNewGame = true;
        savedGame = "";
    }

    // ------------------------------------------------------------------ the widgets' handlers

    public void OnClickbuttonSubGame(int subGame) => selectedGame = subGame;

    public void OnClickButtonLanguage(int lang) => defaultLanguage = lang;

    /// <summary>The next of the six card sets, round to the first after the last.</summary>
    public void OnClickButtonCardsTable() => selectionSet = selectionSet >= CardSetCount - 1 ? 0 : selectionSet + 1;

    public void OnChangeValueSlideSoundsVolume()
    {
        if (slideSoundsVolume != null) volumeFX = slideSoundsVolume.Value;
    }

    /// <summary>The music follows at once: the player reads the setting every frame.</summary>
    public void OnChangeValueSlideMusicVolume()
    {
        if (SlideMusicVolume != null) volumeBG = SlideMusicVolume.Value;
    }

    public void OnClickOptionFasterRender() => fasterRender = IsOn(optionFasterRender, fasterRender);

    public void OnClickOptionAutoPlay() => autoPlay = IsOn(optionAutoPlay, autoPlay);

    public void OnClickOptionShowTable() => showTable = IsOn(optionShowTable, showTable);

    public void OnClickOptionSingleCard() => singleCard = IsOn(optionSingleCard, singleCard);

    public void OnClickOptionTwoSuits() => twoSuits = IsOn(optionTwoSuits, twoSuits);

    public void OnClickOptionMobileCardset() => mobileCardset = IsOn(optionMobileCardset, mobileCardset);

    public void OnClickOptionFinishable() => finishable = IsOn(optionFinishable, finishable);

    private static bool IsOn(Toggle? toggle, bool current) => toggle?.IsOn ?? current;

    /// <summary>Opens the download of our desktop builds; phones and tablets update through their store.</summary>
    public void OnClickButtonDownload()
    {
        Log.Info("Donwload...");
        string platform = DeviceInfo.Platform;
        string url = WebAddresses.DownloadUrl(platform == "WindowsEditor" ? "WindowsPlayer" : platform);
        if (url.Length > 0) LinkOpener.Open(url);
    }
}
