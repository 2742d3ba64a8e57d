using System.Collections;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.UI;
using Pelloran.Game.Table;

namespace Pelloran.Game.Shell;

/// <summary>
/// The tab bar of the game, settings, instructions and about screens: one in each of them, living and
/// dying with its scene. It moves between the screens, starts a new game on request, labels its tabs
/// in the current language, takes the two hot keys of the game screen, locks its tabs while cards
/// move, paces the frames, counts the visits to the game screen and, when the application is asked to
/// quit, stores the settings and ends it. It also owns the settings loader and writer, which use
/// nothing of the bar itself.
/// </summary>
/// <remarks>
/// Hooks: <see cref="OnStart"/> (scene start), <see cref="OnUpdate"/> (hot keys, lock, pacing),
/// <see cref="OnQuitRequested"/> (the quit flow). The handlers are bound to the widgets by the scenes.
/// </remarks>
public class UINavigation : Component
{
    public const string GameSceneName = "Game";
    public const string SettingsSceneName = "Settings";
    public const string InstructionsSceneName = "Instructions";
    public const string AboutSceneName = "About";

    /// <summary>The pacing every screen with a tab bar asks for.</summary>
    public const int FramesPerSecond = 30;

    /// <summary>How long a hot-key notice stays up, in seconds.</summary>
    public const float NoticeSeconds = 1f;

    /// <summary>How long the notice that the game cannot be saved stays up, in seconds.</summary>
    public const float CannotSaveNoticeSeconds = 5f;

    /// <summary>The text key of that notice.</summary>
    public const string CannotSaveKey = "Cannot Save";

    /// <summary>How long the tabs stay locked after the last card has stopped, in seconds.</summary>
    public const float UnlockDelaySeconds = 0.5f;

    /// <summary>The object holding a tab's caption, and in "Game" the one holding its second text.</summary>
    public const string CaptionName = "Label";
    public const string SecondCaptionName = "Label Shadow";

    /// <summary>In "Game" the New Game button; elsewhere the toggle that leads back to "Game".</summary>
    public Selectable? buttonGame;

    public Toggle? buttonSetting;
    public Toggle? buttonInstructions;
    public Toggle? buttonAbout;

    /// <summary>The scrollbars of the screen's scrolling text, if it has one.</summary>
    public Scrollbar? scrollbarVertical;
    public Scrollbar? scrollbarHorizontal;

    /// <summary>The hot-key notice of the game screen.</summary>
    public Label? tempMessage;

    /// <summary>What the notice sits on; shown only while there is a notice to read.</summary>
    public GameObject? tempMessagePanel;

    /// <summary>The active scene, taken at scene start.</summary>
    public string sceneName = "";

    /// <summary>The scene start is through; tab events before it are ignored.</summary>
    public bool loadedScene;

    /// <summary>The language last seen loaded.</summary>
    public int currentLanguage;

    /// <summary>The tab captions must be set again.</summary>
    public bool changeLanguage;

    /// <summary>0 no notice, 1 the auto-play notice, 2 the draw-one notice.</summary>
    public int showsign;

    /// <summary>The task that unlocks the tabs is waiting.</summary>
    public bool activating;

    /// <summary>The fixed length of the scrollbar handles.</summary>
    public float sizeScroll = 0.3f;

    // The clock time since which no card has moved; below 0 while one moves.
    private double quietSince = -1;

    private bool InGame => sceneName == GameSceneName;

    // The player hears once per run that nothing reaches the disk, not at every visit to the table.
    private static bool cannotSaveShown;

    static UINavigation() => ClassWideState.Register(() => cannotSaveShown = false);

    // ------------------------------------------------------------------ scene start

    protected override void OnStart()
    {
        sceneName = Runtime.ActiveSceneName;
        currentLanguage = 0;
        changeLanguage = false;
        showsign = 0;
        activating = false;

        // The event carries the visit counts from before this visit: it is built before they go up.
        StartTask(UsageCounts.Event("Load Scene"));
        if (InGame)
        {
            UsageCounts.session = CountedOnce(UsageCounts.session);
            UsageCounts.totalsessions = CountedOnce(UsageCounts.totalsessions);
        }

        SetLanguageButttons();
        if (!InGame) InitializeInterfaz();
        if (tempMessage != null) tempMessage.Text = "";
        ShowNoticePanel();
        loadedScene = true;
    }

