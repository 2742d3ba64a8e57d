/*
 * Exercises the scenery components LetterAnimation, Mirror and Rotatey by running them frame by
 * frame in a headless host. LetterStage builds a scene with a camera and two letters; the tests
 * place the pointer, step a known number of frames, then read colour and turn back from the
 * letter. The mirror and spinner tests register a small scene of their own. Expected values follow
 * from frame count times frame time, so adding or dropping a single Frame call shifts the numbers.
 * Each test resets the class-wide state before it makes its host.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenery;

namespace Pelloran.Game.Tests.Scenery;

public sealed class DecorationTests
{
    private static readonly Color Scene = new(0.6f, 0.4f, 0.2f);

    /// <summary>A camera looking along +z at a letter five units away, and a second letter out of the pointer's way.</summary>
    private sealed class LetterStage
    {
        /// <summary>
        /// Letter and Other are assigned inside the scene builder, so they are null until the scene
        /// has been loaded; the constructor runs one frame before a test gets to use them.
        /// </summary>
        public LetterStage(float frameTime = 1f / 30f)
        {
            ClassWideState.ResetAll();
            Log.Quiet = true;
            Host = new HeadlessHost(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, StrictExceptions = true, ScreenWidth = 800, ScreenHeight = 450 }, frameTime);
            Host.Runtime.RegisterScene("Letters", r =>
            {
                new GameObject(r, "Main Camera").AddComponent<Engine.Rendering.Camera>().IsMain = true;
                Letter = Make(r, "Letter P", new Vector3(0, 0, 5));
                Other = Make(r, "Letter Q", new Vector3(3, 0, 5));
            });
            Host.Runtime.LoadScene("Letters");
            Host.Frame();
        }

        public HeadlessHost Host { get; }
        public GameObject Letter { get; private set; } = null!;
        public GameObject Other { get; private set; } = null!;

        /// <summary>
        /// Reads material slot 0, which Make fills; a letter without a renderer or a material there
        /// makes this throw.
        /// </summary>
        public Color ColourOf(GameObject letter) => letter.GetComponent<MeshRenderer>()!.GetMaterial(0)!.Color;

        /// <summary>How far the letter has turned about the vertical axis, in degrees 0..360.</summary>
        public static float Turn(GameObject letter)
        {
            // Atan2 of X and Z gives 0 for +z and 90 for +x, within −180..180. Adding 360 before
            // the remainder lifts the negative half: a forward of −x gives −90, so 270.
            var f = letter.Transform.Forward;
            float degrees = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            return (degrees + 360f) % 360f;
        }

        public void Hover(GameObject letter) => Host.PointAt(letter);

        public void Away() => Host.PointerTo(new Vector2(5, 5));

        private static GameObject Make(Runtime r, string name, Vector3 at)
        {
            // Each letter gets a mesh and a material of its own, so that lighting one cannot
            // change the colour read from the other.
            var letter = new GameObject(r, name);
            letter.Transform.Position = at;
            var renderer = letter.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Box(name, Vector3.One);
            renderer.Materials = new Material?[] { new Material(name) { Color = Scene } };
            letter.AddComponent<BoxCollider>();
            letter.AddComponent<LetterAnimation>();
            return letter;
        }
    }

    [Fact]
    public void HoveringLightsTheLetterAndTurnsItOnceLeavingFadesItBack()
    {
        var stage = new LetterStage();
        stage.Hover(stage.Letter);
        stage.Host.Frame();
        var lit = stage.ColourOf(stage.Letter);
        Assert.True(stage.Letter.GetComponent<LetterAnimation>()!.illum);
        // One frame of 1/30 s closes a sixth of the way to white.
        Assert.Equal(Scene.R + (1 - Scene.R) / 6f, lit.R, 4);
        Assert.Equal(Scene, stage.ColourOf(stage.Other));

        // 31 lit frames leave (5/6)^31, about 0.0035, of the way to white. Blue starts furthest
        // off, at 0.2, and so stands at about 0.997.
        stage.Host.Frame(30);
        Assert.True(stage.ColourOf(stage.Letter).B > 0.99f);
        stage.Away();
        // At the same sixth a frame, 40 frames leave about 0.0007 of the way: red and blue
        // together are then some 0.0008 off, just inside the 0.001 allowed. The turn has had 1 +
        // 30 + 40 = 71 steps by now, hence 142 degrees.
        stage.Host.Frame(40);
        Assert.False(stage.Letter.GetComponent<LetterAnimation>()!.illum);
        var back = stage.ColourOf(stage.Letter);
        Assert.True(MathF.Abs(back.R - Scene.R) + MathF.Abs(back.B - Scene.B) < 1e-3f, $"faded to {back}");
        // The turn goes on after the pointer left: 2 degrees a frame, 180 steps in all.
        Assert.Equal(142f, LetterStage.Turn(stage.Letter), 1);
        // 109 of the 180 steps are still to come. The 11 frames beyond them show that the turn
        // stops at 360 degrees, read as 0, and does not run on.
        stage.Host.Frame(120);
        Assert.Equal(0f, LetterStage.Turn(stage.Letter) % 360f, 1);
    }

    [Fact]
    public void AFrameOfAFifthOfASecondBrightensAllTheWay()
    {
        // A sixth of the way in 1/30 s is a rate of 5 a second, and 5 × 0.2 = 1: the whole way in
        // one frame, landing exactly on white.
        var stage = new LetterStage(0.2f);
        stage.Hover(stage.Letter);
        stage.Host.Frame();
        Assert.Equal(Color.White, stage.ColourOf(stage.Letter));
    }

    [Fact]
    public void TwoEntriesInQuickSuccessionMakeTwoOverlappingTurns()
    {
        var stage = new LetterStage();
        stage.Hover(stage.Letter);
        stage.Host.Frame(5);
        stage.Away();
        // This frame with the pointer elsewhere makes the next hover a new entry; the first turn
        // takes its sixth step meanwhile.
        stage.Host.Frame();
        stage.Hover(stage.Letter);
        stage.Host.Frame();
        // 7 steps of the first turn and 1 of the second, both at 2 degrees.
        Assert.Equal(16f, LetterStage.Turn(stage.Letter), 1);
        stage.Host.Frame(90);
        // Both running: 4 degrees a frame.
        Assert.Equal((16f + 4f * 90f) % 360f, LetterStage.Turn(stage.Letter), 1);
        // The turns stand at 97 and 91 steps, so both reach 180 within these frames and add up to
        // 720 degrees, read as 0.
        stage.Host.Frame(200);
        Assert.Equal(0f, LetterStage.Turn(stage.Letter) % 360f, 1);
    }

    [Fact]
    public void AMirroredCopyFollowsItsSourceInTheSameFrame()
    {
        ClassWideState.ResetAll();
        var host = new HeadlessHost();
        GameObject source = null!, copy = null!;
        host.Runtime.RegisterScene("Mirror", r =>
        {
            source = new GameObject(r, "Source");
            source.Transform.Position = new Vector3(1, 2, 3);
            copy = new GameObject(r, "Copy");
            // A scale other than 1 shows at the end that the mirror leaves the copy's size alone.
            copy.Transform.LocalScale = new Vector3(2, 2, 2);
            copy.AddComponent<Mirror>().original = source.Transform;
            source.AddComponent<Rotatey>();
        });
        host.Runtime.LoadScene("Mirror");
        host.Frame();
        Assert.Equal(new Vector3(1, -2, 3), copy.Transform.Position);

        source.Transform.Position = new Vector3(-4, 0.5f, 7);
        source.Transform.Rotation = Euler.ToQuaternion(new Vector3(30, 50, 10));
        host.Frame();
        // The frame's spin happened before the copy took the pose: the copy shows this frame's turn.
        Assert.Equal(new Vector3(-4, -0.5f, 7), copy.Transform.Position);
        // The flip is its own inverse. Applied before and after the source's rotation it gives a
        // proper rotation again, which a quaternion can hold; a single flip would not.
        var reflect = Matrix4x4.CreateScale(1, -1, 1);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            // A turn reflected in the floor: the reflected axis goes to the reflected image of where the source sends it.
            var expected = Vector3.Transform(Vector3.Transform(Vector3.Transform(axis, reflect), source.Transform.Rotation), reflect);
            var actual = Vector3.Transform(axis, copy.Transform.Rotation);
            Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{axis}: {expected} vs {actual}");
        }
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
    }

    [Fact]
    public void ASpinnerTurnsAboutItsOwnVerticalAxisBackwardsAt80DegreesASecond()
    {
        ClassWideState.ResetAll();
        var host = new HeadlessHost();
        GameObject spinner = null!;
        // The tilt keeps the spinner's own up axis apart from the world's, so a spin about the
        // wrong one would fail.
        var tilt = Euler.ToQuaternion(new Vector3(0, 0, 30));
        host.Runtime.RegisterScene("Spin", r =>
        {
            spinner = new GameObject(r, "Spinner");
            spinner.Transform.Rotation = tilt;
            spinner.AddComponent<Rotatey>();
        });
        host.Runtime.LoadScene("Spin");
        host.Frame(30);
        // Its own up axis stays put; its forward axis has turned by −80 degrees about it.
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        Assert.True(Vector3.Distance(up, spinner.Transform.Up) < 1e-5f);
        // In this product the right-hand factor acts first: the spin happens in the spinner's own
        // frame and the tilt then carries it into the world.
        var expected = Vector3.Transform(Vector3.UnitZ, tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -80f * MathF.PI / 180f));
        Assert.True(Vector3.Distance(expected, spinner.Transform.Forward) < 1e-4f, $"{expected} vs {spinner.Transform.Forward}");
    }
}
