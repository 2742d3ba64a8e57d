/*
 * Drives the table camera through a headless host and checks its distance, tilt and double-tap
 * flag after keys, wheel steps and touches. Each test builds a Rig, which resets the class-wide
 * state, loads a small scene and runs one frame; the test then sets input, runs frames and reads
 * the result. The tilt, turn and double-tap values are static on CameraControl, so they belong to
 * the rig made last. Input acts only when a frame runs, so the order of setting input and calling
 * Frame decides what the camera sees.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Input;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Game.Tests.Camera;

public sealed class CameraControlTests
{
    private static readonly Vector3 Target = new(20.45f, 0, 10f);

    /// <summary>A scene holding only a camera over a target, tilted 60 degrees as the game scene sets it up.</summary>
    public sealed class Rig
    {
        /// <summary>
        /// The selected game and the mobile flag are set after the reset, which would otherwise
        /// come over them, and before the scene loads, so that they are in place when the camera
        /// starts.
        /// </summary>
        public Rig(int selectedGame = 0, bool mobile = false)
        {
            ClassWideState.ResetAll();
            Log.Quiet = true;
            UISettings.selectedGame = selectedGame;
            PlayIntroSound.mobile = mobile;
            Host = new HeadlessHost(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, StrictExceptions = true });
            Host.Runtime.RegisterScene("Table", r =>
            {
                var target = new GameObject(r, "Camera Target");
                target.Transform.Position = Target;
                var obj = new GameObject(r, "Main Camera");
                obj.AddComponent<Engine.Rendering.Camera>().IsMain = true;
                obj.Transform.Rotation = Euler.ToQuaternion(new Vector3(60, 0, 0));
                // Control is filled in by this scene callback, so it is null until the scene has
                // been loaded.
                Control = obj.AddComponent<CameraControl>();
                Control.target = target.Transform;
            });
            Host.Runtime.LoadScene("Table");
            Host.Frame();
        }

        public HeadlessHost Host { get; }

        public CameraControl Control { get; private set; } = null!;

        public InputState Input => Host.Runtime.Input;

        /// <summary>
        /// Measured from the camera's real position, apart from the distance field of the control,
        /// so that a test can check that the two agree.
        /// </summary>
        public float Distance => Vector3.Distance(Control.Transform.Position, Target);

        /// <summary>
        /// Runs one frame more than asked for, with the key up, so that the release is seen too.
        /// Only the first frames count as held: 6 frames of "a" move 4 units.
        /// </summary>
        public void Hold(string key, int frames)
        {
            Input.SetKey(key, true);
            Host.Frame(frames);
            Input.SetKey(key, false);
            Host.Frame();
        }
    }

    [Theory]
    [InlineData(0, 20f)]
    [InlineData(1, 20f)]
    [InlineData(2, 24f)]
    [InlineData(3, 20f)]
    [InlineData(4, 20f)]
    [InlineData(5, 23f)]
    public void The_camera_starts_at_the_variants_distance_looking_at_the_table_as_the_scene_set_it(int game, float distance)
    {
        var rig = new Rig(game);
        Assert.Equal(distance, rig.Control.distance, 3);
        Assert.Equal(distance, rig.Distance, 2);
        Assert.Equal(60f, CameraControl.y, 2);
        Assert.Equal(0f, CameraControl.x, 2);
        Assert.Equal(0.25f, CameraControl.timeAnim);
        var forward = Vector3.Normalize(Target - rig.Control.Transform.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so this
        // allows less than one degree off the target.
        Assert.True(Vector3.Dot(forward, rig.Control.Transform.Forward) > 0.9999f);
    }

    public sealed record Zoom(string Name, Action<Rig> Do, float Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The modifier goes down before "z" and comes up only after the frame in which "z" is
    /// released, so no frame sees "z" held alone.
    /// </summary>
    private static void Chord(Rig rig, string modifier, int frames)
    {
        rig.Input.SetKey(modifier, true);
        rig.Hold("z", frames);
        rig.Input.SetKey(modifier, false);
        rig.Host.Frame();
    }

    /// <summary>
    /// Expected distances start from the 20 units of game 0, which is the rig's default.
    /// </summary>
    public static TheoryData<Zoom> Zooms() => new()
    {
        // 20 units a second: 6 frames of a thirtieth of a second are 4 units.
        new("\"a\" held zooms out", r => r.Hold("a", 6), 24f),
        new("\"z\" held zooms in", r => r.Hold("z", 6), 16f),
        new("\"a\" held long stops at 30", r => r.Hold("a", 60), 30f),
        new("\"z\" held long stops at 15", r => r.Hold("z", 60), 15f),
        new("\"z\" with left Command is no zoom", r => Chord(r, "left cmd", 6), 20f),
        new("\"z\" with right Command is no zoom", r => Chord(r, "right cmd", 6), 20f),
        new("\"z\" with left Control is no zoom", r => Chord(r, "left ctrl", 6), 20f),
        new("\"z\" with right Control is no zoom", r => Chord(r, "right ctrl", 6), 20f),
        new("a wheel step in moves by a share of the distance", r =>
        {
            // A step moves by distance times wheel over 30: 20 * 3 / 30 is 2, which leaves 18.
            r.Input.AddWheel(3f);
            r.Host.Frame();
        }, 20f - 20f * 3f / 30f),
        new("a wheel step out from far moves further", r =>
        {
            r.Hold("a", 60);
            // From 30 this step would add 30 * 0.5 / 30, half a unit, so the expected 30 is the
            // upper limit holding.
            r.Input.AddWheel(-0.5f);
            r.Host.Frame();
        }, 30f),
        new("the wheel cannot zoom in below 15", r =>
        {
            r.Hold("z", 60);
            // From 15 this step would take off 15 * 20 / 30, which is 10 units, and leave 5; the
            // lower limit keeps it at 15.
            r.Input.AddWheel(20f);
            r.Host.Frame();
        }, 15f),
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void Zoom_keys_and_wheel(Zoom zoom)
    {
        var rig = new Rig();
        zoom.Do(rig);
        Assert.Equal(zoom.Expected, rig.Control.distance, 2);
        Assert.Equal(zoom.Expected, rig.Distance, 2);
    }

    [Fact]
    public void The_wheel_moves_the_camera_in_proportion_to_its_distance()
    {
        var near = new Rig();
        // Three frames bring this camera to 18, where a wheel step of 1 moves 0.6. The other
        // camera stands at 24 and moves 0.8, which gives the ratio of 24 to 18 checked at the end.
        // This rig is finished with before the second one resets the class-wide state.
        near.Hold("z", 3);
        float before = near.Control.distance;
        near.Input.AddWheel(1f);
        near.Host.Frame();
        float nearStep = before - near.Control.distance;

        var far = new Rig();
        far.Hold("a", 6);
        before = far.Control.distance;
        far.Input.AddWheel(1f);
        far.Host.Frame();
        float farStep = before - far.Control.distance;

        Assert.Equal(24f / 18f, farStep / nearStep, 2);
    }

    [Fact]
    public void A_press_of_c_for_one_frame_eases_the_view_by_one_step_only()
    {
        var rig = new Rig();
        rig.Hold("c", 1);
        float k = rig.Host.FrameTime;
        // One step covers the share k of the 30 degrees left to go: with a thirtieth of a second
        // that is 1 degree, so 61. The release frame inside Hold must add nothing.
        Assert.Equal(60f + 30f * k, CameraControl.y, 3);
        rig.Host.Frame(30);
        Assert.Equal(60f + 30f * k, CameraControl.y, 3);
    }

    [Fact]
    public void Holding_c_eases_the_view_to_straight_down_even_after_the_key_is_let_go()
    {
        var rig = new Rig();
        // Moves the camera to 24 first, so that the 20 checked below shows that the easing brings
        // the distance back as well as the tilt.
        rig.Hold("a", 6);
        rig.Hold("c", 5);
        Assert.True(CameraControl.y < 89f);
        rig.Host.RunSeconds(10f);
        // Easing by a share of what is left only draws near its goal, hence the comparison rounded
        // to whole degrees and units.
        Assert.Equal(90f, CameraControl.y, 0);
        Assert.Equal(20f, rig.Control.distance, 0);
        Assert.Equal(20f, rig.Distance, 0);
        var down = rig.Control.Transform.Forward;
        Assert.True(down.Y < -0.999f);
    }

    [Fact]
    public void Any_key_stops_the_easing_where_it_is()
    {
        var rig = new Rig();
        rig.Hold("c", 3);
        // These frames run with no key down, so the easing is going on by itself when "q" comes.
        rig.Host.Frame(3);
        rig.Input.SetKey("q", true);
        rig.Host.Frame();
        rig.Input.SetKey("q", false);
        float stopped = CameraControl.y;
        rig.Host.Frame(20);
        Assert.Equal(stopped, CameraControl.y, 3);
        // Shows that the easing was caught midway: it had left 60 and had not yet come close to
        // 90.
        Assert.True(stopped > 60f && stopped < 89f);
    }

    /// <summary>
    /// The movement given is zero even for moving fingers, so a pinch can be read only from the
    /// positions.
    /// </summary>
    private static Touch Finger(int id, Vector2 at, TouchPhase phase, int taps = 1) => new(id, at, Vector2.Zero, phase, taps);

    [Fact]
    public void A_pinch_zooms_by_the_change_of_the_finger_spread_from_its_second_frame_on()
    {
        var rig = new Rig(mobile: true);
        rig.Input.SetTouches(new[] { Finger(0, new(500, 300), TouchPhase.Began), Finger(1, new(700, 300), TouchPhase.Began) });
        rig.Host.Frame();
        rig.Input.SetTouches(new[] { Finger(0, new(480, 300), TouchPhase.Moved), Finger(1, new(720, 300), TouchPhase.Moved) });
        rig.Host.Frame();
        // The first moving frame only records the spread.
        Assert.Equal(20f, rig.Control.distance, 3);
        rig.Input.SetTouches(new[] { Finger(0, new(460, 300), TouchPhase.Moved), Finger(1, new(740, 300), TouchPhase.Moved) });
        rig.Host.Frame();
        // The spread grew from 240 to 280, and 40 at 0.05 a unit brings the camera 2 closer, to
        // 18.
        Assert.Equal(20f - 40f * 0.05f, rig.Control.distance, 3);

        // All fingers up, then a new pinch: no jump.
        rig.Input.SetTouches(Array.Empty<Touch>());
        rig.Host.Frame();
        rig.Input.SetTouches(new[] { Finger(0, new(100, 300), TouchPhase.Moved), Finger(1, new(900, 300), TouchPhase.Moved) });
        rig.Host.Frame();
        // The spread is now 800. Measured against the 280 of the earlier pinch it would zoom in to
        // the limit of 15, so staying at 18 shows that the old spread was dropped when the fingers
        // left.
        Assert.Equal(18f, rig.Control.distance, 3);
    }

    [Fact]
    public void A_double_tap_is_reported_for_one_frame_and_not_while_a_card_is_held()
    {
        var rig = new Rig(mobile: true);
        rig.Input.SetTouches(new[] { Finger(0, new(300, 300), TouchPhase.Ended, taps: 2) });
        rig.Host.Frame();
        Assert.True(CameraControl.doubletap);
        rig.Input.SetTouches(Array.Empty<Touch>());
        rig.Host.Frame();
        Assert.False(CameraControl.doubletap);

        // The same tap as above, so the held card is the only difference. The flag is static and
        // is put back at the end.
        ControlCardKlondike.grabbing = true;
        rig.Input.SetTouches(new[] { Finger(0, new(300, 300), TouchPhase.Ended, taps: 2) });
        rig.Host.Frame();
        Assert.False(CameraControl.doubletap);
        ControlCardKlondike.grabbing = false;
    }

    [Fact]
    public void On_a_desktop_no_touch_gesture_is_taken()
    {
        var rig = new Rig(mobile: false);
        // The same touch that counts as a double tap on mobile, so only the mobile flag decides
        // here.
        rig.Input.SetTouches(new[] { Finger(0, new(300, 300), TouchPhase.Ended, taps: 2) });
        rig.Host.Frame();
        Assert.False(CameraControl.doubletap);
    }
}
