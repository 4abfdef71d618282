using System.Runtime.InteropServices;
using Quiver.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Quiver.Engine.Assets;

/// <summary>
/// Turns SVG text into a texture: the drawing's own area (its viewBox, else its width and height) is stretched over
/// the pixels asked for, RGBA with straight alpha, rows from the top. Scripts in the SVG never run.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>The largest side, in pixels, of a texture made here.</summary>
    public const int MaxSide = 8192;

    private static int _warming;

    /// <summary>
    /// Rasterizes a tiny drawing on a worker thread, once per process: the first picture pays a quarter of a second
    /// of loading and compiling the SVG and Skia libraries, which a host can thus spend while it starts up.
    /// </summary>
    public static void WarmUpInBackground()
    {
        if (Interlocked.Exchange(ref _warming, 1) == 1) return;
        Task.Run(static () => Rasterize("warm-up", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 2 2"><rect width="2" height="2" fill="#fff"/></svg>""", 2, 2));
    }

    public static Texture Rasterize(string name, string svgText, int width, int height)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(svgText);
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"The art \"{name}\" cannot be rasterized at {width} × {height} pixels; each side runs from 1 to {MaxSide}.");

        using var svg = new SKSvg();
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        var picture = Parse(svg, name, svgText);
        var area = picture.CullRect;

        var premultiplied = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(premultiplied)
            ?? throw new InvalidOperationException($"No drawing surface of {width} × {height} pixels could be made for the art \"{name}\".");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / area.Width, height / area.Height);
        canvas.Translate(-area.Left, -area.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();

        // Skia draws premultiplied; reading back as unpremultiplied gives the straight alpha the texture holds.
        var pixels = new byte[width * height * 4];
        var straight = premultiplied.WithAlphaType(SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(straight, handle.AddrOfPinnedObject(), width * 4, 0, 0))
                throw new InvalidOperationException($"The pixels of the art \"{name}\" could not be read back.");
        }
        finally
        {
            handle.Free();
        }
        return new Texture(name, width, height, pixels);
    }

    private static SKPicture Parse(SKSvg svg, string name, string svgText)
    {
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(svgText);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The parser fails with whatever it trips on (XML errors, null references on a foreign root); one clear error names the art.
            throw new FormatException($"The art \"{name}\" is not valid SVG: {ex.Message}", ex);
        }
        var document = svg.SourceDocument;
        if (picture is null || document is null) throw new FormatException($"The art \"{name}\" is not valid SVG: it has no <svg> root.");
        bool sized = !document.ViewBox.Equals(Svg.SvgViewBox.Empty)
            || (document.Width.Type != Svg.SvgUnitType.Percentage && document.Height.Type != Svg.SvgUnitType.Percentage);
        if (!sized || picture.CullRect.Width <= 0f || picture.CullRect.Height <= 0f)
            throw new FormatException($"The art \"{name}\" has no size of its own: give its <svg> a viewBox, or a width and a height.");
        return picture;
    }
}
