namespace Quiver.Gameplay.UI;

/// <summary>The component of the scene "BirdHunt" that opens the hunt's HUD.</summary>
public sealed class GameHuntScene : Component
{
}
