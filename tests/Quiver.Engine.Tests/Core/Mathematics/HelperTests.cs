/*
 * Checks two small helpers: text formatting that ignores the current culture, and interpolation
 * that clamps its fraction to 0..1. The formatting test switches the culture for its own duration
 * and restores it even when an assertion fails.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Engine.Mathematics;

namespace Quiver.Engine.Tests.Core.Mathematics;

public sealed class HelperTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Numbers_and_vectors_print_with_a_point_whatever_the_culture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // German and French would write a decimal comma here. Single numbers keep the digits
            // they need, while vector components get exactly two decimals.
            Assert.Equal("1.5", Formatting.Text(1.5f));
            Assert.Equal("-0.25", Formatting.Text(-0.25));
            Assert.Equal("12000", Formatting.Text(12000));
            Assert.Equal("(1.50, -2.00)", Formatting.Text(new Vector2(1.5f, -2f)));
            Assert.Equal("(3.14, 0.00, -10.00)", Formatting.Text(new Vector3(3.14159f, 0f, -10f)));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// At t = 0.25 the smooth fraction is 0.25² × (3 − 2 × 0.25) = 0.15625, so 2 + 2 × 0.15625 =
    /// 2.3125. Below 0 and above 1 the end values hold.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 2f, 2f)]
    [InlineData(0f, 2f, 2f)]
    [InlineData(0.25f, 2.5f, 2.3125f)]
    [InlineData(0.5f, 3f, 3f)]
    [InlineData(1f, 4f, 4f)]
    [InlineData(1.5f, 4f, 4f)]
    public void Lerp_and_smooth_step_clamp_their_fraction(float t, float expectedLerp, float expectedSmooth)
    {
        Assert.Equal(expectedLerp, Interpolation.Lerp(2f, 4f, t), 1e-5f);
        Assert.Equal(expectedSmooth, Interpolation.SmoothStep(2f, 4f, t), 1e-5f);
        Vec.Near(new Vector3(expectedSmooth, -expectedSmooth, 0), Interpolation.SmoothStep(new Vector3(2, -2, 0), new Vector3(4, -4, 0), t));
    }
}
