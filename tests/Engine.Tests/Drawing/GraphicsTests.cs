/*
 * Draws cameras by hand through Runtime.Graphics on a headless host and checks who is told about
 * it. Add builds an object with a mesh renderer and a Witness; when a camera draws that object,
 * the hook stores the camera current at that moment. A Witness with an Inner camera also starts a
 * nested render from inside the hook, so the tests can see that CurrentCamera goes to the inner
 * camera and is null once all is done. The last test covers cube renders, which need no Witness.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Tests.Drawing;

public class GraphicsTests
{
    /// <summary>Notes which camera was drawing each time it was told, and what was current then.</summary>
    private sealed class Witness : RenderHook
    {
        public List<Camera?> Seen { get; } = new();

        public Camera? Inner { get; set; }

        protected internal override void OnWillRenderObject()
        {
            var graphics = Runtime.Graphics;
            Seen.Add(graphics.CurrentCamera);
            // A hook may draw another camera; the one that called it is current again afterwards.
            if (Inner != null && graphics.CurrentCamera != Inner) graphics.Render(Inner);
        }
    }

    private readonly HeadlessHost host = new();

    private Witness Add(string name, int layer = 0, bool withMesh = true)
    {
        // The renderer is added even without a mesh, so the "no mesh" case differs from a shown
        // object in that one respect.
        var obj = new GameObject(host.Runtime, name) { Layer = layer };
        var renderer = obj.AddComponent<MeshRenderer>();
        if (withMesh) renderer.Mesh = Mesh.Box(name, Vector3.One);
        return obj.AddComponent<Witness>();
    }

    [Fact]
    public void Hooks_hear_the_cameras_that_draw_their_object_and_no_other()
    {
        var camera = new GameObject(host.Runtime, "Camera").AddComponent<Camera>();
        // The mask has every bit set but bit 5, so layer 5 is left out while the default layer 0
        // is still drawn.
        camera.CullingMask = ~(1 << 5);
        var shown = Add("shown");
        var otherLayer = Add("on layer 5", layer: 5);
        var noMesh = Add("no mesh", withMesh: false);
        var switchedOff = Add("switched off");
        switchedOff.Enabled = false;
        var hidden = Add("hidden renderer");
        hidden.GameObject.GetComponent<MeshRenderer>()!.Enabled = false;
        // The frame must leave Seen empty: the list compared below holds one entry, the one from
        // the explicit Render.
        host.Frame();

        host.Runtime.Graphics.Render(camera);

        Assert.Equal(new Camera?[] { camera }, shown.Seen);
        Assert.All(new[] { otherLayer, noMesh, switchedOff, hidden }, w => Assert.Empty(w.Seen));
        Assert.Null(host.Runtime.Graphics.CurrentCamera);
    }

    [Fact]
    public void A_camera_drawn_from_a_hook_counts_its_picture_and_hands_back_the_outer_camera()
    {
        var outer = new GameObject(host.Runtime, "Outer").AddComponent<Camera>();
        var inner = new GameObject(host.Runtime, "Inner").AddComponent<Camera>();
        // A disabled camera can still be drawn by an explicit Render, and here the hook's call is
        // the one that counts.
        inner.Enabled = false;
        inner.TargetTexture = new RenderTexture("inner view", 32, 32);
        var witness = Add("mirror");
        witness.Inner = inner;
        host.Frame();

        host.Runtime.Graphics.Render(outer);

        // Told for the outer camera, then (inside) for the inner one it drew.
        Assert.Equal(new Camera?[] { outer, inner }, witness.Seen);
        Assert.Equal(1, inner.TargetTexture.RenderCount);
        Assert.Null(host.Runtime.Graphics.CurrentCamera);
    }

    [Fact]
    public void Only_a_cube_map_takes_a_cube_render()
    {
        var camera = new GameObject(host.Runtime, "Camera").AddComponent<Camera>();
        var cube = new RenderTexture("cube", 16, 16, isCube: true);
        host.Runtime.Graphics.RenderToCubemap(camera, cube, 63);
        host.Runtime.Graphics.RenderToCubemap(camera, cube, 0);
        // Two calls went to the cube but one picture is counted: 63 and 0 as the last argument
        // don't both draw.
        Assert.Equal(1, cube.RenderCount);
        Assert.Throws<ArgumentException>(() => host.Runtime.Graphics.RenderToCubemap(camera, new RenderTexture("flat", 16, 16), 63));
    }
}
