/*
 * Builds the screens in code as trees of pictures, texts and buttons. HandTo makes one TemplateKit
 * from the engine, passes it to one builder per screen and stores each result in the manager,
 * while ProgressScreens hands over its own through the same kit. A builder gets a screen component
 * from the kit, hangs elements under its transform and writes labels, bars and panels into the
 * component's fields, which is how the screen reaches them later. Private helpers make the shapes
 * that several screens share, such as dialogs, rows and health bars. The class holds only
 * constants, and no screen builder calls another, so their order in HandTo does not matter to this
 * class.
 */
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Screens;

/// <summary>
/// The screens of the game as templates for the screen manager, laid out on the 1280 × 720 canvas: the main
/// screen, the two match HUDs, the two result screens, the pause screen, and the desktop's settings screen and quit
/// question. Every button is bound to its screen's operation, so scripts and tests press it by that name.
/// </summary>
internal static class ScreenTemplates
{
    /// <summary>
    /// The last component is alpha: 170 of 255 is about two thirds opaque, so the screen beneath a
    /// dialog stays visible.
    /// </summary>
    private static readonly Color ShadeColor = new(24, 14, 30, 170);
    /// <summary>
    /// The vectors from here to BottomRight are fractions of the parent, with (0, 0) at the bottom
    /// left and (1, 1) at the top right. Y therefore grows upwards, and an offset from a top edge
    /// is negative. Some calls pass the same vector a second time as the pivot, so that the
    /// element's own edge or corner is what gets placed.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 SmallButton = new(190f, 64f);
    private static readonly Vector2 RoundButton = new(60f, 60f);
    private static readonly Vector2 ToggleButton = new(150f, 60f);
    private static readonly Vector2 PanelSize = new(640f, 480f);
    private static readonly Vector2 PauseButtonSize = new(300f, 80f);

    /// <summary>The centre of the versus HUD's badge from its top corner (mirrored on the right), and its side, in canvas units.</summary>
    public static readonly Vector2 BadgeCenter = new(60f, -54f);
    /// <summary>
    /// With BadgeCenter at 60 from the side, the badge covers 20 to 100, which leaves 8 units
    /// before the health bar that HealthBar starts at 108. Changing the size or the centre means
    /// checking that gap.
    /// </summary>
    public const float BadgeSize = 80f;

    /// <summary>Builds the templates and hands them to the manager.</summary>
    public static void HandTo(MenuManager manager, GameEngine engine)
    {
        // All the builders share this kit, which carries what they need from the engine, such as
        // textures and the game version.
        var kit = new TemplateKit(engine);
        manager.MainScreenTemplate = MainScreen(kit);
        manager.GameHuntScreenTemplate = GameHuntScreen(kit);
        manager.GameOverHuntTemplate = GameOverHunt(kit);
        manager.GameOverVsScreenTemplate = GameOverVsScreen(kit);
        manager.GameVsScreenTemplate = GameVsScreen(kit);
        manager.PauseScreenTemplate = PauseScreen(kit);
        manager.SettingsScreenTemplate = SettingsScreen(kit);
        manager.QuitScreenTemplate = QuitScreen(kit);
        ProgressScreens.HandTo(manager, kit);
        manager.OnlineScreenTemplate = OnlineScreen(kit);
    }

    public static MainScreen MainScreen(TemplateKit kit)
    {
        var screen = kit.Screen<MainScreen>("MainScreen");
        var root = screen.Transform;
        CoinChip(kit, root);
        // The operation names need the UI prefix because this class has a method called
        // MainScreen: inside nameof the bare name would mean that method and not the screen type.
        // The other builders named after their screens need it for the same reason. With nameof,
        // renaming an operation also renames the binding, or stops the build.
        kit.Button("VsBtn", root, UiArt.ButtonGreen, "VS COMPUTER", 32f, Bottom, new Vector2(-200f, 170f), new Vector2(340f, 110f),
            screen, nameof(UI.MainScreen.OnVsComputer), UiArt.Versus);
        kit.Button("HuntBtn", root, UiArt.ButtonOrange, "BIRD HUNT", 32f, Bottom, new Vector2(200f, 170f), new Vector2(340f, 110f),
            screen, nameof(UI.MainScreen.OnHunting), UiArt.Bird);
        // Under BIRD HUNT, as the opponent's choice sits under VS COMPUTER.
        kit.Button("FriendBtn", root, UiArt.ButtonBlue, "VS FRIEND", 24f, Bottom, new Vector2(120f, 70f), new Vector2(180f, 64f),
            screen, nameof(UI.MainScreen.OnVsFriend));
        kit.Button("OnlineBtn", root, UiArt.ButtonBlue, "VS ONLINE", 24f, Bottom, new Vector2(300f, 70f), new Vector2(180f, 64f),
            screen, nameof(UI.MainScreen.OnVsOnline));
        // The chip takes the same x and width as VS COMPUTER. The button spans 115 to 225 above
        // the bottom edge and the chip 35 to 105, so 10 units stay free between them.
        Opponent(kit, root);
        OpenHud.AddRulesSwitch(kit, root);
        Records(kit, root);
        ProgressScreens.MainScreenButtons(kit, screen);
        // The pivot is set afterwards because this kit.Button call takes none. With the bottom
        // right corner as pivot, the offsets count from the button's own corner: QUIT covers 20 to
        // 84 above the edge and SETTINGS 96 to 160, both ending 20 units from the right. With a
        // centred pivot, half of the 190-unit width would be counted from -20 and run 75 units off
        // the canvas.
        kit.Button("SettingsBtn", root, UiArt.ButtonBlue, "SETTINGS", 26f, BottomRight, new Vector2(-20f, 96f), SmallButton,
            screen, nameof(UI.MainScreen.OnSettings)).GetComponent<RectNode>()!.Pivot = BottomRight;
        kit.Button("QuitBtn", root, UiArt.ButtonOrange, "QUIT", 26f, BottomRight, new Vector2(-20f, 20f), SmallButton,
            screen, nameof(UI.MainScreen.OnQuit)).GetComponent<RectNode>()!.Pivot = BottomRight;
        VersionLabel.Add(kit, root, kit.GameVersion);
        return screen;
    }

