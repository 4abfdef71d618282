/*
 * Builds screens in code from fixed positions. Each of the three screen methods makes a screen
 * from the kit, hangs the common dialog under it through WideDialog, fills that panel, and stores
 * in the screen's fields the pieces the screen must reach later; HandTo then gives the finished
 * templates to the manager. MainScreenButtons and Highlight instead extend a screen that has been
 * built already, so they run after its own layout. AddNotice works on the engine directly, without
 * a kit. Apart from constant colours and anchors the class holds no state.
 */
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Screens;

/// <summary>
/// The templates of the shop, the achievements and the ladder, the main screen's buttons to them, the result screen's
/// highlight, and the achievement notice, laid out on the 1280 × 720 canvas like the other screens.
/// </summary>
internal static class ProgressScreens
{
    private static readonly Color ShadeColor = new(24, 14, 30, 170);
    private static readonly Color Track = Color.FromHex("#b07a42");
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the top
    /// right. Positions are offsets from the anchor to the piece's centre and y grows upwards, so a
    /// piece hung from the top has a negative y.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Center = TemplateKit.Center;

    public static void HandTo(MenuManager manager, TemplateKit kit)
    {
        manager.ShopScreenTemplate = ShopScreen(kit);
        manager.AchievementsScreenTemplate = AchievementsScreen(kit);
        manager.LadderScreenTemplate = LadderScreen(kit);
    }

    /// <summary>The main screen's way to the shop, the achievements and the ladder: under the records card.</summary>
    public static void MainScreenButtons(TemplateKit kit, MainScreen screen)
    {
        // With centres at 81 and 209 and a width of 122, the upper pair spans 20 to 142 and 148 to
        // 270. AWARDS spans 20 to 290, which is the 20 units past SHOP that the focus relies on;
        // keep that when resizing.
        var root = screen.Transform;
        // Two rows, both above the row of the two modes, so the focus still meets VS COMPUTER and BIRD HUNT side by side.
        // AWARDS reaches a little past the card, over VS COMPUTER's left end, so Up from VS COMPUTER meets it.
        var half = new Vector2(122f, 56f);
        kit.Button("LadderBtn", root, UiArt.ButtonGreen, "LADDER", 22f, TopLeft, new Vector2(81f, -360f), half, screen, nameof(UI.MainScreen.OnLadder));
        kit.Button("ShopBtn", root, UiArt.ButtonBlue, "SHOP", 22f, TopLeft, new Vector2(209f, -360f), half, screen, nameof(UI.MainScreen.OnShop));
        kit.Button("AwardsBtn", root, UiArt.ButtonOrange, "AWARDS", 24f, TopLeft, new Vector2(155f, -424f), new Vector2(270f, 56f), screen, nameof(UI.MainScreen.OnAchievements), UiArt.Trophy);
    }

    /// <summary>The result screen's highlight: its caption, and the panel and shade it puts aside while it plays.</summary>
    public static void Highlight(TemplateKit kit, GameOverVsScreen screen)
    {
        var highlight = screen.Object.AddComponent<Highlight>();
        screen.highlight = highlight;
        // The two pieces are found by object name among the screen's direct children, so the
        // screen must have its panel and shade by now, and renaming either leaves the field unset
        // without an error. The relive panel below is copied from the screen, which must hold it
        // before this call.
        foreach (var child in screen.Transform.Children)
        {
            if (child.Object.Name == "Panel") highlight.panel = child.Object;
            if (child.Object.Name == "Shade") highlight.shade = child.Object.GetComponent<Image>();
        }
        highlight.relivePanel = screen.relivePanel;
        // Ribbon and hint share one filling parent, so the highlight needs just this one object to
        // show or hide both.
        var caption = kit.Fill("Highlight", screen.Transform);
        var ribbon = kit.Ornament("Ribbon", caption.Transform, UiArt.Ribbon, Top, new Vector2(0f, -24f), new Vector2(560f, 100f), Top);
        kit.Text("Title", ribbon.Transform, "THE WINNING SHOT", 36f, Color.White, Center, new Vector2(0f, 4f), new Vector2(480f, 56f));
        kit.Text("Hint", caption.Transform, "Any key or click skips", 26f, Palette.Cream, Bottom, new Vector2(0f, 40f), new Vector2(600f, 36f)).OutlineColor = Palette.Rim;
        highlight.caption = caption.Object;
    }

