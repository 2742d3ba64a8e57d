/*
 * Starts the game in a real window at two sizes, opens the Settings tab and counts pixels by
 * colour inside the preview area. Each step clicks an option, runs three frames so the picture can
 * follow, then takes a fresh screenshot. The steps depend on one another: the table switched off
 * in one stays off for the mobile card set until the same button is clicked again.
 */
using Pelloran.Engine.Tests.Platform;
using Pelloran.Engine.UI;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Window.Tests.Screens;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Music;

/// <summary>The turning card set on the settings screen, photographed in a real window through a player's clicks.</summary>
public class CardSetPreviewWindowTests : IDisposable
{
    private readonly TempFolder folder = new("pelloran-preview-");

    public void Dispose() => folder.Dispose();

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_card_and_table_of_the_chosen_set_turn_on_the_settings_screen_and_follow_the_options(int width, int height)
    {
        using var window = new GameWindow(folder.Path, width, height);
        window.StartIntoGame();
        window.Click("Tab Settings");
        window.Frames(3);
        var area = window.ScreenRect(SettingsScene.PreviewAreaName);
        int Cloth(ScreenImage image, Func<(byte R, byte G, byte B), bool> match) => CountIn(image, area, match);
        string size = $"{width}x{height}";
        var first = window.Screenshot($"preview-{size}-set1");
        Assert.True(Cloth(first, IsGreenCloth) > 3000, "the first set's green table is not in the picture");

        window.Click("Cards & Table");
        // Checked before the picture is taken, so a click that missed its button fails here and
        // not as a wrong colour count.
        Assert.Equal(1, UISettings.selectionSet);
        window.Frames(3);
        var second = window.Screenshot($"preview-{size}-set2");
        Assert.True(Cloth(second, IsBlueCloth) > 3000, "the second set's blue table is not in the picture");
        Assert.True(Cloth(second, IsGreenCloth) < 100, "the first set's table is still there");

        window.Click("Show Table");
        Assert.False(UISettings.showTable);
        window.Frames(3);
        var noTable = window.Screenshot($"preview-{size}-set2-no-table");
        Assert.True(Cloth(noTable, IsBlueCloth) < 100, "the table stayed with the option off");
        Assert.True(Cloth(noTable, IsLit) > 800, "the card went with the table");

        window.Click("Mobile Cardset");
        Assert.True(UISettings.mobileCardset);
        window.Frames(3);
        window.Screenshot($"preview-{size}-set2-mobile-no-table");

        window.Click("Show Table");
        window.Frames(3);
        var mobile = window.Screenshot($"preview-{size}-set2-mobile");
        Assert.True(Cloth(mobile, IsBlueCloth) > 3000, "the mobile set's table is not in the picture");
    }

    // Pixels of a colour inside the open area where the model turns (given with y up, as the engine has it).
    private static int CountIn(ScreenImage image, Rect area, Func<(byte R, byte G, byte B), bool> match)
    {
        // The image counts rows from the top, so the y range is flipped: in a 720-row picture an
        // area from y 100 to 400 covers rows 320 to 619.
        int count = 0;
        for (int y = image.Height - (int)area.YMax; y < image.Height - (int)area.YMin; y++)
            for (int x = (int)area.XMin; x < (int)area.XMax; x++)
                if (match(image[x, y])) count++;
        return count;
    }

    /// <summary>
    /// The margins over red and blue rule out greys and whites however bright: (30, 120, 60)
    /// passes, (200, 200, 200) does not.
    /// </summary>
    private static bool IsGreenCloth((byte R, byte G, byte B) p) => p.G > 90 && p.G > p.R + 40 && p.G > p.B + 30;

    /// <summary>
    /// No pixel counts as both cloths, since green needs G above B and this needs B above G.
    /// </summary>
    private static bool IsBlueCloth((byte R, byte G, byte B) p) => p.B > 90 && p.B > p.R + 40 && p.B > p.G + 15;

    // Anything brighter than the dark stage: the card, at whatever angle it stands.
    private static bool IsLit((byte R, byte G, byte B) p) => p.R + p.G + p.B > 300;
}
