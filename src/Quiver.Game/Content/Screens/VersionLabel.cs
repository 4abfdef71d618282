using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Screens;

/// <summary>The game's version, small in the main screen's bottom-right corner under QUIT, for a player's bug report.</summary>
internal static class VersionLabel
{
    public const string Name = "Version";

    /// <summary>Adds the label to a screen's root; a run that was given no version shows none.</summary>
    public static void Add(TemplateKit kit, Transform root, string? version)
    {
        if (version is null) return;
        var label = kit.Text(Name, root, "v" + version, 16f, Palette.Cream, new Vector2(1f, 0f), new Vector2(-120f, 10f), new Vector2(200f, 18f),
            TextAlignment.BottomRight);
        label.OutlineColor = Palette.Rim;
    }
}
