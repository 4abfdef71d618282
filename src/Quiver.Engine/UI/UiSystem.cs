using System.Numerics;
using System.Runtime.InteropServices;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;

namespace Quiver.Engine.UI;

/// <summary>
/// The screen-space user interface. Right after the input snapshot it lays the canvases out and routes the
/// pointer: the topmost element under it (later siblings over earlier, later canvases over earlier canvases)
/// takes a press, and the input snapshot records for the whole press that it began over the interface, so the
/// game leaves it alone. A release over the button that took the press is a click, whose callbacks run at once.
/// Elements take presses when they are raycast targets (images by default) or buttons; a press on an element
/// inside a button (its label, its icon) belongs to that button.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<HitArea> _hitAreas = new();
    private readonly List<Button> _buttons = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<UiVertex> _vertices = new();
    private Button? _pressTaker;
    private Button? _pressedButton;
    private Button? _hoveredButton;

    internal UiSystem(GameEngine engine) : base(engine) { }

    /// <summary>The button held down under the pointer now, which shows its pressed look.</summary>
    public Button? PressedButton => _pressedButton;

    /// <summary>The interactable button under a pointer that holds no press (a mouse resting over it), which shows its hover look.</summary>
    public Button? HoveredButton => _hoveredButton;

    /// <summary>The triangles of the last <see cref="BuildDrawList"/>, which its items index into.</summary>
    public ReadOnlySpan<UiVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    /// <summary>The centre, in window pixels with y from the bottom, of the first active, interactable button bound to an operation.</summary>
    public bool TryGetButtonCenter(string operation, out Vector2 center)
    {
        Refresh(drawing: false);
        for (int i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            if (!button.Interactable || !button.IsBoundTo(operation)) continue;
            if (!TryGetScreenRect(button.Object, out var rect)) continue;
            center = rect.Center;
            return true;
        }
        center = default;
        return false;
    }

    /// <summary>
    /// The interface's items for this frame, in drawing order, to draw over the world. The list and
    /// <see cref="Vertices"/> are rebuilt in place by the next call.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> BuildDrawList()
    {
        Refresh(drawing: true);
        return CollectionsMarshal.AsSpan(_items);
    }

    protected internal override void AfterInput()
    {
        Refresh(drawing: false);
        var input = Engine.Input;
        var pointer = input.PointerPosition;
        if (input.PointerDown)
        {
            bool over = TryFindTopmost(pointer, out var button);
            input.PressBeganOverUi = over;
            _pressTaker = button;
        }
        else if (!input.PointerHeld && !input.PointerUp)
        {
            input.PressBeganOverUi = false;
        }

        _pressedButton = null;
        _hoveredButton = null;
        if (!input.PointerHeld && !input.PointerUp && TryFindTopmost(pointer, out var hovered) && hovered is { Interactable: true })
            _hoveredButton = hovered;
        var taker = _pressTaker;
        bool takerLive = taker is { IsRunning: true, Interactable: true };
        if (input.PointerUp)
        {
            _pressTaker = null;
            if (takerLive && TryFindTopmost(pointer, out var under) && ReferenceEquals(under, taker)) taker!.Click();
        }
        else if (takerLive && input.PointerHeld && TryFindTopmost(pointer, out var under) && ReferenceEquals(under, taker))
        {
            _pressedButton = taker;
        }
    }

    internal void AddCanvas(Canvas canvas) => CreationOrder.Insert(_canvases, canvas);

    internal void RemoveCanvas(Canvas canvas) => CreationOrder.Remove(_canvases, canvas);

    /// <summary>The rectangle of an interface object in window pixels, y from the bottom: its canvas's window or its node's rectangle.</summary>
    internal static bool TryGetScreenRect(SceneObject obj, out UiRect rect)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            rect = canvas.ScreenRect;
            return true;
        }
        var node = obj.GetComponent<RectNode>();
        if (node is not null)
        {
            rect = node.ScreenRect;
            return true;
        }
        rect = default;
        return false;
    }

    /// <summary>The topmost press-taking area under a point, and the button it belongs to, if any.</summary>
    private bool TryFindTopmost(Vector2 point, out Button? button)
    {
        for (int i = _hitAreas.Count - 1; i >= 0; i--)
        {
            var area = _hitAreas[i];
            if (!area.Rect.Contains(point)) continue;
            button = area.Button;
            return true;
        }
        button = null;
        return false;
    }

    /// <summary>Lays every canvas out and gathers, in drawing order, the press-taking areas, the buttons and (when drawing) the items.</summary>
    private void Refresh(bool drawing)
    {
        _hitAreas.Clear();
        _buttons.Clear();
        if (drawing)
        {
            _items.Clear();
            _vertices.Clear();
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsRunning) continue;
            canvas.Place();
            Visit(canvas.Transform, null, isRoot: true, drawing);
        }
    }

    private void Visit(Transform transform, Button? enclosingButton, bool isRoot, bool drawing)
    {
        var obj = transform.Object;
        if (!obj.ActiveInHierarchy || obj.IsDestroyRequested) return;
        var components = obj.Components;
        Button? button = null;
        RectNode? node = null;
        bool takesPresses = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas when !isRoot:
                    return;
                case RectNode n:
                    node = n;
                    break;
                case Button b when b.IsRunning:
                    button ??= b;
                    break;
                case UiElement e when e.IsRunning && e.RaycastTarget:
                    takesPresses = true;
                    break;
            }
        }
        if (!isRoot) node?.Sync();

        bool hasRect = TryGetScreenRect(obj, out var rect);
        if (button is not null)
        {
            _buttons.Add(button);
            takesPresses = true;
        }
        var owner = button ?? enclosingButton;
        if (hasRect && takesPresses) _hitAreas.Add(new HitArea(rect, owner));
        if (drawing) AddItems(components, rect, hasRect, button);

        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], owner, isRoot: false, drawing);
    }

    private void AddItems(IReadOnlyList<Component> components, UiRect rect, bool hasRect, Button? button)
    {
        int screenHeight = Engine.Screen.Height;
        var topDown = rect with { Y = screenHeight - rect.YMax };
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement element || !element.IsRunning) continue;
            if (!hasRect)
            {
                element.ReportMissingRect();
                continue;
            }
            if (element is Image image) AddImage(image, topDown, button);
            else if (element is Label label) AddLabel(label, topDown);
        }
    }

    private void AddImage(Image image, UiRect rect, Button? button)
    {
        var color = image.Color;
        if (button is not null)
        {
            if (!button.Interactable) color = color.Multiply(button.DisabledTint);
            else if (ReferenceEquals(button, _pressedButton)) color = color.Multiply(button.PressedTint);
            else if (ReferenceEquals(button, _hoveredButton)) rect = Grow(rect, button.HoverGrowth);
        }
        int start = _vertices.Count;
        UiRect filled;
        if (image is { CapShare: > 0f, FillMethod: FillMethod.None, Texture: { } texture })
        {
            FillGeometry.AppendCapped(_vertices, rect, image.CapShare, (float)texture.Width / texture.Height);
            filled = rect;
        }
        else
        {
            filled = FillGeometry.Append(_vertices, rect, image.FillMethod, image.FillOrigin, image.FillAmount);
        }
        _items.Add(new UiDrawItem
        {
            Kind = UiItemKind.Image,
            Rect = rect,
            Color = color,
            Texture = image.Texture,
            FillMethod = image.FillMethod,
            FilledRect = filled,
            UvTopLeft = UvOf(rect, filled.Min),
            UvBottomRight = UvOf(rect, filled.Max),
            VertexStart = start,
            VertexCount = _vertices.Count - start,
        });
    }

    private void AddLabel(Label label, UiRect rect)
    {
        if (label.Text.Length == 0) return;
        _items.Add(new UiDrawItem
        {
            Kind = UiItemKind.Label,
            Rect = rect,
            Color = label.Color,
            OutlineColor = label.OutlineColor,
            FilledRect = rect,
            Text = label.Text,
            FontSize = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y),
            Alignment = label.Alignment,
            VertexStart = _vertices.Count,
        });
    }

    private static UiRect Grow(UiRect rect, float share)
    {
        float by = MathF.Min(rect.Width, rect.Height) * share;
        return new UiRect(rect.X - by, rect.Y - by, rect.Width + 2f * by, rect.Height + 2f * by);
    }

    private static Vector2 UvOf(UiRect rect, Vector2 point) =>
        rect.Width <= 0f || rect.Height <= 0f ? Vector2.Zero : new Vector2((point.X - rect.X) / rect.Width, (point.Y - rect.Y) / rect.Height);

    private readonly record struct HitArea(UiRect Rect, Button? Button);
}