    /// <summary>Only the pause button (and in an open duel the weapon tiles) takes presses: the player aims by pressing anywhere, bars and marker included.</summary>
    public static GameVsScreen GameVsScreen(TemplateKit kit)
    {
        var screen = kit.Screen<GameVsScreen>("GameVsScreen");
        var root = screen.Transform;
        // The fill images go to the screen, not their backgrounds, so changing a bar's fill leaves
        // its 400-unit backing in place.
        screen.PlayerHealthBar = HealthBar(kit, root, "Player", UiArt.BadgePlayer, UiArt.BarBlue, "YOU", left: true);
        screen.EnemyHealthBar = HealthBar(kit, root, "Enemy", UiArt.BadgeEnemy, UiArt.BarRed, "ENEMY", left: false);
        // The top centre is free here, since the bars end 508 units in from either side of the
        // 1280-unit canvas, at 508 and 772, and the button covers only 598 to 682.
        PauseButton(kit, root, screen, Top, new Vector2(0f, -14f), nameof(UI.GameVsScreen.OnClickPause));

        // The marker rides the right edge; the HUD sets its height to the opponent's lowest height on screen.
        var marker = kit.Ornament("EnemyInfo", root, UiArt.Marker, Right, new Vector2(-16f, 0f), new Vector2(180f, 64f), new Vector2(1f, 0.5f));
        // The label is a child of the marker, so it moves and hides with it. Its offset of 14
        // units away from the screen's edge is mirrored by the other marker's label.
        screen.uiEnemyDistance = kit.Text("Distance", marker.Transform, "", 34f, Color.White, TemplateKit.Center, new Vector2(-14f, 2f), new Vector2(130f, 50f));
        // Starts hidden; whoever holds uiEnemyInfoPanel has to activate it. The player's marker
        // below works the same way.
        marker.Object.SetActive(false);
        screen.uiEnemyInfoPanel = marker.Object;
        // Its mirror on the left edge, pointing at player 1 on player 2's turn between friends.
        var back = kit.Ornament("PlayerInfo", root, UiArt.MarkerPlayer, Left, new Vector2(16f, 0f), new Vector2(180f, 64f), new Vector2(0f, 0.5f));
        screen.uiPlayerDistance = kit.Text("Distance", back.Transform, "", 34f, Color.White, TemplateKit.Center, new Vector2(14f, 2f), new Vector2(130f, 50f));
        back.Object.SetActive(false);
        screen.uiPlayerInfoPanel = back.Object;

        // Under the pause button, clear of the bars: who shoots now, at each hand-over.
        var turns = kit.Node("Turns", root, Top, Vector2.Zero, Vector2.Zero).Object.AddComponent<TurnBanner>();
        // The parent node has no size and only gives a point at the top centre to hang from. The
        // ribbon's centre is 138 below that point and it is 72 high, so it covers 102 to 174, just
        // under the pause button that ends at 98.
        var ribbon = kit.Ornament("TurnBanner", turns.Transform, UiArt.Ribbon, TemplateKit.Center, new Vector2(0f, -138f), new Vector2(TurnBanner.TurnWidth, 72f));
        // The component sits on the parent node and holds the ribbon by reference, so deactivating
        // the ribbon does not deactivate the node that carries the component.
        turns.banner = ribbon.Object;
        // The caption takes its width from TurnWidth, less 20 units at each end, so it follows the
        // ribbon when that constant changes.
        turns.caption = kit.Text("Caption", ribbon.Transform, "", 34f, Color.White, TemplateKit.Center, new Vector2(0f, 3f), new Vector2(TurnBanner.TurnWidth - 40f, 48f));
        OpenHud.Add(kit, root);
        return screen;
    }

