using Quiver.Engine.Rendering;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Content.Catalogs;

using Quiver.Gameplay.Progress;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>
/// Puts the shop's items on the player's archer as a match begins: the bow's draw on the base shot power, the bow's
/// and the outfit's look on the archer's pictures, and the arrow kind's trail on the arrow the archer shoots. Runs in
/// its creation hook, before the archer's first shot.
/// </summary>
public sealed class PlayerLoadout : Component
{
    protected override void OnCreated()
    {
        if (GetComponent<PlayerController>() is not { } archer) return;
        var prefs = Engine.Prefs;
        var bow = Shop.Worn(prefs, ShopKind.Bow);
        var arrow = Shop.Worn(prefs, ShopKind.Arrow);
        var outfit = Shop.Worn(prefs, ShopKind.Outfit);
        archer.baseShootPower += bow.DrawBonus;
        Dress(Object.Transform, outfit, bow);
        if (archer.arrow is { } template) Trail(template.Transform, arrow);
    }

    private void Dress(Transform part, ShopItem outfit, ShopItem bow)
    {
        foreach (var child in part.Children)
        {
            string? art = child.Object.Name switch
            {
                "LegsArt" => Outfits.PartArt(ArtCatalog.PlayerLegs, outfit),
                "BodyArt" => Outfits.PartArt(ArtCatalog.PlayerBody, outfit),
                "HeadArt" => Outfits.PartArt(ArtCatalog.PlayerHead, outfit),
                "BowArt" => Outfits.BowArt(outfit, bow),
                _ => null,
            };
            if (art is not null && child.Object.GetComponent<QuadRenderer>() is { } picture && picture.Material.MainTexture is { } texture)
                picture.Material.MainTexture = Engine.Assets.GetTexture(art, texture.Width, texture.Height);
            Dress(child, outfit, bow);
        }
    }

    private static void Trail(Transform arrow, ShopItem kind)
    {
        foreach (var child in arrow.Children)
        {
            if (child.Object.Name != "Trail" || child.Object.GetComponent<QuadRenderer>() is not { } picture) continue;
            picture.Material.Tint = kind.Trail;
            // The trail grows backwards from the arrow's tail.
            var scale = child.LocalScale;
            var place = child.LocalPosition;
            float tail = place.X - scale.X * 0.5f;
            float length = scale.X * kind.TrailLength;
            child.LocalScale = scale with { X = length };
            child.LocalPosition = place with { X = tail + length * 0.5f };
        }
    }
}
