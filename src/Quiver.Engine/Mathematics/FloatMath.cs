namespace Quiver.Engine.Mathematics;

/// <summary>
/// Sine, cosine, tangent and arc tangent in float, built only from +, −, ×, ÷, rounding and comparisons, each step on
/// its own line so no compiler can fuse or reorder them. The platform's maths library gives different last bits on
/// different systems and CPUs; these give the same bits everywhere, which is what lets two machines (or a replay)
/// compute the same shot. Within about 2 float ulps of the true value for angles of a few thousand radians or less.
/// </summary>
public static class FloatMath
{
    public const float Pi = 3.14159265358979f;
    public const float HalfPi = 1.57079632679490f;
    public const float QuarterPi = 0.785398163397448f;

    private const float TwoOverPi = 0.636619772367581f;

    // π/2 in three parts, the first two short enough that k × part is exact for any quadrant count we reach.
    private const float HalfPiA = 1.5703125f;
    private const float HalfPiB = 4.837512969970703125e-4f;
    private const float HalfPiC = 7.54978995489188216e-8f;

    // Beyond this the reduction loses the fraction of the angle altogether.
    private const float LargestAngle = 65536f;

    public static float Sin(float radians)
    {
        if (!Reduce(radians, out float r, out int quadrant)) return float.NaN;
        return (quadrant & 3) switch
        {
            0 => SinKernel(r),
            1 => CosKernel(r),
            2 => -SinKernel(r),
            _ => -CosKernel(r),
        };
    }

    public static float Cos(float radians)
    {
        if (!Reduce(radians, out float r, out int quadrant)) return float.NaN;
        return (quadrant & 3) switch
        {
            0 => CosKernel(r),
            1 => -SinKernel(r),
            2 => -CosKernel(r),
            _ => SinKernel(r),
        };
    }

    /// <summary>Both at once, from one reduction.</summary>
    public static (float Sin, float Cos) SinCos(float radians)
    {
        if (!Reduce(radians, out float r, out int quadrant)) return (float.NaN, float.NaN);
        float s = SinKernel(r);
        float c = CosKernel(r);
        return (quadrant & 3) switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    public static float Tan(float radians)
    {
        var (s, c) = SinCos(radians);
        return s / c;
    }

    /// <summary>The angle in −π/2..π/2 whose tangent is <paramref name="x"/>.</summary>
    public static float Atan(float x)
    {
        if (float.IsNaN(x)) return float.NaN;
        bool negative = x < 0f;
        float a = negative ? -x : x;
        float offset = 0f;
        // Fold onto |x| ≤ tan(π/8), where the series is short.
        if (a > 2.414213562373095f)
        {
            offset = HalfPi;
            a = -1f / a;
        }
        else if (a > 0.4142135623730950f)
        {
            offset = QuarterPi;
            float num = a - 1f;
            float den = a + 1f;
            a = num / den;
        }
        float z = a * a;
        float p = 8.05374449538e-2f * z;
        p -= 1.38776856032e-1f;
        p *= z;
        p += 1.99777106478e-1f;
        p *= z;
        p -= 3.33329491539e-1f;
        p *= z;
        p *= a;
        p += a;
        float result = offset + p;
        return negative ? -result : result;
    }

    /// <summary>The angle in −π..π of the point (<paramref name="x"/>, <paramref name="y"/>); 0 for the origin.</summary>
    public static float Atan2(float y, float x)
    {
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        if (x == 0f)
        {
            if (y > 0f) return HalfPi;
            if (y < 0f) return -HalfPi;
            return 0f;
        }
        if (float.IsInfinity(x) || float.IsInfinity(y))
        {
            float side = y < 0f || (y == 0f && float.IsNegative(y)) ? -1f : 1f;
            if (float.IsInfinity(y)) return side * (float.IsInfinity(x) ? (x > 0f ? QuarterPi : 3f * QuarterPi) : HalfPi);
            return x > 0f ? side * 0f : side * Pi;
        }
        float angle = Atan(y / x);
        if (x > 0f) return angle;
        return float.IsNegative(y) ? angle - Pi : angle + Pi;
    }

    private static bool Reduce(float radians, out float r, out int quadrant)
    {
        r = 0f;
        quadrant = 0;
        if (!(MathF.Abs(radians) <= LargestAngle)) return false;
        float k = MathF.Round(radians * TwoOverPi);
        quadrant = (int)k;
        float a = k * HalfPiA;
        float b = k * HalfPiB;
        float c = k * HalfPiC;
        r = radians - a;
        r -= b;
        r -= c;
        return true;
    }

    // sin on −π/4..π/4: r + r³(s1 + r²(s2 + r² s3)).
    private static float SinKernel(float r)
    {
        float z = r * r;
        float p = -1.9515295891e-4f * z;
        p += 8.3321608736e-3f;
        p *= z;
        p -= 1.6666654611e-1f;
        p *= z;
        p *= r;
        return r + p;
    }

    // cos on −π/4..π/4: 1 − r²/2 + r⁴(c1 + r²(c2 + r² c3)).
    private static float CosKernel(float r)
    {
        float z = r * r;
        float p = 2.443315711809948e-5f * z;
        p -= 1.388731625493765e-3f;
        p *= z;
        p += 4.166664568298827e-2f;
        p *= z;
        p *= z;
        float half = 0.5f * z;
        float q = 1f - half;
        return q + p;
    }
}
