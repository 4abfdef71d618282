/*
 * Keeps one picked index and one message, and redraws every card and the three labels from them,
 * the saved preferences and the coin property. Cards and arrows go through Pick, which drops the
 * message; the action button goes through OnBuy, which sets a new one. Both end in Refresh, so
 * state must be changed before that call to be seen.
 */
using System.Globalization;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;

using Quiver.Gameplay.Progress;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The shop: a card for every item, by kind, showing its price, OWNED or WORN. A card (or the arrows) picks an item;
/// BUY buys the picked item and puts it on, WEAR puts on one already owned. Opened from the main screen.
/// </summary>
public sealed class ShopScreen : SimpleMenu<ShopScreen>
{
    private static readonly Color Picked = Color.FromHex("#ffd34d");
    private static readonly Color Unpicked = Color.White;

    public ShopSlot[] slots = [];
    public Label? coins;
    public Label? detail;
    public Label? action;
    private int picked;
    /// <summary>
    /// The outcome of the last press of the action button; while empty, the detail label describes
    /// the picked item instead.
    /// </summary>
    private string message = "";

    /// <summary>The item the player has picked.</summary>
    public ShopItem PickedItem => ShopCatalog.Items[picked];

    protected override void OnFirstFrame() => Refresh();

    /// <summary>
    /// Adding the count first keeps the left side of % from going negative: with 5 items, index 0
    /// gives (0 + 5 - 1) % 5 = 4, the last one.
    /// </summary>
    public void OnPreviousItem() => Pick((picked + ShopCatalog.Items.Count - 1) % ShopCatalog.Items.Count);

    public void OnNextItem() => Pick((picked + 1) % ShopCatalog.Items.Count);

    public void OnBuy()
    {
        var item = PickedItem;
        if (Shop.Owns(Engine.Prefs, item))
        {
            Shop.Wear(Engine.Prefs, item);
            message = item.Name + " on.";
        }
        else
        {
            // Any result but Bought is told as a shortfall: a price of 50 with 30 coins held reads
            // "20 coins more needed."
            message = Shop.Buy(Engine, item) switch
            {
                Purchase.Bought => item.Name + " is yours.",
                _ => string.Create(CultureInfo.InvariantCulture, $"{item.Price - (Game.Prop.Coins?.Value ?? 0)} coins more needed."),
            };
        }
        Refresh();
    }

    public void OnClose() => Dismiss();

    public override void OnBackPressed() { }

    /// <summary>
    /// The index must lie within ShopCatalog.Items, since PickedItem looks it up unchecked.
    /// </summary>
    internal void Pick(int index)
    {
        picked = index;
        message = "";
        Refresh();
    }

    private void Refresh()
    {
        var prefs = Engine.Prefs;
        foreach (var slot in slots)
        {
            var item = ShopCatalog.Items[slot.index];
            bool owned = Shop.Owns(prefs, item);
            // Compared by reference, so an equal copy of the catalog's item would not show as
            // WORN.
            bool worn = ReferenceEquals(Shop.Worn(prefs, item.Kind), item);
            SceneField.Require(slot.state, slot).Text = worn ? "WORN" : owned ? "OWNED" : item.Price.ToString(CultureInfo.InvariantCulture);
            SceneField.Require(slot.frame, slot).Color = slot.index == picked ? Picked : Unpicked;
            // The coin picture is optional, unlike state and frame, and goes once the text is no
            // longer a price.
            slot.coin?.Object.SetActive(!owned);
        }
        var chosen = PickedItem;
        SceneField.Require(coins, this).Text = (Game.Prop.Coins?.Value ?? 0).ToString(CultureInfo.InvariantCulture);
        SceneField.Require(detail, this).Text = message.Length > 0 ? message : Describe(chosen);
        SceneField.Require(action, this).Text = Shop.Owns(prefs, chosen) ? "WEAR" : "BUY";
    }

    private static string Describe(ShopItem item) => item.Kind switch
    {
        ShopKind.Bow => item.DrawBonus == 0 ? item.Name + ": the bow you started with." : string.Create(CultureInfo.InvariantCulture, $"{item.Name}: draws {item.DrawBonus} stronger."),
        ShopKind.Arrow => item.TrailLength <= 1f ? item.Name + ": a short pale trail." : item.Name + ": a long bright trail.",
        _ => item.Name + ": a new look, nothing more.",
    };
}

/// <summary>One card of the shop: pressing it picks its item.</summary>
public sealed class ShopSlot : Component
{
    public int index;
    public ShopScreen? screen;
    public Label? state;
    public Image? frame;
    public Image? coin;

    public void OnPick() => SceneField.Require(screen, this).Pick(index);
}
