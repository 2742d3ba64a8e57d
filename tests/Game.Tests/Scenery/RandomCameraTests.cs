/*
 * Flies the splash camera, RandomCamera, through a small scene and checks each phase by the clock.
 * Until 2 s it heads for random points, from then on for the closing point; at 4 s the logo pieces
 * are let go and the camera settles at its rest point, looking at the game logo. Stage builds the
 * scene and wires the component's fields, and a test can change times and path before the first
 * frame. The tests then step frames and read path, fraction, position and bodies, including very
 * long frames, frames of no time and a path of no length.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Platform;
using Pelloran.Game.Scenery;

namespace Pelloran.Game.Tests.Scenery;

public sealed class RandomCameraTests
{
    /// <summary>
    /// A flight stage: the camera, its look target, the two logos, and the logo pieces: three falling
    /// boxes under "Cubes" (one of them a caption without a body) and one under "Games", standing on a floor.
    /// </summary>
    private sealed class Stage
    {
        /// <summary>
        /// The setUp callback runs inside the scene builder after the fields are wired, so its
        /// changes are in place before the flight's first frame.
        /// </summary>
        public Stage(float frameTime = 1f / 30f, Action<RandomCamera>? setUp = null)
        {
            ClassWideState.ResetAll();
            Log.Quiet = true;
            Host = new HeadlessHost(new RuntimeOptions { GameSeed = 1, PitchSeed = 7, StrictExceptions = true }, frameTime);
            Host.Runtime.RegisterScene("Splash", r =>
            {
                var floor = new GameObject(r, "Floor");
                // The box is 0.2 thick and centred at −0.1, which puts the top of the floor at
                // height 0.
                floor.AddComponent<BoxCollider>().Size = new Vector3(20, 0.2f, 20);
                floor.Transform.Position = new Vector3(0, -0.1f, 0);
                var maker = new GameObject(r, "Maker Logo");
                maker.Transform.Position = new Vector3(0, 1.45f, 0.9f);
                var product = new GameObject(r, "Title");
                product.Transform.Position = new Vector3(0, 0.24f, 0.2f);
                var cubes = Group(r, "Cubes", maker, 3);
                // The third child is the piece Group leaves without a body. It hangs at 2 × 0.3 −
                // 0.3 = 0.3 beside the maker logo, so at (0.3, 1.45, 0.9) in the world.
                Caption = cubes.Transform.GetChild(2).GameObject;
                var games = Group(r, "Games", maker, 1);
                var target = new GameObject(r, "Target");
                var lens = new GameObject(r, "Main Camera");
                lens.AddComponent<Engine.Rendering.Camera>().IsMain = true;
                Flight = lens.AddComponent<RandomCamera>();
                Flight._target = target.Transform;
                Flight.tamblorLogo = maker.Transform;
                Flight.gameLogo = product.Transform;
                Flight.cubes = cubes.Transform;
                Flight.games = games.Transform;
                setUp?.Invoke(Flight);
            });
            // No frame is run here, so a test's first Frame is also the first of the flight.
            Host.Runtime.LoadScene("Splash");
        }

        public HeadlessHost Host { get; }

        public RandomCamera Flight { get; private set; } = null!;

        public GameObject Caption { get; private set; } = null!;

        public Runtime Runtime => Host.Runtime;

        /// <summary>
        /// Asks the runtime anew at each use; a test that needs earlier values has to copy them.
        /// There are three bodies: two under "Cubes" and one under "Games".
        /// </summary>
        public IEnumerable<Rigidbody> Bodies => Runtime.ComponentsOf<Rigidbody>();

        private GameObject Group(Runtime r, string name, GameObject logo, int pieces)
        {
            var group = new GameObject(r, name);
            // The parent is set without keeping the world position, so the group sits exactly at
            // the logo and the pieces are placed relative to it.
            group.Transform.SetParent(logo.Transform, false);
            for (int i = 0; i < pieces; i++)
            {
                var piece = new GameObject(r, $"{name} piece {i}");
                piece.Transform.SetParent(group.Transform, false);
                piece.Transform.LocalPosition = new Vector3(i * 0.3f - 0.3f, 0, 0);
                // The last piece of "Cubes" is a caption: a box to look at, with no body.
                if (name == "Cubes" && i == pieces - 1) continue;
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.1f);
                // Kinematic bodies ignore gravity, so the pieces hang still until the flight lets
                // them go.
                piece.AddComponent<Rigidbody>().IsKinematic = true;
            }
            return group;
        }
    }

    /// <summary>
    /// The limits of the random points written out as numbers, edges included; if the box in
    /// RandomCamera changes, these must follow.
    /// </summary>
    private static bool InBox(Vector3 p) =>
        p.X is >= -0.5f and <= 0.5f && p.Y is >= 1.18f and <= 1.78f && p.Z is >= -1f and <= -0.3f;

    [Fact]
    public void TheFirstFrameReplansAtOnceBecauseEveryPointStartsInOnePlace()
    {
        // Four equal points make a path of no length, which is used up at once. The replan drops
        // the oldest point and appends a random one, so three start points remain.
        var stage = new Stage();
        stage.Host.Frame();
        var f = stage.Flight;
        Assert.Equal(RandomCamera.StartPoint, f.path[0]);
        Assert.Equal(RandomCamera.StartPoint, f.path[1]);
        Assert.Equal(RandomCamera.StartPoint, f.path[2]);
        Assert.True(InBox(f.path[3]), $"the new point {f.path[3]} lies outside the box of random points");
        // The camera travels the middle segment, fractions 1/3 to 2/3, so a fresh plan starts at
        // 1/3. That is path[1], here still the start point.
        Assert.Equal(1f / 3f, f.fraction, 6);
        Assert.Equal(RandomCamera.StartPoint, stage.Flight.Transform.Position);
        // The markers follow the path, a fifth of a unit big.
        for (int i = 0; i < 4; i++) Assert.Equal(f.path[i], f.markers[i].Position);
        Assert.Equal(new Vector3(0.2f), f.markers[0].LocalScale);
    }

    [Fact]
    public void TheFlightRunsSmoothlyThroughRandomPointsThenClosesInOnTheClosingPoint()
    {
        var stage = new Stage();
        stage.Host.Frame();
        var f = stage.Flight;
        var replans = new List<(double Time, Vector3 Point)>();
        var last = f.path[3];
        Vector3? before = null;
        float longestStep = 0;
        // Stops just short of 4 s, so that the settling phase does not enter the measured steps.
        while (stage.Runtime.Clock.Time < 3.99)
        {
            stage.Host.Frame();
            // A replan shows as a new last point. Once the closing point is last, further replans
            // append the same point again and go unnoticed, so the list holds only the first of
            // them.
            if (f.path[3] != last || f.fraction == 1f / 3f && replans.Count == 0)
            {
                replans.Add((stage.Runtime.Clock.Time, f.path[3]));
                last = f.path[3];
            }
            var at = f.Transform.Position;
            // There is no earlier position in the first pass, so measuring starts with the second.
            if (before is Vector3 b) longestStep = MathF.Max(longestStep, Vector3.Distance(b, at));
            before = at;
        }
        Assert.Contains(replans, r => r.Time < 2 && InBox(r.Point));
        // The small margin leaves out a replan on the very frame of the switch, where rounding of
        // the clock may put it on either side.
        Assert.All(replans.Where(r => r.Time >= 2.0 + 1e-6), r => Assert.Equal(RandomCamera.ClosingPoint, r.Point));
        Assert.Contains(replans, r => r.Time >= 2.0);
        // The middle segment, at most the whole path, takes a third of the path's time: at most three times
        // 2 units a second, 0.2 units a frame. Cutting across to a new random point would be a jump.
        Assert.True(longestStep < 0.25f, $"the camera jumped {longestStep} units in one frame");
    }

    [Fact]
    public void AtTheEndOfTheFlightEveryPieceWithABodyFallsSpinningAndTheCameraGoesToRest()
    {
        var stage = new Stage();
        stage.Host.RunSeconds(3.95f);
        Assert.All(stage.Bodies, b => Assert.True(b.IsKinematic));
        // A copy, because the component may change its array in place. Comparing the last point
        // later shows that the end of the flight plans no further one.
        var pathBefore = stage.Flight.path.ToArray();
        // From 3.95 s the limit of 0.2 s reaches past 4 s, but allows only a few frames of delay.
        Assert.True(stage.Host.RunUntil(() => stage.Flight.godown, 0.2f));
        Assert.True(stage.Runtime.Clock.Time >= 4.0 - 1e-6);

        Assert.True(stage.Flight.godown);
        Assert.Equal(3, stage.Bodies.Count());
        foreach (var body in stage.Bodies)
        {
            Assert.False(body.IsKinematic);
            // One radian a second about an axis of its own (gravity has not yet turned it).
            Assert.Equal(1f, body.AngularVelocity.Length(), 2);
        }
        // Three different vectors: each piece draws an axis of its own and does not share one.
        Assert.Equal(3, stage.Bodies.Select(b => b.AngularVelocity).Distinct().Count());
        // The caption has no body: it is left where it hangs, and nothing fails.
        Assert.Equal(new Vector3(0.3f, 1.45f, 0.9f), stage.Caption.Transform.Position);
        Assert.Equal(pathBefore[3], stage.Flight.path[3]);
        var settledFrom = stage.Flight.Transform.Position;

        // The heights are stored now, since Bodies would otherwise be read after the fall. Pairing
        // them up later relies on the bodies coming in the same order.
        var startY = stage.Bodies.Select(b => b.Transform.Position.Y).ToArray();
        stage.Host.RunSeconds(1f);
        Assert.All(stage.Bodies.Zip(startY), p => Assert.True(p.First.Transform.Position.Y < p.Second - 0.5f, "a piece did not fall"));
        // The camera nears its rest by a share of the remaining way each frame, so it needs time
        // to get within a thousandth.
        stage.Host.RunSeconds(4f);
        Assert.True(Vector3.Distance(RandomCamera.RestPoint, stage.Flight.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(stage.Flight.gameLogo!.Position, stage.Flight._target!.Position) < 1e-3f);
        var look = Vector3.Normalize(stage.Flight.gameLogo.Position - RandomCamera.RestPoint);
        // A dot product above 0.9999 means the view is less than one degree off the logo.
        Assert.True(Vector3.Dot(look, stage.Flight.Transform.Forward) > 0.9999f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void SettlingNeverOvershootsEvenWithLongFrames(float frameTime)
    {
        // With both times at 0 the flight is over at once and settling begins with the first
        // frame.
        var stage = new Stage(frameTime, f => { f.time1 = 0; f.time2 = 0; });
        var goal = RandomCamera.RestPoint;
        float distance = float.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            stage.Host.Frame();
            // A 2 s frame asks for four times the step of a 0.5 s one. Unless the share is capped
            // at the whole way, the camera would shoot past its rest and swing back.
            float now = Vector3.Distance(goal, stage.Flight.Transform.Position);
            Assert.True(now <= distance + 1e-6f, $"frame {i}: the camera moved away from its rest, {distance} to {now}");
            // A frame of half a second or more covers the whole way.
            Assert.Equal(0f, now, 5);
            distance = now;
        }
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(0f)]
    public void APathOfNoLengthNeverPutsTheCameraAtAPointThatIsNotANumber(float frameTime)
    {
        // From the start every new point is the closing point: the path shrinks to one place and stays there.
        var stage = new Stage(frameTime, f => { f.time1 = 0; f.time2 = 1000; f.path = Enumerable.Repeat(RandomCamera.ClosingPoint, 4).ToArray(); });
        // Dividing by the path's length of zero would give infinity for a normal frame and NaN,
        // from 0 / 0, for a frame of no time. The 400 frames last about 13 s at most, far from the
        // end set at 1000 s.
        for (int i = 0; i < 400; i++)
        {
            stage.Host.Frame();
            var p = stage.Flight.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"frame {i}: the camera is at {p}");
            Assert.True(float.IsFinite(stage.Flight.fraction), $"frame {i}: fraction {stage.Flight.fraction}");
        }
        // With a frame time of 0 the clock stands still, so there only finite numbers are asked
        // for, not arrival.
        if (frameTime > 0) Assert.True(Vector3.Distance(RandomCamera.ClosingPoint, stage.Flight.Transform.Position) < 1e-3f);
    }
}
