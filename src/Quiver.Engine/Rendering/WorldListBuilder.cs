using System.Numerics;

namespace Quiver.Engine.Rendering;

/// <summary>Collects a frame's world items through one camera, dropping what lies outside its depth range.</summary>
internal sealed class WorldListBuilder
{
    private readonly List<WorldDrawItem> _items = new();
    private Camera? _camera;
    private int _screenHeight;

    public Camera Camera => _camera ?? throw new InvalidOperationException("The world list is not being built.");

    public List<WorldDrawItem> Items => _items;

    public void Begin(Camera camera)
    {
        _items.Clear();
        _camera = camera;
        _screenHeight = camera.Engine.Screen.Height;
    }

    public void End() => _camera = null;

    /// <summary>A quad given by its centre and half its two edge vectors (local x and y).</summary>
    public void AddQuad(WorldItemKind kind, long order, int subOrder, Vector3 center, Vector3 halfX, Vector3 halfY,
        Texture? texture, Vector2 uvTopLeft, Vector2 uvBottomRight, Color tint)
    {
        var camera = Camera;
        var view = camera.ToView(center);
        if (view.Z < camera.NearPlane || view.Z > camera.FarPlane) return;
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
            ScreenPosition = ToScreen(center),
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
        var view = camera.ToView(position);
        if (view.Z < camera.NearPlane || view.Z > camera.FarPlane) return;
        var screen = ToScreen(position);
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

    private Vector2 ToScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, _screenHeight - p.Y);
    }
}
