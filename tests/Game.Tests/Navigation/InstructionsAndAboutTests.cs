/*
 * Checks the texts of the Instructions and About screens, the scrolling of the first and the links
 * of the second. A test builds a `NavigationWorld`, loads a language, sets the static platform,
 * variant or store it needs, and only then enters the screen and reads its widgets by name. Apart
 * from the test that writes its own pack, the language texts expected come from the same
 * `LanguageManager` the game uses, so it is the choice and joining of keys that is tested, not the
 * wording.
 */
using System.Numerics;
using Pelloran.Engine.Platform;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Tests.Navigation;

public class InstructionsAndAboutTests
{
    /// <summary>
    /// Reads whatever language is loaded at that moment, so call it only after `Language`. A
    /// missing key comes back as itself.
    /// </summary>
    private static string T(string key) => LanguageManager.GetText(key);

    /// <summary>
    /// The rules key is the variant plus two, so variant 3 expects "Instructions5". Android and
    /// iPhone rows expect the general part with the "M" ending.
    /// </summary>
    [Theory]
    // platform, variant, general part, variant part
    [InlineData("LinuxPlayer", 0, "Instructions1", "Instructions2")]
    [InlineData("WindowsPlayer", 1, "Instructions1", "Instructions3")]
    [InlineData("Android", 2, "Instructions1M", "Instructions4")]
    [InlineData("OSXPlayer", 3, "Instructions1", "Instructions5")]
    [InlineData("IPhonePlayer", 4, "Instructions1M", "Instructions6")]
    [InlineData("LinuxPlayer", 5, "Instructions1", "Instructions7")]
    public void TheInstructionsAreTheDeviceTextTheVariantsRulesAndTheClosingPart(string platform, int variant, string general, string rules)
    {
        using var w = new NavigationWorld();
        w.Language(0);
        // Must follow the world's constructor, which sets the platform to "LinuxPlayer".
        DeviceInfo.Platform = platform;
        UISettings.selectedGame = variant;

        w.Enter("Instructions");

        Assert.Equal(T(general) + "\n\n" + T(rules) + "\n\n" + T("Instructions8"), w.Widget<Label>("Instructions Text").Text);
        // Without this, a pack lacking the general part would still pass, since both sides would
        // show the bare key.
        Assert.NotEqual(general, T(general));
    }

    [Fact]
    public void AKeyMissingFromThePackShowsItself()
    {
        using var w = new NavigationWorld();
        // A pack of our own in the local folder, without the closing part.
        var folder = Directory.CreateDirectory(Path.Combine(w.DataRoot, "Languages"));
        // Written before `Language(0)`, which is what loads the pack.
        File.WriteAllText(Path.Combine(folder.FullName, "English.txt"), "Instructions1 = Play well.\nInstructions2 = Klondike rules.\n");
        w.Language(0);

        w.Enter("Instructions");

        Assert.Equal("Play well.\n\nKlondike rules.\n\nInstructions8", w.Widget<Label>("Instructions Text").Text);
    }

    [Fact]
    public void TheTextScrollsAndTheScrollbarHandleKeepsItsSize()
    {
        using var w = new NavigationWorld();
        w.Language(0);
        w.Enter("Instructions");
        w.Host.Frame();
        var view = w.Widget<ScrollView>("Instructions View");
        var bar = w.Widget<Scrollbar>("Scrollbar");
        // The whole text is laid out: the block is taller than the card, and its end is within reach.
        Assert.True(view.ScrollRange > 200, $"scroll range {view.ScrollRange}");
        Assert.Equal(0.3f, bar.Size);

        var track = w.Runtime.Ui.ScreenRectOf(bar.UiRect);
        // Two units inside the low-Y end of the track, where a press is expected to bring the end
        // of the text into view.
        w.PressAt(new Vector2(track.Center.X, track.Y + 2));
        w.Host.Frame();
        Assert.Equal(view.ScrollRange, view.ScrollOffset, 1);
        Assert.Equal(0.3f, bar.Size);

        // The press left the pointer on the scrollbar, so it moves over the text before the wheel
        // turns.
        w.Host.PointerTo(w.Centre("Instructions View"));
        w.Runtime.Input.AddWheel(2);
        w.Host.Frame(2);
        // A positive wheel step scrolls back towards the start, and the bar's value must follow
        // the view.
        Assert.True(view.ScrollOffset < view.ScrollRange - 1);
        Assert.Equal(view.NormalizedPosition, bar.Value, 3);
        Assert.Equal(0.3f, bar.Size);
    }

