using System.Runtime.InteropServices;
using Quiver.Engine.Assets;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Content.Catalogs;
using Raylib_cs;

namespace Quiver.Hosting.Window;

/// <summary>The game's icon drawn from its own art at the sizes desktops ask a window for.</summary>
internal static class WindowIcon
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static Texture[] Rasterize()
    {
        return Array.ConvertAll(Sizes, Rasterize);
    }

    public static Texture Rasterize(int size) => SvgRasterizer.Rasterize($"icon {size}", ArtCatalog.SvgText(ArtCatalog.Icon), size, size);

    /// <summary>Gives the open window the icon; the window library copies the pixels before it returns.</summary>
    public static unsafe void Apply(IReadOnlyList<Texture> icons)
    {
        var handles = new GCHandle[icons.Count];
        var images = new Image[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                handles[i] = GCHandle.Alloc(icons[i].Pixels, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var handle in handles)
                if (handle.IsAllocated) handle.Free();
        }
    }
}
