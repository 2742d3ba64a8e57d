using System.Numerics;

namespace Pelloran.Engine.Core;

/// <summary>
/// Euler angles in degrees, applied z about the z axis, then x about the x axis, then y about the
/// y axis, all about the world's axes. Read back, every angle lies in 0..360; when x is 90 or 270 the
/// in-plane turn is reported in y and z reads 0, so a card lying flat always reads (90 or 270, y, 0).
/// </summary>
public static class Euler
{
    private const double Deg = 180.0 / Math.PI;
    private const double Rad = Math.PI / 180.0;

    // Below this |cos x| the z and y turns are the same turn; fold it into y.
    private const double GimbalEpsilon = 1e-4;

    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (float)(degrees.X * Rad));
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(degrees.Y * Rad));
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)(degrees.Z * Rad));
        // Hamilton product: the right-most turn is applied first.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Rotation matrix for column vectors (v' = M v).
        double m00 = 1 - 2 * (y * y + z * z);
        double m02 = 2 * (x * z + w * y);
        double m10 = 2 * (x * y + w * z);
        double m11 = 1 - 2 * (x * x + z * z);
        double m12 = 2 * (y * z - w * x);
        double m20 = 2 * (x * z - w * y);
        double m22 = 1 - 2 * (x * x + y * y);

        double cosX = Math.Sqrt(m10 * m10 + m11 * m11);
        double ax = Math.Atan2(-m12, cosX);
        double ay, az;
        if (cosX > GimbalEpsilon)
        {
            ay = Math.Atan2(m02, m22);
            az = Math.Atan2(m10, m11);
        }
        else
        {
            ay = Math.Atan2(-m20, m00);
            az = 0;
        }
        return new Vector3((float)Normalize(ax * Deg), (float)Normalize(ay * Deg), (float)Normalize(az * Deg));
    }

    /// <summary>An angle in degrees folded into 0..360, with float noise near whole values removed.</summary>
    public static double Normalize(double degrees)
    {
        double a = degrees % 360.0;
        if (a < 0) a += 360.0;
        // Quaternions are floats: 89.99999 should read as the 90 it was set to.
        a = Math.Round(a * 1e4) / 1e4;
        if (a >= 360.0) a -= 360.0;
        return a;
    }
}