    /// <summary>Only the pause button takes presses, as on the duel's HUD.</summary>
    public static GameHuntScreen GameHuntScreen(TemplateKit kit)
    {
        var screen = kit.Screen<GameHuntScreen>("GameHuntScreen");
        var root = screen.Transform;
        // Ornaments are used for the HUD's images instead of pictures, because a press on them has
        // to reach the aiming beneath. Anything added here should keep to that, or it leaves a
        // spot where the player cannot aim.
        var clock = kit.Ornament("Clock", root, UiArt.Chip, Top, new Vector2(0f, -18f), new Vector2(260f, 72f), Top);
        kit.Ornament("Icon", clock.Transform, UiArt.Clock, Left, new Vector2(42f, 2f), new Vector2(52f, 52f));
        screen.uiTimeText = kit.Text("Time", clock.Transform, "01 : 00", 42f, Palette.Cream, TemplateKit.Center, new Vector2(24f, 0f), new Vector2(170f, 56f));

        var birds = kit.Ornament("Birds", root, UiArt.Chip, TopLeft, new Vector2(20f, -18f), new Vector2(260f, 72f), TopLeft);
        kit.Ornament("Icon", birds.Transform, UiArt.Bird, Left, new Vector2(44f, 0f), new Vector2(56f, 56f));
        screen.uiBirdsHitText = kit.Text("BirdsHit", birds.Transform, "0", 42f, Palette.Cream, TemplateKit.Center, new Vector2(24f, 0f), new Vector2(170f, 56f));

        // The clock holds the top centre on this HUD, so the button goes to the right corner,
        // unlike on the duel's.
        PauseButton(kit, root, screen, TopRight, new Vector2(-20f, -12f), nameof(UI.GameHuntScreen.OnClickPause));
        return screen;
    }

    /// <summary>
    /// Lays two panels, the offer to relive and the result, over the same dialog. Both are built
    /// inactive, so only the title and the dialog itself show until one of the panels is activated
    /// through its field. They share the space under the title and would overlap if both were
    /// active.
    /// </summary>
    public static GameOverVsScreen GameOverVsScreen(TemplateKit kit)
    {
        var screen = kit.Screen<GameOverVsScreen>("GameOverVsScreen");
        var panel = Dialog(kit, screen.Transform, "You have Lost :(", out screen.uiGameStateLabel);

        var relive = kit.Fill("RelivePanel", panel).Object;
        kit.Text("Offer", relive.Transform, "Another try?", 36f, Palette.Ink, Top, new Vector2(0f, -96f), new Vector2(520f, 48f));
        // Put together by hand like PauseButton, with Button and CustomButton added to a picture,
        // because it is made of layers: a backing, the ring, an icon and a caption. The layers are
        // children of the backing and move with it.
        var button = kit.Picture("ReliveBtn", relive.Transform, UiArt.ReliveBack, TemplateKit.Center, new Vector2(0f, -6f), new Vector2(200f, 200f));
        button.Object.AddComponent<Button>().Bind(screen, nameof(UI.GameOverVsScreen.Relive));
        button.Object.AddComponent<CustomButton>();
        var ring = kit.Picture("Time", button.Transform, UiArt.ReliveRing, TemplateKit.Center, Vector2.Zero, new Vector2(200f, 200f));
        ring.FillMethod = FillMethod.Radial360;
        // Despite its name, the field receives the ring's image and not the button. With the
        // radial fill set above, the image's fill amount decides how much of the circle is drawn.
        screen.reliveBtn = ring;
        kit.Picture("Icon", button.Transform, UiArt.ReliveIcon, TemplateKit.Center, new Vector2(0f, 16f), new Vector2(72f, 72f));
        kit.Text("Caption", button.Transform, "RELIVE", 26f, Color.White, TemplateKit.Center, new Vector2(0f, -36f), new Vector2(120f, 32f));
        kit.Text("Hint", relive.Transform, "Click before the ring runs out", 24f, Palette.Ink, Bottom, new Vector2(0f, 112f), new Vector2(520f, 32f));
        kit.Button("NoThanksBtn", relive.Transform, UiArt.ButtonOrange, "NO THANKS", 24f, Bottom, new Vector2(0f, 50f), new Vector2(220f, 60f),
            screen, nameof(UI.GameOverVsScreen.NoThanks));
        relive.SetActive(false);
        screen.relivePanel = relive;

        var result = kit.Fill("ResultPanel", panel).Object;
        var rows = result.Transform;
        screen.uiYouWon = StatRow(kit, rows, "Coins", UiArt.Coin, "Coins", 84f);
        screen.wonRate = StatRow(kit, rows, "WinRate", UiArt.Trophy, "Win rate", 4f);
        // The line is 36 high and centred at -56, so it ends at -74. The buttons below are centred
        // 104 above the bottom of a 480-high panel, at -136, and reach up to -91, so there is no
        // room for another row.
        screen.shotStats = kit.Text("ShotStats", rows, "", 28f, Palette.Ink, TemplateKit.Center, new Vector2(0f, -56f), new Vector2(560f, 36f));
        ResultButtons(kit, rows, screen, nameof(UI.GameOverVsScreen.ClickMenuBtn), nameof(UI.GameOverVsScreen.ClickReplayBtn), nameof(UI.GameOverVsScreen.ClickRestartBtn));
        result.SetActive(false);
        screen.resultPanel = result;
        ProgressScreens.Highlight(kit, screen);
        return screen;
    }

