/*
 * Checks the conversion of SVG text into a texture of a requested size. Small drawings with known
 * areas are rasterized and single pixels compared, which pins down the scaling, the row order and
 * the way alpha is stored. The remaining tests cover refusals: text that cannot be drawn gives a
 * FormatException and sizes beyond the limits an ArgumentOutOfRangeException, both naming the art.
 */
using Quiver.Engine.Assets;
using Quiver.Engine.Rendering;

namespace Quiver.Engine.Tests.Assets;

public class SvgRasterizerTests
{
    // Red on the left half, half-transparent blue on the top right quarter, nothing on the bottom right.
    private const string Quarters = """
        <svg xmlns="http://www.w3.org/2000/svg" width="4" height="2" viewBox="0 0 4 2">
          <rect x="0" y="0" width="2" height="2" fill="#ff0000"/>
          <rect x="2" y="0" width="2" height="1" fill="#0000ff" fill-opacity="0.5"/>
        </svg>
        """;

    /// <summary>
    /// At 8 × 4 a unit is 2 pixels, so pixel (6, 3) lies at y = 1.5 or lower, under the blue area,
    /// and is empty. At 4 × 4 the drawing is stretched to twice its height instead of keeping its
    /// proportions, so red still reaches the bottom row. Half opacity gives alpha 0x80 while blue
    /// stays at 0xff; premultiplied storage would halve it.
    /// </summary>
    [Theory]
    [InlineData(8, 4, 1, 1, "#ff0000ff")]
    [InlineData(8, 4, 3, 3, "#ff0000ff")]
    [InlineData(8, 4, 6, 0, "#0000ff80")]
    [InlineData(8, 4, 7, 1, "#0000ff80")]
    [InlineData(8, 4, 6, 3, "#00000000")]
    [InlineData(4, 4, 1, 3, "#ff0000ff")]
    [InlineData(4, 4, 3, 0, "#0000ff80")]
    [InlineData(4, 4, 3, 3, "#00000000")]
    public void The_drawing_fills_the_asked_size_in_straight_alpha_rows_from_the_top(int width, int height, int x, int y, string expected)
    {
        var texture = SvgRasterizer.Rasterize("quarters", Quarters, width, height);

        Assert.Equal((width, height, "quarters"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(Color.FromHex(expected), texture.GetPixel(x, y));
    }

    [Fact]
    public void A_partly_covered_pixel_keeps_its_full_colour_and_carries_the_coverage_in_alpha()
    {
        // The drawing is 2 units wide and squeezed into one pixel, so the 1-unit rectangle covers
        // half of it.
        const string halfPixel = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 2 1"><rect width="1" height="1" fill="#20c040"/></svg>""";

        var pixel = SvgRasterizer.Rasterize("sliver", halfPixel, 1, 1).GetPixel(0, 0);

        // Half coverage is about 128 of 255; the range leaves room for the inexactness of edge
        // smoothing.
        Assert.InRange(pixel.A, 110, 145);
        // Premultiplied, these would be about half; dividing the alpha back out may round by a step or two.
        Assert.InRange(pixel.R, 0x20 - 2, 0x20 + 2);
        Assert.InRange(pixel.G, 0xc0 - 2, 0xc0 + 2);
        Assert.InRange(pixel.B, 0x40 - 2, 0x40 + 2);
    }

    /// <summary>
    /// Two kinds of failure: text that is not XML, is cut short or has another root element, and
    /// well-formed SVG that gives no usable size. A width of 0 counts as having no size.
    /// </summary>
    [Theory]
    [InlineData("just words", "not valid SVG")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"", "not valid SVG")]
    [InlineData("<html/>", "not valid SVG")]
    [InlineData("", "not valid SVG")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"1\" height=\"1\"/></svg>", "no size of its own")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"4\"/>", "no size of its own")]
    public void Bad_svg_text_is_a_clear_error_naming_the_art(string svg, string reason)
    {
        var error = Assert.Throws<FormatException>(() => SvgRasterizer.Rasterize("banner", svg, 8, 8));

        Assert.StartsWith("The art \"banner\"", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// The drawing itself is valid here, so the size alone causes the refusal. MaxSide + 1 is the
    /// first width over the limit.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(8, -1)]
    [InlineData(SvgRasterizer.MaxSide + 1, 8)]
    public void Sizes_outside_the_limits_are_refused(int width, int height)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => SvgRasterizer.Rasterize("banner", Quarters, width, height));
        Assert.Contains("banner", error.Message);
    }
}
