using Pelloran.Engine.Platform;
using Pelloran.Engine.Tests.Platform;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Screens;

/// <summary>
/// A player's round of the screens in a real window: from the game through the settings, the
/// instructions and the about screen and back, by the tab bar, in English, Russian, Japanese, Arabic and
/// Hindi (Latin, Cyrillic, Japanese, right-to-left and Devanagari writing). Each screen
/// is photographed for a person to look at; the tests check what a picture alone cannot.
/// </summary>
public class ScreenTourTests : IDisposable
{
    private readonly TempFolder folder = new("pelloran-screens-");

    public void Dispose() => folder.Dispose();

    private void StoreLanguage(int language)
    {
        var prefs = new PreferenceStore(folder.File("prefs.json"));
        prefs.SetInt("Language", language);
        prefs.Save();
    }

    [WindowTheory]
    [InlineData(0, "en")]
    [InlineData(6, "ru")]
    [InlineData(7, "ja")]
    [InlineData(10, "ar")]
    [InlineData(11, "hi")]
    public void Every_screen_is_reached_by_its_tab_and_shows_in_the_chosen_language(int language, string code)
    {
        StoreLanguage(language);
        using var window = new GameWindow(folder.Path);
        window.StartIntoGame();
        Assert.Equal(language, LanguageManager.loadedLang);
        window.Screenshot($"{code}-game");

        // The draw-one key, and its notice under the tab bar for a second.
        window.Key("l");
        Assert.True(UISettings.singleCard);
        // Arabic reads from the right: the word, then the "On" on the far left.
        string word = LanguageManager.GetText("Single Card");
        Assert.Equal(language == 10 ? "On :" + word : word + ": On", window.Widget<Label>("Notice Text").Text);
        window.Screenshot($"{code}-game-notice");
        Assert.True(window.FramesUntil(() => window.Widget<Label>("Notice Text").Text.Length == 0 && window.Widget<Toggle>("Tab Settings").Interactable));

        window.Click("Tab Settings");
        Assert.Equal("Settings", window.Scene);
        window.Frames(3);
        window.Screenshot($"{code}-settings");
        // The tab of the screen shown is lit, and its caption is the pack's word for it.
        Assert.True(window.Widget<Toggle>("Tab Settings").IsOn);
        Assert.Equal(LanguageManager.GetText("Settings"), Caption(window, "Tab Settings"));

        window.Click("Tab Instructions");
        Assert.Equal("Instructions", window.Scene);
        window.Frames(3);
        window.Screenshot($"{code}-instructions");
        var text = window.Widget<Label>("Instructions Text");
        Assert.StartsWith(LanguageManager.GetText("Instructions1"), text.Text);
        Assert.Equal(language == 10 ? TextAnchor.UpperRight : TextAnchor.UpperLeft, text.Alignment);
        ScrollToTheEnd(window);
        window.Screenshot($"{code}-instructions-end");

        window.Click("Tab About");
        Assert.Equal("About", window.Scene);
        window.Frames(3);
        window.Screenshot($"{code}-about");
        string version = LanguageManager.GetText("Version");
        Assert.Equal(language == 10 ? "5.0.0.0 " + version : version + " 5.0.0.0", window.Widget<Label>("Version").Text);
        var mail = window.Widget<Label>("Email Line");
        Assert.Equal(language == 10 ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, mail.Alignment);
        Assert.Equal(language != 10, mail.Text.Contains("help@tamblor-games.invalid", StringComparison.Ordinal));
        window.Click("Website");
        Assert.Equal(new[] { "https://www.tamblor-games.invalid/" }, window.OpenedLinks);

        window.Click("Tab Game");
        Assert.Equal("Game", window.Scene);
        Assert.NotNull(window.Runtime.Find("Klondike(Clone)"));
    }

    [WindowFact]
    public void Another_variant_chosen_in_the_settings_is_dealt_on_the_way_back_to_the_table()
    {
        using var window = new GameWindow(folder.Path);
        window.StartIntoGame();
        var klondike = window.Runtime.Find("Klondike(Clone)")!;

        window.Click("Tab Settings");
        window.Click("Spider");
        window.Frames(2);
        Assert.True(window.Widget<Toggle>("Two Suits").GameObject.ActiveInHierarchy);
        window.Screenshot("en-settings-spider");
        window.Click("Tab Game");
        Assert.Equal("Game", window.Scene);
        Assert.NotNull(window.Runtime.Find("Spider(Clone)"));
        Assert.True(klondike.IsDestroyed);

        // Back to Klondike: a new deal, not the game left behind.
        window.Click("Tab Settings");
        window.Click("Klondike");
        window.Click("Tab Game");
        window.Frames(30);
        var dealt = window.Runtime.Find("Klondike(Clone)");
        Assert.NotNull(dealt);
        Assert.NotSame(klondike, dealt);
        Assert.Null(window.Runtime.Find("Spider(Clone)"));
        window.Screenshot("en-game-new-deal");
    }

    [WindowFact]
    public void Dragging_the_music_slider_sets_the_music_volume()
    {
        using var window = new GameWindow(folder.Path);
        window.StartIntoGame();
        window.Click("Tab Settings");
        var track = window.ScreenRect("Music Volume Slider");
        float travel = track.Width - track.Height;
        float At(float value) => track.X + track.Height / 2 + value * travel;

        window.Drag(new System.Numerics.Vector2(At(UISettings.volumeBG), track.Center.Y), new System.Numerics.Vector2(At(0.85f), track.Center.Y));

        Assert.InRange(UISettings.volumeBG, 0.8f, 0.9f);
        Assert.Equal(1f, UISettings.volumeFX);
        window.Screenshot("en-settings-music-slider");
    }

    [LargeDisplayTheory(1920, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 1000)]
    public void In_a_larger_window_every_screen_is_the_same_layout_drawn_larger(int width, int height)
    {
        using var window = new GameWindow(folder.Path, width, height);
        window.StartIntoGame();
        Assert.Equal((width, height), (window.Runtime.ScreenWidth, window.Runtime.ScreenHeight));
        window.Screenshot($"en-game-{width}x{height}");
        foreach (var (tab, name) in new[] { ("Tab Settings", "settings"), ("Tab Instructions", "instructions"), ("Tab About", "about") })
        {
            window.Click(tab);
            window.Frames(3);
            window.Screenshot($"en-{name}-{width}x{height}");
            if (name != "instructions") continue;
            ScrollToTheEnd(window);
            window.Screenshot($"en-instructions-end-{width}x{height}");
        }
        // The layout scales by the height in a window wider than 16:9, by the width in a narrower one.
        float scale = MathF.Min(width / 1280f, height / 720f);
        Assert.Equal(212 * scale, window.ScreenRect("Tab About").Width, 1);
    }

    /// <summary>Presses the foot of the scrollbar: the text jumps to its end.</summary>
    private static void ScrollToTheEnd(GameWindow window)
    {
        var bar = window.ScreenRect("Scrollbar");
        window.ClickAt(new System.Numerics.Vector2(bar.Center.X, bar.Y + 3));
        window.Frames(3);
        var view = window.Widget<ScrollView>("Instructions View");
        Assert.Equal(view.ScrollRange, view.ScrollOffset, 1);
    }

    private static string Caption(GameWindow window, string tab) =>
        window.Widget<Toggle>(tab).GameObject.GetComponentsInChildren<Label>().First(l => l.GameObject.Name == "Label").Text;
}
