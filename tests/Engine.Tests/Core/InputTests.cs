/*
 * Checks the way from raw key, button and pointer events to what game code reads in a frame. Tests
 * put events into the runtime's input state, step the headless host and then read the down, held
 * and up states, because events take effect only when a frame runs. Further tests follow a press
 * through the colliders to a component's pointer hooks, and check the camera's mapping between
 * screen and world that such picking needs.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Tests.Core;

public class InputTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no key, queued event or
    /// object carries over.
    /// </summary>
    private readonly HeadlessHost host = new();

    [Fact]
    public void Keys_are_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        var input = host.Runtime.Input;
        // Set as "Z" and read as "z": key names ignore case.
        input.SetKey("Z", true);
        host.Frame();
        Assert.True(input.GetKeyDown("z") && input.GetKey("z") && input.AnyKeyDown);
        host.Frame();
        Assert.True(input.GetKey("z") && !input.GetKeyDown("z"));
        input.SetKey("z", false);
        host.Frame();
        Assert.True(input.GetKeyUp("z") && !input.GetKey("z"));
        host.Frame();
        Assert.False(input.GetKeyUp("z"));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_counts()
    {
        var input = host.Runtime.Input;
        input.SetKey("space", true);
        input.SetKey("space", false);
        // Both events came before this frame, yet down shows in this one and up in the next: the
        // release waits its turn instead of cancelling the press.
        host.Frame();
        Assert.True(input.GetKeyDown("space"));
        host.Frame();
        Assert.True(input.GetKeyUp("space"));
    }

    // Each frame of a button as the game sees it: D went down, U came up, H held, . nothing.
    private static string ButtonFrames(Pelloran.Engine.Input.InputState input, HeadlessHost host, int button, int frames)
    {
        var trace = new System.Text.StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            // The edges are asked before the held state, because a press also counts as held in
            // its first frame; asking for held first would hide the D.
            trace.Append(input.GetMouseButtonDown(button) ? 'D' : input.GetMouseButtonUp(button) ? 'U' : input.GetMouseButton(button) ? 'H' : '.');
        }
        return trace.ToString();
    }

    [Theory]
    [InlineData("+-", "DU..")]           // a click inside one frame
    [InlineData("+-+-", "DUDU")]         // a quick double click inside one frame: the second waits its turn
    [InlineData("+", "DHHH")]
    [InlineData("-", "....")]            // a release of a button never pressed
    [InlineData("++-", "DU..")]          // a press reported twice is one press
    [InlineData("+--+", "DUDH")]         // a release reported twice, then a new press
    public void Every_press_and_release_between_two_frames_reaches_the_game_in_order(string events, string expected)
    {
        var input = host.Runtime.Input;
        foreach (char e in events) input.SetButton(0, e == '+');
        // Steps one frame per expected letter. For "+--+" the second release changes nothing, so
        // the new press comes in the third frame and is held in the fourth.
        Assert.Equal(expected, ButtonFrames(input, host, 0, expected.Length));
    }

    [Fact]
    public void Clicks_queued_in_one_frame_each_happen_where_the_pointer_was_for_them()
    {
        // A busy frame: the hand clicked a tab, moved on and clicked a box before the next frame began.
        var input = host.Runtime.Input;
        var tab = new System.Numerics.Vector2(500, 690);
        var box = new System.Numerics.Vector2(80, 220);
        input.SetButton(0, true, tab);
        input.SetButton(0, false, tab);
        input.SetButton(0, true, box);
        input.SetButton(0, false, box);
        // The pointer's latest place is the box, but the first two frames must still report the
        // tab, since each queued edge brings its own position. The fifth frame has no edge left
        // and shows the latest place.
        input.SetPointer(box);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Frame();
            string edge = input.GetMouseButtonDown(0) ? "down" : input.GetMouseButtonUp(0) ? "up" : "-";
            seen.Add($"{edge}@{(input.PointerPosition == tab ? "tab" : input.PointerPosition == box ? "box" : "?")}");
        }
        Assert.Equal(new[] { "down@tab", "up@tab", "down@box", "up@box", "-@box" }, seen);
    }

    private sealed class PointerLog : Component
    {
        public List<string> Log { get; } = new();

        protected internal override void OnPointerDown() => Log.Add($"{Name}:down");
        protected internal override void OnPointerDrag() => Log.Add($"{Name}:drag");
        protected internal override void OnPointerUp() => Log.Add($"{Name}:up");
    }

    [Fact]
    public void The_nearest_collider_under_the_pointer_gets_the_press_and_keeps_drag_and_release()
    {
        var cam = new GameObject(host.Runtime, "camera");
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0); // looking straight down
        cam.AddComponent(new Camera { IsMain = true });

        // The boxes share x and z and differ only in height: seen from the camera at y 10, upper
        // lies 9 away and lower 10, so upper covers lower.
        GameObject Box(string name, float y)
        {
            var o = new GameObject(host.Runtime, name);
            o.Transform.Position = new Vector3(0, y, 0);
            o.AddComponent(new BoxCollider { Size = new Vector3(2, 0.1f, 2) });
            return o;
        }
        var lower = Box("lower", 0);
        var upper = Box("upper", 1);
        var upperLog = upper.AddComponent<PointerLog>();
        var lowerLog = lower.AddComponent<PointerLog>();

        host.Press(upper);
        // The box ends at x 1, so at x 8 the pointer has left it; the drags and the release still
        // reach upper because it took the press. One drag is heard for each of the three frames.
        host.DragTo(new Vector3(8, 0, 0), frames: 3);
        host.Release();

        Assert.Equal(new[] { "upper:down", "upper:drag", "upper:drag", "upper:drag", "upper:up" }, upperLog.Log);
        Assert.Empty(lowerLog.Log);
    }

    [Fact]
    public void Screen_and_world_points_map_both_ways_with_y_up_and_x_to_the_right()
    {
        var cam = new GameObject(host.Runtime, "camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent(new Camera { IsMain = true, FieldOfView = 60 });

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640, centre.X, 3);
        Assert.Equal(360, centre.Y, 3);
        // Z is the depth in front of the camera: from z -10 to the origin is 10.
        Assert.Equal(10, centre.Z, 3);
        var right = camera.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(right.X > 640 && right.Y > 360);

        // The third number is that same depth, so the point is taken 10 in front of the camera,
        // and mapping it back must give the pixel again.
        var back = camera.ScreenToWorldPoint(new Vector3(900, 100, 10));
        var again = camera.WorldToScreenPoint(back);
        Assert.Equal(900, again.X, 2);
        Assert.Equal(100, again.Y, 2);
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-4f);
    }
}
