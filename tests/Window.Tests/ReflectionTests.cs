using System.Numerics;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenery;
using Pelloran.Window.Tests.Support;
using Camera = Pelloran.Engine.Rendering.Camera;
using Color = Pelloran.Engine.Rendering.Color;
using Material = Pelloran.Engine.Rendering.Material;

namespace Pelloran.Window.Tests;

/// <summary>The cube-map and the planar mirror reflections as drawn: what shows where, and that it is the right way round.</summary>
public class ReflectionTests
{
    private static bool Reddish((byte R, byte G, byte B) p) => p.R > 120 && p.R > 2 * p.G && p.R > 2 * p.B;
    private static bool Greenish((byte R, byte G, byte B) p) => p.G > 120 && p.G > 2 * p.R && p.G > 2 * p.B;
    private static bool Bluish((byte R, byte G, byte B) p) => p.B > 120 && p.B > 2 * p.R && p.B > 2 * p.G;

    [WindowFact]
    public void A_chrome_ball_mirrors_its_surroundings_the_right_way_round_from_one_render()
    {
        // Walls of red at +x, green at −x and blue at +y around a ball that reflects all it sees.
        RealtimeReflection reflection = null!;
        Camera camera = null!;
        using var window = new TestWindow(r =>
        {
            camera = SceneKit.AddCamera(r, new Vector3(0, 0, -4), Vector3.Zero, 40f);
            SceneKit.AddLight(r, LightType.Directional, Vector3.Zero, new Vector3(30, 0, 0), intensity: 0.2f);
            SceneKit.AddBox(r, "red", new Vector3(4, 0, 0), new Vector3(0.5f, 8, 8), SceneKit.Flat(new Color(1, 0, 0), unlit: true));
            SceneKit.AddBox(r, "green", new Vector3(-4, 0, 0), new Vector3(0.5f, 8, 8), SceneKit.Flat(new Color(0, 1, 0), unlit: true));
            SceneKit.AddBox(r, "blue", new Vector3(0, 4, 0), new Vector3(8, 0.5f, 8), SceneKit.Flat(new Color(0, 0, 1), unlit: true));
            var chrome = new Material("chrome") { Color = Color.Black, Glossiness = 0f };
            chrome.SetFloat(MaterialProperties.Reflectivity, 1f);
            var ball = SceneKit.AddMesh(r, "ball", SceneryMeshes.Ball("ball", 1f), Vector3.Zero, chrome);
            reflection = ball.GameObject.AddComponent<RealtimeReflection>();
        });
        window.Host.SkipUnchangedFrames = false;
        window.Frames(4);
        var shot = window.Screenshot("cube-map-ball");

        Assert.Equal(1, reflection.rtex!.RenderCount);
        // Where the ball's normal lies halfway between the viewer and a wall, the view bounces onto that wall.
        float h = MathF.Sqrt(0.5f);
        var right = shot.AtScreenPoint(camera.WorldToScreenPoint(new Vector3(h, 0, -h)));
        var left = shot.AtScreenPoint(camera.WorldToScreenPoint(new Vector3(-h, 0, -h)));
        var top = shot.AtScreenPoint(camera.WorldToScreenPoint(new Vector3(0, h, -h)));
        Assert.True(Reddish(right), $"the ball's right shows {right}, not the red wall");
        Assert.True(Greenish(left), $"the ball's left shows {left}, not the green wall");
        Assert.True(Bluish(top), $"the ball's top shows {top}, not the blue ceiling");
    }

    [WindowFact]
    public void A_mirror_floor_shows_what_stands_on_it_upside_down_below_it_but_never_layer_4()
    {
        Camera camera = null!;
        MirrorReflection mirror = null!;
        using var window = new TestWindow(r =>
        {
            camera = SceneKit.AddCameraLookingAtOrigin(r, new Vector3(0, 2, -5), 50f);
            camera.BackgroundColor = Color.Black;
            var floor = new Material("mirror") { Color = Color.Black, Glossiness = 0f };
            floor.SetFloat(MaterialProperties.Reflectivity, 1f);
            floor.SetRenderTexture(MaterialProperties.ReflectionTexture, null);
            var plane = SceneKit.AddPlane(r, "mirror", Vector3.Zero, 12, 12, floor);
            plane.CastShadows = false;
            mirror = plane.GameObject.AddComponent<MirrorReflection>();
            // A red post reaching up from the floor and a green one on the layer that is never reflected.
            SceneKit.AddBox(r, "red", new Vector3(-1, 0.75f, 1), new Vector3(0.6f, 1.5f, 0.6f), SceneKit.Flat(new Color(1, 0, 0), unlit: true));
            var green = SceneKit.AddBox(r, "green", new Vector3(1, 0.75f, 1), new Vector3(0.6f, 1.5f, 0.6f), SceneKit.Flat(new Color(0, 1, 0), unlit: true));
            green.GameObject.Layer = MirrorReflection.UnreflectedLayer;
        });
        window.Host.SkipUnchangedFrames = false;
        window.Frames(3);
        Assert.Equal(3, mirror.m_ReflectionTexture!.RenderCount);
        var shot = window.Screenshot("mirror-floor");

        // The post's image seen in the floor: the viewer's ray to the point mirrored below the floor.
        var redImage = shot.AtScreenPoint(camera.WorldToScreenPoint(new Vector3(-1, -0.9f, 1)));
        var greenImage = shot.AtScreenPoint(camera.WorldToScreenPoint(new Vector3(1, -0.9f, 1)));
        var bareFloor = shot.AtScreenPoint(camera.WorldToScreenPoint(new Vector3(3.5f, 0, -1.5f)));
        Assert.True(Reddish(redImage), $"the floor below the red post shows {redImage}");
        Assert.False(Greenish(greenImage), $"the layer-4 post is reflected: {greenImage}");
        Assert.True(bareFloor.R < 40 && bareFloor.G < 40, $"the bare floor shows {bareFloor}");
        Assert.Single(mirror.m_ReflectionCameras);
    }
}
