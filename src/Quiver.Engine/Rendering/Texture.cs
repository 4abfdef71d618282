namespace Quiver.Engine.Rendering;

/// <summary>
/// An image held as RGBA pixels, rows from the top. Hosts upload it to the GPU once per <see cref="Version"/>;
/// headless runs keep only the pixels.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} × {height} pixels is not possible.");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"{width} × {height} RGBA pixels need {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Raised whenever the pixels change, so hosts know to upload them again.</summary>
    public int Version { get; private set; }

    public static Texture Solid(string name, Color color, int width = 1, int height = 1)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = color.R;
            pixels[i + 1] = color.G;
            pixels[i + 2] = color.B;
            pixels[i + 3] = color.A;
        }
        return new Texture(name, width, height, pixels);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void MarkChanged() => Version++;
}
