using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Game;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Window.Tests.Support;
using Camera = Pelloran.Engine.Rendering.Camera;
using Pelloran.Game.Games.Common;

namespace Pelloran.Window.Tests.GameSceneLook;

/// <summary>
/// The game scene in a real 1280 × 720 window, with no dealer: the sample layout on the table and one
/// card held up in the hand over the empty cloth, so that its shadow falls clear of everything. Each
/// <see cref="Shoot"/> loads the scene afresh with the chosen card set and render setting and saves
/// the picture into the shots folder (WINDOW_SHOTS_DIR, else a folder in the temporary folder).
/// </summary>
public sealed class GameSceneStage : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>Where the held card hangs: over the cloth between the layout and the player.</summary>
    public static readonly Vector3 HeldCardAt = new(31.5f, 1.6f, 12f);

    public GameSceneStage()
    {
        ClassWideState.ResetAll();
        Log.Quiet = true;
        UISettings.startNewGame = false;
        Window = new TestWindow(r =>
        {
            GameSetup.Register(r);
            r.LoadScene(GameScene.Name);
        }, Width, Height);
        // The first frame builds the test scene, which registers the game's scenes.
        Window.Frames(1);
        Folder = ShotsFolder();
    }

    public TestWindow Window { get; }

    public Runtime Runtime => Window.Runtime;

    public string Folder { get; }

    public static string ShotsFolder()
    {
        var folder = Environment.GetEnvironmentVariable("WINDOW_SHOTS_DIR");
        if (string.IsNullOrWhiteSpace(folder)) folder = Path.Combine(Path.GetTempPath(), "pelloran-window-shots");
        Directory.CreateDirectory(folder);
        return Path.GetFullPath(folder);
    }

    /// <summary>Loads "Game" with these settings, lays the sample cards and the held card, and takes the picture.</summary>
    public Shot Shoot(string name, int cardSet, bool mobile, bool fasterRender = false)
    {
        UISettings.selectionSet = cardSet;
        UISettings.mobileCardset = mobile;
        UISettings.fasterRender = fasterRender;
        UISettings.showTable = true;
        UISettings.startNewGame = false;
        Runtime.LoadScene(GameScene.Name);
        Window.Frames(2);
        var layout = SampleLayout.Lay(Runtime);
        var bank = Cards.Current(Runtime)!;
        var held = HeldCard(bank, cardSet);
        Window.Frames(3);

        var path = Path.Combine(Folder, name + ".png");
        Window.Host.SaveScreenshot(path);
        var cards = layout.Transform.Children.Select(c => c.GameObject).ToList();
        return new Shot(name, ScreenImage.Load(path), Camera.Main(Runtime)!, bank, cardSet, cards, held,
            Window.Host.Renderer.LastFrame.Shadowed);
    }

    private GameObject HeldCard(Cards bank, int cardSet)
    {
        var card = new GameObject(Runtime, "Held Card");
        card.Transform.Position = HeldCardAt;
        card.Transform.EulerAngles = new Vector3(90, 0, 0);
        card.Transform.Rotate(Vector3.UnitY, 180, Space.Self);
        var renderer = card.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Card("Card", SampleLayout.CardWidth, SampleLayout.CardHeight, SampleLayout.CardThickness);
        renderer.Materials = new Material?[] { bank.Back(cardSet), bank.Face(cardSet, 2, 7) };
        return card;
    }

    public void Dispose() => Window.Dispose();
}
