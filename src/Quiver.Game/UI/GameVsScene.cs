namespace Quiver.Gameplay.UI;

/// <summary>The component of the scene "Game" that opens the duel's HUD (after a restart it is still open, and this does nothing).</summary>
public sealed class GameVsScene : Component
{
    protected override void OnFirstFrame() => GameVsScreen.Show();
}