    /// <summary>The notice, on a canvas of its own under the kept manager, drawn over every screen.</summary>
    public static void AddNotice(GameEngine engine, Transform manager)
    {
        var canvas = UiKit.AddCanvas(engine, "NoticeCanvas", manager);
        var root = engine.CreateObject("Notice", canvas.Transform).AddComponent<RectNode>();
        // Anchors at opposite corners with no extra size stretch the root over the whole canvas,
        // so the card's (1, 1) anchor is the canvas's top right corner. Centred 165 to the left
        // with a width of 310, the card ends 10 short of the edge.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        // At the right, under the coins and the opponent's bar, and narrow enough to stay clear of the result panels'
        // ribbons and corners in the middle.
        var card = UiKit.Image(engine, "Card", root.Transform, new Vector2(1f, 1f), new Vector2(-165f, -160f), new Vector2(310f, 84f), UiArt.Texture(engine, UiArt.Chip));
        // The notice's canvas lies over the screens; card and icon would otherwise take presses
        // meant for the buttons beneath.
        card.RaycastTarget = false;
        UiKit.Image(engine, "Icon", card.Transform, Left, new Vector2(46f, 0f), new Vector2(56f, 56f), UiArt.Texture(engine, UiArt.Trophy)).RaycastTarget = false;
        UiKit.Label(engine, "Caption", card.Transform, Center, new Vector2(36f, 16f), new Vector2(220f, 24f), "ACHIEVEMENT", 18f, Color.FromHex("#ffd34d"));
        var title = UiKit.Label(engine, "Title", card.Transform, Center, new Vector2(36f, -12f), new Vector2(224f, 36f), "", 26f, Palette.Cream);
        // On the node that stays on: the card itself is switched off between notices.
        var notice = root.Object.AddComponent<AchievementNotice>();
        notice.card = card.GetComponent<RectNode>();
        notice.title = title;
    }

    private static ShopScreen ShopScreen(TemplateKit kit)
    {
        var screen = kit.Screen<ShopScreen>("ShopScreen");
        var panel = WideDialog(kit, screen.Transform, "SHOP");
        var chip = kit.Picture("Coins", panel, UiArt.Chip, new Vector2(1f, 1f), new Vector2(-150f, -40f), new Vector2(220f, 62f));
        kit.Picture("Icon", chip.Transform, UiArt.Coin, Left, new Vector2(36f, 0f), new Vector2(44f, 44f));
        screen.coins = kit.Text("Count", chip.Transform, "0", 32f, Palette.Cream, Center, new Vector2(22f, 0f), new Vector2(140f, 48f));

        // Slots are collected row by row, so their order follows the kinds, not the catalogue. An
        // item whose kind has no row here gets no card.
        var slots = new List<ShopSlot>();
        var rows = new (ShopKind Kind, string Caption)[] { (ShopKind.Bow, "BOWS"), (ShopKind.Arrow, "ARROWS"), (ShopKind.Outfit, "OUTFITS") };
        for (int r = 0; r < rows.Length; r++)
        {
            // Rows lie at -130, -268 and -406, which leaves 10 between cards 128 high.
            float y = -130f - r * 138f;
            kit.Text(rows[r].Caption + "Caption", panel, rows[r].Caption, 26f, Palette.Ink, TopLeft, new Vector2(110f, y), new Vector2(150f, 40f), TextAlignment.Left);
            int column = 0;
            for (int i = 0; i < ShopCatalog.Items.Count; i++)
            {
                var item = ShopCatalog.Items[i];
                if (item.Kind != rows[r].Kind) continue;
                // The slot gets i, the item's place in the whole catalogue, not its column or its
                // place in the slots. Columns start at 320 and step by 196: a fourth card ends at
                // 998 inside the 1040 wide panel, while a fifth would be centred at 1104, outside
                // it.
                slots.Add(Card(kit, panel, screen, i, item, new Vector2(320f + column * 196f, y)));
                column++;
            }
        }
        screen.slots = slots.ToArray();

        // The bottom row is tightly packed: measured from the panel's middle, CLOSE ends at -295,
        // this text runs from -230 to 170, and the three buttons follow from 180 to 440. Widening
        // one piece means moving its neighbours.
        screen.detail = kit.Text("Detail", panel, "", 21f, Palette.Ink, Bottom, new Vector2(-30f, 72f), new Vector2(400f, 40f), TextAlignment.Left);
        // The type is reached through UI because in an expression the bare name ShopScreen would
        // mean this class's method. The awards and ladder screens need the same.
        kit.Button("PreviousBtn", panel, UiArt.ButtonBlue, "<", 30f, Bottom, new Vector2(210f, 72f), new Vector2(60f, 60f), screen, nameof(UI.ShopScreen.OnPreviousItem));
        var buy = kit.Button("BuyBtn", panel, UiArt.ButtonGreen, "BUY", 28f, Bottom, new Vector2(310f, 72f), new Vector2(130f, 64f), screen, nameof(UI.ShopScreen.OnBuy));
        screen.action = CaptionOf(buy);
        kit.Button("NextBtn", panel, UiArt.ButtonBlue, ">", 30f, Bottom, new Vector2(410f, 72f), new Vector2(60f, 60f), screen, nameof(UI.ShopScreen.OnNextItem));
        Close(kit, panel, screen, nameof(UI.ShopScreen.OnClose), -380f);
        return screen;
    }

