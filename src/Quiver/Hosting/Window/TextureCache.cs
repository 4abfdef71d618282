using Raylib_cs;
using Texture = Quiver.Engine.Rendering.Texture;

namespace Quiver.Hosting.Window;

/// <summary>
/// The GPU copies of the engine's textures, keyed by the texture object: uploaded on first use and again whenever
/// its <see cref="Texture.Version"/> moves on. Pixels go up premultiplied by their alpha (the frame is drawn with
/// premultiplied blending), so filtering never pulls the colour of transparent pixels into an edge. Every texture
/// repeats (scrolling backdrops run their coordinates past 1) and has mipmaps for the sizes it is shrunk to. A
/// texture not drawn for <see cref="IdleFramesBeforeRelease"/> frames gives its GPU copy back.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    public const int IdleFramesBeforeRelease = 600;

    // Idle textures are looked for about once a second, not every frame.
    private const int SweepInterval = 60;

    private readonly Dictionary<Texture, Entry> _entries = new();
    private readonly List<Texture> _released = new();
    private byte[] _scratch = [];
    private long _frame;

    public bool Contains(Texture texture) => _entries.ContainsKey(texture);

    /// <summary>The GPU texture to draw <paramref name="texture"/> with, current with its pixels.</summary>
    public uint Get(Texture texture) => Get(texture, out _);

    /// <summary>The GPU texture and the part of the picture that is not wholly transparent, as texture coordinates.</summary>
    public uint Get(Texture texture, out VisibleArea visible)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version) Update(texture, ref entry);
            entry.LastUsed = _frame;
            _entries[texture] = entry;
            visible = entry.Visible;
            return entry.Gpu.Id;
        }
        entry = new Entry { Gpu = Upload(texture), Version = texture.Version, LastUsed = _frame, Visible = VisibleArea.Of(texture) };
        _entries.Add(texture, entry);
        visible = entry.Visible;
        return entry.Gpu.Id;
    }

    /// <summary>Ends a drawn frame: textures idle for too long are released.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepInterval != 0) return;
        foreach (var (texture, entry) in _entries)
            if (_frame - entry.LastUsed > IdleFramesBeforeRelease) _released.Add(texture);
        foreach (var texture in _released)
        {
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
        _released.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        // The mipmaps are made on the CPU and sent with the picture: a software renderer took 75–85 ms to make those
        // of a single large texture itself, most of the first frame.
        var image = Premultiplied.MipmappedImage(texture.Pixels, texture.Width, texture.Height);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (gpu.Id == 0) throw new InvalidOperationException($"The texture \"{texture.Name}\" ({texture.Width} × {texture.Height}) could not be put on the GPU.");
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        return gpu;
    }

    private unsafe void Update(Texture texture, ref Entry entry)
    {
        var pixels = PremultipliedPixels(texture);
        fixed (byte* data = pixels) Raylib.UpdateTexture(entry.Gpu, data);
        Raylib.GenTextureMipmaps(ref entry.Gpu);
        Raylib.SetTextureFilter(entry.Gpu, TextureFilter.Trilinear);
        entry.Version = texture.Version;
        entry.Visible = VisibleArea.Of(texture);
    }

    /// <summary>The texture's pixels with colour times alpha, in a buffer kept for the next upload.</summary>
    private ReadOnlySpan<byte> PremultipliedPixels(Texture texture)
    {
        var source = texture.Pixels;
        if (_scratch.Length < source.Length) _scratch = new byte[source.Length];
        var target = _scratch.AsSpan(0, source.Length);
        Premultiplied.Pixels(source, target);
        return target;
    }

    private struct Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
        public VisibleArea Visible;
    }
}

/// <summary>
/// The rectangle of a picture outside which every pixel is wholly transparent, as texture coordinates (v from the top),
/// widened by a few texels so that filtering at its edges sees only transparent texels beyond it; and whether every
/// pixel is wholly opaque.
/// </summary>
internal readonly record struct VisibleArea(float Left, float Top, float Right, float Bottom, bool Opaque = false)
{
    private const int Margin = 3;

    public static readonly VisibleArea Whole = new(0f, 0f, 1f, 1f);

    public bool IsWhole => Left <= 0f && Top <= 0f && Right >= 1f && Bottom >= 1f;

    public static VisibleArea Of(Texture texture)
    {
        var pixels = texture.Pixels;
        int width = texture.Width, height = texture.Height;
        int top = height, bottom = -1, left = width, right = -1;
        bool opaque = true;
        for (int y = 0; y < height; y++)
        {
            var row = pixels.AsSpan(y * width * 4, width * 4);
            int first = -1, last = -1;
            for (int x = 0; x < width; x++)
            {
                byte alpha = row[x * 4 + 3];
                if (alpha != 255) opaque = false;
                if (alpha == 0) continue;
                if (first < 0) first = x;
                last = x;
            }
            if (first < 0) continue;
            top = Math.Min(top, y);
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, last);
        }
        if (bottom < 0) return Whole;
        return new VisibleArea(
            Math.Max(0, left - Margin) / (float)width,
            Math.Max(0, top - Margin) / (float)height,
            Math.Min(width, right + 1 + Margin) / (float)width,
            Math.Min(height, bottom + 1 + Margin) / (float)height,
            opaque);
    }
}
