/*
 * Draws small scenes in a real window and checks the pixels of a screenshot against what the
 * camera's own maths predicts. Each test builds its scene in the TestWindow callback, runs a frame
 * or two so that it is drawn, then takes the picture and looks for colours or brightness at
 * projected points. The camera is assigned inside that callback, so it can be used only after the
 * window is made. Screen points and picture points both count y upwards from the bottom.
 */
using System.Numerics;
using Pelloran.Engine.Rendering;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests;

/// <summary>What the window shows: where things land on screen, which way pictures face, light and shadow.</summary>
public class SceneRendererTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Yellow = new(1, 1, 0);
    private static readonly Color Magenta = new(1, 0, 1);

    /// <summary>
    /// A channel counts as on above 180 and as off below 80, so no pixel matches two of these
    /// tests: yellow has too much green for IsRed. Blended edge pixels in between match none and
    /// stay out of the centres.
    /// </summary>
    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 180 && p.G < 80 && p.B < 80;
    private static bool IsGreen((byte R, byte G, byte B) p) => p.G > 180 && p.R < 80 && p.B < 80;
    private static bool IsBlue((byte R, byte G, byte B) p) => p.B > 180 && p.R < 80 && p.G < 80;
    private static bool IsYellow((byte R, byte G, byte B) p) => p.R > 180 && p.G > 180 && p.B < 80;
    private static bool IsMagenta((byte R, byte G, byte B) p) => p.R > 180 && p.B > 180 && p.G < 80;

    [WindowFact]
    public void Markers_appear_where_the_camera_maths_puts_them()
    {
        // Three bright markers on the three axes, seen from behind and above at an angle: +x must come
        // out right of the centre, +y above it, and every marker exactly where WorldToScreenPoint says.
        var markers = new (Vector3 Position, Color Color, Func<(byte, byte, byte), bool> Match)[]
        {
            (new Vector3(3, 0, 0), Red, IsRed),
            (new Vector3(0, 2.5f, 0), Green, IsGreen),
            (new Vector3(0, 0, 3), Blue, IsBlue),
        };
        Camera camera = null!;
        using var window = new TestWindow(r =>
        {
            // Placed off the axes and turned in both pitch and yaw, so that each axis runs in its
            // own direction on screen and a swapped or flipped axis shows.
            camera = SceneKit.AddCamera(r, new Vector3(-2, 4, -9), new Vector3(20, 12, 0), 50f);
            // Unlit, so the colours reach the screen without shading and the thresholds hold.
            foreach (var (position, color, _) in markers)
                SceneKit.AddBox(r, "marker", position, new Vector3(0.3f), SceneKit.Flat(color, unlit: true));
        });
        window.Frames(2);
        var shot = window.Screenshot("markers");

        foreach (var (position, _, match) in markers)
        {
            var expected = camera.WorldToScreenPoint(position);
            var (found, count) = shot.Find(match);
            // The count comes first: without enough matching pixels the centre would say nothing
            // about the marker.
            Assert.True(count > 30, $"marker at {position} not drawn ({count} pixels)");
            Assert.True(Vector2.Distance(found, new Vector2(expected.X, expected.Y)) < 3f,
                $"marker at {position} drawn at {found}, camera says {expected}");
        }
        // The world's origin as projected, not the middle of the window. If drawing and camera
        // maths were mirrored alike, the distance check above would still pass; these two
        // comparisons would not.
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.True(shot.Find(IsRed).Centre.X > centre.X + 50, "+x is not to the right");
        Assert.True(shot.Find(IsGreen).Centre.Y > centre.Y + 50, "+y is not up");
    }

    [WindowFact]
    public void Cards_show_their_face_upright_and_their_back_when_face_down()
    {
        // The face picture has four coloured quarters; lying face up on the table, seen from the
        // player's side, its top left quarter must be top left on screen. The face-down card beside
        // it shows its magenta back.
        var face = new Material("face")
        {
            Unlit = true,
            MainTexture = new Texture("quadrants", SceneKit.Quadrants(64, 90, Red, Green, Blue, Yellow)),
        };
        // Magenta is none of the face's four colours, so one pixel tells back from face.
        var back = SceneKit.Flat(Magenta, unlit: true);
        Camera camera = null!;
        using var window = new TestWindow(r =>
        {
            camera = SceneKit.AddCameraLookingAtOrigin(r, new Vector3(0, 5, -3.5f), 40f);
            SceneKit.AddCard(r, "up", new Vector3(-0.7f, 0, 0), faceUp: true, back, face);
            SceneKit.AddCard(r, "down", new Vector3(0.7f, 0, 0), faceUp: false, back, face);
        });
        window.Frames(2);
        var shot = window.Screenshot("card-faces");

        // The search covers the whole picture, which works because only the face-up card should
        // show these colours. A face-down card showing its face would shift the centres and fail
        // the magenta check below.
        var topLeft = shot.Find(IsRed).Centre;
        var topRight = shot.Find(IsGreen).Centre;
        var bottomLeft = shot.Find(IsBlue).Centre;
        var bottomRight = shot.Find(IsYellow).Centre;
        Assert.True(topLeft.X < topRight.X && bottomLeft.X < bottomRight.X, "the face is mirrored left to right");
        Assert.True(topLeft.Y > bottomLeft.Y && topRight.Y > bottomRight.Y, "the face is upside down");

        var downCard = camera.WorldToScreenPoint(new Vector3(0.7f, 0, 0));
        Assert.True(IsMagenta(shot.AtScreenPoint(downCard)), $"the face-down card shows {shot.AtScreenPoint(downCard)}, not its back");
        var upCard = camera.WorldToScreenPoint(new Vector3(-0.7f, 0, 0));
        // The face's four quarters meet at the card's centre, so any of their colours may turn up
        // there; only the back's colour is ruled out.
        Assert.False(IsMagenta(shot.AtScreenPoint(upCard)), "the face-up card shows its back");
    }

    [WindowTheory]
    [InlineData(LightType.Directional)]
    [InlineData(LightType.Spot)]
    public void A_lit_box_shadows_the_ground_only_while_its_light_casts_shadows(LightType type)
    {
        // A box floating over a white floor, the light slanting down onto it from the far left. The floor
        // where the box's centre projects along the light is much darker than open floor with shadows
        // on, and as bright as open floor with them off.
        var boxCentre = new Vector3(0, 1.2f, 0);
        var lightEuler = new Vector3(50, 120, 0);
        var direction = Vector3.Transform(Vector3.UnitZ, Pelloran.Engine.Core.Euler.ToQuaternion(lightEuler));
        // Follows the light from the box's centre down to the floor at y = 0. The direction must
        // point downwards: with a Y of -0.766 the factor is 1.2 / 0.766, about 1.57.
        var shadowSpot = boxCentre + direction * (boxCentre.Y / -direction.Y);
        var openFloor = new Vector3(-2.5f, 0, -1f);
        // Ten units back along the same line, so the spot light's axis runs through the box and
        // its range of 30 reaches the floor behind it.
        var lightPosition = boxCentre - direction * 10f;

        Camera camera = null!;
        Light light = null!;
        using var window = new TestWindow(r =>
        {
            camera = SceneKit.AddCameraLookingAtOrigin(r, new Vector3(0, 7, -7), 50f);
            light = SceneKit.AddLight(r, type, lightPosition, lightEuler, intensity: 1f, shadows: ShadowMode.Soft, spotAngle: 60f, range: 30f);
            light.ShadowStrength = 0.8f;
            SceneKit.AddPlane(r, "floor", Vector3.Zero, 12, 12, SceneKit.Flat(Color.White));
            SceneKit.AddBox(r, "box", boxCentre, new Vector3(1f), SceneKit.Flat(new Color(0.8f, 0.3f, 0.2f)));
        });
        // Ambient light and a shadow strength below 1 keep the shadow from going black, so the
        // test asks for a ratio and not for darkness.
        window.Host.Renderer.Ambient = new Color(0.2f, 0.2f, 0.2f);
        window.Frames(2);
        var on = window.Screenshot($"shadow-{type}-on");
        // Nothing else changes between the two pictures, so a difference at the shadow's place
        // comes from the shadow mode.
        light.Shadows = ShadowMode.None;
        window.Frames(1);
        var off = window.Screenshot($"shadow-{type}-off");

        var shadowPixel = camera.WorldToScreenPoint(shadowSpot);
        var openPixel = camera.WorldToScreenPoint(openFloor);
        double openOn = on.BrightnessAround(openPixel), shadowOn = on.BrightnessAround(shadowPixel);
        double openOff = off.BrightnessAround(openPixel), shadowOff = off.BrightnessAround(shadowPixel);
        // Guards the ratios below, which would mean little on an unlit floor. With open floor at
        // 200, the shadow must fall under 120 and, with shadows off, the same place must stay
        // above 160.
        Assert.True(openOn > 120, $"open floor is not lit ({openOn:0})");
        Assert.True(shadowOn < openOn * 0.6, $"no shadow under the box: {shadowOn:0} against open floor {openOn:0}");
        Assert.True(shadowOff > openOff * 0.8, $"shadow without shadows: {shadowOff:0} against open floor {openOff:0}");
    }

    [WindowFact]
    public void Screenshots_are_written_during_a_frame_and_between_frames()
    {
        // In bytes this is 51, 102 and 153; the ranges below allow 5 either way.
        var background = new Color(0.2f, 0.4f, 0.6f);
        using var window = new TestWindow(r =>
        {
            var camera = SceneKit.AddCamera(r, new Vector3(0, 0, -5), Vector3.Zero);
            camera.BackgroundColor = background;
        });
        window.Frames(1);
        var between = window.Screenshot("between-frames");

        var during = Path.Combine(AppContext.BaseDirectory, "screenshots", "during-frame.png");
        // Removes the picture of an earlier run, so Load can only read one saved by this frame.
        File.Delete(during);
        // The handler saves from inside the frame, the other way to take a picture besides asking
        // between frames.
        window.Runtime.Render += () => window.Host.SaveScreenshot(during);
        window.Frames(1);
        var inFrame = ScreenImage.Load(during);

        foreach (var shot in new[] { between, inFrame })
        {
            Assert.Equal((TestWindow.Width, TestWindow.Height), (shot.Width, shot.Height));
            // The scene holds only a camera, so a pixel near the corner shows plain background.
            var corner = shot[5, 5];
            Assert.InRange(corner.R, 46, 56);
            Assert.InRange(corner.G, 97, 107);
            Assert.InRange(corner.B, 148, 158);
        }
    }
}
