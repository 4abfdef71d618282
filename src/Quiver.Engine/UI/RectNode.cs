using System.Numerics;
using Quiver.Engine.Objects;

namespace Quiver.Engine.UI;

/// <summary>
/// A user-interface rectangle laid out in its parent's rectangle. Anchors are fractions of the parent's
/// rectangle (min and max apart: the node stretches with its parent); the pivot is a fraction of the node's own
/// rectangle and is where its transform sits; <see cref="AnchoredPosition"/> is the pivot's offset from the
/// anchors' reference point; <see cref="SizeDelta"/> is the size beyond the anchors' span. All in canvas units.
/// The transform and the anchored position are kept in agreement: writing the transform (local or world
/// position) moves the node, and the anchored position follows it; a change of the parent's rectangle (a window
/// resize) keeps the anchored position and moves the transform.
/// </summary>
public sealed class RectNode : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _placedLocal;
    private bool _placed;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Sync(); _anchorMin = value; Place(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Sync(); _anchorMax = value; Place(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { Sync(); _pivot = value; Place(); }
    }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Place(); }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { Sync(); _sizeDelta = value; Place(); }
    }

    /// <summary>The node's width and height; setting it changes <see cref="SizeDelta"/> under the current anchors.</summary>
    public Vector2 Size
    {
        get => ParentRect().Size * (_anchorMax - _anchorMin) + _sizeDelta;
        set => SizeDelta = value - ParentRect().Size * (_anchorMax - _anchorMin);
    }

    /// <summary>The node's rectangle in its own units, measured from its pivot (y up).</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle on the window, in pixels with y from the bottom (the bounds, if the node is turned).</summary>
    public UiRect ScreenRect
    {
        get
        {
            Sync();
            var rect = Rect;
            var t = Transform;
            var a = t.TransformPoint(new Vector3(rect.XMin, rect.YMin, 0f));
            var b = t.TransformPoint(new Vector3(rect.XMax, rect.YMin, 0f));
            var c = t.TransformPoint(new Vector3(rect.XMax, rect.YMax, 0f));
            var d = t.TransformPoint(new Vector3(rect.XMin, rect.YMax, 0f));
            float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new UiRect(xMin, yMin, xMax - xMin, yMax - yMin);
        }
    }

    // A copy placed under a new parent (a screen under the canvas) takes its place in the parent's rectangle at once,
    // not at the next layout pass: code that moves its transform in the same frame would otherwise move it from where
    // the template stood, and the layout would take that for the new anchored position.
    protected override void OnCreated() => Sync();

    /// <summary>
    /// Brings the anchored position and the transform into agreement: a transform moved from outside since the
    /// last placement gives the new anchored position; otherwise the anchored position places the transform.
    /// </summary>
    internal void Sync()
    {
        var local = Transform.LocalPosition;
        var reference = AnchorReference();
        if (_placed && (local.X != _placedLocal.X || local.Y != _placedLocal.Y))
            _anchoredPosition = new Vector2(local.X - reference.X, local.Y - reference.Y);
        Place(reference, local.Z);
    }

    private void Place()
    {
        var reference = AnchorReference();
        Place(reference, Transform.LocalPosition.Z);
    }

    private void Place(Vector2 reference, float z)
    {
        var placed = reference + _anchoredPosition;
        Transform.LocalPosition = new Vector3(placed, z);
        _placedLocal = placed;
        _placed = true;
    }

    /// <summary>The point the anchored position is measured from, in the parent's units.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect();
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parent.Min + parent.Size * anchor;
    }

    /// <summary>The parent's rectangle in the parent's own units: a canvas's window, a node's rectangle, or a point.</summary>
    private UiRect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent is null) return default;
        var obj = parent.Object;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            var size = canvas.Size;
            return new UiRect(0f, 0f, size.X, size.Y);
        }
        return obj.GetComponent<RectNode>()?.Rect ?? default;
    }
}
