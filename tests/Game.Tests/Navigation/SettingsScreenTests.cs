/*
 * Drives the settings screen with pointer presses and checks three things: the static settings
 * behind the widgets, the rows and captions shown, and whether a change asks for a new game. Tests
 * start from Screen, which prepares the static state before the scene is loaded, so the widgets
 * open on those values. Two fields carry the new-game request: startNewGame turns true and
 * savedGame is emptied.
 */
using System.Numerics;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Tests.Navigation;

public class SettingsScreenTests
{
    /// <summary>
    /// Only a marker, not a readable saved game: the tests ask whether it is still there or has
    /// been cleared.
    /// </summary>
    private const string GameInProgress = "a game in progress";

    /// <summary>The settings screen over a game in progress that no new game has been asked for yet.</summary>
    private static NavigationWorld Screen(int variant = 0, Action? settings = null)
    {
        // Comes first because the constructor resets class-wide state and would wipe anything set
        // earlier. The caller owns the returned world and must dispose of it.
        var w = new NavigationWorld();
        w.Language(0);
        UISettings.selectedGame = variant;
        settings?.Invoke();
        // These two are set last, so nothing done by the lines above can leave a new-game request
        // behind before the screen opens.
        UISettings.startNewGame = false;
        UISettings.savedGame = GameInProgress;
        w.Enter("Settings");
        return w;
    }

