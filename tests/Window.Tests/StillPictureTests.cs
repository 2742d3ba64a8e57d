using System.Numerics;
using Pelloran.Engine.Rendering;
using Pelloran.Window.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Window.Tests;

/// <summary>
/// Drawing the moving things over a kept picture of what stands still must give the picture that drawing
/// every frame whole gives: the moving box's shadow on the floor and on the boxes below it, the picture
/// drawn anew whenever something in it changes, and what moves behind a resting thing still hidden.
/// </summary>
public class StillPictureTests
{
    private static readonly Vector3 LightEuler = new(50, 120, 0);

    /// <summary>A floor, three resting boxes, a light casting soft shadows and a box lifted over them.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly TestWindow Window;
        public Camera Camera = null!;
        public Light Light = null!;
        public MeshRenderer Mover = null!;
        public MeshRenderer Resting = null!;
        private int glided;

        public Stage()
        {
            Window = new TestWindow(r =>
            {
                Camera = SceneKit.AddCameraLookingAtOrigin(r, new Vector3(0, 7, -7), 50f);
                Light = SceneKit.AddLight(r, LightType.Directional, new Vector3(4, 8, -2), LightEuler, intensity: 1f, shadows: ShadowMode.Soft);
                Light.ShadowStrength = 0.8f;
                SceneKit.AddPlane(r, "floor", Vector3.Zero, 12, 12, SceneKit.Flat(Color.White));
                Resting = SceneKit.AddBox(r, "left", new Vector3(-1.5f, 0.2f, 0), new Vector3(1.2f, 0.4f, 1.2f), SceneKit.Flat(new Color(0.3f, 0.5f, 0.9f)));
                SceneKit.AddBox(r, "middle", new Vector3(0, 0.2f, 0.5f), new Vector3(1.2f, 0.4f, 1.2f), SceneKit.Flat(new Color(0.9f, 0.9f, 0.3f)));
                SceneKit.AddBox(r, "right", new Vector3(1.5f, 0.2f, 0), new Vector3(1.2f, 0.4f, 1.2f), SceneKit.Flat(new Color(0.3f, 0.8f, 0.4f)));
                Mover = SceneKit.AddBox(r, "mover", new Vector3(-1f, 1.4f, 0), new Vector3(0.8f, 0.15f, 1.1f), SceneKit.Flat(new Color(0.8f, 0.3f, 0.2f)));
            });
            Window.Host.Renderer.Ambient = new Color(0.2f, 0.2f, 0.2f);
            Window.Frames(1);
        }

