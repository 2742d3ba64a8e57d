using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;
using Pelloran.Engine.UI;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Tests.Navigation;

/// <summary>
/// The game's screens in a fresh headless runtime, with a data folder and a preference file of the
/// test's own, no server (the usage events wait in the event file), links caught instead of opened, and
/// a player's hand on the widgets: the pointer goes to the middle of a widget, presses, lets go.
/// </summary>
internal sealed class NavigationWorld : IDisposable
{
    public const string Email = "help@tamblor-games.example";
    public const string Website = "https://www.tamblor-games.example/";
    public const string LinuxDownload = "https://downloads.tamblor-games.example/Pelloran-linux.tar.gz";

    /// <param name="dataRoot">The data folder to use, so a second run can find what a first one left; a new one when null.</param>
    /// <param name="online">Give the settings our web site's address (never reached: nothing answers there).</param>
    /// <param name="analyticsSite">Where the usage events go; none (they fail at once) when null.</param>
    public NavigationWorld(string? dataRoot = null, int seed = 1, bool online = true, string? analyticsSite = null)
    {
        ClassWideState.ResetAll();
        DeviceInfo.ResetOverrides();
        DeviceInfo.SystemLanguage = "English";
        Log.Quiet = true;
        ownsDataRoot = dataRoot == null;
        DataRoot = dataRoot ?? Directory.CreateTempSubdirectory("pelloran-navigation-").FullName;
        DataFolder.Override = DataRoot;
        DeviceInfo.Platform = "LinuxPlayer";
        SettingsFile.Current = SettingsFile.Parse(
            (online ? $"websiteURL = {Website}\n" : "") +
            (analyticsSite != null ? $"serviceSiteURL = {analyticsSite}\n" : "") +
            $"supportEmailAddress = {Email}\ndownloadURLLinux = {LinuxDownload}\n");
        LinkOpener.Handler = url =>
        {
            OpenedLinks.Add(url);
            return true;
        };
        Host = new HeadlessHost(new RuntimeOptions
        {
            GameSeed = seed,
            PitchSeed = 2,
            StrictExceptions = true,
            Preferences = new PreferenceStore(PreferencesPath),
        });
        // No deal server in a test: shuffled deals.
        UISettings.finishable = false;
        GameSetup.Register(Runtime);
    }

    private readonly bool ownsDataRoot;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public string DataRoot { get; }

    public string PreferencesPath => Path.Combine(DataRoot, "prefs.json");

    public string EventFilePath => Path.Combine(DataRoot, "Logs", "EventAnalytics.txt");

    public List<string> OpenedLinks { get; } = new();

    public string Scene => Runtime.ActiveSceneName;

    public UINavigation Nav => Runtime.ComponentsOf<UINavigation>().Single(n => n.IsActiveAndEnabled);

    public CreateCardsKlondike Dealer => CreateCardsKlondike.Instance ?? throw new Xunit.Sdk.XunitException("no Klondike dealer");

    /// <summary>Loads a language as the start-up screen would have.</summary>
    public void Language(int lang)
    {
        UISettings.defaultLanguage = lang;
        LanguageManager.LoadLanguage(lang);
    }

    /// <summary>Straight into a screen, as if the start-up screen had just moved on.</summary>
    public NavigationWorld Enter(string scene)
    {
        Runtime.LoadScene(scene);
        Host.Frame();
        return this;
    }

    public T Widget<T>(string name) where T : Component =>
        Runtime.Ui.FindWidget<T>(name) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on \"{name}\" in {Scene}");

    public Vector2 Centre(string name) => Runtime.Ui.ScreenRectOf(Widget<UiRect>(name)).Center;

    /// <summary>Presses the middle of the widget in one frame and lets go in the next: a click.</summary>
    public void Press(string name) => PressAt(Centre(name));

    public void PressAt(Vector2 point)
    {
        Host.PointerTo(point);
        Runtime.Input.SetButton(0, true);
        Host.Frame();
        Runtime.Input.SetButton(0, false);
        Host.Frame();
    }

    /// <summary>Clicks the widget and runs the frame in which a scene it asked for is built.</summary>
    public void Click(string name)
    {
        Press(name);
        Host.Frame();
    }

    /// <summary>The caption of a tab or button: its label named "Label", or another of its labels by name.</summary>
    public string Caption(string widget, string label = UINavigation.CaptionName) =>
        Widget<UiRect>(widget).GameObject.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.GameObject.Name == label).Text;

    /// <summary>The usage events waiting in the event file, as their fields.</summary>
    public List<string[]> StoredEvents() =>
        File.Exists(EventFilePath)
            ? File.ReadAllText(EventFilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('|')).ToList()
            : new List<string[]>();

    /// <summary>
    /// The game as its saved-game text tells it, positions and angles left out: each card's rank, suit,
    /// colour, flags, layer and parent, then the waste, stock and waste-stack sections.
    /// </summary>
    public static string Skeleton(string savedGame) =>
        string.Join("|", savedGame.Split('|').Select(item =>
        {
            var fields = item.Split(',');
            return fields.Length == KlondikeSavedGame.RecordFields ? string.Join(",", fields[..9].Append(fields[15])) : item;
        }));

    public void Dispose()
    {
        LinkOpener.Handler = null;
        DataFolder.Override = null;
        SettingsFile.Current = new SettingsFile();
        DeviceInfo.ResetOverrides();
        if (!ownsDataRoot) return;
        try
        {
            Directory.Delete(DataRoot, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file sweep.
        }
    }
}
