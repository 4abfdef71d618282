namespace Quiver.Gameplay.UI;

/// <summary>The component of the scene "Game" that opens the duel's HUD.</summary>
public sealed class GameVsScene : Component
{
}