    public static GameOverHunt GameOverHunt(TemplateKit kit)
    {
        var screen = kit.Screen<GameOverHunt>("GameOverHunt");
        // Dialog writes the title label straight into the screen's field, so the screen can
        // replace the text given here.
        var panel = Dialog(kit, screen.Transform, "Did you have a good hunt?", out screen.uiGameStateLabel);
        // This title is longer than the other dialogs', but Dialog gives each title the same
        // 440-unit box, so the font is reduced from 40. The size belongs to the label and also
        // applies to text set on it later.
        screen.uiGameStateLabel.FontSize = 32f;
        // The three rows are 70 units apart and 64 high, which leaves gaps of 6. The last one ends
        // at -58, above the buttons that start at -91.
        screen.uiStatBirdHits = StatRow(kit, panel, "BirdHits", UiArt.Bird, "Birds hit", 114f);
        screen.uiStatBestScore = StatRow(kit, panel, "BestScore", UiArt.Trophy, "Best hunt", 44f);
        screen.uiCoinText = StatRow(kit, panel, "Coins", UiArt.Coin, "Coins", -26f);
        ResultButtons(kit, panel, screen, nameof(UI.GameOverHunt.ClickMenuBtn), nameof(UI.GameOverHunt.ClickReplayBtn), nameof(UI.GameOverHunt.ClickRestartBtn));
        return screen;
    }

    public static PauseScreen PauseScreen(TemplateKit kit)
    {
        var screen = kit.Screen<PauseScreen>("PauseScreen");
        // The title never needs changing through a field, so the label is discarded.
        var panel = Dialog(kit, screen.Transform, "PAUSED", out _);
        // The first three buttons are 80 high and 86 apart, so they leave gaps of 6; SETTINGS is
        // smaller and ends at -178, inside the panel's lower edge at -240.
        kit.Button("ResumeBtn", panel, UiArt.ButtonBlue, "RESUME", 32f, TemplateKit.Center, new Vector2(0f, 104f), PauseButtonSize,
            screen, nameof(UI.PauseScreen.ClickResumeBtn));
        kit.Button("RestartBtn", panel, UiArt.ButtonGreen, "RESTART", 32f, TemplateKit.Center, new Vector2(0f, 18f), PauseButtonSize,
            screen, nameof(UI.PauseScreen.ClickRestartBtn));
        kit.Button("MenuBtn", panel, UiArt.ButtonOrange, "MENU", 32f, TemplateKit.Center, new Vector2(0f, -68f), PauseButtonSize,
            screen, nameof(UI.PauseScreen.ClickMenuBtn));
        kit.Button("SettingsBtn", panel, UiArt.ButtonBlue, "SETTINGS", 28f, TemplateKit.Center, new Vector2(0f, -148f), new Vector2(240f, 60f),
            screen, nameof(UI.PauseScreen.ClickSettingsBtn));
        return screen;
    }