    [Fact]
    public void TheAboutScreenShowsTheTitleTheVersionAndTheSupportLinesWithTheirAddresses()
    {
        using var w = new NavigationWorld();
        w.Language(0);
        w.Enter("About");

        Assert.Equal("Pelloran", w.Widget<Label>("Title").Text);
        Assert.Equal(T("Version") + " 5.0.0.0", w.Widget<Label>("Version").Text);
        Assert.Equal(T("AboutThankYou"), w.Widget<Label>("Thank You").Text);
        // The language text has no address in it; the screen adds a space, the address and a full
        // stop.
        Assert.Equal(T("AboutSendEmail") + " " + NavigationWorld.Email + ".", w.Widget<Label>("Email Line").Text);
        Assert.Equal(T("AboutMoreGames") + " www.tamblor-games.example.", w.Widget<Label>("Website Line").Text);
        Assert.Equal(T("AboutSupport"), w.Widget<Label>("Support Line").Text);
        Assert.Equal((T("Email"), T("Website"), T("Support")), (w.Caption("Email"), w.Caption("Website"), w.Caption("Support")));
        foreach (var line in new[] { "Thank You", "Email Line", "Website Line", "Support Line" })
            Assert.Equal(TextAnchor.MiddleLeft, w.Widget<Label>(line).Alignment);
        // `ActiveInHierarchy` also fails when a parent of the panel is switched off.
        foreach (var panel in new[] { "Logo", "Logo Space", "Support Panel" })
            Assert.True(w.Widget<UiRect>(panel).GameObject.ActiveInHierarchy, panel);
    }

    [Fact]
    public void OnTheSteamChannelTheWebLineTellsOfSteam()
    {
        using var w = new NavigationWorld();
        w.Language(0);
        UIAbout.appStore = AppStore.Steam;
        w.Enter("About");
        Assert.Equal(T("AboutMoreGamesSteam") + " www.tamblor-games.example.", w.Widget<Label>("Website Line").Text);
        // If both keys held the same text, the check above could not tell the Steam line from the
        // usual one.
        Assert.NotEqual(T("AboutMoreGames"), T("AboutMoreGamesSteam"));
    }

    [Fact]
    public void InArabicTheSupportLinesReadFromTheRightWithoutAddresses()
    {
        using var w = new NavigationWorld();
        w.Language(10);
        w.Enter("About");

        foreach (var (line, key) in new[] { ("Email Line", "AboutSendEmail"), ("Website Line", "AboutMoreGames"), ("Support Line", "AboutSupport") })
        {
            var label = w.Widget<Label>(line);
            Assert.Equal(T(key), label.Text);
            Assert.Equal(TextAnchor.MiddleRight, label.Alignment);
            // Shaped: the letters come in their joined presentation forms.
            Assert.Contains(label.Text, c => c >= '\uFB50' && c <= '\uFEFF');
            // "tamblor" occurs in both the mail and the web address, so one search covers either.
            Assert.DoesNotContain("tamblor", label.Text, StringComparison.Ordinal);
        }
        Assert.Equal(TextAnchor.MiddleRight, w.Widget<Label>("Thank You").Alignment);
        // The version number is read last: on the left of the word, not on its right.
        Assert.Equal("5.0.0.0 " + T("Version"), w.Widget<Label>("Version").Text);
    }

    /// <summary>
    /// In the last row the space becomes %20, "+" %2B, "/" %2F, "é" its two bytes %C3%A9 and
    /// "&amp;" %26. A bare "&amp;" would end the subject and begin another mail field.
    /// </summary>
    [Theory]
    [InlineData("LinuxPlayer", "mailto:" + NavigationWorld.Email + "?subject=Pelloran-LinuxPlayer")]
    [InlineData("Android", "mailto:" + NavigationWorld.Email + "?subject=Pelloran-Android")]
    // Every character but letters, digits and "-._~" is encoded, over UTF-8.
    [InlineData("Mac Player+2/é&", "mailto:" + NavigationWorld.Email + "?subject=Pelloran-Mac%20Player%2B2%2F%C3%A9%26")]
    public void TheLinksOpenInThePlayersOwnPrograms(string platform, string mail)
    {
        using var w = new NavigationWorld();
        w.Language(0);
        DeviceInfo.Platform = platform;
        w.Enter("About");

        w.Press("Email");
        w.Press("Website");
        w.Press("Support");

        // The world's link handler records addresses in the order of the presses, so an extra,
        // missing or swapped link fails. `Website` ends in a slash, so the support path is
        // appended directly.
        Assert.Equal(new[] { mail, NavigationWorld.Website, NavigationWorld.Website + "Support/index.html" }, w.OpenedLinks);
    }
}