    /// <summary>
    /// The conditions are delegates because they must read the static settings after the press, not
    /// when the table is built. The entry variant matters where a row is shown only for some
    /// variants: "Two Suits" needs variant 2, and "Single Card" needs 0 or 4.
    /// </summary>
    public static TheoryData<string, int, string, Func<bool>, bool> Changes => new()
    {
        // what, variant on entry, widget pressed, the setting changed, asks for a new game
        { "variant", 0, "Spider", () => UISettings.selectedGame == 2, true },
        { "two suits", 2, "Two Suits", () => UISettings.twoSuits, true },
        { "finishable", 0, "Finishable", () => UISettings.finishable, true },
        { "card set", 0, "Cards & Table", () => UISettings.selectionSet == 1, false },
        { "table", 0, "Show Table", () => !UISettings.showTable, false },
        { "mobile set", 0, "Mobile Cardset", () => UISettings.mobileCardset, false },
        { "auto-play", 0, "Auto Play", () => UISettings.autoPlay, false },
        { "draw one", 4, "Single Card", () => UISettings.singleCard, false },
        { "faster graphics", 0, "Faster Render", () => UISettings.fasterRender, false },
        { "volume", 0, "Sounds Volume Slider", () => UISettings.volumeFX < 1f, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void OnlyChangesTheGameInProgressCannotFollowAskForANewGame(string what, int variant, string widget, Func<bool> changed, bool newGame)
    {
        using var w = Screen(variant);

        w.Press(widget);
        w.Host.Frame();

        Assert.True(changed(), $"pressing {widget} did not change the {what}");
        Assert.Equal(newGame, UISettings.startNewGame);
        // A change that needs a new deal must also drop the saved game; other changes must leave
        // it untouched.
        Assert.Equal(newGame ? "" : GameInProgress, UISettings.savedGame);
    }

    [Theory]
    [InlineData(0, "Spider", "Klondike")]
    [InlineData(2, "Two Suits", "Two Suits")]
    [InlineData(0, "Finishable", "Finishable")]
    public void AChangeUndoneBeforeLeavingStillAsksForANewGame(int variant, string there, string back)
    {
        using var w = Screen(variant);
        // The tuple copies the values, so later presses cannot alter it.
        var before = (UISettings.selectedGame, UISettings.twoSuits, UISettings.finishable);

        w.Press(there);
        w.Host.Frame();
        // For "Two Suits" and "Finishable" this is the same toggle pressed again; for the variant
        // it is the other button of the choice.
        w.Press(back);
        w.Host.Frame();

        // Shows that the settings really are back where they were, so the request checked next
        // comes from the presses and not from a remaining difference.
        Assert.Equal(before, (UISettings.selectedGame, UISettings.twoSuits, UISettings.finishable));
        Assert.True(UISettings.startNewGame);
        Assert.Equal("", UISettings.savedGame);
    }

    [Theory]
    // variant, draw-one row, two-suit row, spacer
    [InlineData(0, true, false, true)]
    [InlineData(1, false, false, false)]
    [InlineData(2, false, true, true)]
    [InlineData(3, false, false, false)]
    [InlineData(4, true, false, true)]
    [InlineData(5, false, false, false)]
    public void EachVariantShowsItsOwnOptionRows(int variant, bool singleCard, bool twoSuits, bool spacer)
    {
        using var w = Screen(variant);
        var screen = w.Runtime.ComponentsOf<UISettings>().Single();
        // The spacer goes with the option rows: it is shown for variants 0, 2 and 4, where one of
        // the two rows is visible, and hidden for 1, 3 and 5.
        Assert.Equal((singleCard, twoSuits, spacer), (screen.optionSingleCard!.GameObject.ActiveSelf,
            screen.optionTwoSuits!.GameObject.ActiveSelf, screen.spacerSingleCard!.GameObject.ActiveSelf));
        // The variant number is also the index of its button.
        Assert.True(screen.buttonSubGame[variant]!.IsOn);
    }

    [Fact]
    public void ChoosingAnotherVariantSwapsTheRowsAtOnce()
    {
        using var w = Screen(0);
        Assert.True(w.Widget<Toggle>("Single Card").GameObject.ActiveSelf);
        // Measured before the press, while the draw-one row is still shown.
        float rowAt = w.Centre("Single Card").Y;

        w.Press("Spider");
        w.Host.Frame();
        Assert.False(w.Widget<Toggle>("Single Card").GameObject.ActiveSelf);
        Assert.True(w.Widget<Toggle>("Two Suits").GameObject.ActiveSelf);
        // The stack closes up: the two-suit row sits where the draw-one row was.
        Assert.Equal(rowAt, w.Centre("Two Suits").Y, 1);
    }

    [Fact]
    public void TheScreenOpensWithEveryWidgetShowingItsSetting()
    {
        // The callback runs before the scene is loaded. It sets defaultLanguage alone, while the
        // loaded pack stays language 0.
        using var w = Screen(4, () =>
        {
            UISettings.autoPlay = true;
            UISettings.singleCard = true;
            UISettings.showTable = false;
            UISettings.volumeFX = 0.25f;
            UISettings.volumeBG = 0.75f;
            UISettings.defaultLanguage = 6;
        });
        var on = new[] { "Faster Render", "Auto Play", "Show Table", "Single Card", "Finishable", "Mobile Cardset" }
            .Where(n => w.Widget<Toggle>(n).IsOn);
        // The comparison is exact, so it also proves that the other four toggles are off.
        Assert.Equal(new[] { "Auto Play", "Single Card" }, on);
        // Canfield is variant 4 and Russian is language 6, both as set above.
        Assert.True(w.Widget<Toggle>("Canfield").IsOn);
        Assert.True(w.Widget<Toggle>("Russian").IsOn);
        Assert.Equal((0.25f, 0.75f), (w.Widget<Slider>("Sounds Volume Slider").Value, w.Widget<Slider>("Music Volume Slider").Value));
        // Opening the screen changes nothing and asks for nothing.
        w.Host.Frame(2);
        Assert.Equal((false, GameInProgress, 6), (UISettings.startNewGame, UISettings.savedGame, UISettings.defaultLanguage));
    }

    [Fact]
    public void TheVolumesFollowTheSliders()
    {
        using var w = Screen();
        foreach (var (slider, read) in new (string, Func<float>)[]
                 {
                     ("Sounds Volume Slider", () => UISettings.volumeFX), ("Music Volume Slider", () => UISettings.volumeBG),
                 })
        {
            var rect = w.Runtime.Ui.ScreenRectOf(w.Widget<UiRect>(slider));
            // The handle travels between half its size from either end.
            float travel = rect.Width - rect.Height;
            // The handle is taken to be as wide as the slider is high. On a slider 220 by 20 the
            // travel is 200, so a value of 0.2 lies 10 + 40 = 50 from the left edge.
            w.PressAt(new Vector2(rect.X + rect.Height / 2 + 0.2f * travel, rect.Center.Y));
            Assert.Equal(0.2f, read(), 2);
            // One unit from the right edge is past the handle's last centre, so the value must
            // stop at 1.
            w.PressAt(new Vector2(rect.XMax - 1, rect.Center.Y));
            Assert.Equal(1f, read(), 2);
        }
    }

    [Fact]
    public void SixPressesOfTheCardSetButtonComeBackToTheFirstSet()
    {
        using var w = Screen();
        var seen = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            w.Press("Cards & Table");
            // Read after each press, so the list starts at 1. The sets run from 0 to 5, and the
            // sixth press wraps round to 0.
            seen.Add(UISettings.selectionSet);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 0 }, seen);
    }

