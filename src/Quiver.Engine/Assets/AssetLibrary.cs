using System.Globalization;
using System.Reflection;
using Quiver.Engine.Audio;
using Quiver.Engine.Rendering;

namespace Quiver.Engine.Assets;

/// <summary>
/// The art (SVG text) and sound recipes the game knows by name, and the textures and clips made from them. The
/// making is expensive, so a scene's loading steps do it ahead (<see cref="PrepareTexture"/>,
/// <see cref="PrepareClip"/>: one work item each, run one per frame during a background load) and the frames
/// only look things up; asking for a texture's step starts its rasterizing on a worker thread. A lookup of something
/// not prepared makes it at once and leaves a trace line saying so.
/// </summary>
public sealed class AssetLibrary
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, string> _art = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AudioClip>> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<TextureKey, Texture> _textures = new();
    private readonly Dictionary<TextureKey, Task<Texture>> _rasterizing = new();
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    internal AssetLibrary(GameEngine engine) => _engine = engine;

    public IReadOnlyCollection<string> ArtNames => _art.Keys;

    public IReadOnlyCollection<string> SoundNames => _recipes.Keys;

    public void AddArt(string name, string svgText)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(svgText);
        if (!_art.TryAdd(name, svgText)) throw new InvalidOperationException($"The library already has art named \"{name}\".");
    }

    /// <summary>
    /// Adds every embedded resource of <paramref name="assembly"/> named <paramref name="folder"/> + file name +
    /// ".svg", under its file name without the extension; returns how many.
    /// </summary>
    public int AddArtResources(Assembly assembly, string folder = "art/")
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(folder);
        int added = 0;
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(folder, StringComparison.Ordinal) || !resource.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) continue;
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            AddArt(resource[folder.Length..^".svg".Length], reader.ReadToEnd());
            added++;
        }
        return added;
    }

    /// <summary>Adds a sound made by <paramref name="recipe"/> when it is first prepared or asked for.</summary>
    public void AddSound(string name, Func<AudioClip> recipe)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(recipe);
        if (!_recipes.TryAdd(name, recipe)) throw new InvalidOperationException($"The library already has a sound named \"{name}\".");
    }

    /// <summary>A loading step that rasterizes the art at this size unless that is already done.</summary>
    public Action PrepareTexture(string art, int width, int height)
    {
        RequireArt(art);
        if (width is <= 0 or > SvgRasterizer.MaxSide || height is <= 0 or > SvgRasterizer.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"The art \"{art}\" cannot be prepared at {Size(width, height)} pixels; each side runs from 1 to {SvgRasterizer.MaxSide}.");
        var key = new TextureKey(art, width, height);
        // The pixels are made on worker threads from the moment the step is asked for, so a scene's art is
        // rasterized side by side while the frames go on; the step itself only collects the picture.
        if (!_textures.ContainsKey(key) && !_rasterizing.ContainsKey(key))
        {
            var svgText = _art[art];
            _rasterizing[key] = Task.Run(() => SvgRasterizer.Rasterize(art, svgText, width, height));
        }
        return () =>
        {
            if (!_textures.ContainsKey(key)) Rasterize(key);
        };
    }

    /// <summary>A loading step that makes the sound unless that is already done.</summary>
    public Action PrepareClip(string sound)
    {
        RequireSound(sound);
        return () =>
        {
            if (!_clips.ContainsKey(sound)) Make(sound);
        };
    }

    public bool IsPrepared(string art, int width, int height) => _textures.ContainsKey(new TextureKey(art, width, height));

    public bool IsPrepared(string sound) => _clips.ContainsKey(sound);

    /// <summary>The art at this size; rasterized now (with a trace line) if no loading step made it.</summary>
    public Texture GetTexture(string art, int width, int height)
    {
        var key = new TextureKey(art, width, height);
        if (_textures.TryGetValue(key, out var texture)) return texture;
        RequireArt(art);
        _engine.Log.Trace($"The art \"{art}\" at {Size(width, height)} was not prepared; rasterizing it now.");
        return Rasterize(key);
    }

    /// <summary>The sound; made now (with a trace line) if no loading step made it.</summary>
    public AudioClip GetClip(string sound)
    {
        if (_clips.TryGetValue(sound, out var clip)) return clip;
        RequireSound(sound);
        _engine.Log.Trace($"The sound \"{sound}\" was not prepared; making it now.");
        return Make(sound);
    }

    private Texture Rasterize(TextureKey key)
    {
        var texture = _rasterizing.Remove(key, out var pending)
            ? pending.GetAwaiter().GetResult()
            : SvgRasterizer.Rasterize(key.Art, _art[key.Art], key.Width, key.Height);
        _textures[key] = texture;
        _engine.Log.Trace($"Rasterized the art \"{key.Art}\" at {Size(key.Width, key.Height)}.");
        return texture;
    }

    private AudioClip Make(string sound)
    {
        var clip = _recipes[sound]() ?? throw new InvalidOperationException($"The recipe of the sound \"{sound}\" made no clip.");
        _clips[sound] = clip;
        _engine.Log.Trace($"Made the sound \"{sound}\".");
        return clip;
    }

    private void RequireArt(string art)
    {
        ArgumentNullException.ThrowIfNull(art);
        if (!_art.ContainsKey(art)) throw new KeyNotFoundException($"The library has no art named \"{art}\". Known art: {List(_art.Keys)}.");
    }

    private void RequireSound(string sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!_recipes.ContainsKey(sound)) throw new KeyNotFoundException($"The library has no sound named \"{sound}\". Known sounds: {List(_recipes.Keys)}.");
    }

    private static string List(IEnumerable<string> names)
    {
        var sorted = names.Order(StringComparer.Ordinal).ToArray();
        return sorted.Length == 0 ? "none" : string.Join(", ", sorted);
    }

    private static string Size(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{width} × {height}");

    private readonly record struct TextureKey(string Art, int Width, int Height);
}
