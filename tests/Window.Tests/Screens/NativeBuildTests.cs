using Pelloran.Engine.Platform;
using Pelloran.Engine.Tests.Platform;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Screens;

/// <summary>
/// The natively compiled program, the one players run: it leaves the start-up screen for the table, draws
/// it, and Ctrl+Q ends it through the quit flow with the game saved.
/// </summary>
public class NativeBuildTests : IDisposable
{
    private readonly TempFolder folder = new("pelloran-native-");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void The_native_program_reaches_the_table_and_ctrl_q_ends_it_with_the_game_saved()
    {
        var program = GameProcess.NativeExecutable;
        using var game = GameProcess.StartBuild(program, folder.Path);

        Assert.True(game.WaitForLog("moves on to \"Game\"", TimeSpan.FromSeconds(30)), "the start-up never moved on");
        // The deal lands in a moment.
        Thread.Sleep(1500);
        var picture = game.Photograph("native-table");
        int pixels = picture.Width * picture.Height;
        int felt = picture.Find(p => p.G > p.R + 30 && p.G > p.B + 30).Count;
        int faces = picture.Find(p => p.R > 225 && p.G > 225 && p.B > 225).Count;
        Assert.True(felt > pixels / 4, $"{picture.Path}: green felt on {felt} of {pixels} pixels");
        Assert.True(faces > 5000, $"{picture.Path}: white card faces on only {faces} pixels");

        game.MoveTo(640, 90);
        game.Chord("ctrl", "q");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "Ctrl+Q did not end the program");
        Assert.Equal(0, game.ExitCode);
        var saved = new PreferenceStore(folder.File("prefs.json")).GetString("SavedGame");
        Assert.EndsWith("Klondike", saved, StringComparison.Ordinal);
    }
}
