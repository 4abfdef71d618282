using Quiver.Gameplay.Content;
using Quiver.Gameplay.Content.Catalogs;

using Quiver.Gameplay.Progress;

namespace Quiver.Gameplay.Content.Catalogs;

/// <summary>
/// The player's archer as the shop dresses it: the game's own art of the player with an outfit's colours in place of
/// the tunic's and trousers', and a bow's wood in place of the oak's. Each look is a piece of art of its own,
/// registered when the game is installed and rasterized like any other.
/// </summary>
public static class Outfits
{
    /// <summary>The name of the art of a part (legs, body, head) in an outfit.</summary>
    public static string PartArt(string part, ShopItem outfit) => outfit.Price == 0 ? part : part + "~" + outfit.Id;

    /// <summary>The name of the bow's art for an outfit (the sleeve) and a bow (the wood).</summary>
    public static string BowArt(ShopItem outfit, ShopItem bow) =>
        outfit.Price == 0 && bow.Price == 0 ? ArtCatalog.PlayerBow : ArtCatalog.PlayerBow + "~" + outfit.Id + "~" + bow.Id;

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var outfits = ShopCatalog.OfKind(ShopKind.Outfit).ToArray();
        var bows = ShopCatalog.OfKind(ShopKind.Bow).ToArray();
        foreach (var outfit in outfits)
        {
            if (outfit.Price > 0)
                foreach (var part in new[] { ArtCatalog.PlayerLegs, ArtCatalog.PlayerBody, ArtCatalog.PlayerHead })
                    engine.Assets.AddArt(PartArt(part, outfit), Dress(ArtCatalog.SvgText(part), outfit.Colors, ShopCatalog.OakWood));
            foreach (var bow in bows)
                if (outfit.Price > 0 || bow.Price > 0)
                    engine.Assets.AddArt(BowArt(outfit, bow), Dress(ArtCatalog.SvgText(ArtCatalog.PlayerBow), outfit.Colors, bow.Wood));
        }
    }

    /// <summary>The art's own blue and its oak wood swapped for the outfit's colours and the bow's wood.</summary>
    internal static string Dress(string svg, OutfitColors colors, string wood)
    {
        var blue = OutfitColors.Blue;
        return svg
            .Replace(blue.Main, colors.Main, StringComparison.OrdinalIgnoreCase)
            .Replace(blue.Shade, colors.Shade, StringComparison.OrdinalIgnoreCase)
            .Replace(blue.Light, colors.Light, StringComparison.OrdinalIgnoreCase)
            .Replace(blue.Trousers, colors.Trousers, StringComparison.OrdinalIgnoreCase)
            .Replace(ShopCatalog.OakWood, wood, StringComparison.OrdinalIgnoreCase);
    }
}
