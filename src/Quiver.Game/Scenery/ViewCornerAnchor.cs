using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Scenery;

/// <summary>
/// Holds a child of the camera at a point of the view (0..1 across, 0..1 up) plus an offset in world units, for any
/// window shape and camera size; its depth is left as it is. A picture that belongs behind a piece of the screens
/// also takes an offset and a size in canvas units (the 1280 × 720 layout scaled to fit the window), so it stays
/// behind that piece however the window is shaped.
/// </summary>
public sealed class ViewCornerAnchor : Component
{
    private static readonly Vector2 CanvasReference = new(1280f, 720f);

    public Camera? cam;
    public Vector2 viewPoint;
    public Vector2 offset;
    public Vector2 canvasOffset;

    /// <summary>Zero leaves the scale as it is.</summary>
    public Vector2 canvasSize;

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
        var screen = Engine.Screen;
        // World units per canvas unit: the canvas's pixels per unit over the camera's pixels per world unit.
        float canvasScale = MathF.Min(screen.Width / CanvasReference.X, screen.Height / CanvasReference.Y);
        float perCanvasUnit = canvasScale * 2f * halfHeight / screen.Height;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(
            (viewPoint.X * 2f - 1f) * halfWidth + offset.X + canvasOffset.X * perCanvasUnit,
            (viewPoint.Y * 2f - 1f) * halfHeight + offset.Y + canvasOffset.Y * perCanvasUnit,
            local.Z);
        if (canvasSize != Vector2.Zero)
            Transform.LocalScale = new Vector3(canvasSize.X * perCanvasUnit, canvasSize.Y * perCanvasUnit, Transform.LocalScale.Z);
    }
}
