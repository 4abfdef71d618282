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
    private DrawKey[] _keys = [];
    private WorldDrawItem[] _sorted = [];
    private int _sortedCount;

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
            return SortFarToNear(ReadOnlySpan<WorldDrawItem>.Empty);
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
        return SortFarToNear(CollectionsMarshal.AsSpan(items));
    }

    internal void AddCamera(Camera camera) => CreationOrder.Insert(_cameras, camera);

    internal void RemoveCamera(Camera camera) => CreationOrder.Remove(_cameras, camera);

    internal void AddVisual(Visual visual) => CreationOrder.Insert(_visuals, visual);

    internal void RemoveVisual(Visual visual) => CreationOrder.Remove(_visuals, visual);

    /// <summary>Sorts small keys rather than the items themselves (each well over a hundred bytes), then lays the items out in that order.</summary>
    private ReadOnlySpan<WorldDrawItem> SortFarToNear(ReadOnlySpan<WorldDrawItem> items)
    {
        int count = items.Length;
        if (_keys.Length < count)
        {
            int size = Math.Max(count, 2 * _keys.Length);
            _keys = new DrawKey[size];
            _sorted = new WorldDrawItem[size];
        }
        var keys = _keys.AsSpan(0, count);
        for (int i = 0; i < count; i++) keys[i] = new DrawKey(items[i].Depth, items[i].Order, items[i].SubOrder, i);
        keys.Sort();
        var sorted = _sorted.AsSpan(0, count);
        for (int i = 0; i < count; i++) sorted[i] = items[keys[i].Index];
        // Last frame's longer tail would keep its textures and texts reachable.
        if (_sortedCount > count) Array.Clear(_sorted, count, _sortedCount - count);
        _sortedCount = count;
        return sorted;
    }

    private readonly record struct DrawKey(float Depth, long Order, int SubOrder, int Index) : IComparable<DrawKey>
    {
        /// <summary>Far to near; ties in creation order, then in the order within one renderer.</summary>
        public int CompareTo(DrawKey other)
        {
            int byDepth = other.Depth.CompareTo(Depth);
            if (byDepth != 0) return byDepth;
            int byOrder = Order.CompareTo(other.Order);
            return byOrder != 0 ? byOrder : SubOrder.CompareTo(other.SubOrder);
        }
    }
}
