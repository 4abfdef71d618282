using System.Numerics;
using Quiver.Engine.Mathematics;

namespace Quiver.Engine.Rendering;

/// <summary>
/// Collects a frame's world items through one camera, dropping what lies outside its depth range and quads wholly
/// outside the view (a match scene has ten times more quads than it shows).
/// </summary>
internal sealed class WorldListBuilder
{
    private readonly List<WorldDrawItem> _items = new();
    private Camera? _camera;
    private Vector3 _cameraPosition;
    private Quaternion _toView;
    private float _halfWidth;
    private float _halfHeight;
    private int _screenWidth;
    private int _screenHeight;

    public Camera Camera => _camera ?? throw new InvalidOperationException("The world list is not being built.");

    public List<WorldDrawItem> Items => _items;

    public void Begin(Camera camera)
    {
        _items.Clear();
        _camera = camera;
        // The camera's pose is read once a frame rather than once a corner (a world pose walks the parent chain).
        _cameraPosition = camera.Transform.Position;
        _toView = Quaternion.Conjugate(camera.Transform.Rotation);
        var screen = camera.Engine.Screen;
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        _halfHeight = camera.Size;
        _halfWidth = camera.Size * screen.Aspect;
    }

    public void End() => _camera = null;

    /// <summary>A quad given by its centre and half its two edge vectors (local x and y).</summary>
    public void AddQuad(WorldItemKind kind, long order, int subOrder, Vector3 center, Vector3 halfX, Vector3 halfY,
        Texture? texture, Vector2 uvTopLeft, Vector2 uvBottomRight, Color tint)
    {
        var camera = Camera;
        var view = ToView(center);
        if (view.Z < camera.NearPlane || view.Z > camera.FarPlane) return;
        // The quad's bounding box in the view's axes: a turned quad is kept while any corner of it shows.
        var acrossX = Rotations.Rotate(halfX, _toView);
        var acrossY = Rotations.Rotate(halfY, _toView);
        if (MathF.Abs(view.X) - (MathF.Abs(acrossX.X) + MathF.Abs(acrossY.X)) > _halfWidth
            || MathF.Abs(view.Y) - (MathF.Abs(acrossX.Y) + MathF.Abs(acrossY.Y)) > _halfHeight) return;
        var topLeft = center - halfX + halfY;
        var topRight = center + halfX + halfY;
        var bottomRight = center + halfX - halfY;
        var bottomLeft = center - halfX - halfY;
        _items.Add(new WorldDrawItem
        {
            Kind = kind,
            Texture = texture,
            Tint = tint,
            Depth = view.Z,
            Position = center,
            ScreenPosition = ToScreenFromView(view),
            TopLeft = topLeft,
            TopRight = topRight,
            BottomRight = bottomRight,
            BottomLeft = bottomLeft,
            ScreenTopLeft = ToScreen(topLeft),
            ScreenTopRight = ToScreen(topRight),
            ScreenBottomRight = ToScreen(bottomRight),
            ScreenBottomLeft = ToScreen(bottomLeft),
            UvTopLeft = uvTopLeft,
            UvBottomRight = uvBottomRight,
            Order = order,
            SubOrder = subOrder,
        });
    }

    public void AddText(long order, Vector3 position, string text, float worldHeight, Color color, Color outline, TextAlignment alignment)
    {
        var camera = Camera;
        var view = ToView(position);
        if (view.Z < camera.NearPlane || view.Z > camera.FarPlane) return;
        var screen = ToScreenFromView(view);
        _items.Add(new WorldDrawItem
        {
            Kind = WorldItemKind.Text,
            Tint = color,
            OutlineColor = outline,
            Depth = view.Z,
            Position = position,
            ScreenPosition = screen,
            TopLeft = position,
            TopRight = position,
            BottomRight = position,
            BottomLeft = position,
            ScreenTopLeft = screen,
            ScreenTopRight = screen,
            ScreenBottomRight = screen,
            ScreenBottomLeft = screen,
            Text = text,
            TextHeight = worldHeight * camera.PixelsPerUnit,
            Alignment = alignment,
            Order = order,
        });
    }

    private Vector3 ToView(Vector3 world) => Rotations.Rotate(world - _cameraPosition, _toView);

    private Vector2 ToScreen(Vector3 world) => ToScreenFromView(ToView(world));

    /// <summary>The same sums as <see cref="Camera.WorldToScreenPoint"/>, with y turned to count from the top.</summary>
    private Vector2 ToScreenFromView(Vector3 view) => new(
        (view.X / _halfWidth + 1f) * 0.5f * _screenWidth,
        _screenHeight - (view.Y / _halfHeight + 1f) * 0.5f * _screenHeight);
}