    public static SettingsScreen SettingsScreen(TemplateKit kit)
    {
        var screen = kit.Screen<SettingsScreen>("SettingsScreen");
        // The panel is taller than the default to hold five rows, 72 units apart, from 150 down to
        // -138. The last row ends at -170 and CLOSE starts at -178, so a further row needs a
        // taller panel and new positions.
        var panel = Dialog(kit, screen.Transform, "SETTINGS", out _, new Vector2(640f, 580f));

        var volume = SettingRow(kit, panel, "Volume", "Volume", 150f);
        // The volume controls are placed by their centres from the row's right edge: the minus
        // button covers 280 to 220 units in, the bar 215 to 95 and the plus button 90 to 30, with
        // gaps of 5.
        kit.Button("VolumeDown", volume, UiArt.ButtonBlue, "-", 34f, Right, new Vector2(-250f, 0f), RoundButton, screen, nameof(UI.SettingsScreen.OnVolumeDown));
        var back = kit.Ornament("VolumeBar", volume, UiArt.BarBack, Right, new Vector2(-155f, 0f), new Vector2(120f, 28f));
        var bar = kit.Ornament("Level", back.Transform, UiArt.BarBlue, TemplateKit.Center, Vector2.Zero, new Vector2(120f, 28f));
        // The level has the same size as its backing and shows its value through the horizontal
        // fill, not through its width, so the image is never resized.
        bar.FillMethod = FillMethod.Horizontal;
        screen.volumeBar = bar;
        screen.volumeText = kit.Text("Percent", back.Transform, "100%", 24f, Color.White, TemplateKit.Center, Vector2.Zero, new Vector2(120f, 28f));
        screen.volumeText.OutlineColor = Palette.Rim;
        kit.Button("VolumeUp", volume, UiArt.ButtonBlue, "+", 34f, Right, new Vector2(-60f, 0f), RoundButton, screen, nameof(UI.SettingsScreen.OnVolumeUp));

        // Each toggle is a button bound to the screen's operation. The returned Toggle is kept in
        // a field so that the screen can reach its picture and caption.
        screen.muteToggle = ToggleRow(kit, panel, screen, "Mute", "Mute (M)", 78f, nameof(UI.SettingsScreen.OnToggleMute));
        screen.fullscreenToggle = ToggleRow(kit, panel, screen, "Fullscreen", "Fullscreen (F11)", 6f, nameof(UI.SettingsScreen.OnToggleFullscreen));
        screen.previewToggle = ToggleRow(kit, panel, screen, "Preview", "Aiming dots", -66f, nameof(UI.SettingsScreen.OnTogglePreview));
        screen.analyticsToggle = ToggleRow(kit, panel, screen, "Analytics", "Analytics", -138f, nameof(UI.SettingsScreen.OnToggleAnalytics));
        kit.Button("CloseBtn", panel, UiArt.ButtonOrange, "CLOSE", 30f, Bottom, new Vector2(0f, 78f), new Vector2(240f, 68f), screen, nameof(UI.SettingsScreen.OnClose));
        return screen;
    }

    public static QuitScreen QuitScreen(TemplateKit kit)
    {
        var screen = kit.Screen<QuitScreen>("QuitScreen");
        // The panel is smaller than the default because it holds one question and two buttons.
        // These are 220 wide and centred 126 to either side, which leaves 32 units between them to
        // keep STAY and QUIT apart.
        var panel = Dialog(kit, screen.Transform, "QUIT?", out _, new Vector2(560f, 360f));
        kit.Text("Question", panel, "Leave Quiver for now?", 34f, Palette.Ink, TemplateKit.Center, new Vector2(0f, 10f), new Vector2(480f, 48f));
        kit.Button("StayBtn", panel, UiArt.ButtonGreen, "STAY", 32f, Bottom, new Vector2(-126f, 84f), new Vector2(220f, 84f), screen, nameof(UI.QuitScreen.OnStay));
        kit.Button("QuitBtn", panel, UiArt.ButtonOrange, "QUIT", 32f, Bottom, new Vector2(126f, 84f), new Vector2(220f, 84f), screen, nameof(UI.QuitScreen.OnConfirmQuit));
        return screen;
    }

