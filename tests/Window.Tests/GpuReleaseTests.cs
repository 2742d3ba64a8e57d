using System.Numerics;
using System.Runtime.CompilerServices;
using Pelloran.Engine.Raylib;
using Pelloran.Engine.Raylib.Rendering;
using Pelloran.Engine.Rendering;
using Pelloran.Window.Tests.Support;
using Color = Pelloran.Engine.Rendering.Color;

namespace Pelloran.Window.Tests;

/// <summary>What the game drops is freed on the graphics card too, so a long session does not grow.</summary>
public class GpuReleaseTests
{
    [WindowFact]
    public void Meshes_and_textures_the_game_dropped_are_unloaded_once_collected()
    {
        MeshRenderer shown = null!;
        using var window = new TestWindow(r =>
        {
            SceneKit.AddCameraLookingAtOrigin(r, new Vector3(0, 3, -5));
            shown = SceneKit.AddBox(r, "box", Vector3.Zero, Vector3.One, SceneKit.Flat(new Color(0.8f, 0.2f, 0.2f)));
        });
        window.Frames(2);
        int meshes = SceneRenderer.LiveMeshes, textures = TextureCache.Live;

        // Each round shows a mesh and a texture of its own and drops the last round's.
        for (int round = 0; round < 5; round++)
        {
            ShowFresh(shown, round);
            window.Frames(1);
        }
        Assert.True(SceneRenderer.LiveMeshes >= meshes + 5 - 1, "the fresh meshes were never uploaded");
        ShowFresh(shown, 99);
        window.Frames(1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        window.Frames(200);

        // Only the last round's mesh and texture are still shown and kept; the first box's mesh went too.
        Assert.Equal(meshes, SceneRenderer.LiveMeshes);
        Assert.Equal(textures + 1, TextureCache.Live);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ShowFresh(MeshRenderer renderer, int round)
    {
        renderer.Mesh = Mesh.Box($"box {round}", new Vector3(1, 1 + round * 0.01f, 1));
        var image = SceneKit.Quadrants(8, 8, Color.White, Color.Black, Color.Black, Color.White);
        renderer.Materials = new Material?[] { new Material($"m {round}") { Color = Color.White, MainTexture = new Texture($"t {round}", image) } };
    }
}
