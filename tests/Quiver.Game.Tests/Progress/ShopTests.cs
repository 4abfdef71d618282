/*
 * Tests the shop from the buying rule up to what the player sees: coins and preferences after
 * Shop.Buy, clicks on the shop screen, the pictures on the menu's archer and the notices of
 * achievements. xUnit creates the class anew for each case, so every case has its own ScreensRun,
 * brought to the menu by the constructor and disposed afterwards. Pictures and notices follow in
 * later frames, so the tests run a few frames before they look at them.
 */
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Tests.UI;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Progress;

public sealed class ShopTests : IDisposable
{
    private readonly ScreensRun _run = new();

    public ShopTests() => _run.StartInMenu();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The yew bow costs 120: 500 leaves 380, exactly 120 is enough and 119 is not. A negative
    /// balance is refused and left as it is. The oak bow is owned without any purchase, so it is
    /// reported as owned and costs nothing.
    /// </summary>
    public static TheoryData<int, string, Purchase, int, bool> Purchases => new()
    {
        // coins held, item, outcome, coins after, owned after
        { 500, "bow_yew", Purchase.Bought, 380, true },
        { 120, "bow_yew", Purchase.Bought, 0, true },
        { 119, "bow_yew", Purchase.TooFewCoins, 119, false },
        { 0, "outfit_night", Purchase.TooFewCoins, 0, false },
        { -5, "arrow_ember", Purchase.TooFewCoins, -5, false },
        { 50, "bow_oak", Purchase.AlreadyOwned, 50, true },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_takes_the_price_off_the_coins_with_the_item_or_changes_nothing(int coins, string id, Purchase outcome, int coinsAfter, bool ownedAfter)
    {
        _run.Props.Coins!.Value = coins;
        var item = ShopCatalog.Find(id)!;

        Assert.Equal(outcome, Shop.Buy(_run.Engine, item));

        var prefs = _run.Engine.Prefs;
        Assert.Equal(coinsAfter, _run.Props.Coins.Value);
        // The balance lives both in the Coins property and under this preference key, and the two
        // must agree.
        Assert.Equal(coinsAfter, prefs.GetInt("KSEL_Coins"));
        Assert.Equal(ownedAfter, Shop.Owns(prefs, item));
        // Buying also puts the item on. Without a purchase the fresh run still wears the free item
        // of that kind.
        Assert.Equal(outcome == Purchase.Bought ? item : ShopCatalog.Starter(item.Kind), Shop.Worn(prefs, item.Kind));
        Assert.Equal(outcome == Purchase.Bought, Achievements.IsEarned(prefs, Achievements.Shopper));
    }

    [Fact]
    public void The_shop_screen_buys_the_picked_item_then_wears_an_owned_one_and_a_worn_item_not_owned_is_not_worn()
    {
        _run.Props.Coins!.Value = 100;
        _run.Click(nameof(Gameplay.UI.MainScreen.OnShop));
        var screen = ShopScreen.Instance!;
        _run.Click(nameof(ShopScreen.OnNextItem));
        Assert.Equal("bow_yew", screen.PickedItem.Id);

        _run.Click(nameof(ShopScreen.OnBuy));
        // 100 coins are less than the price of 120, so the click must leave them alone.
        Assert.Equal(100, _run.Props.Coins.Value);
        Assert.Contains("Shop: Yew bow costs 120 coins; 100 are not enough.", _run.Game.Infos);

        _run.Props.Coins.Value = 1000;
        // The first click buys for 1000 - 120 = 880. Stepping back picks the oak bow, which is
        // owned, so the same button now only wears it and the balance stays at 880.
        _run.Click(nameof(ShopScreen.OnBuy));
        _run.Click(nameof(ShopScreen.OnPreviousItem));
        _run.Click(nameof(ShopScreen.OnBuy));

        var prefs = _run.Engine.Prefs;
        Assert.Equal(880, _run.Props.Coins.Value);
        Assert.Equal("bow_oak", Shop.Worn(prefs, ShopKind.Bow).Id);
        Assert.Contains("Shop: bought Yew bow for 120 coins; 880 left.", _run.Game.Infos);
        // A worn key naming an item never bought (an edited file) falls back to the free item.
        prefs.SetString(Shop.WornKey(ShopKind.Outfit), "outfit_night");
        Assert.Equal("outfit_blue", Shop.Worn(prefs, ShopKind.Outfit).Id);
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void The_menus_archer_wears_the_outfit_and_bow_bought_in_the_shop_and_changes_with_the_choice()
    {
        _run.Props.Coins!.Value = 1000;
        // The same object is read before and after the changes, so the archer has to change its
        // pictures in place.
        var archer = _run.Engine.Objects.Single(static o => o.Name == "DemoArcher");
        Assert.Equal(ArtCatalog.PlayerBody, Art(archer, "BodyArt"));

        var night = ShopCatalog.Find("outfit_night")!;
        var yew = ShopCatalog.Find("bow_yew")!;
        _run.Click(nameof(Gameplay.UI.MainScreen.OnShop));
        // Buys through the rule instead of the screen's buttons; each purchase is worn at once, so
        // no call to Wear is needed.
        Shop.Buy(_run.Engine, night);
        Shop.Buy(_run.Engine, yew);
        _run.Click(nameof(ShopScreen.OnClose));
        _run.RunFrames(2);
        Assert.Equal(Outfits.PartArt(ArtCatalog.PlayerBody, night), Art(archer, "BodyArt"));
        Assert.Equal(Outfits.PartArt(ArtCatalog.PlayerHead, night), Art(archer, "HeadArt"));
        // The bow's picture depends on the outfit as well as the bow, which is why it is checked
        // again after the outfit alone changes.
        Assert.Equal(Outfits.BowArt(night, yew), Art(archer, "BowArt"));

        // Back to the free outfit: the picture follows again.
        Shop.Wear(_run.Engine.Prefs, ShopCatalog.Starter(ShopKind.Outfit));
        _run.RunFrames(1);
        Assert.Equal(ArtCatalog.PlayerBody, Art(archer, "BodyArt"));
        Assert.Equal(Outfits.BowArt(ShopCatalog.Starter(ShopKind.Outfit), yew), Art(archer, "BowArt"));
        Assert.Empty(_run.Game.Errors);
    }

    /// <summary>
    /// Gives the name of the texture that a named part of the archer shows. A missing part,
    /// renderer or texture throws and so fails the test.
    /// </summary>
    private static string Art(SceneObject archer, string part)
    {
        // Searches depth first: a child with the name wins, otherwise its own children are
        // searched before the next sibling. The starting object itself is not compared.
        static SceneObject? Find(Transform at, string name)
        {
            foreach (var child in at.Children)
                if ((child.Object.Name == name ? child.Object : Find(child, name)) is { } found) return found;
            return null;
        }
        var picture = Find(archer.Transform, part)!.GetComponent<QuadRenderer>()!;
        return picture.Material.MainTexture!.Name;
    }

    [Fact]
    public void Owning_every_item_earns_the_collector_and_its_notice_shows_over_the_screens()
    {
        _run.Props.Coins!.Value = 10_000;
        // The free items are in the list too. They are answered as already owned and add nothing
        // to the sum of prices below, but they do count as owned.
        foreach (var item in ShopCatalog.Items) Shop.Buy(_run.Engine, item);
        _run.RunFrames(2);

        var prefs = _run.Engine.Prefs;
        Assert.Equal(ShopCatalog.Items.Count, Shop.OwnedCount(prefs));
        Assert.Equal(10_000 - ShopCatalog.Items.Sum(i => i.Price), _run.Props.Coins.Value);
        Assert.True(Achievements.IsEarned(prefs, Achievements.Collector));
        var notice = _run.Manager.Object.GetComponentInChildren<AchievementNotice>()!;
        // Both achievements were earned within one frame, so their notices have to take turns: the
        // first purchase's, then the full collection's.
        Assert.Equal(Achievements.Shopper, notice.Showing);
        // Runs the first notice's whole time at 60 frames a second, with two frames to spare for
        // the change.
        _run.RunFrames((int)(AchievementNotice.ShowSeconds * 60) + 2);
        Assert.Equal(Achievements.Collector, notice.Showing);
    }
}
