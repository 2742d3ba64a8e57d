using Pelloran.Engine.Platform;
using Pelloran.Engine.Tests.Platform;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Screens;

/// <summary>
/// The game's program closed by its window's close button in the middle of a game, and started again:
/// the settings changed before the close and the game on the table are back.
/// </summary>
public class RestartTests : IDisposable
{
    // Points of the 1280 × 720 window, from its top-left corner, where the screens put their widgets.
    private static readonly (int X, int Y) SettingsTab = (528, 32);
    private static readonly (int X, int Y) GameTab = (304, 32);
    private static readonly (int X, int Y) LargeCards = (78, 502);
    // The music slider's track runs from 497 to 807 along its row; 0.8 of the way.
    private static readonly (int X, int Y) MusicAtEightTenths = (745, 273);

    private readonly TempFolder folder = new("pelloran-restart-");

    public void Dispose() => folder.Dispose();

    private PreferenceStore Stored() => new(folder.File("prefs.json"));

    /// <summary>The game without the cards' positions and angles, which settle a hair differently each time.</summary>
    private static string Skeleton(string savedGame) =>
        string.Join("|", savedGame.Split('|').Select(item =>
        {
            var fields = item.Split(',');
            return fields.Length == 16 ? string.Join(",", fields[..9].Append(fields[15])) : item;
        }));

    [WindowFact]
    public void Closing_the_window_keeps_the_settings_and_the_game_for_the_next_start()
    {
        string game;
        using (var first = GameProcess.Start(folder.Path))
        {
            // The start-up screen moves on after seven seconds or more; the table is up a moment later.
            Assert.True(first.WaitForLog("moves on to \"Game\"", TimeSpan.FromSeconds(30)), "the start-up never moved on");
            Thread.Sleep(1000);
            first.Key("l");
            first.Click(SettingsTab.X, SettingsTab.Y);
            first.Click(LargeCards.X, LargeCards.Y);
            first.Click(MusicAtEightTenths.X, MusicAtEightTenths.Y);
            first.Click(GameTab.X, GameTab.Y);
            Thread.Sleep(1000);

            first.Close();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not end after its window was closed");
            Assert.Equal(0, first.ExitCode);

            var stored = Stored();
            Assert.Equal((1, 1), (stored.GetInt("SingleCard"), stored.GetInt("MobileCardset")));
            Assert.InRange(stored.GetFloat("VolumeBG"), 0.75f, 0.85f);
            game = stored.GetString("SavedGame");
            Assert.EndsWith("Klondike", game, StringComparison.Ordinal);
        }

        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "restarted-game.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        using (var second = GameProcess.Start(folder.Path, "--seconds", "10", "--screenshot", shot))
        {
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(40)), "the timed run did not end");
            Assert.Equal(0, second.ExitCode);
        }

        var again = Stored();
        Assert.Equal((1, 1), (again.GetInt("SingleCard"), again.GetInt("MobileCardset")));
        Assert.InRange(again.GetFloat("VolumeBG"), 0.75f, 0.85f);
        // The game restored at the start is the one stored when it ended again.
        Assert.Equal(Skeleton(game), Skeleton(again.GetString("SavedGame")));
        Assert.True(File.Exists(shot));
    }
}
