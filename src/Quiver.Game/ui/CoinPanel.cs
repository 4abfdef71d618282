using Quiver.Engine.UI;

namespace Quiver.Gameplay.UI;

/// <summary>A label that shows the player's coins.</summary>
public sealed class CoinPanel : Component
{
    public Label? text;
}
