using CsCheck;
using System.Numerics;
using Pelloran.Engine.Core;

namespace Pelloran.Engine.Tests.Core;

public class EulerTests
{
    private static void AssertAngles(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    // set, read back
    [InlineData(90, 0, 0, 90, 0, 0)]
    [InlineData(270, 180, 0, 270, 180, 0)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(360, 720, -30, 0, 0, 330)]
    // At the x = 90 singularity the z turn folds into y (y − z), at 270 into y (y + z).
    [InlineData(90, 30, 20, 90, 10, 0)]
    [InlineData(270, 30, 20, 270, 50, 0)]
    // x beyond 90 reads back as the same rotation with x folded and y, z half a turn round.
    [InlineData(180, 0, 0, 0, 180, 180)]
    public void Angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var read = Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(x, y, z)));
        AssertAngles(new Vector3(ex, ey, ez), read);
    }

    [Fact]
    public void Turns_apply_z_then_x_then_y_about_world_axes()
    {
        // z 90 takes +x to +y; x 90 then takes +y to +z; y 90 then takes +z to +x.
        var q = Euler.ToQuaternion(new Vector3(90, 90, 90));
        var v = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(Vector3.Distance(Vector3.UnitX, v) < 1e-5f, v.ToString());
        // A card lying face down (x 90) points its forward axis down and its up axis away from the player.
        var flat = Euler.ToQuaternion(new Vector3(90, 0, 0));
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, flat)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, flat)) < 1e-5f);
    }

    [Fact]
    public void Face_up_card_laid_face_down_again_ends_exactly_at_90_0_0()
    {
        var host = new Pelloran.Engine.Hosting.HeadlessHost();
        var card = new GameObject("card").Transform;
        // Made face down, then turned face up about its own y axis.
        card.EulerAngles = new Vector3(90, 0, 0);
        card.Rotate(Vector3.UnitY, 180f);
        AssertAngles(new Vector3(270, 180, 0), card.EulerAngles);
        // The stock recycle: x := 90 keeping y and z, read again, then y := 0 keeping x and z.
        var e = card.EulerAngles;
        card.EulerAngles = new Vector3(90, e.Y, e.Z);
        e = card.EulerAngles;
        card.EulerAngles = new Vector3(e.X, 0, e.Z);
        Assert.Equal(new Vector3(90, 0, 0), card.EulerAngles);
        GC.KeepAlive(host);
    }

    [Fact]
    public void Any_rotation_survives_a_round_trip_through_angles()
    {
        Gen.Select(Gen.Float[-720f, 720f], Gen.Float[-720f, 720f], Gen.Float[-720f, 720f])
            .Sample((x, y, z) =>
            {
                var q = Euler.ToQuaternion(new Vector3(x, y, z));
                var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
                // Same rotation: |dot| of unit quaternions near 1.
                return MathF.Abs(Quaternion.Dot(q, back)) > 1 - 1e-5f;
            }, iter: 2000);
    }
}
