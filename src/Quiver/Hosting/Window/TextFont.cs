using System.Numerics;
using System.Text;
using Raylib_cs;
using SkiaSharp;
using TextAlignment = Quiver.Engine.Rendering.TextAlignment;

namespace Quiver.Hosting.Window;

/// <summary>
/// The font all text is drawn with: the system's sans-serif font where fontconfig names one that loads, else the font
/// the game ships (so every system draws real, smooth text). Its glyphs are rendered large by Skia (and mipmapped, so
/// small text stays smooth) into an atlas kept premultiplied, like every other texture of the frame. Text is laid out
/// line by line in a box by its alignment; a box of no size is an anchor.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    /// <summary>Pixel height (ascent to descent) the glyphs are rendered at; text is scaled from there.</summary>
    public const int LoadSize = 96;

    /// <summary>The font that comes with the game, beside the program.</summary>
    public static string ShippedPath { get; } = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");

    // The library's own padding around each glyph of an atlas.
    private const int GlyphPadding = 4;

    private Font _font;
    private byte[] _utf8 = new byte[256];

    private TextFont(Font font, string description, string filePath)
    {
        _font = font;
        Description = description;
        FilePath = filePath;
    }

    /// <summary>The font's file.</summary>
    public string FilePath { get; }

    /// <summary>Which font this is, for the log.</summary>
    public string Description { get; }

    /// <summary>
    /// Reads the system font (if any), else the shipped one, and renders its glyphs into a premultiplied, mipmapped
    /// atlas, all on the CPU: this part takes about a quarter of a second (the atlas is 2048 pixels square) and may run
    /// on any thread, so the window host does it while its window opens.
    /// </summary>
    public static Prepared Prepare(string? systemPath, string shippedPath)
    {
        string? refused = null;
        if (systemPath is not null)
        {
            var system = Rasterize(systemPath, $"the system font {systemPath}");
            if (system is not null) return system;
            refused = $" ({systemPath} could not be loaded)";
        }
        return Rasterize(shippedPath, $"the game's font {shippedPath}{refused}")
            ?? new Prepared(shippedPath, null, null, 0, default, $"no font: {shippedPath} could not be loaded{refused}");
    }

    private static Prepared? Rasterize(string path, string description)
    {
        using var typeface = SKTypeface.FromFile(path);
        if (typeface is null) return null;
        using var font = new SKFont(typeface, 1f) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };
        // Scaled so ascent to descent is the load size, the line height text is laid out with.
        font.GetFontMetrics(out var unit);
        float lineHeight = unit.Descent - unit.Ascent;
        if (!(lineHeight > 0f)) return null;
        font.Size = LoadSize / lineHeight;
        font.GetFontMetrics(out var metrics);
        float ascent = -metrics.Ascent;

        var codepoints = new List<int>();
        foreach (int c in Codepoints())
            if (font.ContainsGlyph(c)) codepoints.Add(c);
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(codepoints.Count * sizeof(GlyphInfo)));
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        Span<ushort> id = stackalloc ushort[1];
        Span<float> advance = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        for (int i = 0; i < codepoints.Count; i++)
        {
            id[0] = font.GetGlyph(codepoints[i]);
            font.GetGlyphWidths(id, advance, bounds, paint);
            int left = (int)MathF.Floor(bounds[0].Left), top = (int)MathF.Floor(bounds[0].Top);
            // An empty glyph (a space) still gets a pixel, blank, so the atlas packs it like any other.
            int width = Math.Max(1, (int)MathF.Ceiling(bounds[0].Right) - left);
            int height = Math.Max(1, (int)MathF.Ceiling(bounds[0].Bottom) - top);
            glyphs[i] = new GlyphInfo
            {
                Value = codepoints[i],
                OffsetX = left,
                OffsetY = (int)MathF.Round(ascent) + top,
                AdvanceX = (int)MathF.Round(advance[0]),
                Image = Coverage(font, paint, codepoints[i], left, top, width, height),
            };
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Count, LoadSize, GlyphPadding, 0);
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
        // Mipmapped so small text stays smooth; made here rather than by the GPU, which under a software renderer is slow.
        Premultiplied.Mipmap(&atlas);
        return new Prepared(path, glyphs, recs, codepoints.Count, atlas, description);
    }

    /// <summary>One glyph's anti-aliased coverage as a grayscale image in the library's memory (its atlas maker frees it).</summary>
    private static Image Coverage(SKFont font, SKPaint paint, int codepoint, int left, int top, int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(char.ConvertFromUtf32(codepoint), -left, -top, SKTextAlign.Left, font, paint);
        }
        var data = (byte*)Raylib.MemAlloc((uint)(width * height));
        var pixels = (byte*)bitmap.GetPixels();
        for (int row = 0; row < height; row++)
            new ReadOnlySpan<byte>(pixels + row * bitmap.RowBytes, width).CopyTo(new Span<byte>(data + row * width, width));
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Puts a prepared font on the GPU (on the window's thread).</summary>
    /// <exception cref="WindowUnavailableException">No font could be read, or its atlas could not be put on the GPU.</exception>
    public static TextFont Load(Prepared prepared)
    {
        if (prepared.Glyphs is null)
            throw new WindowUnavailableException($"No window can be opened: text has {prepared.Description}. Reinstall the game, or run with --headless.");
        var atlas = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        if (atlas.Id == 0)
        {
            Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
            Raylib.MemFree(prepared.Recs);
            throw new WindowUnavailableException($"No window can be opened: the atlas of {prepared.Path} could not be put on the GPU. Run with --headless to play without one.");
        }
        Raylib.SetTextureFilter(atlas, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Texture = atlas,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        return new TextFont(font, prepared.Description, prepared.Path);
    }

    /// <summary>A font made ready on the CPU by <see cref="Prepare"/>: its glyphs and atlas, or none (then why, in the description).</summary>
    internal sealed class Prepared(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas, string description)
    {
        public string Path { get; } = path;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public Image Atlas { get; } = atlas;
        public string Description { get; } = description;

        /// <summary>Gives back what was made when no window came to take it.</summary>
        public void Free()
        {
            if (Glyphs is null) return;
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
        }
    }

    /// <summary>Draws <paramref name="text"/> in the box (window pixels from the top-left), lines <paramref name="size"/> pixels high.</summary>
    public void Draw(ReadOnlySpan<char> text, float x, float y, float width, float height, float size, TextAlignment alignment, Color tint, Color outline)
    {
        if (outline.A != 0)
        {
            // The rim is the text drawn eight times around its place, about a fourteenth of a line out.
            float r = MathF.Max(1f, MathF.Round(size * 0.07f));
            for (int i = 0; i < 8; i++)
            {
                var (dx, dy) = RimDirections[i];
                Draw(text, x + dx * r, y + dy * r, width, height, size, alignment, outline);
            }
        }
        Draw(text, x, y, width, height, size, alignment, tint);
    }

    private static readonly (float X, float Y)[] RimDirections =
        [(1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f), (0.71f, 0.71f), (-0.71f, 0.71f), (0.71f, -0.71f), (-0.71f, -0.71f)];

    private void Draw(ReadOnlySpan<char> text, float x, float y, float width, float height, float size, TextAlignment alignment, Color tint)
    {
        if (text.IsEmpty || !(size > 0f)) return;
        int lines = 1;
        foreach (char c in text)
            if (c == '\n') lines++;
        float top = Vertical(alignment) switch
        {
            Placement.Start => y,
            Placement.Middle => y + (height - lines * size) * 0.5f,
            _ => y + height - lines * size,
        };
        var horizontal = Horizontal(alignment);
        int line = 0;
        while (true)
        {
            int end = text.IndexOf('\n');
            var piece = (end < 0 ? text : text[..end]).TrimEnd('\r');
            if (!piece.IsEmpty)
            {
                fixed (byte* bytes = Encode(piece))
                {
                    float lineWidth = Raylib.MeasureTextEx(_font, (sbyte*)bytes, size, 0f).X;
                    float left = horizontal switch
                    {
                        Placement.Start => x,
                        Placement.Middle => x + (width - lineWidth) * 0.5f,
                        _ => x + width - lineWidth,
                    };
                    var at = new Vector2(MathF.Round(left), MathF.Round(top + line * size));
                    Raylib.DrawTextEx(_font, (sbyte*)bytes, at, size, 0f, tint);
                }
            }
            if (end < 0) break;
            text = text[(end + 1)..];
            line++;
        }
    }

    public void Dispose() => Raylib.UnloadFont(_font);

    /// <summary>The text as UTF-8 with a closing zero, in a buffer kept for the next line.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        if (_utf8.Length < count + 1) _utf8 = new byte[Math.Max(count + 1, _utf8.Length * 2)];
        Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[count] = 0;
        return _utf8;
    }

    /// <summary>
    /// Printable ASCII, Latin-1 and Latin Extended-A, Greek and Cyrillic (the letters of the European languages the
    /// game may be shown in), and the few symbols game text uses (dashes, quotes, bullets, arrows, stars, hearts).
    /// </summary>
    internal static int[] Codepoints()
    {
        var points = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) points.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) points.Add(c);
        for (int c = 0x384; c <= 0x3CE; c++) points.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) points.Add(c);
        points.AddRange([0x490, 0x491]);
        points.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665]);
        return points.ToArray();
    }

    private enum Placement { Start, Middle, End }

    private static Placement Horizontal(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => Placement.Start,
        TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => Placement.Middle,
        _ => Placement.End,
    };

    private static Placement Vertical(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => Placement.Start,
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => Placement.Middle,
        _ => Placement.End,
    };
}