        /// <summary>The lifted box glides a little each frame, over the resting ones.</summary>
        public void Glide(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Mover.Transform.Position = new Vector3(-1f + 0.04f * (glided++ % 50), 1.4f, 0.1f);
                Window.Frames(1);
            }
        }

        /// <summary>The frame as it stands, drawn over the still picture and then whole; returns both.</summary>
        public (ScreenImage Still, ScreenImage Whole) BothWays(string name)
        {
            var renderer = Window.Host.Renderer;
            var still = Window.Screenshot($"{name}-still");
            Assert.True(renderer.LastFrame.StillPictureShown, "the frame was not drawn over the still picture");
            renderer.KeepStillPicture = false;
            var whole = Window.Screenshot($"{name}-whole");
            renderer.KeepStillPicture = true;
            return (still, whole);
        }

        public void Dispose() => Window.Dispose();
    }

    /// <summary>How many pixels differ between two pictures by more than a rounding step in some channel.</summary>
    private static int Differing(ScreenImage a, ScreenImage b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                if (Math.Abs(p.R - q.R) > 2 || Math.Abs(p.G - q.G) > 2 || Math.Abs(p.B - q.B) > 2) count++;
            }
        return count;
    }

    private static void AssertSame((ScreenImage Still, ScreenImage Whole) shots, string what)
    {
        int differ = Differing(shots.Still, shots.Whole);
        Assert.True(differ <= shots.Whole.Width * shots.Whole.Height / 2000,
            $"{what}: {differ} pixels differ between the frame over the still picture and the whole frame ({shots.Still.Path})");
    }

    [WindowFact]
    public void A_scene_is_drawn_whole_until_something_in_it_has_come_to_rest()
    {
        // A scene's first frame has nothing at rest: a still picture would hold nothing and only cost its making.
        using var stage = new Stage();
        var renderer = stage.Window.Host.Renderer;
        Assert.False(renderer.LastFrame.StillPictureShown, "the first frame was drawn over an empty still picture");
        stage.Glide(15);
        Assert.True(renderer.LastFrame.StillPictureShown, "the resting boxes never went into the still picture");
    }

    [WindowFact]
    public void A_moving_box_over_the_still_picture_looks_as_drawn_whole_shadows_included()
    {
        using var stage = new Stage();
        stage.Glide(40);
        var frame = stage.Window.Host.Renderer.LastFrame;
        Assert.False(frame.StillPictureDrawn, "the still picture was drawn again while only the box moved");
        Assert.True(frame.ShadowReceiversRedrawn > 0, "nothing under the moving box was shaded again for its shadow");
        var shots = stage.BothWays("still-glide");
        AssertSame(shots, "gliding");

        // The comparison means something only if the moving box's shadow is there to see: on the floor
        // beside the boxes and on the box below it, both darker than with the box out of the light's way.
        var direction = Vector3.Transform(Vector3.UnitZ, Pelloran.Engine.Core.Euler.ToQuaternion(LightEuler));
        var centre = stage.Mover.Transform.Position;
        var onBox = centre + direction * ((centre.Y - 0.4f) / -direction.Y);
        double shadowed = shots.Still.BrightnessAround(stage.Camera.WorldToScreenPoint(onBox));
        stage.Mover.Transform.Position = new Vector3(-1f, 1.4f, -5.5f);
        stage.Window.Frames(1);
        double open = stage.Window.Screenshot("still-glide-away").BrightnessAround(stage.Camera.WorldToScreenPoint(onBox));
        Assert.True(shadowed < open * 0.8, $"no shadow of the moving box on the box below: {shadowed:0} against {open:0} without it");
    }

    [WindowFact]
    public void Asleep_the_loop_lets_go_of_the_spare_shadow_maps_and_the_next_motion_looks_as_drawn_whole()
    {
        using var stage = new Stage();
        var host = stage.Window.Host;
        var renderer = host.Renderer;
        stage.Glide(40);
        Assert.True(renderer.HoldsSpareShadowMaps, "no moving casters' shadow map to let go");

        // Paced like the game, the still scene sleeps; a waker stands in for the player, should nothing end the sleep.
        host.PaceFrames = true;
        host.FixedFrameTime = null;
        var runtime = stage.Window.Runtime;
        using (var waker = new Timer(_ => runtime.WakeHost?.Invoke(), null, 300, 300))
        {
            var real = System.Diagnostics.Stopwatch.StartNew();
            while (host.SecondsAsleep == 0 && real.Elapsed.TotalSeconds < 5) host.RunFrame();
        }
        host.PaceFrames = false;
        host.FixedFrameTime = 1f / 30f;
        Assert.True(host.SecondsAsleep > 0, "the still scene never slept");
        Assert.False(renderer.HoldsSpareShadowMaps, "a spare shadow map was kept through the sleep");

        // The still picture stays: the first frame of motion after the sleep costs what it did before it.
        stage.Glide(1);
        Assert.False(renderer.LastFrame.StillPictureDrawn, "the first frame of motion after the sleep drew the still picture again");
        AssertSame(stage.BothWays("still-after-sleep"), "the first motion after a sleep");
    }

    [WindowTheory]
    [InlineData("a resting box changes colour")]
    [InlineData("a resting box moves")]
    [InlineData("the light turns")]
    [InlineData("the camera moves")]
    [InlineData("the window is resized")]
    public void The_still_picture_is_drawn_again_when_what_it_shows_changes(string change)
    {
        using var stage = new Stage();
        stage.Glide(40);
        switch (change)
        {
            case "a resting box changes colour":
                stage.Resting.Materials = new Material?[] { SceneKit.Flat(new Color(0.9f, 0.2f, 0.8f)) };
                break;
            case "a resting box moves":
                stage.Resting.Transform.Position += new Vector3(-0.6f, 0, -0.4f);
                break;
            case "the light turns":
                stage.Light.Transform.EulerAngles = new Vector3(60, 80, 0);
                break;
            case "the camera moves":
                stage.Camera.Transform.Position += new Vector3(0.8f, 0.4f, 0);
                break;
            case "the window is resized":
                RL.SetWindowSize(640, 400);
                break;
        }
        // A new window size reaches the renderer once the X server has told the window of it: a frame or two
        // on, or longer when the server is slow to answer under load.
        bool resized = change == "the window is resized";
        var real = System.Diagnostics.Stopwatch.StartNew();
        bool drawnAgain = false;
        for (int i = 0; !drawnAgain && (i < 5 || resized && real.Elapsed.TotalSeconds < 3); i++)
        {
            stage.Glide(1);
            drawnAgain = stage.Window.Host.Renderer.LastFrame.StillPictureDrawn;
        }
        Assert.True(drawnAgain, $"{change}: the still picture was kept");
        AssertSame(stage.BothWays("still-" + change.Replace(' ', '-')), change);
    }

    [WindowFact]
    public void A_camera_in_flight_is_drawn_whole_and_the_picture_made_once_it_holds()
    {
        // Made anew every frame, the picture would cost more than the frame drawn whole.
        using var stage = new Stage();
        stage.Glide(40);
        var renderer = stage.Window.Host.Renderer;
        for (int i = 0; i < 20; i++)
        {
            stage.Camera.Transform.Position += new Vector3(0.05f, 0.02f, 0);
            stage.Glide(1);
            Assert.False(renderer.LastFrame.StillPictureDrawn, $"frame {i} of the flight drew the still picture");
            Assert.False(renderer.LastFrame.StillPictureShown, $"frame {i} of the flight was drawn over the still picture");
        }
        stage.Glide(2);
        AssertSame(stage.BothWays("still-after-flight"), "after the camera's flight");
    }

    /// <summary>
    /// Small boxes spread wide and high over a floor (a plane, or a slab as the ground under the table is), as
    /// cards over the table in the win, each moving a little every frame for 40 frames.
    /// </summary>
    private static TestWindow Scattered(string floor, int count, out List<MeshRenderer> movers)
    {
        var boxes = new List<MeshRenderer>();
        var window = new TestWindow(r =>
        {
            SceneKit.AddCameraLookingAtOrigin(r, new Vector3(0, 9, -6), 55f);
            SceneKit.AddLight(r, LightType.Directional, new Vector3(0, 8, -2), LightEuler, intensity: 1f, shadows: ShadowMode.Soft);
            if (floor == "a plane") SceneKit.AddPlane(r, "floor", Vector3.Zero, 14, 14, SceneKit.Flat(Color.White));
            else SceneKit.AddBox(r, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), SceneKit.Flat(Color.White));
            for (int i = 0; i < count; i++)
                boxes.Add(SceneKit.AddBox(r, $"mover {i}", new Vector3(-5f + 10f * (i % 8) / 7f, 0.6f + 0.25f * (i % 8), (i % 3 - 1) * 3f + i / 8 * 0.2f),
                    new Vector3(0.5f, 0.1f, 0.7f), SceneKit.Flat(new Color(0.8f, 0.3f, 0.2f + 0.01f * i))));
        });
        window.Host.Renderer.Ambient = new Color(0.2f, 0.2f, 0.2f);
        window.Frames(1);
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var box in boxes) box.Transform.Position += new Vector3(0.01f, 0, 0.005f);
            window.Frames(1);
        }
        movers = boxes;
        return window;
    }

    [WindowTheory]
    [InlineData("a plane", 4)]
    [InlineData("a slab", 2)]
    public void Boxes_scattered_over_the_floor_shade_it_again_under_their_own_shadows_only(string floor, int windowShare)
    {
        // The floor is shaded again under each box's shadow, not in the box around them all, nor (a slab)
        // along the whole depth of the slab across the light.
        using var window = Scattered(floor, 8, out _);
        var renderer = window.Host.Renderer;
        var last = renderer.LastFrame;
        var still = window.Screenshot($"still-scattered-{floor.Replace(' ', '-')}-still");
        Assert.True(renderer.LastFrame.StillPictureShown, "the frame was not drawn over the still picture");
        Assert.True(last.ShadowReceiversRedrawn > 0, "nothing under the moving boxes was shaded again for their shadows");
        long pixels = (long)still.Width * still.Height;
        // Around all eight together the plane would be shaded again in over a third of the window, and the
        // slab along its depth across the light in nearly all of it; a slab's own depth below its top doubles
        // each shadow's reach.
        Assert.True(last.ShadowReceiverPixels < pixels / windowShare,
            $"{floor}: {last.ShadowReceiverPixels} of {pixels} pixels shaded again for eight small shadows");
        renderer.KeepStillPicture = false;
        AssertSame((still, window.Screenshot($"still-scattered-{floor.Replace(' ', '-')}-whole")), $"boxes scattered over {floor}");
    }

    [WindowTheory]
    [InlineData("a plane")]
    [InlineData("a slab")]
    public void A_frame_drawn_whole_reads_the_shadow_map_only_where_shadows_fall_and_looks_the_same(string floor)
    {
        // Forty-eight moving boxes: drawn whole. The floor away from their shadows is drawn without the shadow
        // lookup, and the picture must be the one drawn with it everywhere, every shadow in its place.
        using var window = Scattered(floor, 48, out _);
        var renderer = window.Host.Renderer;
        var limited = window.Screenshot($"lookup-{floor.Replace(' ', '-')}-limited");
        var last = renderer.LastFrame;
        Assert.False(last.StillPictureShown, "forty-eight moving boxes were drawn over the still picture");
        Assert.True(last.ShadowFreePixels > (long)limited.Width * limited.Height / 4,
            $"{floor}: only {last.ShadowFreePixels} pixels of the floor were drawn without the shadow lookup");
        renderer.LimitShadowLookup = false;
        var everywhere = window.Screenshot($"lookup-{floor.Replace(' ', '-')}-everywhere");
        Assert.Equal(0, renderer.LastFrame.ShadowFreePixels);
        int differ = Differing(limited, everywhere);
        Assert.True(differ == 0, $"{floor}: {differ} pixels differ between the lookup where shadows fall and everywhere ({limited.Path})");
    }

    [WindowFact]
    public void After_a_frame_drawn_whole_because_much_moved_the_still_picture_shows_where_things_came_to_rest()
    {
        // Fifty boxes all moving at once are drawn whole; once they have moved on and only one goes on
        // gliding, the still picture must show the others where they are now, not where they were.
        var boxes = new List<MeshRenderer>();
        Camera camera = null!;
        using var window = new TestWindow(r =>
        {
            camera = SceneKit.AddCameraLookingAtOrigin(r, new Vector3(0, 9, -6), 50f);
            SceneKit.AddLight(r, LightType.Directional, new Vector3(0, 8, -2), LightEuler, intensity: 1f, shadows: ShadowMode.Soft);
            SceneKit.AddPlane(r, "floor", Vector3.Zero, 14, 14, SceneKit.Flat(Color.White));
            for (int i = 0; i < 50; i++)
                boxes.Add(SceneKit.AddBox(r, $"box {i}", new Vector3(i % 10 - 4.5f, 0.2f, i / 10 - 2f), new Vector3(0.5f, 0.4f, 0.5f),
                    SceneKit.Flat(new Color(0.2f + 0.015f * i, 0.5f, 0.9f - 0.015f * i))));
        });
        window.Frames(40);
        for (int frame = 0; frame < 3; frame++)
        {
            foreach (var box in boxes) box.Transform.Position += new Vector3(0.15f, 0, 0.1f);
            window.Frames(1);
            Assert.False(window.Host.Renderer.LastFrame.StillPictureShown, "fifty moving boxes were drawn over the still picture");
        }
        for (int frame = 0; frame < 40; frame++)
        {
            boxes[0].Transform.Position += new Vector3(0.01f, 0, 0);
            window.Frames(1);
        }
        var renderer = window.Host.Renderer;
        var still = window.Screenshot("still-after-many-still");
        Assert.True(renderer.LastFrame.StillPictureShown, "the frame was not drawn over the still picture");
        renderer.KeepStillPicture = false;
        AssertSame((still, window.Screenshot("still-after-many-whole")), "after much moved");
    }

    [WindowFact]
    public void A_box_moving_behind_a_resting_wall_stays_hidden()
    {
        static bool IsRed((byte R, byte G, byte B) p) => p.R > 150 && p.G < 90 && p.B < 90;
        MeshRenderer mover = null!;
        using var window = new TestWindow(r =>
        {
            SceneKit.AddCameraLookingAtOrigin(r, new Vector3(0, 1, -8), 40f);
            SceneKit.AddLight(r, LightType.Directional, new Vector3(0, 6, -4), new Vector3(40, 10, 0), intensity: 1f, shadows: ShadowMode.Soft);
            SceneKit.AddBox(r, "wall", new Vector3(0, 1, 0), new Vector3(3, 3, 0.3f), SceneKit.Flat(new Color(0.8f, 0.8f, 0.8f)));
            mover = SceneKit.AddBox(r, "behind", new Vector3(0, 1, 2), new Vector3(0.6f, 0.6f, 0.6f), SceneKit.Flat(new Color(1f, 0.1f, 0.1f), unlit: true));
        });
        window.Frames(1);
        for (int i = 0; i < 40; i++)
        {
            mover.Transform.Position = new Vector3(-0.5f + 0.025f * i, 1, 2);
            window.Frames(1);
        }
        Assert.True(window.Host.Renderer.LastFrame.StillPictureShown, "the frame was not drawn over the still picture");
        Assert.Equal(0, window.Screenshot("still-behind-wall").Find(IsRed).Count);

        mover.Transform.Position = new Vector3(3f, 1, 2);
        window.Frames(1);
        Assert.True(window.Screenshot("still-beside-wall").Find(IsRed).Count > 100, "the moving box is not drawn at all");
    }
}
