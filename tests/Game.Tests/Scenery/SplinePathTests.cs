using System.Numerics;
using Pelloran.Game.Scenery;

namespace Pelloran.Game.Tests.Scenery;

public sealed class SplinePathTests
{
    private static readonly Vector3[] Square = { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) };
    private static readonly Vector3[] Loop = { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 0, 0) };
    private static readonly Vector3[] Line = { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };

    // The middle of a Catmull-Rom segment b→c with neighbours a and d is (−a + 9b + 9c − d) / 16.
    public static TheoryData<string, float, Vector3> Points => new()
    {
        { "square", 0f, new Vector3(0, 0, 0) },
        { "square", 1f / 3f, new Vector3(1, 0, 0) },
        { "square", 2f / 3f, new Vector3(1, 1, 0) },
        { "square", 1f, new Vector3(0, 1, 0) },
        // The middle segment's midpoint: a = (0,0), b = (1,0), c = (1,1), d = (0,1).
        { "square", 0.5f, new Vector3(1.125f, 0.5f, 0) },
        // The first segment takes the mirrored point (−1, 0) before the start: (−(−1,0) + 9(0,0) + 9(1,0) − (1,1)) / 16.
        { "square", 1f / 6f, new Vector3(0.5625f, -0.0625f, 0) },
        // A closed path takes the second-last point (0, 1) instead: (−(0,1) + 9(0,0) + 9(1,0) − (1,1)) / 16.
        { "loop", 0.125f, new Vector3(0.5f, -0.125f, 0) },
        // And after its end the second point: segment (0,1)→(0,0) with a = (1,1), d = (1,0).
        { "loop", 0.875f, new Vector3(-0.125f, 0.5f, 0) },
        // Evenly spaced points on a line give an evenly travelled line.
        { "line", 0.25f, new Vector3(0.75f, 0, 0) },
        { "line", 0.5f, new Vector3(1.5f, 0, 0) },
        // Fractions outside 0..1 stay on the path's ends.
        { "line", -0.5f, new Vector3(0, 0, 0) },
        { "line", 7f, new Vector3(3, 0, 0) },
        { "line", float.NaN, new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void PointOnPathFollowsTheSpline(string pathName, float t, Vector3 expected)
    {
        var path = pathName switch { "square" => Square, "loop" => Loop, _ => Line };
        var point = SplinePath.PointOnPath(path, t);
        Assert.True(Vector3.Distance(expected, point) < 1e-5f, $"at {t}: expected {expected}, got {point}");
    }

    [Fact]
    public void APathOfOnePlaceStaysThere()
    {
        var still = Enumerable.Repeat(new Vector3(0, 1.48f, -1), 4).ToArray();
        foreach (var t in new[] { 0f, 0.3f, 1f, float.PositiveInfinity })
            Assert.Equal(still[0], SplinePath.PointOnPath(still, t));
        Assert.Equal(0f, SplinePath.Length(still));
    }

    [Fact]
    public void LengthAddsTheStraightDistances()
    {
        Assert.Equal(3f, SplinePath.Length(Square), 5);
        Assert.Equal(4f, SplinePath.Length(Loop), 5);
    }
}
