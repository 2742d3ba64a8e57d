/*
 * Checks real drawing by building small scenes in a window, running a few frames and reading
 * pixels back from a screenshot or a render texture. The callback given to TestWindow fills the
 * scene and stores cameras and renderers in outer variables, which are null until it has run.
 * Settings on the host and its renderer are made before the frames they should affect. Expected
 * positions come from WorldToScreenPoint, with the lower-left origin that ScreenImage converts
 * from.
 */
using System.Numerics;
using Raylib_cs;
using Pelloran.Engine.Raylib.Rendering;
using Pelloran.Engine.Rendering;
using Pelloran.Window.Tests.Support;
using Camera = Pelloran.Engine.Rendering.Camera;
using Color = Pelloran.Engine.Rendering.Color;
using Material = Pelloran.Engine.Rendering.Material;

namespace Pelloran.Window.Tests;

/// <summary>Materials, tints and blending as drawn; cameras with targets and layers; frames left undrawn.</summary>
public class SurfaceAndCameraTests
{
    private static void Near((byte R, byte G, byte B) actual, (int R, int G, int B) expected, string what, int slack = 8)
    {
        // Each channel is compared on its own, bounds included: with a slack of 8, an expected 178
        // accepts 170 to 186. This absorbs rounding, such as 127.5 stored as 127 or 128.
        bool ok = Math.Abs(actual.R - expected.R) <= slack && Math.Abs(actual.G - expected.G) <= slack && Math.Abs(actual.B - expected.B) <= slack;
        Assert.True(ok, $"{what}: drew {actual}, expected about {expected}");
    }

    [WindowFact]
    public void Surfaces_are_lit_unlit_tinted_and_blended_as_their_materials_say()
    {
        // Four tiles side by side seen straight from above, over an unlit white floor.
        var cases = new (string What, float X, Func<Material> Make, Color? Tint, (int, int, int) Expected)[]
        {
            ("unlit colour", -3f, () => SceneKit.Flat(new Color(1, 0, 0), unlit: true), null, (255, 0, 0)),
            ("tint on the renderer", -1f, () => SceneKit.Flat(Color.White, unlit: true), new Color(0, 0, 1), (0, 0, 255)),
            ("half transparent red over white", 1f, () => new Material("glass") { Color = new Color(1, 0, 0, 0.5f), Unlit = true, Transparent = true }, null, (255, 128, 128)),
            // Ambient 0.2 plus a light of 0.5 straight down: 70 % of white.
            ("lit by ambient and a directional light", 3f, () => SceneKit.Flat(Color.White), null, (178, 178, 178)),
        };
        Camera camera = null!;
        using var window = new TestWindow(r =>
        {
            camera = SceneKit.AddCamera(r, new Vector3(0, 10, 0), new Vector3(90, 0, 0), 40f);
            SceneKit.AddLight(r, LightType.Directional, Vector3.Zero, new Vector3(90, 0, 0), intensity: 0.5f);
            // The floor lies 0.1 below the tiles so that the surfaces do not compete at the same
            // depth. Its unlit white gives the transparent tile a known backdrop: green is 0.5 × 0
            // + 0.5 × 255, about 128, while red stays 255.
            SceneKit.AddPlane(r, "floor", new Vector3(0, -0.1f, 0), 20, 20, SceneKit.Flat(Color.White, unlit: true));
            foreach (var c in cases)
            {
                var tile = SceneKit.AddPlane(r, c.What, new Vector3(c.X, 0, 0), 1.5f, 1.5f, c.Make());
                if (c.Tint is Color tint) tile.SetTint(0, tint);
            }
        });
        // The fourth tile alone has a lit material and so depends on this: (0.2 + 0.5) × 255 =
        // 178.5. It must be set before the frames that the screenshot shows.
        window.Host.Renderer.Ambient = new Color(0.2f, 0.2f, 0.2f);
        window.Frames(2);
        var shot = window.Screenshot("surfaces");

        foreach (var c in cases)
            Near(shot.AtScreenPoint(camera.WorldToScreenPoint(new Vector3(c.X, 0, 0))), c.Expected, c.What);
    }

