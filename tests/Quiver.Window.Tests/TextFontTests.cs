/*
 * Checks font preparation, which needs no display, so these are plain facts and theories that run
 * without a window. TextFont.Prepare takes an optional system font and the shipped font's path,
 * and its Description tells which was used and what failed. The prepared font's atlas is read
 * through a raw pointer, so every read comes before the Free in the finally block.
 */
using Quiver.Hosting;
using Quiver.Hosting.Window;
using Raylib_cs;

namespace Quiver.Window.Tests;

/// <summary>The font text is drawn with: always a real one, with the letters of the languages the game may be shown in.</summary>
public unsafe class TextFontTests
{
    [Theory]
    [InlineData('A')]
    [InlineData('ß')]
    [InlineData('ł')]
    [InlineData('Ω')]
    [InlineData('ж')]
    [InlineData('€')]
    [InlineData('★')]
    public void The_shipped_font_draws_each_alphabet_anti_aliased(char letter)
    {
        var font = TextFont.Prepare(null, TextFont.ShippedPath);
        try
        {
            Assert.StartsWith("the game's font ", font.Description, StringComparison.Ordinal);
            // Single throws unless exactly one glyph has this character, so a letter missing from
            // the font fails here.
            int index = Enumerable.Range(0, font.Count).Single(i => font.Glyphs[i].Value == letter);
            // The glyph's cell in the atlas holds partly covered pixels: smooth edges, not a pixel font's hard ones.
            var rec = font.Recs[index];
            var atlas = (byte*)font.Atlas.Data;
            int partial = 0;
            for (int y = (int)rec.Y; y < (int)(rec.Y + rec.Height); y++)
                for (int x = (int)rec.X; x < (int)(rec.X + rec.Width); x++)
                {
                    // Four bytes to a pixel, row after row, with alpha last: in an atlas 512 wide,
                    // pixel (10, 2) has its alpha at (2 × 512 + 10) × 4 + 3 = 4139.
                    byte alpha = atlas[(y * font.Atlas.Width + x) * 4 + 3];
                    // Counts alpha 17 to 239, leaving out pixels that are almost empty or almost
                    // solid.
                    if (alpha is > 16 and < 240) partial++;
                }
            Assert.True(partial > 20, $"'{letter}' has {partial} blended pixels");
        }
        finally
        {
            font.Free();
        }
    }

    [Fact]
    public void A_system_font_that_cannot_be_read_gives_way_to_the_shipped_one()
    {
        using var temp = new TempFolder();
        var missing = temp.File("missing.ttf");
        var font = TextFont.Prepare(missing, TextFont.ShippedPath);
        try
        {
            Assert.Equal($"the game's font {TextFont.ShippedPath} ({missing} could not be loaded)", font.Description);
            Assert.True(font.Count > 400, $"{font.Count} glyphs");
        }
        finally
        {
            font.Free();
        }
    }

    [Fact]
    public void With_no_font_at_all_the_window_does_not_open_rather_than_draw_a_pixel_font()
    {
        using var temp = new TempFolder();
        var missing = temp.File("missing.ttf");
        // Prepare does not throw when neither font can be had; the refusal comes from Load, whose
        // message must still name the missing file.
        var font = TextFont.Prepare(null, missing);

        var refused = Assert.Throws<WindowUnavailableException>(() => TextFont.Load(font));
        Assert.Contains($"{missing} could not be loaded", refused.Message, StringComparison.Ordinal);
    }
}
