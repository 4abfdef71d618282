/*
 * Checks the embedded SVG art by drawing it and counting pixels that are not fully transparent.
 * The SVG texts are read once into a static dictionary, which the tests only read; most tests draw
 * a piece from it at the catalog's size and count pixels in a rectangle of the result. The last
 * test takes the other path, loading the same kind of resources through an engine's asset store
 * and drawing each piece from there.
 */
using Quiver.Engine;
using Quiver.Engine.Assets;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Content.Catalogs;

namespace Quiver.Gameplay.Tests.Content;

public class ArtTests
{
    private static readonly Dictionary<string, string> Embedded = ReadEmbeddedArt();

    private static Dictionary<string, string> ReadEmbeddedArt()
    {
        var assembly = typeof(ArtCatalog).Assembly;
        var art = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith("art/", StringComparison.Ordinal) || !resource.EndsWith(".svg", StringComparison.Ordinal)) continue;
            using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
            // The range cuts the folder and the extension, so "art/x.svg" is stored under "x", the
            // form of name the catalog uses.
            art[resource["art/".Length..^".svg".Length]] = reader.ReadToEnd();
        }
        return art;
    }

    /// <summary>
    /// A name with no embedded art throws at the dictionary lookup, which fails the calling test.
    /// </summary>
    private static Texture Rasterize(string art)
    {
        var (width, height) = ArtCatalog.SizeOf(art);
        return SvgRasterizer.Rasterize(art, Embedded[art], width, height);
    }

    /// <summary>
    /// Counts any pixel with alpha above zero, however faint. The rectangle excludes its far edges,
    /// so x0 = 0 with width 4 reads columns 0 to 3.
    /// </summary>
    private static int DrawnPixels(Texture t, int x0, int y0, int width, int height)
    {
        int drawn = 0;
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
                if (t.GetPixel(x, y).A > 0) drawn++;
        return drawn;
    }

    public static TheoryData<string> MatchArt => new(ArtCatalog.MatchArt);

    [Theory]
    [MemberData(nameof(MatchArt))]
    public void Each_piece_of_the_world_rasterizes_at_its_size_with_something_drawn_and_only_the_sky_fills_its_box(string art)
    {
        var texture = Rasterize(art);
        var (width, height) = ArtCatalog.SizeOf(art);
        Assert.Equal((width, height), (texture.Width, texture.Height));

        int drawn = DrawnPixels(texture, 0, 0, width, height);
        // More than a fiftieth of the box must be drawn: over 200 pixels for a 100 by 100 picture.
        Assert.True(drawn > width * height / 50, $"only {drawn} of {width * height} pixels of \"{art}\" are drawn");
        if (art == ArtCatalog.Sky) Assert.Equal(width * height, drawn);
        else Assert.True(drawn < width * height, $"\"{art}\" covers its whole box, so it would show as a rectangle");
    }

    [Fact]
    public void The_catalog_and_the_embedded_art_agree()
    {
        // The two loops check opposite directions. The second has no assertion, so it fails only
        // when the size lookup throws.
        foreach (var name in ArtCatalog.MatchArt) Assert.True(Embedded.ContainsKey(name), $"\"{name}\" is shown in a match but has no art");
        // Screen art ("ui_...") keeps its sizes with the screens; everything else is sized here.
        foreach (var name in Embedded.Keys)
            if (!name.StartsWith("ui_", StringComparison.Ordinal)) ArtCatalog.SizeOf(name);
    }

    [Theory]
    [InlineData(ArtCatalog.ExplosionSheet, 4, 4)]
    [InlineData(ArtCatalog.BirdSparrow, 2, 1)]
    [InlineData(ArtCatalog.BirdJay, 2, 1)]
    public void Every_frame_of_a_sheet_is_drawn_and_keeps_off_its_cell_edges(string art, int columns, int rows)
    {
        var texture = Rasterize(art);
        // Whole-number division: the columns and rows must divide the sheet evenly, or the
        // leftover pixels fall outside the cells checked here.
        int cellWidth = texture.Width / columns;
        int cellHeight = texture.Height / rows;
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                int x0 = column * cellWidth, y0 = row * cellHeight;
                // Frames are numbered along each row, then down: in a 4 by 4 sheet, row 1, column
                // 2 is frame 6.
                int frame = row * columns + column;
                Assert.True(DrawnPixels(texture, x0, y0, cellWidth, cellHeight) > cellWidth * cellHeight / 100, $"frame {frame} of \"{art}\" is empty");
                // A frame touching its cell's edge would bleed into the next frame when the picture is filtered.
                int edge = DrawnPixels(texture, x0, y0, cellWidth, 1) + DrawnPixels(texture, x0, y0 + cellHeight - 1, cellWidth, 1)
                    + DrawnPixels(texture, x0, y0, 1, cellHeight) + DrawnPixels(texture, x0 + cellWidth - 1, y0, 1, cellHeight);
                // Corner pixels are counted in two of the four strips, which does not matter
                // because only a sum of zero passes.
                Assert.True(edge == 0, $"frame {frame} of \"{art}\" touches its cell's edge");
            }
        }
    }

    [Theory]
    [InlineData(ArtCatalog.PlayerBow, 1)]
    [InlineData(ArtCatalog.EnemyBow, -1)]
    public void The_players_bow_points_right_and_the_opponents_left_from_the_shoulder(string art, int facing)
    {
        var texture = Rasterize(art);
        int left = DrawnPixels(texture, 0, 0, texture.Width / 2, texture.Height);
        // The right half takes the spare column of an odd width: 65 splits into 32 and 33. The
        // sign is 1 when the right holds more drawn pixels and -1 when the left does; a tie gives
        // 0 and fails both cases.
        int right = DrawnPixels(texture, texture.Width / 2, 0, texture.Width - texture.Width / 2, texture.Height);
        Assert.Equal(facing, Math.Sign(right - left));
    }

    [Fact]
    public void The_game_art_embedded_as_resources_is_all_added_and_every_piece_rasterizes()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var assembly = typeof(QuiverGame).Assembly;
        int shipped = assembly.GetManifestResourceNames().Count(n => n.StartsWith("art/", StringComparison.Ordinal) && n.EndsWith(".svg", StringComparison.Ordinal));

        int added = engine.Assets.AddArtResources(assembly);

        // Without this, no resources at all would satisfy the equalities and skip the loop below.
        Assert.True(added > 0);
        Assert.Equal(shipped, added);
        Assert.Equal(added, engine.Assets.ArtNames.Count);
        foreach (var art in engine.Assets.ArtNames)
        {
            // One fixed size serves every piece, since the screen art has no size in the catalog.
            var texture = engine.Assets.GetTexture(art, 48, 48);
            bool anyInk = false;
            // Looks at the last of each pixel's four values, at 3, 7, 11 and so on, and stops at
            // the first that is not zero.
            for (int i = 3; i < texture.Pixels.Length && !anyInk; i += 4) anyInk = texture.Pixels[i] != 0;
            Assert.True(anyInk, $"the art \"{art}\" came out blank");
        }
    }
}