    [WindowFact]
    public unsafe void A_camera_with_a_target_texture_draws_into_it_first_with_its_own_layers()
    {
        // The box sits on layer 5: the texture camera sees it, the window camera is told not to.
        const int HiddenLayer = 5;
        var target = new Pelloran.Engine.Rendering.RenderTexture("view", 64, 64);
        Camera window3D = null!;
        using var window = new TestWindow(r =>
        {
            window3D = SceneKit.AddCamera(r, new Vector3(0, 0, -6), Vector3.Zero);
            // 1 << 5 is 32, and inverting it leaves all layer bits set but the box's. Both cameras
            // share one position and rotation, so the mask is what keeps the box out of the
            // window's picture.
            window3D.CullingMask = ~(1 << HiddenLayer);
            window3D.Depth = -5; // lower than the texture camera's, yet the texture is drawn first
            var texCamera = SceneKit.AddCamera(r, new Vector3(0, 0, -6), Vector3.Zero);
            texCamera.IsMain = false;
            texCamera.TargetTexture = target;
            texCamera.BackgroundColor = Color.Black;
            var box = SceneKit.AddBox(r, "box", Vector3.Zero, new Vector3(1.5f), SceneKit.Flat(new Color(0, 1, 0), unlit: true));
            box.GameObject.Layer = HiddenLayer;
        });
        // Draw every frame: an unchanged picture would otherwise be drawn once.
        window.Host.SkipUnchangedFrames = false;
        window.Frames(3);

        Assert.Equal(3, target.RenderCount);
        var shot = window.Screenshot("layers");
        Assert.Equal(0, shot.Find(p => p.G > 180 && p.R < 80).Count);

        // Copies the texture into an image that must be unloaded by hand, which happens before the
        // asserts so that a failure does not leak it. The box is centred, so (32, 32) lies on it
        // and (2, 2) on the background whichever way up the rows are stored.
        var image = Raylib.LoadImageFromTexture(RenderTargets.Get(target).Texture);
        var centre = Raylib.GetImageColor(image, 32, 32);
        var corner = Raylib.GetImageColor(image, 2, 2);
        Raylib.UnloadImage(image);
        Assert.True(centre.G > 200 && centre.R < 50, $"the texture shows {centre.R},{centre.G},{centre.B} where the box is");
        Assert.True(corner.G < 30, "the texture camera did not clear to its background");
    }

    [WindowFact]
    public void An_unchanged_picture_is_not_drawn_again_and_any_change_is()
    {
        MeshRenderer box = null!;
        Camera camera = null!;
        using var window = new TestWindow(r =>
        {
            camera = SceneKit.AddCamera(r, new Vector3(0, 0, -6), Vector3.Zero);
            box = SceneKit.AddBox(r, "box", Vector3.Zero, new Vector3(0.5f), SceneKit.Flat(new Color(1, 0, 0), unlit: true));
        });
        window.Host.OverlayStamp = _ => 0; // nothing drawn over the scene changes
        window.Frames(2);
        // Read after two frames so that the first drawing is already counted; ten idle frames must
        // then leave the total unchanged.
        long drawn = window.Host.DrawnFrames;
        window.Frames(10);
        Assert.Equal(drawn, window.Host.DrawnFrames);

        box.Transform.Position = new Vector3(1.5f, 0, 0);
        window.Frames(1);
        Assert.True(window.Host.LastFrameDrawn, "a moved object did not draw the frame");
        box.GetMaterial(0)!.Color = new Color(0, 1, 0);
        window.Frames(1);
        Assert.True(window.Host.LastFrameDrawn, "a changed material did not draw the frame");
        window.Frames(3);
        Assert.False(window.Host.LastFrameDrawn);

        var shot = window.Screenshot("after-skipped-frames");
        // Green proves the colour change, the position proves the move. If nothing matches, Find
        // returns a count of 0 and a NaN centre, and the check below fails.
        var (found, count) = shot.Find(p => p.G > 180 && p.R < 80);
        var expected = camera.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
        Assert.True(count > 100 && Vector2.Distance(found, new Vector2(expected.X, expected.Y)) < 3, "the screen does not show the last change");
    }
}
