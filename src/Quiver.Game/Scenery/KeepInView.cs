using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Scenery;

/// <summary>
/// Keeps an object at the x it was built at unless that lies too near the left edge of the view, as in a narrow
/// window; then it stands <see cref="margin"/> inside the edge, and goes back home when the window widens.
/// </summary>
public sealed class KeepInView : Component
{
    public Camera? cam;
    public float margin = 1.4f;
    private float homeX;

    protected override void OnCreated()
    {
        if (cam is null)
        {
            Engine.Log.Error($"KeepInView on '{Object.Name}' has no camera to keep it in view.");
            Enabled = false;
            return;
        }
        homeX = Transform.Position.X;
        Place();
    }

    protected override void OnAfterUpdates() => Place();

    private void Place()
    {
        float left = cam!.Transform.Position.X - cam.Size * cam.Aspect;
        float x = MathF.Max(homeX, left + margin);
        var p = Transform.Position;
        if (x != p.X) Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
