using System.Numerics;
using System.Text;
using Raylib_cs;
using TextAlignment = Quiver.Engine.Rendering.TextAlignment;

namespace Quiver.Hosting.Window;

/// <summary>
/// The font all text is drawn with: a system font loaded large (and mipmapped, so small text stays smooth), or
/// the window library's built-in pixel font when there is none. Its atlas is kept premultiplied, like every other
/// texture of the frame. Text is laid out line by line in a box by its alignment; a box of no size is an anchor.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    /// <summary>Pixel height the system font's glyphs are rendered at; text is scaled from there.</summary>
    public const int LoadSize = 96;

    // The library's own padding around each glyph of an atlas.
    private const int GlyphPadding = 4;

    private Font _font;
    private readonly bool _builtIn;
    private byte[] _utf8 = new byte[256];

    private TextFont(Font font, bool builtIn, string description, string? filePath = null)
    {
        _font = font;
        _builtIn = builtIn;
        Description = description;
        FilePath = filePath;
    }

    /// <summary>The system font's file, none for the built-in font.</summary>
    public string? FilePath { get; }

    /// <summary>Which font this is, for the log.</summary>
    public string Description { get; }

    /// <summary>
    /// Reads the font file and renders its glyphs into a premultiplied, mipmapped atlas, all on the CPU: this part takes
    /// about a fifth of a second and may run on any thread, so the window host does it while its window opens.
    /// </summary>
    public static Prepared Prepare(string? path)
    {
        if (path is null) return new Prepared(null);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Prepared(path);
        }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, LoadSize, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return new Prepared(path);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
        // Mipmapped so small text stays smooth; made here rather than by the GPU, which under a software renderer is slow.
        Premultiplied.Mipmap(&atlas);
        return new Prepared(path) { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
    }

    /// <summary>Puts a prepared font on the GPU (on the window's thread), or the built-in font when there is none or it cannot be read.</summary>
    public static TextFont Load(Prepared prepared)
    {
        if (prepared.Path is null) return BuiltIn("the window library's built-in font (no system font was found)");
        if (prepared.Glyphs is null) return BuiltIn($"the window library's built-in font ({prepared.Path} could not be loaded)");
        var atlas = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        if (atlas.Id == 0)
        {
            Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
            Raylib.MemFree(prepared.Recs);
            return BuiltIn($"the window library's built-in font ({prepared.Path} could not be put on the GPU)");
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
        return new TextFont(font, builtIn: false, $"the system font {prepared.Path}", prepared.Path);
    }

    /// <summary>The built-in font with an atlas of its own, premultiplied like every other texture; drawn pixel for pixel.</summary>
    private static TextFont BuiltIn(string description)
    {
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&image);
        var atlas = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(atlas, TextureFilter.Point);
        font.Texture = atlas;
        return new TextFont(font, builtIn: true, description);
    }

    /// <summary>A font made ready on the CPU by <see cref="Prepare"/>: glyphs and atlas, or none (then only the path, if any).</summary>
    internal sealed class Prepared(string? path)
    {
        public string? Path { get; } = path;
        public GlyphInfo* Glyphs { get; init; }
        public Rectangle* Recs { get; init; }
        public int Count { get; init; }
        public Image Atlas { get; init; }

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
        float spacing = Spacing(size);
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
                    float lineWidth = Raylib.MeasureTextEx(_font, (sbyte*)bytes, size, spacing).X;
                    float left = horizontal switch
                    {
                        Placement.Start => x,
                        Placement.Middle => x + (width - lineWidth) * 0.5f,
                        _ => x + width - lineWidth,
                    };
                    var at = new Vector2(MathF.Round(left), MathF.Round(top + line * size));
                    Raylib.DrawTextEx(_font, (sbyte*)bytes, at, size, spacing, tint);
                }
            }
            if (end < 0) break;
            text = text[(end + 1)..];
            line++;
        }
    }

    public void Dispose()
    {
        // The built-in font belongs to the library; only the premultiplied atlas made here is ours.
        if (_builtIn) Raylib.UnloadTexture(_font.Texture);
        else Raylib.UnloadFont(_font);
    }

    /// <summary>The built-in font's glyphs need a gap, as the library draws them; a system font's advances include it.</summary>
    private float Spacing(float size) => _builtIn ? size / 10f : 0f;

    /// <summary>The text as UTF-8 with a closing zero, in a buffer kept for the next line.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        if (_utf8.Length < count + 1) _utf8 = new byte[Math.Max(count + 1, _utf8.Length * 2)];
        Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[count] = 0;
        return _utf8;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols game text uses (dashes, quotes, bullets, arrows, stars, hearts).</summary>
    internal static int[] Codepoints()
    {
        var points = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) points.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) points.Add(c);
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
