using System.Numerics;

namespace Quiver.Engine.Mathematics;

/// <summary>
/// Euler angles in degrees, applied about z, then x, then y. A positive turn about z takes +x toward +y;
/// a half-turn about y mirrors left and right. Read-back angles are each in 0..360.
/// </summary>
public static class Angles
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Rotations.FromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Rotations.Normalize(q);
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        double sinX = 2 * (qw * qx - qy * qz);
        double cosXSinZ = 2 * (qw * qz + qx * qy);
        double cosXCosZ = 1 - 2 * (qx * qx + qz * qz);
        double cosX = Math.Sqrt(cosXSinZ * cosXSinZ + cosXCosZ * cosXCosZ);
        double x, y, z;
        // Below this the y and z terms are float noise; at it, folding z into y costs under 0.02°.
        if (cosX < 3e-4)
        {
            // Gimbal lock: fold the z turn into y.
            x = Math.CopySign(FloatMath.HalfPi, sinX);
            y = FloatMath.Atan2((float)(-2 * (qx * qz - qw * qy)), (float)(1 - 2 * (qy * qy + qz * qz)));
            z = 0;
        }
        else
        {
            // atan2 rather than asin keeps x accurate close to ±90°.
            x = FloatMath.Atan2((float)sinX, (float)cosX);
            y = FloatMath.Atan2((float)(2 * (qw * qy + qx * qz)), (float)(1 - 2 * (qx * qx + qy * qy)));
            z = FloatMath.Atan2((float)cosXSinZ, (float)cosXCosZ);
        }
        return new Vector3(Wrap360((float)(x * RadToDeg)), Wrap360((float)(y * RadToDeg)), Wrap360((float)(z * RadToDeg)));
    }

    /// <summary>Brings an angle into 0..360 (360 itself becomes 0).</summary>
    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        return r >= 360f ? 0f : r;
    }
}
