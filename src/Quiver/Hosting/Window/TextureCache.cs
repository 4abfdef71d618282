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
    public uint Get(Texture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version) Update(texture, ref entry);
            entry.LastUsed = _frame;
            _entries[texture] = entry;
            return entry.Gpu.Id;
        }
        entry = new Entry { Gpu = Upload(texture), Version = texture.Version, LastUsed = _frame };
        _entries.Add(texture, entry);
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

    private unsafe Texture2D Upload(Texture texture)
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
    }
}
