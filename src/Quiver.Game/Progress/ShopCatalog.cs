using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Progress;

/// <summary>What a shop item is: a bow (the draw), an arrow kind (its trail) or an outfit (the look only).</summary>
public enum ShopKind { Bow, Arrow, Outfit }

/// <summary>
/// One thing the shop sells. A bow adds to the player's base shot power (its wood colour shows on the bow); an arrow
/// kind colours and lengthens the arrow's trail; an outfit recolours the archer's clothes. The first item of each kind
/// costs nothing and is owned from the start.
/// </summary>
public sealed record ShopItem(string Id, ShopKind Kind, string Name, int Price)
{
    /// <summary>Added to the player's base shot power (a bow's draw).</summary>
    public int DrawBonus { get; init; }

    /// <summary>The bow's wood.</summary>
    public string Wood { get; init; } = ShopCatalog.OakWood;

    /// <summary>The arrow's trail: its colour and how long it is against the plain arrow's.</summary>
    public Color Trail { get; init; } = Color.White;
    public float TrailLength { get; init; } = 1f;

    /// <summary>The outfit's colours in place of the blue tunic's (main, shade, light) and the trousers'.</summary>
    public OutfitColors Colors { get; init; } = OutfitColors.Blue;
}

/// <summary>The colours an outfit puts in place of the archer's own.</summary>
public sealed record OutfitColors(string Main, string Shade, string Light, string Trousers)
{
    public static readonly OutfitColors Blue = new("#3f86e0", "#2c62ad", "#86b9f2", "#3b4566");
}

/// <summary>Everything the shop sells, cheapest first within each kind.</summary>
public static class ShopCatalog
{
    public const string OakWood = "#9a6430";

    /// <summary>
    /// The strongest bow adds 4 to a base of 30: a full draw flies about 6 % faster, which shortens no ladder duel to
    /// a single shot (the computer's aim does not depend on the player's bow) and leaves the aim the same gesture.
    /// </summary>
    public const int MostDraw = 4;

    public static readonly IReadOnlyList<ShopItem> Items =
    [
        new("bow_oak", ShopKind.Bow, "Oak bow", 0),
        new("bow_yew", ShopKind.Bow, "Yew bow", 120) { DrawBonus = 2, Wood = "#c88a44" },
        new("bow_horn", ShopKind.Bow, "Horn bow", 320) { DrawBonus = MostDraw, Wood = "#4b3a33" },
        new("arrow_plain", ShopKind.Arrow, "Plain arrows", 0) { Trail = Color.FromHex("#fff6e0") },
        new("arrow_ember", ShopKind.Arrow, "Ember arrows", 80) { Trail = Color.FromHex("#ff9a3c"), TrailLength = 1.6f },
        new("arrow_frost", ShopKind.Arrow, "Frost arrows", 160) { Trail = Color.FromHex("#9fe4ff"), TrailLength = 2.2f },
        new("outfit_blue", ShopKind.Outfit, "Sky tunic", 0),
        new("outfit_forest", ShopKind.Outfit, "Forest tunic", 100) { Colors = new("#4f9a45", "#356b2f", "#a6d98f", "#4a3b26") },
        new("outfit_violet", ShopKind.Outfit, "Violet robe", 220) { Colors = new("#8a5ad0", "#5f3a9a", "#c7a9f0", "#33294a") },
        new("outfit_night", ShopKind.Outfit, "Night cloak", 400) { Colors = new("#3a3f52", "#23263a", "#8a93b8", "#1d1f2b") },
    ];

    /// <summary>The item with that id; none for an id the shop does not sell.</summary>
    public static ShopItem? Find(string id)
    {
        foreach (var item in Items)
            if (item.Id == id) return item;
        return null;
    }

    /// <summary>The free item of a kind, which every player owns and wears until choosing another.</summary>
    public static ShopItem Starter(ShopKind kind)
    {
        foreach (var item in Items)
            if (item.Kind == kind && item.Price == 0) return item;
        throw new InvalidOperationException($"The shop has no free {kind}.");
    }

    public static IEnumerable<ShopItem> OfKind(ShopKind kind) => Items.Where(i => i.Kind == kind);
}
