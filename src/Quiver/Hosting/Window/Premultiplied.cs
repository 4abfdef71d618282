using Raylib_cs;
using EngineColor = Quiver.Engine.Rendering.Color;

namespace Quiver.Hosting.Window;

/// <summary>Colour times alpha, the form the frame's blending takes (straight alpha would darken filtered edges).</summary>
internal static class Premultiplied
{
    public static void Pixels(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        if (premultiplied.Length < straight.Length) throw new ArgumentException("The target is shorter than the pixels.", nameof(premultiplied));
        for (int i = 0; i + 3 < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            premultiplied[i] = Scale(straight[i], a);
            premultiplied[i + 1] = Scale(straight[i + 1], a);
            premultiplied[i + 2] = Scale(straight[i + 2], a);
            premultiplied[i + 3] = (byte)a;
        }
    }

    /// <summary>
    /// An RGBA image of straight-alpha pixels with its mipmaps, premultiplied. The smaller levels are made from the
    /// straight pixels (the library's resizer weighs colour by alpha itself) and then every level is premultiplied.
    /// </summary>
    public static unsafe Image MipmappedImage(ReadOnlySpan<byte> straight, int width, int height)
    {
        var image = new Image
        {
            Data = Raylib.MemAlloc((uint)straight.Length),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        straight.CopyTo(new Span<byte>(image.Data, straight.Length));
        Mipmap(&image);
        return image;
    }

    /// <summary>Adds the mipmaps of a straight-alpha RGBA image, then premultiplies all its levels.</summary>
    public static unsafe void Mipmap(Image* image)
    {
        Raylib.ImageMipmaps(image);
        long length = 0;
        int w = image->Width, h = image->Height;
        for (int level = 0; level < image->Mipmaps; level++)
        {
            length += 4L * w * h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var levels = new Span<byte>(image->Data, checked((int)length));
        Pixels(levels, levels);
    }

    public static Color Of(EngineColor color) =>
        new(Scale(color.R, color.A), Scale(color.G, color.A), Scale(color.B, color.A), color.A);

    private static byte Scale(int channel, int alpha) => (byte)((channel * alpha + 127) / 255);
}
