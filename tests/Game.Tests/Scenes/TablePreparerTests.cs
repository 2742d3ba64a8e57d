using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Shell;

namespace Pelloran.Game.Tests.Scenes;

public class TablePreparerTests
{
    private sealed class RecordingBackend : IGraphicsBackend
    {
        public List<(Texture Texture, double At, string Scene)> Prepared { get; } = new();

        public Func<(double, string)> Now { get; set; } = () => (0, "");

        public void Render(Engine.Rendering.Camera camera) { }

        public void RenderToCubemap(Engine.Rendering.Camera camera, RenderTexture cube, int faceMask) { }

        public void Release(RenderTexture texture) { }

        public void Prepare(Texture texture)
        {
            var (at, scene) = Now();
            Prepared.Add((texture, at, scene));
        }
    }

    [Fact]
    public void TheStartUpScreenReadiesTheChosenSetsTexturesAndClothOnceEachBeforeTheTable()
    {
        using var world = new ShellWorld();
        var backend = new RecordingBackend { Now = () => (world.Time, world.Scene) };
        world.Runtime.Graphics.Backend = backend;

        world.StartSplash();
        Assert.True(world.RunUntil(() => world.Scene == "Game", maxGameSeconds: 20));

        var expected = CardMaterials.TexturesOf(UISettings.selectionSet, UISettings.mobileCardset).ToList();
        Assert.Equal(52 + 1 + 5, expected.Count);
        Assert.True(UISettings.showTable);
        // The cloth takes longest, so it comes last.
        expected.Add(TableModels.TopTexture(UISettings.selectionSet, UISettings.mobileCardset));
        Assert.Equal(expected, backend.Prepared.Select(p => p.Texture));
        Assert.All(backend.Prepared, p => Assert.Equal("Splash", p.Scene));
        Assert.True(backend.Prepared[0].At >= TablePreparer.StartAfter, "a texture was made before the settings were read");
    }
}
