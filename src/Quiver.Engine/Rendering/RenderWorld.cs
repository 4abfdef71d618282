using System.Runtime.InteropServices;

namespace Quiver.Engine.Rendering;

/// <summary>
/// The drawing model: the cameras and everything that puts something into the world picture. A host draws a
/// frame as: clear to <see cref="BackgroundColor"/>, draw <see cref="BuildWorldList"/> in order, then the user
/// interface's list on top (see <see cref="UI.UiSystem.BuildDrawList"/>).
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Visual> _visuals = new();
    private readonly WorldListBuilder _builder = new();

    private static readonly Comparison<WorldDrawItem> FarToNear = CompareFarToNear;

    internal RenderWorld(GameEngine engine) => _ = engine;

    /// <summary>The first running camera, in creation order, on an object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                var camera = _cameras[i];
                if (camera.IsRunning && camera.Object.Tag == Camera.MainCameraTag) return camera;
            }
            return null;
        }
    }

    /// <summary>The main camera's background, or black when there is none.</summary>
    public Color BackgroundColor => MainCamera?.BackgroundColor ?? Color.Black;

    /// <summary>
    /// This frame's world items seen through the main camera, far to near (ties in creation order). Empty without
    /// a main camera. The list is rebuilt in place by the next call.
    /// </summary>
    public ReadOnlySpan<WorldDrawItem> BuildWorldList()
    {
        var camera = MainCamera;
        var items = _builder.Items;
        if (camera is null)
        {
            items.Clear();
            return ReadOnlySpan<WorldDrawItem>.Empty;
        }
        _builder.Begin(camera);
        try
        {
            for (int i = 0; i < _visuals.Count; i++)
            {
                var visual = _visuals[i];
                if (visual.IsRunning) visual.Emit(_builder);
            }
        }
        finally
        {
            _builder.End();
        }
        var span = CollectionsMarshal.AsSpan(items);
        span.Sort(FarToNear);
        return span;
    }

    internal void AddCamera(Camera camera) => CreationOrder.Insert(_cameras, camera);

    internal void RemoveCamera(Camera camera) => CreationOrder.Remove(_cameras, camera);

    internal void AddVisual(Visual visual) => CreationOrder.Insert(_visuals, visual);

    internal void RemoveVisual(Visual visual) => CreationOrder.Remove(_visuals, visual);

    private static int CompareFarToNear(WorldDrawItem a, WorldDrawItem b)
    {
        int byDepth = b.Depth.CompareTo(a.Depth);
        if (byDepth != 0) return byDepth;
        int byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.SubOrder.CompareTo(b.SubOrder);
    }
}
