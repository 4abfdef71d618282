namespace Quiver.Gameplay.UI;

/// <summary>The component of the scene "BirdHunt" that opens the hunt's HUD (after a restart it is still open, and this does nothing).</summary>
public sealed class GameHuntScene : Component
{
    protected override void OnFirstFrame() => GameHuntScreen.Show();
}
