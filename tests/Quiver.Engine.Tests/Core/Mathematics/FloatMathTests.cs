/*
 * Holds the engine's single-precision trigonometry to two standards: closeness to the
 * double-precision Math functions, and identical bits on every run. Closeness is counted in ulps,
 * the gap between neighbouring floats, through Ulp and UlpsOff. Special inputs are listed as rows,
 * and a running hash built by Mix pins the exact bits.
 */
using Quiver.Engine.Mathematics;

namespace Quiver.Engine.Tests.Core.Mathematics;

public sealed class FloatMathTests
{
    /// <summary>
    /// The gap from the float nearest the value to the next one up: about 1.19e-7 for 1.0. Below
    /// 1e-30 the smallest float is used instead, so an error there must be practically nil to pass.
    /// </summary>
    private static float Ulp(double v)
    {
        float f = MathF.Abs((float)v);
        return f < 1e-30f ? float.Epsilon : MathF.BitIncrement(f) - f;
    }

    private static double UlpsOff(float got, double exact) => Math.Abs(got - exact) / Ulp(exact);

    [Fact]
    public void Sine_cosine_and_tangent_stay_within_a_few_ulps_over_many_turns()
    {
        double worst = 0;
        for (float x = -300f; x < 300f; x += 0.00173f)
        {
            worst = Math.Max(worst, UlpsOff(FloatMath.Sin(x), Math.Sin(x)));
            worst = Math.Max(worst, UlpsOff(FloatMath.Cos(x), Math.Cos(x)));
            var (s, c) = FloatMath.SinCos(x);
            // The combined call must equal the separate ones, not just come close.
            Assert.Equal(FloatMath.Sin(x), s);
            Assert.Equal(FloatMath.Cos(x), c);
        }
        Assert.True(worst <= 3, $"worst error {worst:F2} ulps");
        // The range stops at 1.5, short of π/2 (about 1.571), where the tangent grows without
        // bound.
        for (float x = -1.5f; x < 1.5f; x += 0.0007f)
            Assert.True(UlpsOff(FloatMath.Tan(x), Math.Tan(x)) <= 4, $"tan({x})");
    }

    [Fact]
    public void Arc_tangents_stay_within_a_few_ulps_in_every_quadrant()
    {
        double worst = 0;
        for (float x = -200f; x < 200f; x += 0.00091f)
            worst = Math.Max(worst, UlpsOff(FloatMath.Atan(x), Math.Atan(x)));
        for (float t = -3.14f; t < 3.14f; t += 0.0011f)
        {
            // The point lies on a circle of radius 7. Rounding to float moves it slightly, so the
            // expected angle is taken from the rounded y and x and not from t.
            float y = (float)(Math.Sin(t) * 7.0), x = (float)(Math.Cos(t) * 7.0);
            worst = Math.Max(worst, UlpsOff(FloatMath.Atan2(y, x), Math.Atan2(y, x)));
        }
        Assert.True(worst <= 3, $"worst error {worst:F2} ulps");
    }

    /// <summary>
    /// The sign of a zero y matters: with x = -1, 0 gives π and -0 gives -π.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, MathF.PI / 2)]
    [InlineData(-1f, 0f, -MathF.PI / 2)]
    [InlineData(0f, -1f, MathF.PI)]
    [InlineData(-0f, -1f, -MathF.PI)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, float.PositiveInfinity, 0f)]
    [InlineData(1f, float.NegativeInfinity, MathF.PI)]
    [InlineData(float.PositiveInfinity, 3f, MathF.PI / 2)]
    [InlineData(float.NegativeInfinity, float.NegativeInfinity, -3 * MathF.PI / 4)]
    [InlineData(1e-30f, 1e30f, 0f)]
    [InlineData(1e30f, 1e-30f, MathF.PI / 2)]
    public void Arc_tangent_edges_match_the_usual_conventions(float y, float x, float expected) =>
        Assert.Equal(expected, FloatMath.Atan2(y, x), 6);

    /// <summary>
    /// At 1e9 neighbouring floats are 64 apart, many full turns, so the angle within a turn is
    /// lost.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(1e9f)]
    public void Angles_with_no_usable_fraction_give_nan(float x)
    {
        Assert.True(float.IsNaN(FloatMath.Sin(x)));
        Assert.True(float.IsNaN(FloatMath.Cos(x)));
    }

    // The bits themselves: this sum is the same on every machine, runtime and JIT setting, or shots would differ.
    [Fact]
    public void The_same_angles_give_the_same_bits_everywhere()
    {
        ulong hash = 14695981039346656037UL;
        for (int i = -20000; i <= 20000; i++)
        {
            // Computed from the index, so rounding does not build up from step to step; the angles
            // run from -246 to 246.
            float x = i * 0.0123f;
            hash = Mix(hash, FloatMath.Sin(x));
            hash = Mix(hash, FloatMath.Cos(x));
            hash = Mix(hash, FloatMath.Atan2(x, 3.7f - x * 0.5f));
        }
        Assert.Equal(1238052065349404452UL, hash);
    }

    /// <summary>
    /// Folds in the raw bits, with the product wrapping at 64 bits. The result depends on order as
    /// well as values, so reordering the calls changes the expected sum.
    /// </summary>
    private static ulong Mix(ulong hash, float value) =>
        (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;
}
