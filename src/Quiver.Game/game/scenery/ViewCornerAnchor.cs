using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Scenery;

/// <summary>
/// Holds a child of the camera at a point of the view (0..1 across, 0..1 up) plus an offset in world units, for any
/// window shape and camera size; its depth is left as it is.
/// </summary>
public sealed class ViewCornerAnchor : Component
{
    public Camera? cam;
    public Vector2 viewPoint;
    public Vector2 offset;

    protected override void OnCreated()
    {
        if (cam is null)
        {
            Engine.Log.Error($"ViewCornerAnchor on '{Object.Name}' has no camera to hold it in view.");
            Enabled = false;
            return;
        }
        Place();
    }

    protected override void OnAfterUpdates() => Place();

    private void Place()
    {
        float halfHeight = cam!.Size;
        float halfWidth = halfHeight * cam.Aspect;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(
            (viewPoint.X * 2f - 1f) * halfWidth + offset.X,
            (viewPoint.Y * 2f - 1f) * halfHeight + offset.Y,
            local.Z);
    }
}