    private static ShopSlot Card(TemplateKit kit, Transform panel, ShopScreen screen, int index, ShopItem item, Vector2 at)
    {
        var frame = kit.Picture(item.Id, panel, UiArt.Card, TopLeft, at, new Vector2(180f, 128f));
        var slot = frame.Object.AddComponent<ShopSlot>();
        slot.index = index;
        slot.screen = screen;
        slot.frame = frame;
        // The press goes to the slot, not to the screen, because the slot knows which item it
        // stands for.
        frame.Object.AddComponent<Button>().Bind(slot, nameof(ShopSlot.OnPick));
        frame.Object.AddComponent<CustomButton>();
        Preview(kit, frame.Transform, item);
        kit.Text("Name", frame.Transform, item.Name, 18f, Palette.Cream, Bottom, new Vector2(0f, 38f), new Vector2(170f, 24f));
        slot.coin = kit.Picture("Coin", frame.Transform, UiArt.Coin, Bottom, new Vector2(-34f, 16f), new Vector2(24f, 24f));
        slot.state = kit.Text("State", frame.Transform, "", 20f, Color.White, Bottom, new Vector2(8f, 16f), new Vector2(100f, 26f));
        return slot;
    }

    /// <summary>What the item looks like, from the art the match uses for it.</summary>
    private static void Preview(TemplateKit kit, Transform card, ShopItem item)
    {
        var at = new Vector2(0f, 18f);
        switch (item.Kind)
        {
            case ShopKind.Bow:
                // A bow's picture depends on the outfit as well, so the preview shows it with the
                // starter outfit, whatever the player wears.
                Art(kit, card, Outfits.BowArt(ShopCatalog.Starter(ShopKind.Outfit), item), ArtCatalog.PlayerBow, at, new Vector2(60f, 72f));
                break;
            case ShopKind.Arrow:
                // Half the length is added to the centre, so the near end stays at 40, tucked
                // under the arrow that reaches 60, and only the far end moves. A length of 1.5
                // ends at 88, just inside the card's half width of 90. Made before the arrow, the
                // trail lies beneath it.
                var trail = Art(kit, card, ArtCatalog.Trail, ArtCatalog.Trail, at + new Vector2(40f + 16f * item.TrailLength, 0f), new Vector2(32f * item.TrailLength, 8f));
                trail.Color = item.Trail;
                Art(kit, card, ArtCatalog.ArrowPlayer, ArtCatalog.ArrowPlayer, at, new Vector2(120f, 20f));
                break;
            default:
                Art(kit, card, Outfits.PartArt(ArtCatalog.PlayerBody, item), ArtCatalog.PlayerBody, at, new Vector2(44f, 68f));
                break;
        }
    }

    /// <summary>
    /// The texture is requested at the dimensions the catalogue gives for sizedLike, so an outfit's
    /// or bow's variant passes the basic picture it replaces. The size parameter is only how large
    /// it appears on the card.
    /// </summary>
    private static Image Art(TemplateKit kit, Transform card, string art, string sizedLike, Vector2 at, Vector2 size)
    {
        var node = kit.Node("Preview", card, Center, at, size);
        var image = node.Object.AddComponent<Image>();
        var (width, height) = ArtCatalog.SizeOf(sizedLike);
        image.Texture = kit.Engine.Assets.GetTexture(art, width, height);
        image.RaycastTarget = false;
        return image;
    }

