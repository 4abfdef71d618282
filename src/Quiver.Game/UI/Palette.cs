using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.UI;

/// <summary>The interface's named colours, shared by the screen templates and what the screens draw themselves.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHex("#5a3219");
    public static readonly Color Cream = Color.FromHex("#fff4dc");

    /// <summary>The dark rim of text that sits over the world rather than on a panel.</summary>
    public static readonly Color Rim = Color.FromHex("#2a1d2e");
}
