/*
 * Runs the shell on simulated time with a recording graphics back-end and checks which textures
 * TablePreparer hands over, in what order and during which scene. NewWorld ties the back-end to
 * the world's clock and scene and gives the preparers their drawing function whenever a scene
 * loads. The tests then move between splash, settings and table, change the static UISettings, and
 * compare the recorded lists with what TexturesOf and its sources return for a choice.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Shell;

namespace Pelloran.Game.Tests.Scenes;

public class TablePreparerTests
{
    private sealed class RecordingBackend : IGraphicsBackend
    {
        public List<(Texture Texture, double At, string Scene, bool Made)> Prepared { get; } = new();

        /// <summary>
        /// Replaced by NewWorld, so that each record carries the world's time and scene at the
        /// moment of the call.
        /// </summary>
        public Func<(double, string)> Now { get; set; } = () => (0, "");

        public void Render(Engine.Rendering.Camera camera) { }

        public void RenderToCubemap(Engine.Rendering.Camera camera, RenderTexture cube, int faceMask) { }

        public void Release(RenderTexture texture) { }

        public void Prepare(Texture texture)
        {
            var (at, scene) = Now();
            // IsMade has to be read before ReleaseImage below drops the pixels it reports on.
            Prepared.Add((texture, at, scene, texture.IsMade));
            // As the window's back-end: its copy is up, our pixels go.
            texture.BackendHandle = this;
            texture.ReleaseImage();
        }

        public List<Texture> Released { get; } = new();

        public void Release(Texture texture)
        {
            Released.Add(texture);
            // Undoes what Prepare set, so a handle that is not null marks a texture as still
            // uploaded.
            texture.BackendHandle = null;
        }

        /// <summary>
        /// Keeps the order of the calls and any repeats, which the settings test relies on when it
        /// compares sequences.
        /// </summary>
        public List<Texture> PreparedIn(string scene) => Prepared.Where(p => p.Scene == scene).Select(p => p.Texture).ToList();
    }

    /// <summary>A shell world with the game's screens whose preparers draw in the frame (the game's clock runs far ahead of real time here) and compile nothing.</summary>
    private static (ShellWorld World, RecordingBackend Backend) NewWorld(Func<Texture, Task<PixelImage>>? drawAway = null)
    {
        var world = new ShellWorld();
        // The real table and settings screens, not the shell's empty stand-ins.
        GameSetup.Register(world.Runtime);
        var backend = new RecordingBackend { Now = () => (world.Time, world.Scene) };
        world.Runtime.Graphics.Backend = backend;
        // Preparers are looked up again at each scene load, so those of the splash and of the
        // settings screen both get these values.
        world.Runtime.SceneLoaded += _ =>
        {
            foreach (var preparer in world.Runtime.ComponentsOf<TablePreparer>())
            {
                // The default draws at once and returns a finished task, so no result depends on
                // thread timing.
                preparer.DrawAway = drawAway ?? (texture => Task.FromResult(texture.DrawDetached()));
                preparer.WarmFirstUses = false;
            }
        };
        return (world, backend);
    }

    private static void PlayOnToTheTable(ShellWorld world)
    {
        world.StartSplash();
        Assert.True(world.RunUntil(() => world.Scene == "Game", maxGameSeconds: 20));
    }

    /// <summary>
    /// Has the same shape as Readied and the argument of TexturesOf. It reads the settings at the
    /// call, so a call after a change gives the new choice.
    /// </summary>
    private static (int, bool, bool) Chosen() => (UISettings.selectionSet, UISettings.mobileCardset, UISettings.showTable);

    [Fact]
    public void TheStartUpScreenReadiesTheChosenSetsTexturesClothAndWonGamePictureOnceEachAndTheTableShowsThoseVeryTextures()
    {
        var (world, backend) = NewWorld();
        using var _ = world;
        PlayOnToTheTable(world);

        var expected = CardMaterials.TexturesOf(UISettings.selectionSet, UISettings.mobileCardset).ToList();
        // These 58, with the cloth and the picture added below, make 60 expected uploads.
        Assert.Equal(52 + 1 + 5, expected.Count);
        Assert.True(UISettings.showTable);
        // The cloth takes longest, so it comes last.
        expected.Add(TableModels.TopTexture(UISettings.selectionSet, UISettings.mobileCardset));
        // Then the picture of a won game, in the player's language, which the win would otherwise draw.
        expected.Add(GameScene.GameOverPicture(UISettings.defaultLanguage)!);
        // Compares as sequences, so a texture that is missing, repeated or out of place fails the
        // test.
        Assert.Equal(expected, backend.Prepared.Select(p => p.Texture));
        Assert.All(backend.Prepared, p => Assert.Equal("Splash", p.Scene));
        // Drawn away from the upload: the pixels are there when it is handed the texture.
        Assert.All(backend.Prepared, p => Assert.True(p.Made, $"{p.Texture.Name} was not drawn ahead"));
        // Records are added in time order, so checking the first covers the rest.
        Assert.True(backend.Prepared[0].At >= TablePreparer.StartAfter, "a texture was made before the settings were read");

        world.RunTo(world.Time + 3);
        var readied = backend.PreparedIn("Splash").ToHashSet();
        // OfType drops the nulls left by empty material slots and by materials without a main
        // texture.
        var shown = world.Runtime.ComponentsOf<MeshRenderer>()
            .Where(r => r.IsActiveAndEnabled)
            .SelectMany(r => r.Materials)
            .Select(m => m?.MainTexture)
            .OfType<Texture>()
            .Distinct()
            .ToList();
        // The dealt cards' faces and backs, the slots and the cloth: every one of them readied, not a copy.
        Assert.True(shown.Count > 10, $"only {shown.Count} textures on the table");
        Assert.All(shown, t => Assert.Contains(t, readied));
    }

    [Fact]
    public void ACardSetChosenInTheSettingsIsReadiedAndAChoiceChangedMidwayGivesWayToTheNewOne()
    {
        var (world, backend) = NewWorld();
        using var _ = world;
        PlayOnToTheTable(world);

        world.Runtime.LoadScene(UINavigation.SettingsSceneName);
        world.RunTo(world.Time + 1);
        var preparer = world.Runtime.ComponentsOf<TablePreparer>().Single();
        Assert.Equal(Chosen(), preparer.Readied);

        UISettings.selectionSet = 2;
        // The pause must be long enough for some textures of set 2 to go up and too short for all
        // of them; the two checks on the second choice depend on that.
        world.RunTo(world.Time + 0.3);
        UISettings.selectionSet = 4;
        UISettings.mobileCardset = true;
        Assert.True(world.RunUntil(() => preparer.Readied == (4, true, UISettings.showTable), maxGameSeconds: 10));

        var inSettings = backend.PreparedIn("Settings");
        var second = TablePreparer.TexturesOf((2, false, UISettings.showTable));
        var last = TablePreparer.TexturesOf((4, true, UISettings.showTable));
        Assert.NotEmpty(inSettings.Intersect(second));
        Assert.True(inSettings.Intersect(second).Count() < second.Count, "the choice left behind was readied to the end");
        // The filter leaves out what set 2 contributed; the rest must be the final choice's
        // textures, in order and once each.
        Assert.Equal(last, inSettings.Where(last.Contains));
    }

    [Fact]
    public void OnceANewChoiceIsUpTheTexturesOfTheOneLeftBehindAreFreedAndNoOthers()
    {
        var (world, backend) = NewWorld();
        using var _ = world;
        PlayOnToTheTable(world);
        // Taken before the setting changes, because Chosen would afterwards describe the new set.
        var shownBefore = TablePreparer.TexturesOf(Chosen());

        world.Runtime.LoadScene(UINavigation.SettingsSceneName);
        world.RunTo(world.Time + 1);
        var preparer = world.Runtime.ComponentsOf<TablePreparer>().Single();
        Assert.Equal(Chosen(), preparer.Readied);
        // Changing scenes and opening the settings with the same choice must free nothing.
        Assert.Empty(backend.Released);

        // The remainder keeps the index in range: with five sets, 4 would become 1. It differs
        // from the old one as long as there are more than two sets.
        UISettings.selectionSet = (UISettings.selectionSet + 2) % UISettings.CardSetCount;
        Assert.True(world.RunUntil(() => preparer.Readied == Chosen(), maxGameSeconds: 10));
        // Compared as sets, since the order of release does not matter, but an extra or missing
        // texture does.
        Assert.Equal(shownBefore.ToHashSet(), backend.Released.ToHashSet());
        // A texture that both choices use would lose its handle if it were freed with the old one.
        Assert.All(TablePreparer.TexturesOf(Chosen()), t => Assert.NotNull(t.BackendHandle));
    }

    [Fact]
    public void LeavingTheStartUpScreenEarlyStopsTheReadyingAndLetsGoOfTheTextureInTheDrawing()
    {
        // Stays unfinished until SetResult, so the test decides when the drawing ends.
        var held = new TaskCompletionSource<PixelImage>();
        Texture? inDrawing = null;
        int drawn = 0;
        var (world, backend) = NewWorld(texture =>
        {
            // The fifth texture is still in the drawing when the player leaves.
            if (++drawn < 5) return Task.FromResult(texture.DrawDetached());
            // Remembers the first texture held back; any later request waits on the same task.
            inDrawing ??= texture;
            return held.Task;
        });
        using var _ = world;
        world.StartSplash();
        Assert.True(world.RunUntil(() => inDrawing != null, maxGameSeconds: 5));

        world.Runtime.LoadScene(GameScene.Name);
        world.RunTo(world.Time + 0.5);
        // The pixels arrive after the scene change, and the two seconds that follow give a late
        // continuation time to show itself as an upload.
        held.SetResult(inDrawing!.DrawDetached());
        world.RunTo(world.Time + 2);

        Assert.Equal("Game", world.Scene);
        // Four drawings finished at once and the fifth was held, so more than four uploads would
        // mean that the readying went on after the player left.
        Assert.InRange(backend.Prepared.Count, 1, 4);
        Assert.All(backend.Prepared, p => Assert.Equal("Splash", p.Scene));
        Assert.Empty(world.Runtime.ComponentsOf<TablePreparer>());
        // Nobody took the late pixels: the table draws that face itself when it first shows it.
        Assert.False(inDrawing.IsMade);
    }
}
