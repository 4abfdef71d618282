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
        Dress(Engine, Object.Transform, outfit, bow);
        if (archer.arrow is { } template) Trail(template.Transform, arrow);
    }

    /// <summary>The pictures of an archer's parts (and their children) in an outfit's and a bow's art.</summary>
    internal static void Dress(GameEngine engine, Transform part, ShopItem outfit, ShopItem bow)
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
                picture.Material.MainTexture = engine.Assets.GetTexture(art, texture.Width, texture.Height);
            Dress(engine, child, outfit, bow);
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

/// <summary>
/// The menu's archer in the outfit and bow the player wears, dressed again whenever the shop changes them: the shop's
/// screen opens over the menu, so a purchase shows on the archer as soon as it closes.
/// </summary>
public sealed class WornLook : Component
{
    // The stored texts as last seen: the store hands back the same string until it changes, so a frame without a
    // change compares references and allocates nothing.
    private string? _outfit;
    private string? _bow;
    private string? _owned;

    protected override void OnFrame()
    {
        var prefs = Engine.Prefs;
        string outfit = prefs.GetString(Shop.WornKey(ShopKind.Outfit));
        string bow = prefs.GetString(Shop.WornKey(ShopKind.Bow));
        string owned = prefs.GetString(Shop.OwnedKey);
        if (ReferenceEquals(outfit, _outfit) && ReferenceEquals(bow, _bow) && ReferenceEquals(owned, _owned)) return;
        (_outfit, _bow, _owned) = (outfit, bow, owned);
        PlayerLoadout.Dress(Engine, Transform, Shop.Worn(prefs, ShopKind.Outfit), Shop.Worn(prefs, ShopKind.Bow));
    }
}
