using Quiver.Engine.Rendering;
using SkiaSharp;

namespace Quiver.Window.Tests;

/// <summary>A screenshot read back from its PNG file, with pixels addressed from the top-left as on the screen.</summary>
public sealed class Picture
{
    private readonly SKBitmap _bitmap;

    private Picture(SKBitmap bitmap) => _bitmap = bitmap;

    public int Width => _bitmap.Width;

    public int Height => _bitmap.Height;

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot was written to {path}.");
        var bitmap = SKBitmap.Decode(path);
        Assert.True(bitmap is not null, $"{path} is not a readable PNG.");
        return new Picture(bitmap!);
    }

    public Color At(int x, int y)
    {
        var c = _bitmap.GetPixel(x, y);
        return new Color(c.Red, c.Green, c.Blue, c.Alpha);
    }

    /// <summary>Whether every channel is within <paramref name="tolerance"/> of the expected colour.</summary>
    public static bool Near(Color actual, Color expected, int tolerance) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;

    public void AssertColor(string what, int x, int y, Color expected, int tolerance = 10)
    {
        var actual = At(x, y);
        Assert.True(Near(actual, expected, tolerance), $"{what} at ({x}, {y}): expected {expected} but the screenshot shows {actual}.");
    }

    /// <summary>The mean of red, green and blue over a rectangle, 0 to 255.</summary>
    public double Brightness(int left, int top, int width, int height)
    {
        double sum = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
            {
                var c = At(x, y);
                sum += (c.R + c.G + c.B) / 3.0;
            }
        return sum / (width * height);
    }

    /// <summary>How many pixels of the box (from the top-left, inclusive of its corner, exclusive of its far edges) are near a colour.</summary>
    public int Count(int left, int top, int width, int height, Color color, int tolerance = 40)
    {
        int count = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
                if (Near(At(x, y), color, tolerance)) count++;
        return count;
    }
}
