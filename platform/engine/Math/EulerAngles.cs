/*
 * Converts angles to a quaternion directly and back through a rotation matrix. The way back yields
 * an equal rotation but not necessarily the same angles: x = 100 returns as 80, with y and z each
 * turned by 180.
 */
using System.Numerics;

namespace Vallorin.Engine;

/// <summary>Conversion between Euler angles in degrees (applied about z, then x, then y) and quaternions.</summary>
public static class EulerAngles
{
    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Mathf.Deg2Rad, degrees.X * Mathf.Deg2Rad, degrees.Z * Mathf.Deg2Rad);

    public static Vector3 FromQuaternion(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        float x, y, z;
        // M32 is minus the sine of x. Near ±90 degrees y and z turn about the same axis and can't
        // be told apart, so the other branch gives the whole turn to y.
        if (MathF.Abs(m.M32) < 0.99999f)
        {
            x = MathF.Asin(-m.M32);
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            x = m.M32 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    /// <summary>
    /// Brings an angle into 0..360, so -90 becomes 270, and snaps rounding noise on either side of
    /// a full turn to 0.
    /// </summary>
    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return MathF.Abs(d - 360f) < 1e-3f || MathF.Abs(d) < 1e-4f ? 0 : d;
    }
}
