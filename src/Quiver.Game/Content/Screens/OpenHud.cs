using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Screens;

/// <summary>
/// The open duel's pieces of the versus HUD: the wind under the player's health bar, and the weapon selector in the
/// lower left corner.
/// </summary>
internal static class OpenHud
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 TileSize = new(112f, 96f);

    /// <summary>The rules switch, just under the opponent's choice: last in reading order, so a gamepad's first
    /// press still lands on VS COMPUTER.</summary>
    public static void AddRulesSwitch(TemplateKit kit, Transform root)
    {
        var node = kit.Node("Rules", root, new Vector2(0.5f, 0f), new Vector2(-200f, 20f), new Vector2(240f, 38f));
        var choice = node.Object.AddComponent<RulesChoice>();
        var button = kit.Button("RulesBtn", node.Transform, UiArt.ButtonBlue, "RULES: OPEN", 22f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 38f),
            choice, nameof(RulesChoice.OnSwitchRules));
        foreach (var child in button.Transform.Children)
            if (child.Object.GetComponent<Label>() is { } caption) choice.rulesText = caption;
    }

    public static void Add(TemplateKit kit, Transform root)
    {
        var hud = kit.Fill("Battle", root).Object.AddComponent<BattleHud>();
        var panel = kit.Fill("BattlePanel", hud.Transform);
        hud.panel = panel.Object;

        // Under the player's own bar, clear of the turn banner and the opponent's marker.
        var chip = kit.Ornament("WindChip", panel.Transform, UiArt.Chip, TopLeft, new Vector2(24f, -104f), new Vector2(240f, 92f), TopLeft);
        hud.streamerRight = WorldArt(kit, "StreamerRight", chip.Transform, ArtCatalog.WindRight, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(120f, 52f));
        hud.streamerLeft = WorldArt(kit, "StreamerLeft", chip.Transform, ArtCatalog.WindLeft, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(120f, 52f));
        hud.windText = kit.Text("WindText", chip.Transform, "CALM", 26f, Palette.Cream, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(220f, 30f));
        hud.windText.OutlineColor = Palette.Rim;

        var names = new[] { "1 ARROW", "2 AXE", "3 BOMB" };
        var icons = new[] { ArtCatalog.ArrowPlayer, ArtCatalog.Axe, ArtCatalog.Bomb };
        var iconSizes = new[] { new Vector2(90f, 15f), new Vector2(50f, 50f), new Vector2(46f, 46f) };
        var operations = new[] { nameof(BattleHud.OnPickArrow), nameof(BattleHud.OnPickAxe), nameof(BattleHud.OnPickBomb) };
        hud.weaponTiles = new Image[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var tile = kit.Picture("Weapon" + (i + 1), panel.Transform, UiArt.Chip, BottomLeft, new Vector2(20f + i * (TileSize.X + 10f), 20f), TileSize, BottomLeft);
            tile.CapShare = 0.2f;
            var button = tile.Object.AddComponent<Button>();
            button.Bind(hud, operations[i]);
            WorldArt(kit, "Icon", tile.Transform, icons[i], new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), iconSizes[i]);
            var caption = kit.Text("Caption", tile.Transform, names[i], 22f, Palette.Cream, new Vector2(0.5f, 0f), new Vector2(0f, 27f), new Vector2(104f, 26f));
            caption.OutlineColor = Palette.Rim;
            hud.weaponTiles[i] = tile;
        }
        panel.Object.SetActive(false);
    }

    /// <summary>
    /// A picture from the world's art that lets presses through. The screens' own art is prepared with every menu
    /// load; these pieces are made when the HUD is built, so the classic game's loads keep their length.
    /// </summary>
    private static Image WorldArt(TemplateKit kit, string name, Transform parent, string art, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = kit.Node(name, parent, anchor, position, size).Object.AddComponent<Image>();
        image.Texture = ArtCatalog.Texture(GameEngine.Current, art);
        image.RaycastTarget = false;
        return image;
    }
}
