/*
 * Makes the hunt's two extra birds by swapping hex colours in the SVG text of the sparrow and the
 * jay, then adding each result to the engine's assets under its own name.
 */
using Quiver.Gameplay.Hunt;

namespace Quiver.Gameplay.Content.Catalogs;

/// <summary>The hunt's bird kinds' art: the game's own birds in other colours.</summary>
internal static class HuntArt
{
    private static readonly (string From, string To)[] SwiftColors =
    [
        ("#6b3d1e", "#2f3640"), ("#7a4a26", "#39414d"), ("#8a5228", "#444d5c"), ("#9c5f30", "#525c6d"), ("#b8743e", "#66728a"), ("#f3c88e", "#d9dee8"),
    ];

    private static readonly (string From, string To)[] GoldenColors =
    [
        ("#244a7a", "#a8741a"), ("#2a4f80", "#b07a1c"), ("#2f5f9e", "#d19a26"), ("#3f7ab8", "#e8b830"), ("#4f8fc9", "#f5cc48"), ("#9fd0f5", "#fff0a8"), ("#e8eef5", "#fff8dc"),
    ];

    public static void Register(GameEngine engine)
    {
        engine.Assets.AddArt(HuntScore.SwiftArt, Recolor(ArtCatalog.SvgText(ArtCatalog.BirdSparrow), SwiftColors));
        engine.Assets.AddArt(HuntScore.GoldenArt, Recolor(ArtCatalog.SvgText(ArtCatalog.BirdJay), GoldenColors));
    }

    /// <summary>
    /// Swaps run one after another over the same text, so a To colour that equals a later From
    /// would be changed twice; neither table has such a pair.
    /// </summary>
    private static string Recolor(string svg, (string From, string To)[] colors)
    {
        foreach (var (from, to) in colors) svg = svg.Replace(from, to, StringComparison.OrdinalIgnoreCase);
        return svg;
    }
}
