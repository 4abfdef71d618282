using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Content;

/// <summary>The game's art by name, with the pixel size each piece is rasterized at.</summary>
public static class ArtCatalog
{
    public const string Sky = "sky";
    public const string HillsFar = "hills_far";
    public const string HillsNear = "hills_near";
    public const string Logo = "logo";
    public const string BarBack = "bar_back";
    public const string BarFill = "bar_fill";
    public const string Panel = "panel";
    public const string Button = "button";

    private static readonly Dictionary<string, (int Width, int Height)> Sizes = new(StringComparer.Ordinal)
    {
        [Sky] = (1024, 416),
        [HillsFar] = (1024, 256),
        [HillsNear] = (1024, 256),
        [Logo] = (640, 220),
        [BarBack] = (600, 40),
        [BarFill] = (600, 40),
        [Panel] = (256, 256),
        [Button] = (320, 96),
    };

    /// <summary>Makes the embedded art known to the engine's asset library.</summary>
    public static void Register(GameEngine engine) => engine.Assets.AddArtResources(typeof(ArtCatalog).Assembly, "art/");

    public static Texture Texture(GameEngine engine, string art)
    {
        var (width, height) = SizeOf(art);
        return engine.Assets.GetTexture(art, width, height);
    }

    /// <summary>One loading step per piece of art, for a scene's background load.</summary>
    public static IReadOnlyList<Action> Prepare(GameEngine engine, params string[] art)
    {
        var steps = new Action[art.Length];
        for (int i = 0; i < art.Length; i++)
        {
            var (width, height) = SizeOf(art[i]);
            steps[i] = engine.Assets.PrepareTexture(art[i], width, height);
        }
        return steps;
    }

    private static (int Width, int Height) SizeOf(string art) =>
        Sizes.TryGetValue(art, out var size) ? size : throw new ArgumentException($"There is no art named \"{art}\" in the catalog.", nameof(art));
}