    private static AchievementsScreen AchievementsScreen(TemplateKit kit)
    {
        var screen = kit.Screen<AchievementsScreen>("AchievementsScreen");
        var panel = WideDialog(kit, screen.Transform, "AWARDS");
        screen.count = kit.Text("Count", panel, "", 26f, Palette.Ink, new Vector2(1f, 1f), new Vector2(-130f, -40f), new Vector2(200f, 36f));
        var all = Achievements.All;
        // Rounded up, so an odd count puts the extra entry on the left: 9 gives 5 and 4, and entry
        // 5 starts the right column at row 0. With no achievements this is zero, but the loop that
        // divides by it doesn't run.
        int perColumn = (all.Count + 1) / 2;
        var icons = new Image[all.Count];
        var titles = new Label[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            float x = i < perColumn ? 70f : 540f;
            float y = -110f - (i % perColumn) * 48f;
            icons[i] = kit.Picture(all[i].Id, panel, UiArt.Trophy, TopLeft, new Vector2(x + 20f, y), new Vector2(40f, 40f));
            icons[i].RaycastTarget = false;
            // Title and description differ in width, so their centres differ too, but both begin
            // at x + 40, right where the icon ends.
            titles[i] = kit.Text(all[i].Id + "Title", panel, all[i].Title, 22f, Palette.Ink, TopLeft, new Vector2(x + 140f, y + 8f), new Vector2(200f, 26f), TextAlignment.Left);
            kit.Text(all[i].Id + "Text", panel, all[i].Description, 16f, Palette.Ink, TopLeft, new Vector2(x + 240f, y - 13f), new Vector2(400f, 20f), TextAlignment.Left);
        }
        // Both arrays run parallel to Achievements.All: the same position means the same
        // achievement.
        screen.icons = icons;
        screen.titles = titles;
        // At the right, under the shorter column: the left one reaches down to the bottom row.
        Close(kit, panel, screen, nameof(UI.AchievementsScreen.OnClose), 380f);
        return screen;
    }

    private static LadderScreen LadderScreen(TemplateKit kit)
    {
        var screen = kit.Screen<LadderScreen>("LadderScreen");
        var panel = WideDialog(kit, screen.Transform, "LADDER");
        const int perRow = 5;
        const float left = 170f, step = 175f, top = -150f, rowStep = 120f;
        var places = new Vector2[Ladder.Duels.Count];
        for (int i = 0; i < places.Length; i++)
        {
            int row = i / perRow, column = i % perRow;
            // Odd rows run backwards, so the path winds: stop 5 is at (870, -150), stop 6 right
            // below it at (870, -270), stop 7 at (695, -270). Neighbours therefore share a row or
            // a column, and the path pieces below need only be straight bars.
            if (row % 2 == 1) column = perRow - 1 - column;
            places[i] = new Vector2(left + column * step, top - row * rowStep);
        }
        // The path first, so the stops sit on it.
        for (int i = 1; i < places.Length; i++)
        {
            var from = places[i - 1];
            var to = places[i];
            var middle = (from + to) * 0.5f;
            var size = from.Y == to.Y ? new Vector2(MathF.Abs(to.X - from.X), 10f) : new Vector2(10f, MathF.Abs(to.Y - from.Y));
            var piece = kit.Node("Path" + i, panel, TopLeft, middle, size).Object.AddComponent<Image>();
            piece.Color = Track;
            piece.RaycastTarget = false;
        }
        var stops = new LadderStop[places.Length];
        // Stops are numbered from 1 while the array counts from 0, so stops[0] carries index 1.
        for (int i = 0; i < places.Length; i++) stops[i] = Stop(kit, panel, screen, i + 1, places[i]);
        screen.stops = stops;
        // Starts beside the first stop, so the ladder must hold at least one duel. The offset
        // belongs to the screen class; the portrait is a child and moves along with the badge.
        var you = kit.Picture("You", panel, UiArt.BadgePlayer, TopLeft, places[0] + UI.LadderScreen.YouBeside, new Vector2(56f, 56f));
        you.RaycastTarget = false;
        var portrait = kit.Node("Portrait", you.Transform, Center, Vector2.Zero, new Vector2(50f, 50f)).Object.AddComponent<Image>();
        portrait.Texture = ArtCatalog.Texture(kit.Engine, ArtCatalog.PortraitPlayer);
        portrait.RaycastTarget = false;
        screen.you = you.GetComponent<RectNode>();

        // Two lines each: the duel's field and weapons take room.
        screen.detail = kit.Text("Detail", panel, "", 19f, Palette.Ink, Bottom, new Vector2(-100f, 140f), new Vector2(760f, 52f), TextAlignment.Left);
        kit.Button("FightBtn", panel, UiArt.ButtonGreen, "FIGHT", 28f, Bottom, new Vector2(370f, 140f), new Vector2(170f, 58f), screen, nameof(UI.LadderScreen.OnFight));
        screen.daily = kit.Text("Daily", panel, "", 19f, Palette.Ink, Bottom, new Vector2(-100f, 78f), new Vector2(760f, 52f), TextAlignment.Left);
        kit.Button("DailyBtn", panel, UiArt.ButtonOrange, "TODAY", 28f, Bottom, new Vector2(370f, 76f), new Vector2(170f, 58f), screen, nameof(UI.LadderScreen.OnDaily));
        // The bottom rows are taken by FIGHT and TODAY, so this button sits in the top corner
        // instead of going through Close.
        kit.Button("CloseBtn", panel, UiArt.ButtonOrange, "CLOSE", 26f, new Vector2(1f, 1f), new Vector2(-110f, -44f), new Vector2(160f, 60f), screen, nameof(UI.LadderScreen.OnClose));
        return screen;
    }

