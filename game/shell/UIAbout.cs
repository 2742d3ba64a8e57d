using System.Text;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Shell;

/// <summary>
/// The about screen: the title, the version, a word of thanks and the support panel with its three
/// links (support page, web site, mail). It also keeps the distribution channel of this build, which
/// the start-up controller copies here and the usage events report.
/// </summary>
/// <remarks>
/// Hooks: <see cref="OnStart"/> (set-up), <see cref="OnUpdate"/> (the refresh asked for by
/// <see cref="updateInterface"/>). The handlers are bound to the buttons by the scene.
/// </remarks>
public class UIAbout : Component
{
    /// <summary>The title; the same in every language.</summary>
    public const string gameName = "Pelloran";

    /// <summary>The product's name in the subject of a support mail.</summary>
    public const string gameNameURL = "Pelloran";

    public Label? textTitle;
    public Label? textAppVersion;
    public Label? textAboutThankYou;
    public GameObject? panelLogo;
    public GameObject? panelLogoSpace;
    public GameObject? panelSupport;
    public Label? textAboutSupportEmail;
    public Label? textAboutSupportWebsite;
    public Label? textAboutSupportSupport;
    public Button? buttonEmail;
    public Button? buttonWebsite;
    public Button? buttonSupport;

    /// <summary>The running platform as the platform names it ("LinuxPlayer", "Android"...), taken at scene start.</summary>
    public static string theplatform = "";

    /// <summary>Where this build is distributed.</summary>
    public static AppStore appStore;

    /// <summary>Refresh the screen in the next frame; set at program start, so the first visit refreshes once more.</summary>
    public static bool updateInterface;

    static UIAbout()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        appStore = AppStore.tamblor;
        theplatform = "";
        updateInterface = true;
    }

    /// <summary>The root of our web site, from the settings file.</summary>
    public static string websiteURL => WebAddresses.WebsiteUrl;

    /// <summary>Our support page.</summary>
    public static string supportURL => websiteURL + "Support/index.html";

    /// <summary>Where support mail goes, from the settings file.</summary>
    public static string supportEmailAddress => SettingsFile.Current.Get("supportEmailAddress");

    protected override void OnStart()
    {
        theplatform = DeviceInfo.Platform;
        if (textTitle != null) textTitle.Text = gameName;
        foreach (var panel in new[] { panelLogo, panelLogoSpace, panelSupport }) panel?.SetActive(false);
        UpdateInterface();
    }

    protected override void OnUpdate()
    {
        if (!updateInterface) return;
        updateInterface = false;
        UpdateInterface();
    }

    /// <summary>Fills the screen in the loaded language.</summary>
    public void UpdateInterface()
    {
        if (textAppVersion != null)
        {
            textAppVersion.Text = LanguageManager.GetTextFollowedBy("Version", " " + PlayIntroSound.gameversion);
            textAppVersion.Language = TextLanguage.Loaded;
        }
        Show(textAboutThankYou, LanguageManager.GetText("AboutThankYou"));
        foreach (var panel in new[] { panelLogo, panelLogoSpace, panelSupport }) panel?.SetActive(true);

        // Arabic lines read from the right; an address inside one would be turned round with it.
        bool arabic = UISettings.defaultLanguage == 10;
        string mail = LanguageManager.GetText("AboutSendEmail");
        Show(textAboutSupportEmail, arabic ? mail : mail + " " + supportEmailAddress + ".");
        TextLanguage.Set(HelperUI.CaptionOf(buttonEmail), "Email");

        string web = LanguageManager.GetText(appStore == AppStore.Steam ? "AboutMoreGamesSteam" : "AboutMoreGames");
        Show(textAboutSupportWebsite, arabic ? web : web + " " + ShownAddress(websiteURL) + ".");
        TextLanguage.Set(HelperUI.CaptionOf(buttonWebsite), "Website");

        Show(textAboutSupportSupport, LanguageManager.GetText("AboutSupport"));
        TextLanguage.Set(HelperUI.CaptionOf(buttonSupport), "Support");
    }

    private static void Show(Label? label, string text)
    {
        if (label == null) return;
        HelperUI.TextControl(label, text, TextAnchor.MiddleLeft, true);
        label.Language = TextLanguage.Loaded;
    }

    /// <summary>The web site as a reader would write it: no scheme, no closing slash.</summary>
    public static string ShownAddress(string url)
    {
        string shown = url;
        int scheme = shown.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0) shown = shown[(scheme + 3)..];
        return shown.TrimEnd('/');
    }

    // ------------------------------------------------------------------ the links

    public void OnClickButtonSupport() => LinkOpener.Open(supportURL);

    public void OnClickButtonWebsite() => LinkOpener.Open(websiteURL);

    public void OnClickButtonEmail() => LinkOpener.Open(MailLink());

    /// <summary>The support mail with our name and the platform as its subject.</summary>
    public static string MailLink() =>
        "mailto:" + supportEmailAddress + "?subject=" + PercentEncode(gameNameURL + "-" + theplatform);

    /// <summary>Every byte of the text's UTF-8 but the unreserved letters, digits and "-._~" written as %XX.</summary>
    public static string PercentEncode(string text)
    {
        var encoded = new StringBuilder(text.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            char c = (char)b;
            bool unreserved = c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '.' or '_' or '~';
            if (unreserved) encoded.Append(c);
            else encoded.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return encoded.ToString();
    }
}