    /// <summary>VS ONLINE: HOST and JOIN above, the host's addresses or the join field and the games nearby below.</summary>
    public static OnlineScreen OnlineScreen(TemplateKit kit)
    {
        var screen = kit.Screen<OnlineScreen>("OnlineScreen");
        var panel = Dialog(kit, screen.Transform, "VS ONLINE", out _, new Vector2(820f, 560f));
        kit.Button("HostBtn", panel, UiArt.ButtonGreen, "HOST", 30f, Top, new Vector2(-130f, -150f), new Vector2(220f, 72f), screen, nameof(UI.OnlineScreen.OnHost));
        kit.Button("JoinBtn", panel, UiArt.ButtonOrange, "JOIN", 30f, Top, new Vector2(130f, -150f), new Vector2(220f, 72f), screen, nameof(UI.OnlineScreen.OnShowJoin));
        screen.status = kit.Text("Status", panel, "", 24f, Palette.Ink, Bottom, new Vector2(0f, 150f), new Vector2(740f, 40f));

        // The host panel and the join panel below use the same area, from -50 to 70 and from -85
        // to 85 around the dialog's centre, so only one can be readable at a time. The status line
        // and BACK lie outside both and belong to the dialog itself.
        var host = kit.Node("HostPanel", panel, TemplateKit.Center, new Vector2(0f, 10f), new Vector2(740f, 120f)).Object;
        kit.Text("Give", host.Transform, "Give your friend this address and port:", 26f, Palette.Ink, Top, new Vector2(0f, -20f), new Vector2(720f, 40f));
        screen.addresses = kit.Text("Addresses", host.Transform, "", 30f, Palette.Ink, Top, new Vector2(0f, -70f), new Vector2(720f, 44f));
        screen.hostPanel = host;

        var join = kit.Node("JoinPanel", panel, TemplateKit.Center, new Vector2(0f, 0f), new Vector2(740f, 170f)).Object;
        // The field is a button, so a press on it runs OnFocusAddress. Its own caption stays empty
        // because the typed text has a separate label, which is given to the TextEntry.
        var field = kit.Button("AddressField", join.Transform, UiArt.Chip, "", 26f, Top, new Vector2(-170f, -36f), new Vector2(400f, 64f), screen, nameof(UI.OnlineScreen.OnFocusAddress));
        var entry = field.Object.AddComponent<TextEntry>();
        entry.label = kit.Text("Text", field.Transform, "", 28f, Palette.Cream, TemplateKit.Center, new Vector2(0f, 2f), new Vector2(370f, 44f));
        // The entry gets the screen and the screen gets the entry, so each can reach the other;
        // both links have to be set.
        entry.screen = screen;
        screen.address = entry;
        kit.Button("PasteBtn", join.Transform, UiArt.ButtonBlue, "PASTE", 24f, Top, new Vector2(120f, -36f), new Vector2(150f, 60f), screen, nameof(UI.OnlineScreen.OnPaste));
        kit.Button("ConnectBtn", join.Transform, UiArt.ButtonGreen, "CONNECT", 24f, Top, new Vector2(290f, -36f), new Vector2(160f, 60f), screen, nameof(UI.OnlineScreen.OnConnect));
        var lan = new List<Button>();
        // A binding carries only an operation's name and no argument, so every button needs its
        // own operation to tell which game was chosen. The position in this array is also the
        // position in lanButtons, and the two must stay in step.
        string[] lanOperations = [nameof(UI.OnlineScreen.OnLan0), nameof(UI.OnlineScreen.OnLan1), nameof(UI.OnlineScreen.OnLan2)];
        for (int i = 0; i < lanOperations.Length; i++)
        {
            // The centres are -240, 0 and 240, and each button is 230 wide, which leaves gaps of
            // 10 and covers -355 to 355 in a panel that reaches 370 either way. A fourth at 480
            // would fall outside it, so adding one takes a new layout as well as a new operation.
            var button = kit.Button("Lan" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), join.Transform, UiArt.ButtonBlue, "JOIN", 20f, Top,
                new Vector2(-240f + 240f * i, -120f), new Vector2(230f, 52f), screen, lanOperations[i]);
            // The buttons start hidden and can be shown one by one through lanButtons.
            button.Object.SetActive(false);
            lan.Add(button);
        }
        screen.lanButtons = [.. lan];
        screen.joinPanel = join;
        kit.Button("BackBtn", panel, UiArt.ButtonOrange, "BACK", 28f, Bottom, new Vector2(0f, 76f), new Vector2(220f, 64f), screen, nameof(UI.OnlineScreen.OnBack));
        return screen;
    }

    /// <summary>The coins in a chip at the top right, kept up to date by a coin panel.</summary>
    private static void CoinChip(TemplateKit kit, Transform root)
    {
        var chip = kit.Picture("Coins", root, UiArt.Chip, TopRight, new Vector2(-24f, -24f), new Vector2(260f, 72f), TopRight);
        kit.Picture("Icon", chip.Transform, UiArt.Coin, Left, new Vector2(42f, 0f), new Vector2(52f, 52f));
        var panel = chip.Object.AddComponent<CoinPanel>();
        // The icon ends 68 units into the 260-unit chip. The count is centred 24 to the right of
        // the middle, so its 170-unit box starts at 69 and a growing number keeps clear of the
        // icon.
        panel.text = kit.Text("Count", chip.Transform, "0", 40f, Palette.Cream, TemplateKit.Center, new Vector2(24f, 0f), new Vector2(170f, 56f));
    }

    /// <summary>A fighter's badge and health bar at a top corner; the bar empties toward the badge's far side.</summary>
    private static Image HealthBar(TemplateKit kit, Transform root, string name, string badge, string fill, string caption, bool left)
    {
        // Multiplying the x offsets by this sign mirrors the layout. The bar starts at 108 from
        // the left corner and runs right, or at -108 from the right corner and runs left, since
        // the corner is also its pivot.
        float side = left ? 1f : -1f;
        var corner = left ? TopLeft : TopRight;
        kit.Ornament(name + "Badge", root, badge, corner, new Vector2(BadgeCenter.X * side, BadgeCenter.Y), new Vector2(BadgeSize, BadgeSize));
        var back = kit.Ornament(name + "Bar", root, UiArt.BarBack, corner, new Vector2(108f * side, -22f), new Vector2(400f, 40f), corner);
        var bar = kit.Ornament(name + "Health", back.Transform, fill, TemplateKit.Center, Vector2.Zero, new Vector2(400f, 40f));
        bar.FillMethod = FillMethod.Horizontal;
        // The fill starts at the end next to the badge on both sides, so the health that remains
        // stays beside the badge and the empty part grows toward the middle of the screen.
        bar.FillOrigin = left ? FillOrigin.Left : FillOrigin.Right;
        kit.Text(name + "Name", root, caption, 26f, Palette.Cream, corner, new Vector2(208f * side, -80f), new Vector2(180f, 30f),
            left ? TextAlignment.Left : TextAlignment.Right).OutlineColor = Palette.Rim;
        return bar;
    }

    /// <summary>
    /// The corner serves as both anchor and pivot, so the position is the gap between the canvas
    /// edge and the button's own edge. With Top and (0, -14), the 84-unit button covers 14 to 98
    /// below the top.
    /// </summary>
    private static void PauseButton(TemplateKit kit, Transform root, Component screen, Vector2 corner, Vector2 position, string operation)
    {
        var picture = kit.Picture("PauseBtn", root, UiArt.Pause, corner, position, new Vector2(84f, 84f), corner);
        picture.Object.AddComponent<Button>().Bind(screen, operation);
        picture.Object.AddComponent<CustomButton>();
    }

    /// <summary>A shade over everything beneath, a panel in the middle and a ribbon with the title across its top.</summary>
    private static Transform Dialog(TemplateKit kit, Transform root, string title, out Label titleLabel, Vector2? size = null)
    {
        kit.Shade(root, ShadeColor);
        // The ribbon rises 44 units above the panel's top edge, since its centre is 6 below that
        // edge and it is 100 high. Lowering the panel by 24 roughly centres the two together: with
        // the default height they cover -264 to 260.
        var panel = kit.Picture("Panel", root, UiArt.Panel, TemplateKit.Center, new Vector2(0f, -24f), size ?? PanelSize).Transform;
        var ribbon = kit.Picture("Ribbon", panel, UiArt.Ribbon, Top, new Vector2(0f, -6f), new Vector2(560f, 100f)).Transform;
        titleLabel = kit.Text("Title", ribbon, title, 40f, Color.White, TemplateKit.Center, new Vector2(0f, 4f), new Vector2(440f, 60f));
        return panel;
    }

    /// <summary>An icon, a caption and a value in one row of a panel; returns the value's label.</summary>
    private static Label StatRow(TemplateKit kit, Transform panel, string name, string icon, string caption, float y)
    {
        // Rows are placed by their centre, measured from the panel's centre, so callers pass a y
        // that is positive in the upper half.
        var row = kit.Node(name, panel, TemplateKit.Center, new Vector2(0f, y), new Vector2(480f, 64f)).Transform;
        kit.Picture("Icon", row, icon, Left, new Vector2(32f, 0f), new Vector2(56f, 56f));
        // The position is the centre of the text box: 200 less half of 260 makes the left-aligned
        // caption start at 70, 10 units after the icon's edge at 60.
        kit.Text("Caption", row, caption, 34f, Palette.Ink, Left, new Vector2(200f, 0f), new Vector2(260f, 48f), TextAlignment.Left);
        return kit.Text("Value", row, "0", 44f, Palette.Ink, Right, new Vector2(-80f, 0f), new Vector2(160f, 56f), TextAlignment.Right);
    }

    /// <summary>A row of the settings: its caption on the left; returns the row for its controls on the right.</summary>
    private static Transform SettingRow(TemplateKit kit, Transform panel, string name, string caption, float y)
    {
        var row = kit.Node(name, panel, TemplateKit.Center, new Vector2(0f, y), new Vector2(540f, 64f)).Transform;
        kit.Text("Caption", row, caption, 30f, Palette.Ink, Left, new Vector2(140f, 0f), new Vector2(280f, 48f), TextAlignment.Left);
        return row;
    }

    /// <summary>
    /// Builds a settings row with a button and adds a Toggle to it. The press goes to the screen's
    /// operation, and the Toggle is only given the picture, caption and two textures that make up
    /// its look. The button starts green with ON, whatever the setting is, until the Toggle or the
    /// screen changes it.
    /// </summary>
    private static Toggle ToggleRow(TemplateKit kit, Transform panel, Component screen, string name, string caption, float y, string operation)
    {
        var row = SettingRow(kit, panel, name, caption, y);
        var button = kit.Button("Toggle", row, UiArt.ButtonGreen, "ON", 28f, Right, new Vector2(-85f, 0f), ToggleButton, screen, operation);
        var toggle = button.Object.AddComponent<Toggle>();
        toggle.picture = button.GetComponent<Image>();
        toggle.caption = CaptionOf(button);
        toggle.onTexture = kit.TextureOf(UiArt.ButtonGreen);
        toggle.offTexture = kit.TextureOf(UiArt.ButtonOrange);
        return toggle;
    }

    /// <summary>
    /// Finds the label that kit.Button puts under a button, by looking for a direct child named
    /// Caption. It depends on that name, and the first match is used. If there is none it throws,
    /// so a changed name shows up while the templates are being built and not when a toggle is
    /// first used.
    /// </summary>
    private static Label CaptionOf(Button button)
    {
        foreach (var child in button.Transform.Children)
            if (child.Object.Name == "Caption") return child.Object.GetComponent<Label>()!;
        throw new InvalidOperationException($"The button '{button.Object.Name}' has no caption.");
    }

    /// <summary>The opponent's skill under VS COMPUTER, stepped through with the arrows either side.</summary>
    private static void Opponent(TemplateKit kit, Transform root)
    {
        var chip = kit.Picture("Opponent", root, UiArt.Chip, Bottom, new Vector2(-200f, 70f), new Vector2(340f, 70f));
        // A picture would take presses itself; with this off, only the two arrow buttons on the
        // chip do.
        chip.RaycastTarget = false;
        var choice = chip.Object.AddComponent<OpponentChoice>();
        // The arrows are bound to the OpponentChoice on the chip and not to the main screen, so
        // the choice handles its own presses.
        kit.Button("SkillDown", chip.Transform, UiArt.ButtonBlue, "<", 30f, Left, new Vector2(32f, 0f), new Vector2(52f, 52f), choice, nameof(OpponentChoice.OnPreviousSkill));
        // No text smaller than 22 canvas units: at 800 × 600 that is still 14 px.
        kit.Text("Caption", chip.Transform, "OPPONENT", 22f, Palette.Cream, Top, new Vector2(0f, -15f), new Vector2(220f, 24f));
        choice.skillText = kit.Text("Skill", chip.Transform, "EASY", 26f, Color.White, TemplateKit.Center, new Vector2(0f, -11f), new Vector2(220f, 32f));
        kit.Button("SkillUp", chip.Transform, UiArt.ButtonBlue, ">", 30f, Right, new Vector2(-32f, 0f), new Vector2(52f, 52f), choice, nameof(OpponentChoice.OnNextSkill));
    }

    /// <summary>The player's records in a card at the top left.</summary>
    private static void Records(TemplateKit kit, Transform root)
    {
        var card = kit.Ornament("Records", root, UiArt.Card, TopLeft, new Vector2(20f, -20f), new Vector2(250f, 300f), TopLeft);
        var records = card.Object.AddComponent<RecordsPanel>();
        kit.Text("Title", card.Transform, "RECORDS", 26f, Palette.Cream, Top, new Vector2(0f, -28f), new Vector2(220f, 34f));
        // The order of these entries decides the index of each label in values, and the
        // assignments at the end rely on it. Moving or inserting an entry without changing them
        // would show a number beside the wrong caption.
        var rows = new (string Caption, string Name)[]
        {
            ("Wins", "Wins"), ("Losses", "Losses"), ("Win rate", "WinRate"), ("Matches", "Matches"), ("Hunts", "Hunts"), ("Best hunt", "BestHunt"), ("Coins", "Coins"),
        };
        var values = new Label[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 32 apart, so the seventh is centred at -74 - 6 × 32 = -266 and ends at
            // -280, inside the 300-unit card. An eighth would end at -312 and need a taller card.
            float y = -74f - i * 32f;
            // The caption's box covers 20 to 180 and the value's 120 to 230 across the card. They
            // share the middle, so the caption is aligned left and the value right to keep short
            // texts apart.
            kit.Text(rows[i].Name + "Caption", card.Transform, rows[i].Caption, 22f, Palette.Cream, TopLeft, new Vector2(100f, y), new Vector2(160f, 28f), TextAlignment.Left);
            values[i] = kit.Text(rows[i].Name, card.Transform, "0", 22f, Color.White, TopRight, new Vector2(-75f, y), new Vector2(110f, 28f), TextAlignment.Right);
        }
        records.wins = values[0];
        records.losses = values[1];
        records.winRate = values[2];
        records.matches = values[3];
        records.hunts = values[4];
        records.bestHunt = values[5];
        records.coins = values[6];
    }

    /// <summary>
    /// Shared by both result screens, whose operations are passed by name because the screens have
    /// no common type here. The buttons are 184 wide and 196 apart, so three of them with gaps of
    /// 12 take 576 of the panel's 640 units.
    /// </summary>
    private static void ResultButtons(TemplateKit kit, Transform panel, Component screen, string menu, string replay, string restart)
    {
        var size = new Vector2(184f, 90f);
        kit.Button("MenuBtn", panel, UiArt.ButtonOrange, "MENU", 30f, Bottom, new Vector2(-196f, 104f), size, screen, menu);
        kit.Button("ReplayBtn", panel, UiArt.ButtonBlue, "REPLAY", 30f, Bottom, new Vector2(0f, 104f), size, screen, replay);
        kit.Button("RestartBtn", panel, UiArt.ButtonGreen, "RESTART", 30f, Bottom, new Vector2(196f, 104f), size, screen, restart);
    }
}
