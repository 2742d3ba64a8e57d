using System.Collections;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Shell;

/// <summary>
/// The start-up controller of "Splash". It plays the jingle, loads the settings, asks our web site for
/// the published major version in builds we distribute ourselves, and moves on to "Game" once the jingle
/// is over, the checks are done, the texts are loaded and the logo has had its moment; after
/// <see cref="LatestMove"/> seconds it moves on whatever is still pending.
/// </summary>
public class PlayIntroSound : Component
{
    /// <summary>The start-up screen shows at least this long (seconds since the application started).</summary>
    public const float EarliestMove = 7f;

    /// <summary>After this long the start-up moves on, finished or not.</summary>
    public const float LatestMove = 15f;

    /// <summary>The product's folder name in web paths.</summary>
    public const string gameNameURL = "Pelloran";

    /// <summary>The distribution channel of this build (a build setting).</summary>
    public AppStore appStore = AppStore.tamblor;

    /// <summary>The "Download New Version" button.</summary>
    public Button? buttonDownload;

    /// <summary>The caption of <see cref="buttonDownload"/>.</summary>
    public Label? buttonDownloadText;

    /// <summary>The jingle's source; its clip is the jingle.</summary>
    public AudioSource? jingle;

    /// <summary>Refresh the download button in the next frame.</summary>
    public bool checkDownload;

    /// <summary>Running on a phone or tablet.</summary>
    public static bool mobile;

    /// <summary>The built-in version.</summary>
    public static string gameversion = "5.0.0.0";

    /// <summary>The built-in major version.</summary>
    public static string mayorversion = "20";

    /// <summary>The published major version; the built-in one until fetched.</summary>
    public static string publmayorversion = "20";

    /// <summary>The start-up checks are done.</summary>
    public static bool allchecks;

    private bool movedOn;

    static PlayIntroSound()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        mobile = false;
        gameversion = "5.0.0.0";
        mayorversion = "20";
        publmayorversion = mayorversion;
        allchecks = false;
    }

    /// <summary>Android or iPhone, as the platform names them.</summary>
    public static bool IsMobilePlatform(string platform) => platform is "Android" or "IPhonePlayer";

    protected override void OnCreate()
    {
        UIAbout.appStore = appStore;
    }

    protected override void OnStart()
    {
        mobile = IsMobilePlatform(DeviceInfo.Platform);
        gameversion = "5.0.0.0";
        mayorversion = "20";
        allchecks = false;
        // The frame step checks both moments against the clock: a loop asleep must wake for them.
        Runtime.WakeAt(EarliestMove);
        Runtime.WakeAt(LatestMove);
        StartTask(InitializeGame());
        buttonDownload?.GameObject.SetActive(false);
    }

    private IEnumerator InitializeGame()
    {
        if (jingle != null && !jingle.IsPlaying) jingle.Play();
        publmayorversion = mayorversion;
        UINavigation.LoadPrefs();
        // The jingle started before the settings were known; from here it follows the effects volume.
        if (jingle != null) jingle.Volume = UISettings.volumeFX;

        if (appStore == AppStore.tamblor)
        {
            string folder = WebAddresses.WebsiteUrl + gameNameURL + "/downloads/";
            // The full version is only fetched, as the web site counts the checks by it.
            var version = WebRequest.Get(folder + "version.txt");
            yield return version;
            version.Dispose();

            var major = WebRequest.Get(folder + "mayorversion.txt");
            yield return major;
            if (major.Result == WebResult.Success) publmayorversion = major.Text;
            major.Dispose();
        }
        allchecks = true;
        checkDownload = true;
    }

    protected override void OnUpdate()
    {
        double now = Runtime.Clock.Time;
        bool jinglePlaying = jingle != null && jingle.IsPlaying;
        if (!jinglePlaying && allchecks && LanguageManager.allDone && now > EarliestMove) MoveOn();
        if (now > LatestMove) MoveOn();
        UpdatetInterface();
    }

    private void MoveOn()
    {
        // A quit under way ends the run from here: the table is not built for a player who is leaving.
        if (movedOn || Runtime.QuitRequested) return;
        movedOn = true;
        // Leaving before the language work is through (a web site that never answers) must not leave the
        // game in the language of an early load made before the settings were read.
        if (!LanguageManager.allDone || LanguageManager.loadedLang != UISettings.defaultLanguage)
            LanguageManager.LoadLanguage(UISettings.defaultLanguage);
        Log.Info($"The start-up moves on to \"Game\" at {Runtime.Clock.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s.");
        Runtime.LoadScene("Game");
    }

    /// <summary>
    /// A quit from the start-up screen takes the table's quit flow: the quit event, then the settings
    /// stored, so that what the start-up put into them meanwhile (the language versions fetched, say) is
    /// kept for the next run. The settings are loaded by now: they are read as this screen starts.
    /// </summary>
    protected override bool OnQuitRequested()
    {
        QuitFlow.Begin(Runtime);
        return false;
    }

    /// <summary>Shows the download button when a different major version is published.</summary>
    private void UpdatetInterface()
    {
        if (!checkDownload) return;
        checkDownload = false;
        if (buttonDownload == null) return;
        if (appStore != AppStore.tamblor || publmayorversion == mayorversion)
        {
            buttonDownload.GameObject.SetActive(false);
            return;
        }
        if (buttonDownloadText != null) buttonDownloadText.Text = LanguageManager.GetText("Download New Version");
        buttonDownload.GameObject.SetActive(true);
    }

    /// <summary>Opens the download page of the desktop platform we run on; elsewhere nothing opens.</summary>
    public void OnClickButtonDownload()
    {
        Log.Info("Donwload...");
        string url = WebAddresses.DownloadUrl(DeviceInfo.Platform);
        if (url.Length > 0) LinkOpener.Open(url);
    }
}