    /// <summary>Exactly the tab of the screen shown is on.</summary>
    public void InitializeInterfaz()
    {
        (buttonGame as Toggle)?.SetIsOnWithoutNotify(sceneName == GameSceneName);
        buttonSetting?.SetIsOnWithoutNotify(sceneName == SettingsSceneName);
        buttonInstructions?.SetIsOnWithoutNotify(sceneName == InstructionsSceneName);
        buttonAbout?.SetIsOnWithoutNotify(sceneName == AboutSceneName);
    }

    /// <summary>
    /// Sets the tab captions from the language pack. On the settings screen this runs every frame and
    /// relabels only after another language has been loaded there; elsewhere it labels at scene start.
    /// </summary>
    public void SetLanguageButttons()
    {
        if (changeLanguage || sceneName != SettingsSceneName)
        {
            SetTabTexts(CaptionName);
            if (InGame) SetTabTexts(SecondCaptionName);
            changeLanguage = false;
        }
        if (LanguageManager.loadedLang != currentLanguage)
        {
            currentLanguage = LanguageManager.loadedLang;
            changeLanguage = true;
        }
    }

    private void SetTabTexts(string textName)
    {
        SetText(buttonGame, textName, InGame ? "New Game" : "Game");
        SetText(buttonSetting, textName, "Settings");
        SetText(buttonInstructions, textName, "Instructions");
        SetText(buttonAbout, textName, "About");
    }

    private static void SetText(Selectable? tab, string textName, string key) =>
        TextLanguage.Set(HelperUI.LabelNamed(tab, textName), key);

    // ------------------------------------------------------------------ each frame

    protected override void OnUpdate()
    {
        if (sceneName == SettingsSceneName) SetLanguageButttons();
        if (InGame)
        {
            HotKeys();
            ShowCannotSaveOnce();
            LockWhileCardsMove();
        }
        Runtime.VSyncCount = 0;
        Runtime.TargetFrameRate = FramesPerSecond;
    }

