/*
 * Pairs the name of each piece of screen art with the pixel size it is rasterized at, so callers
 * pass a name and never a size. SizeOf reads the table, Texture uses it to fetch one piece from
 * the engine's asset library, and Prepare walks the whole table to make the loading steps. Both
 * routes ask for a piece at the same size. A new piece needs a constant and an entry in Sizes:
 * without the entry, Prepare leaves it out and Texture throws.
 */
using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.UI;

/// <summary>The screens' art by name (files art/ui_*.svg), with the pixel size each piece is rasterized at: the size it is laid out at on the 1280 × 720 canvas.</summary>
public static class UiArt
{
    public const string Panel = "ui_panel";
    public const string Ribbon = "ui_ribbon";
    public const string ButtonGreen = "ui_button_green";
    public const string ButtonOrange = "ui_button_orange";
    public const string ButtonBlue = "ui_button_blue";
    public const string Pause = "ui_pause";
    public const string BarBack = "ui_bar_back";
    public const string BarBlue = "ui_bar_blue";
    public const string BarRed = "ui_bar_red";
    public const string BadgePlayer = "ui_badge_player";
    public const string BadgeEnemy = "ui_badge_enemy";
    public const string Marker = "ui_marker";
    public const string MarkerPlayer = "ui_marker_player";
    public const string Chip = "ui_chip";
    public const string Coin = "ui_coin";
    public const string Bird = "ui_bird";
    public const string Trophy = "ui_trophy";
    public const string Clock = "ui_clock";
    public const string Versus = "ui_icon_versus";
    public const string ReliveBack = "ui_relive_back";
    public const string ReliveRing = "ui_relive_ring";
    public const string ReliveIcon = "ui_relive_icon";
    public const string Focus = "ui_focus";
    public const string Card = "ui_card";
    public const string Star = "ui_star";
    public const string Node = "ui_node";
    public const string Lock = "ui_lock";
    public const string WidePanel = "ui_wide_panel";

    /// <summary>
    /// Names match by exact characters, so "UI_Panel" finds nothing. Some pieces share a size, such
    /// as the three bars at 400 × 40 and the three buttons and the focus piece at 320 × 100; change
    /// such a group together.
    /// </summary>
    private static readonly Dictionary<string, (int Width, int Height)> Sizes = new(StringComparer.Ordinal)
    {
        [Panel] = (640, 480),
        [Ribbon] = (560, 100),
        [ButtonGreen] = (320, 100),
        [ButtonOrange] = (320, 100),
        [ButtonBlue] = (320, 100),
        [Pause] = (96, 96),
        [BarBack] = (400, 40),
        [BarBlue] = (400, 40),
        [BarRed] = (400, 40),
        [BadgePlayer] = (80, 80),
        [BadgeEnemy] = (80, 80),
        [Marker] = (180, 64),
        [MarkerPlayer] = (180, 64),
        [Chip] = (260, 72),
        [Coin] = (64, 64),
        [Bird] = (64, 64),
        [Trophy] = (64, 64),
        [Clock] = (64, 64),
        [Versus] = (64, 64),
        [ReliveBack] = (200, 200),
        [ReliveRing] = (200, 200),
        [ReliveIcon] = (96, 96),
        [Focus] = (320, 100),
        [Card] = (250, 300),
        [Star] = (64, 64),
        [Node] = (96, 96),
        [Lock] = (64, 64),
        [WidePanel] = (1040, 620),
    };

    /// <summary>
    /// An unknown name throws instead of giving a zero size, so a misspelt name shows at the first
    /// request; "ui_chip" gives (260, 72).
    /// </summary>
    public static (int Width, int Height) SizeOf(string art) =>
        Sizes.TryGetValue(art, out var size) ? size : throw new ArgumentException($"There is no screen art named \"{art}\".", nameof(art));

    /// <summary>
    /// The size is looked up first, so an unknown name fails before the asset library is asked.
    /// </summary>
    public static Texture Texture(GameEngine engine, string art)
    {
        var (width, height) = SizeOf(art);
        return engine.Assets.GetTexture(art, width, height);
    }

    /// <summary>One loading step per piece, for the background load of the scene that builds the screens.</summary>
    public static IReadOnlyList<Action> Prepare(GameEngine engine)
    {
        var steps = new List<Action>(Sizes.Count);
        // PrepareTexture is called here for each entry, but the action it returns is only
        // collected; running it is left to the caller.
        foreach (var (art, (width, height)) in Sizes) steps.Add(engine.Assets.PrepareTexture(art, width, height));
        return steps;
    }
}
