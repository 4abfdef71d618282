using Quiver.Engine.Rendering;
using Quiver.Hosting.Window;
using SkiaSharp;

namespace Quiver.Packaging;

/// <summary>
/// The icon files a download carries, made from the same art as the window's icon: a Windows .ico (PNG images at
/// every size the window gets), PNGs for the Linux desktop entry and a macOS .icns for the app bundle.
/// packaging/make-icons.cs writes them.
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes of the PNGs for the desktop's icon theme (hicolor).</summary>
    public static readonly int[] DesktopSizes = [48, 64, 128, 256];

    public static byte[] Ico()
    {
        var images = Array.ConvertAll(WindowIcon.Rasterize(), icon => (icon.Width, Png: Png(icon)));
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        foreach (var (size, png) in images)
        {
            // A side of 256 is written as 0.
            writer.Write((byte)(size % 256));
            writer.Write((byte)(size % 256));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) writer.Write(png);
        writer.Flush();
        return file.ToArray();
    }

    /// <summary>The .icns entries: each type holds a PNG of its side (128, 256, 512 and 512 at double density).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>A macOS icon file: "icns" and its length, then each entry's type, length (header included) and PNG; big-endian.</summary>
    public static byte[] Icns()
    {
        var entries = Array.ConvertAll(IcnsEntries, entry => (entry.Type, Png: Png(entry.Size)));
        using var file = new MemoryStream();
        Write(file, "icns", 8 + entries.Sum(entry => 8 + entry.Png.Length));
        foreach (var (type, png) in entries)
        {
            Write(file, type, 8 + png.Length);
            file.Write(png);
        }
        return file.ToArray();
    }

    private static void Write(Stream file, string type, int length)
    {
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        Span<byte> bigEndian = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bigEndian, length);
        file.Write(bigEndian);
    }

    /// <summary>The icon as a PNG of <paramref name="size"/> pixels square.</summary>
    public static byte[] Png(int size) => Png(WindowIcon.Rasterize(size));

    private static byte[] Png(Texture icon)
    {
        var info = new SKImageInfo(icon.Width, icon.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, icon.Pixels);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