    private void HotKeys()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown("p") && showsign == 0)
        {
            showsign = 1;
            UISettings.autoPlay = !UISettings.autoPlay;
            StartTask(Notice());
            SetNotice(LanguageManager.GetTextFollowedBy("Auto Play", ": " + OnOff(UISettings.autoPlay)));
        }
        if (UISettings.HasSingleCardOption(UISettings.selectedGame) && input.GetKeyDown("l") && showsign == 0)
        {
            showsign = 2;
            UISettings.singleCard = !UISettings.singleCard;
            StartTask(Notice());
            SetNotice(LanguageManager.GetTextFollowedBy("Single Card", ": " + OnOff(UISettings.singleCard)));
        }
    }

    /// <summary>
    /// When the data folder refuses our files (read-only, not creatable, a full disk), the game plays on
    /// but keeps nothing: say so once, on the notice panel, when no hot-key notice is up.
    /// </summary>
    private void ShowCannotSaveOnce()
    {
        if (cannotSaveShown || showsign != 0 || !WriteFailures.Any) return;
        cannotSaveShown = true;
        string text = LanguageManager.GetText(CannotSaveKey);
        SetNotice(text);
        StartTask(ClearNoticeAfter(text, CannotSaveNoticeSeconds));
    }

    private IEnumerator ClearNoticeAfter(string text, float seconds)
    {
        yield return Wait.Seconds(seconds);
        // A hot key pressed meanwhile has put up its own notice, which clears itself.
        if (showsign == 0 && tempMessage != null && tempMessage.Text == text) SetNotice("");
    }

    /// <summary>"On" and "Off" read the same in every language.</summary>
    private static string OnOff(bool value) => value ? "On" : "Off";

    private IEnumerator Notice()
    {
        yield return Wait.Seconds(NoticeSeconds);
        showsign = 0;
        SetNotice("");
    }

    private void SetNotice(string text)
    {
        if (tempMessage != null) tempMessage.Text = text;
        ShowNoticePanel();
    }

    private void ShowNoticePanel()
    {
        if (tempMessagePanel != null && !tempMessagePanel.IsDestroyed)
            tempMessagePanel.SetActive(tempMessage != null && tempMessage.Text.Length > 0);
    }

    /// <summary>
    /// While a card flies the other screens are out of reach: leaving mid-move would strand the card.
    /// They come back half a second after the last move has ended.
    /// </summary>
    private void LockWhileCardsMove()
    {
        if (buttonSetting == null) return;
        if (GameController.animating)
        {
            quietSince = -1;
            if (buttonSetting.Interactable) SetTabsInteractable(false);
            return;
        }
        if (quietSince < 0) quietSince = Runtime.Clock.Time;
        if (!buttonSetting.Interactable && !activating) StartTask(Unlock());
    }

    /// <summary>
    /// Waits until the cards have been still for half a second. A move that starts meanwhile ends the
    /// wait with the tabs still locked, and the frame step counts the half second again from that move's
    /// end: the tabs never open in a short pause between two moves.
    /// </summary>
    private IEnumerator Unlock()
    {
        activating = true;
        var clock = Runtime.Clock;
        yield return Wait.Until(() => GameController.animating || (quietSince >= 0 && clock.Time >= quietSince + UnlockDelaySeconds - 1e-6));
        if (!GameController.animating) SetTabsInteractable(true);
        activating = false;
    }

    private void SetTabsInteractable(bool value)
    {
        if (buttonSetting != null) buttonSetting.Interactable = value;
        if (buttonInstructions != null) buttonInstructions.Interactable = value;
        if (buttonAbout != null) buttonAbout.Interactable = value;
    }

    // ------------------------------------------------------------------ the tabs

    public void OnClickButtonGame(bool isOn)
    {
        if (loadedScene && isOn) Runtime.LoadScene(GameSceneName);
    }

    /// <summary>
    /// Deals anew, also in the same variant. The scene changes after this frame, so the request and the
    /// emptied saved game are in place when "Game" starts.
    /// </summary>
    public void OnClickButtonNewGame()
    {
        if (!loadedScene) return;
        Runtime.LoadScene(GameSceneName);
        UISettings.startNewGame = true;
        UISettings.savedGame = "";
    }

    public void OnClickButtonSettings(bool isOn) => GoTo(SettingsSceneName, isOn);

    public void OnClickButtonInstructions(bool isOn) => GoTo(InstructionsSceneName, isOn);

    public void OnClickButtonAbout(bool isOn) => GoTo(AboutSceneName, isOn);

    private void GoTo(string scene, bool isOn)
    {
        if (sceneName.Length == 0 || !isOn || Runtime.ActiveSceneName == scene) return;
        Runtime.LoadScene(scene);
    }

    public void OnValueChangeSizeScrollbarVertical()
    {
        if (scrollbarVertical != null) scrollbarVertical.Size = sizeScroll;
    }

    public void OnValueChangeSizeScrollbarHorizontal()
    {
        if (scrollbarHorizontal != null) scrollbarHorizontal.Size = sizeScroll;
    }

    // ------------------------------------------------------------------ quitting

    /// <summary>
    /// Holds the quit back to post "Quit Game" (for a short, bounded time: its record is in the event
    /// file already, so a cut-off post goes out with a later batch) and then to store the settings.
    /// Storing them ends the run through the engine's quit, which gives every live component its quit
    /// notice (the dealer saves the game in progress there) and writes the preference store to disk
    /// before the process may end, in whatever order the notices come. The flow runs apart from this
    /// bar, which a tab clicked meanwhile would take down with its screen.
    /// </summary>
    protected override bool OnQuitRequested()
    {
        QuitFlow.Begin(Runtime);
        return false;
    }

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

        // The run counter is stored and saved at once, so a run that never reaches the quit still counts.
        UsageCounts.runs = CountedOnce(ReadCounter(prefs, "Runs"));
        prefs.SetInt("Runs", UsageCounts.runs);
        prefs.Save();
        UsageCounts.totalsessions = ReadCounter(prefs, "TotalSessions");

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
        prefs.SetInt("TotalSessions", UsageCounts.totalsessions);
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

    /// <summary>A usage counter one higher; one at the top of the int range stays there rather than turn negative.</summary>
    private static int CountedOnce(int count) => count == int.MaxValue ? count : count + 1;

    /// <summary>A usage counter; a negative count can only come from a damaged store and starts again at 0.</summary>
    private static int ReadCounter(PreferenceStore prefs, string key) => Math.Max(0, prefs.GetInt(key, 0));
}