    private static LadderStop Stop(TemplateKit kit, Transform panel, LadderScreen screen, int index, Vector2 at)
    {
        var face = kit.Picture("Stop" + index, panel, UiArt.Node, TopLeft, at, new Vector2(84f, 84f));
        var stop = face.Object.AddComponent<LadderStop>();
        stop.index = index;
        stop.screen = screen;
        stop.face = face;
        face.Object.AddComponent<Button>().Bind(stop, nameof(LadderStop.OnPick));
        face.Object.AddComponent<CustomButton>();
        kit.Text("Number", face.Transform, index.ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, Palette.Ink, Center, new Vector2(0f, 6f), new Vector2(60f, 40f));
        var stars = new Image[3];
        for (int s = 0; s < 3; s++)
        {
            // Offsets of -24, 0 and 24 centre the three stars, edge to edge, across the face's
            // lower rim. Like the padlock, they ignore presses, which then reach the face's
            // button.
            stars[s] = kit.Picture("Star" + s, face.Transform, UiArt.Star, Bottom, new Vector2((s - 1) * 24f, -6f), new Vector2(24f, 24f));
            stars[s].RaycastTarget = false;
        }
        stop.stars = stars;
        var padlock = kit.Picture("Lock", face.Transform, UiArt.Lock, Center, new Vector2(26f, 22f), new Vector2(34f, 34f));
        padlock.RaycastTarget = false;
        stop.padlock = padlock;
        return stop;
    }

    private static Transform WideDialog(TemplateKit kit, Transform root, string title)
    {
        kit.Shade(root, ShadeColor);
        // Set 20 below the middle, the panel tops out at 290 and the ribbon at 359, one short of
        // the canvas's upper edge at 360. Raising or enlarging either would cut the ribbon off.
        var panel = kit.Picture("Panel", root, UiArt.WidePanel, Center, new Vector2(0f, -20f), new Vector2(1040f, 620f)).Transform;
        var ribbon = kit.Picture("Ribbon", panel, UiArt.Ribbon, Top, new Vector2(0f, 24f), new Vector2(460f, 90f)).Transform;
        kit.Text("Title", ribbon, title, 38f, Color.White, Center, new Vector2(0f, 4f), new Vector2(380f, 56f));
        return panel;
    }

    /// <summary>
    /// The x offset counts from the middle of the panel's bottom edge, so each screen can pick the
    /// side its own content leaves free.
    /// </summary>
    private static void Close(TemplateKit kit, Transform panel, Component screen, string operation, float x) =>
        kit.Button("CloseBtn", panel, UiArt.ButtonOrange, "CLOSE", 26f, Bottom, new Vector2(x, 72f), new Vector2(170f, 64f), screen, operation);

    /// <summary>
    /// Looks at direct children only. A missing caption stops the building of the templates here,
    /// rather than surfacing later when the screen writes to it.
    /// </summary>
    private static Label CaptionOf(Button button)
    {
        foreach (var child in button.Transform.Children)
            if (child.Object.Name == "Caption") return child.Object.GetComponent<Label>()!;
        throw new InvalidOperationException($"The button '{button.Object.Name}' has no caption.");
    }
}