    [Fact]
    public void FasterGraphicsTakeTheShadowsOffTheLight()
    {
        using var w = Screen();
        // Single also fails if the scene holds no light or more than one.
        var light = w.Runtime.ComponentsOf<Light>().Single();
        Assert.Equal(ShadowMode.Soft, light.Shadows);
        w.Press("Faster Render");
        Assert.Equal(ShadowMode.None, light.Shadows);
        w.Press("Faster Render");
        Assert.Equal(ShadowMode.Soft, light.Shadows);
    }

    [Fact]
    public void ChoosingArabicLoadsItAndRelabelsTheScreen()
    {
        using var w = Screen();
        Assert.Equal("Games", w.Widget<Label>("Games").Text);

        w.Press("Arabic");
        // The captions are renewed in a later frame than the press, so extra frames are run before
        // they are read.
        w.Host.Frame(2);

        Assert.Equal(10, UISettings.defaultLanguage);
        Assert.Equal(10, LanguageManager.loadedLang);
        string games = LanguageManager.GetText("Games");
        // Guards against a missing key, which would come back as "Games" and let the label check
        // pass without a translation.
        Assert.NotEqual("Games", games);
        Assert.Equal(games, w.Widget<Label>("Games").Text);
        Assert.Equal(LanguageManager.GetText("Finishable"), w.Caption("Finishable"));
        Assert.Equal(LanguageManager.GetText("Spider"), w.Caption("Spider"));
        Assert.Equal(LanguageManager.GetText("Settings"), w.Caption("Tab Settings"));
        // The language names stay as they are, each in its own language.
        Assert.Equal("Français", w.Caption("French"));
        // A change of language must not cost the player the game in progress.
        Assert.False(UISettings.startNewGame);
    }

    [Theory]
    // published major version, phone or tablet, download button shown
    [InlineData("20", false, false)]
    [InlineData("21", false, true)]
    [InlineData("21", true, false)]
    public void TheDownloadButtonShowsANewerVersionOnDesktops(string published, bool mobile, bool shown)
    {
        // The published version and the mobile flag are static, and are set before the screen
        // opens and decides on the button.
        using var w = Screen(settings: () =>
        {
            PlayIntroSound.publmayorversion = published;
            PlayIntroSound.mobile = mobile;
        });
        var button = w.Runtime.ComponentsOf<Button>().Single(b => b.GameObject.Name == "Download New Version");
        // Single above requires the button to exist even when hidden; only its visibility differs
        // between the cases.
        Assert.Equal(shown, button.GameObject.ActiveInHierarchy);
        if (!shown) return;

        Assert.Equal(LanguageManager.GetText("Download New Version"), w.Caption("Download New Version"));
        // Capturing has to begin before the press, or the line written by the click would be
        // missed.
        using var log = Log.Capture();
        w.Press("Download New Version");
        // The world runs as LinuxPlayer, so the link must be the one its settings give as
        // downloadURLLinux.
        Assert.Equal(new[] { NavigationWorld.LinuxDownload }, w.OpenedLinks);
        Assert.Contains(log.Lines, l => l.Contains("Donwload...", StringComparison.Ordinal));
    }
}
