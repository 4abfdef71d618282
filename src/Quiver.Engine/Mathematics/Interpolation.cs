using System.Numerics;

namespace Quiver.Engine.Mathematics;

/// <summary>Interpolation helpers; every fraction is clamped to 0..1.</summary>
public static class Interpolation
{
    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    // Not Vector2.Lerp: that one fuses the multiply-add where the CPU can, so its last bit depends on the machine.
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>s(a, b, t) = a + (b − a) × (3t² − 2t³), with t clamped to 0..1.</summary>
    public static float SmoothStep(float a, float b, float t)
    {
        t = Clamp01(t);
        return a + (b - a) * (t * t * (3f - 2f * t));
    }

    public static Vector3 SmoothStep(Vector3 a, Vector3 b, float t) =>
        new(SmoothStep(a.X, b.X, t), SmoothStep(a.Y, b.Y, t), SmoothStep(a.Z, b.Z, t));
}
