using System.Numerics;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Analytics;
using Pelloran.Game.Music;
using Pelloran.Game.Scenery;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Scenes;

/// <summary>
/// The start-up screen: the camera's flight past the maker's logo to the title on its mirror floor, the jingle, the download button for a newer
/// version, and the start-up work (settings, language files, usage events) running behind it.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>The settings key of the distribution channel, written as an <see cref="AppStore"/> name.</summary>
    public const string ChannelSetting = "appStore";

    /// <summary>The title the gold letters spell.</summary>
    public const string TitleText = LanguageManager.gameName;

    public static void Build(Runtime runtime)
    {
        SplashScenery.Build(runtime);

        var canvas = UiBuilder.Canvas(runtime, "Canvas");
        var download = UiBuilder.Button(canvas.Transform, "Download New Version", "Download New Version", 24);
        download.UiRect.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(420, 60));

        // Created first, so that the settings are loaded before the language and usage parts start.
        var intro = new GameObject(runtime, "Intro");
        var jingle = intro.AddComponent<AudioSource>();
        jingle.Clip = IntroJingle.Create();
        var controller = intro.AddComponent<PlayIntroSound>();
        controller.appStore = Channel();
        controller.jingle = jingle;
        controller.buttonDownload = download;
        var caption = download.GameObject.GetComponentInChildren<Label>()!;
        // The caption comes from the language pack, where Arabic is shaped already.
        caption.ShapeArabic = false;
        controller.buttonDownloadText = caption;
        download.OnClick.AddListener(controller.OnClickButtonDownload);

        var languages = new GameObject(runtime, "Languages").AddComponent<LanguageManager>();
        languages.langFiles = BuiltInLanguages.All;

        new GameObject(runtime, "Analytics").AddComponent<Analytiks>();
        new GameObject(runtime, TablePreparer.ObjectName).AddComponent<TablePreparer>();

        RadioStation.Build(runtime);
    }

    /// <summary>The channel this build is distributed through; our own download when the setting is missing.</summary>
    private static AppStore Channel()
    {
        string name = SettingsFile.Current.Get(ChannelSetting, nameof(AppStore.tamblor));
        if (Enum.TryParse(name, ignoreCase: false, out AppStore channel) && Enum.IsDefined(channel)) return channel;
        Log.Warning($"The setting {ChannelSetting} = \"{name}\" is not a distribution channel; using {nameof(AppStore.tamblor)}.");
        return AppStore.tamblor;
    }
}
