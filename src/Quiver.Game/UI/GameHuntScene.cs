using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Scenery;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The component of the scene "BirdHunt" that opens the hunt's HUD (after a restart it is still open, and this does
/// nothing) and keeps the camera high enough that the birds fly under the HUD's panels, whatever the window's shape.
/// </summary>
public sealed class GameHuntScene : Component
{
    // Clear air between the highest wing tip and the panels (a hovered pause button grows a little).
    private const float Clearance = 0.15f;

    private BirdSpawner? _spawner;
    private CameraController? _camera;

    protected override void OnFirstFrame()
    {
        GameHuntScreen.Show();
        _spawner = Engine.FindComponent<BirdSpawner>();
        _camera = Engine.Rendering.MainCamera?.GetComponent<CameraController>();
    }

    protected override void OnAfterUpdates()
    {
        if (GameHuntScreen.Instance is not { } hud || !_spawner.IsAlive() || !_camera.IsAlive()) return;
        _camera.keepBelow(_spawner.HighestTop + Clearance, hud.PanelsBottom);
    }
}
