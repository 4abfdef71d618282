using System.Globalization;
using Quiver.Engine.Storage;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;

namespace Quiver.Gameplay.Progress;

/// <summary>What asking the shop for an item came to.</summary>
public enum Purchase { Bought, AlreadyOwned, TooFewCoins }

/// <summary>
/// Buying and wearing the shop's items. What is owned and worn lives in keys of its own ("SHOP_Owned", "SHOP_Bow",
/// "SHOP_Arrow", "SHOP_Outfit"); the price comes off the coins property. A purchase changes both in one frame, and the
/// store writes the whole file once at the end of it (a temporary file renamed over the old one), so a kill leaves
/// either the coins and the item both changed or neither.
/// </summary>
public static class Shop
{
    public const string OwnedKey = "SHOP_Owned";

    /// <summary>The key of the item of a kind the player wears: "SHOP_Bow", "SHOP_Arrow" or "SHOP_Outfit".</summary>
    public static string WornKey(ShopKind kind) => kind switch
    {
        ShopKind.Bow => "SHOP_Bow",
        ShopKind.Arrow => "SHOP_Arrow",
        _ => "SHOP_Outfit",
    };

    public static bool Owns(PreferenceStore prefs, ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(item);
        return item.Price == 0 || OwnedIds(prefs).Contains(item.Id);
    }

    /// <summary>How many of the shop's items the player owns, the free ones included.</summary>
    public static int OwnedCount(PreferenceStore prefs) => ShopCatalog.Items.Count(i => Owns(prefs, i));

    /// <summary>
    /// Buys an item and puts it on. The balance never goes below zero: an item dearer than the coins held is refused
    /// and nothing changes.
    /// </summary>
    public static Purchase Buy(GameEngine engine, ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(item);
        var prefs = engine.Prefs;
        if (Owns(prefs, item)) return Purchase.AlreadyOwned;
        var coins = Game.Prop.Coins ?? throw new InvalidOperationException("The shop needs the property set bound before a purchase.");
        if (coins.Value < item.Price)
        {
            engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Shop: {item.Name} costs {item.Price} coins; {coins.Value} are not enough."));
            return Purchase.TooFewCoins;
        }
        coins.Add(-item.Price);
        var owned = prefs.GetString(OwnedKey);
        prefs.SetString(OwnedKey, owned.Length == 0 ? item.Id : owned + "," + item.Id);
        prefs.SetString(WornKey(item.Kind), item.Id);
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Shop: bought {item.Name} for {item.Price} coins; {coins.Value} left."));
        Game.EventManager.Send(EventName.CoinChanged);
        Career.Bought(engine);
        return Purchase.Bought;
    }

    /// <summary>Puts on an owned item; one not owned is left alone and false returned.</summary>
    public static bool Wear(PreferenceStore prefs, ShopItem item)
    {
        if (!Owns(prefs, item)) return false;
        prefs.SetString(WornKey(item.Kind), item.Id);
        return true;
    }

    /// <summary>The item of a kind the player wears: the one stored if it is owned and of that kind, else the free one.</summary>
    public static ShopItem Worn(PreferenceStore prefs, ShopKind kind)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var item = ShopCatalog.Find(prefs.GetString(WornKey(kind)));
        return item is not null && item.Kind == kind && Owns(prefs, item) ? item : ShopCatalog.Starter(kind);
    }

    private static HashSet<string> OwnedIds(PreferenceStore prefs) =>
        new(prefs.GetString(OwnedKey).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
}
