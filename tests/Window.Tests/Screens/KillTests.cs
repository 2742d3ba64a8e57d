using Pelloran.Engine.Tests.Platform;
using System.Globalization;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;
using Pelloran.Game;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Klondike;
using Pelloran.Window.Tests.Support;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Window.Tests.Screens;

/// <summary>
/// The game's program killed (kill -9) while a card is held and right after an undo, then started again:
/// the game it finds lies on the table as it was, no card in the air and no undone move back.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Spades = 1, Hearts = 2;

    private readonly TempFolder folder = new("pelloran-kill-");

    public void Dispose() => folder.Dispose();

    private static readonly string Layout = new KlondikeLayout()
        .Column(3, 0, Of(8, Spades)).Column(5, 0, Of(7, Hearts)).Text();

    private string Prefs => folder.File("prefs.json");

    private string StoredGame() => new PreferenceStore(Prefs).GetString("SavedGame");

    /// <summary>The seven of hearts' record in a saved text: its height and its parent token.</summary>
    private static (float Height, string Parent) Seven(string saved, int index)
    {
        var fields = saved.Split('|')[index].Split(',');
        return (float.Parse(fields[10], CultureInfo.InvariantCulture), fields[15]);
    }

    [WindowFact]
    public void A_kill_while_a_card_is_held_or_after_an_undo_leaves_every_card_on_its_pile_for_the_next_start()
    {
        // Where the cards show in a 1280 x 720 window, found on a headless table laid the same way.
        (int X, int Y) seven, overEight;
        int sevenIndex;
        string sevenHome;
        {
            ClassWideState.ResetAll();
            Log.Quiet = true;
            DataFolder.Override = folder.Path;
            SettingsFile.Current = new SettingsFile();
            UISettings.finishable = false;
            UISettings.savedGame = Layout;
            var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720 });
            GameSetup.Register(host.Runtime);
            host.Runtime.LoadScene(GameScene.Name);
            host.RunSeconds(3);
            var cards = CreateCardsKlondike.CardsArray;
            sevenIndex = cards.FindIndex(c => c.number == 7 && c.suite == Hearts);
            var camera = host.MainCamera;
            var at = camera.WorldToScreenPoint(cards[sevenIndex].card!.Transform.Position);
            seven = ((int)at.X, 720 - (int)at.Y);
            var eight = cards.Single(c => c.number == 8 && c.suite == Spades).card!.Transform.Position;
            var over = camera.WorldToScreenPoint(eight + new Vector3(0, 1, -0.8f));
            overEight = ((int)over.X, 720 - (int)over.Y);
            sevenHome = Seven(CreateCardsKlondike.Instance!.GetGameState(), sevenIndex).Parent;
            ClassWideState.ResetAll();
        }
        var store = new PreferenceStore(Prefs);
        store.SetString("SavedGame", Layout);
        store.Save();

        // Killed with the seven held up over the table.
        using (var game = GameProcess.Start(folder.Path))
        {
            Assert.True(game.WaitForLog("moves on to \"Game\"", TimeSpan.FromSeconds(30)), "the start-up never moved on");
            Thread.Sleep(1500);
            game.Down(seven.X, seven.Y);
            game.MoveTo((seven.X + overEight.X) / 2, (seven.Y + overEight.Y) / 2, steps: 4);
            Thread.Sleep(500);
            game.Kill();
        }
        var held = Seven(StoredGame(), sevenIndex);
        Assert.True(held.Height < 0.5f, $"the held seven was stored in the air at {held.Height}");
        Assert.Equal(sevenHome, held.Parent);

        // Started again: the seven goes onto the eight, the move is undone, and the program is killed.
        using (var game = GameProcess.Start(folder.Path))
        {
            Assert.True(game.WaitForLog("moves on to \"Game\"", TimeSpan.FromSeconds(30)), "the start-up never moved on");
            Thread.Sleep(1500);
            game.Down(seven.X, seven.Y);
            game.MoveTo(overEight.X, overEight.Y, steps: 6);
            game.Up();
            Thread.Sleep(1500);
            game.Key("u");
            Thread.Sleep(1500);
            game.Kill();
        }
        var undone = Seven(StoredGame(), sevenIndex);
        Assert.Equal(sevenHome, undone.Parent);
        Assert.True(undone.Height < 0.5f, $"the seven was stored in the air at {undone.Height}");

        // And a third start finds it so and keeps it so.
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "killed-and-restarted.png");
        using (var game = GameProcess.Start(folder.Path, "--seconds", "10", "--screenshot", shot))
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(40)), "the timed run did not end");
        Assert.Equal(sevenHome, Seven(StoredGame(), sevenIndex).Parent);
    }
}
