using Quiver.Engine.Input;
using Quiver.Engine.UI;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The keys and the gamepad on the screens, beside the pointer: on the top screen (not a match's HUD, whose keys
/// aim), Tab moves the focus to the next button in reading order and Shift+Tab back; the arrows, the d-pad and the
/// stick move it to the nearest button that way on the screen (where there is none, to the next or the previous in
/// reading order); Enter, Space or the south button press the focused button as a click would. The first of these
/// keys on a screen focuses its first button, or the one the screen names (a backward one its last). A ring around the focused button shows
/// where the focus is.
/// </summary>
public sealed class FocusNavigator : Component
{
    private const float StickPush = 0.5f;
    private const float RingMargin = 18f;
    // Farther than any screen: a button out of the lane is taken only when none is in it.
    private const float OutOfLane = 100_000f;

    private readonly List<Button> _buttons = new();
    private Menu? _screen;
    private Button? _focused;
    private SceneObject? _ring;
    private bool _stickHeld;

    /// <summary>The focused button; none until a key or the gamepad asks for one on this screen.</summary>
    public Button? Focused => _focused is { IsRunning: true } ? _focused : null;

    protected override void OnFrame()
    {
        var top = TopScreen();
        if (!ReferenceEquals(top, _screen))
        {
            _screen = top;
            _focused = null;
        }
        if (top is null)
        {
            ShowRing(null);
            return;
        }

        var input = Engine.Input;
        var (step, direction) = Step(input);
        bool press = input.IsKeyDown(Key.Enter) || input.IsKeyDown(Key.Space) || input.IsButtonDown(GamepadButton.South);
        if (step != 0 || press)
        {
            CollectButtons(top);
            var current = Focused;
            int at = current is null ? -1 : _buttons.IndexOf(current);
            if (_buttons.Count == 0) _focused = null;
            else if (at < 0) _focused = step < 0 ? _buttons[^1] : FirstOf(top);
            else if (press) current!.Activate();
            else _focused = Nearest(current!, direction) ?? _buttons[(at + step + _buttons.Count) % _buttons.Count];
        }
        ShowRing(Focused);
    }

    /// <summary>The top screen when it is one the keys navigate: open, switched on, and not a match's HUD.</summary>
    private static Menu? TopScreen()
    {
        if (!MenuManager.IsVaild) return null;
        var screen = MenuManager.Instance.TopScreen;
        return screen is null or GameVsScreen or GameHuntScreen || !screen.IsRunning ? null : screen;
    }

    /// <summary>
    /// The move asked for this frame: +1 forward or −1 back in reading order, and the way on the screen (y up) for
    /// the arrows, the d-pad and the stick; zero for Tab, which goes by reading order only.
    /// </summary>
    private (int Step, Vector2 Direction) Step(InputState input)
    {
        float x = input.Axis(GamepadAxis.LeftX);
        float y = input.Axis(GamepadAxis.LeftY);
        bool pushed = MathF.Abs(x) >= StickPush || MathF.Abs(y) >= StickPush;
        // The stick moves the focus once per push, as a key press does; its y counts down.
        bool push = pushed && !_stickHeld;
        _stickHeld = pushed;
        // A Shift let go in the frame of the Tab still counts: a quick chord's keys can reach one poll of the devices.
        if (input.IsKeyDown(Key.Tab)) return (input.IsKeyHeld(Key.Shift) || input.IsKeyUp(Key.Shift) ? -1 : 1, Vector2.Zero);
        if (input.IsKeyDown(Key.Down) || input.IsButtonDown(GamepadButton.DPadDown)) return (1, -Vector2.UnitY);
        if (input.IsKeyDown(Key.Right) || input.IsButtonDown(GamepadButton.DPadRight)) return (1, Vector2.UnitX);
        if (input.IsKeyDown(Key.Up) || input.IsButtonDown(GamepadButton.DPadUp)) return (-1, Vector2.UnitY);
        if (input.IsKeyDown(Key.Left) || input.IsButtonDown(GamepadButton.DPadLeft)) return (-1, -Vector2.UnitX);
        if (!push) return (0, Vector2.Zero);
        if (MathF.Abs(y) >= MathF.Abs(x)) return y <= -StickPush ? (1, -Vector2.UnitY) : (-1, Vector2.UnitY);
        return x >= StickPush ? (1, Vector2.UnitX) : (-1, -Vector2.UnitX);
    }

    /// <summary>
    /// The button nearest to <paramref name="from"/> that way on the screen: first those in its lane (overlapping it
    /// across the way), then any; the least distance along the way plus twice the distance across it. None for no way.
    /// </summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        if (direction == Vector2.Zero) return null;
        var start = Rect(from);
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var button in _buttons)
        {
            var rect = Rect(button);
            var offset = rect.Center - start.Center;
            float along = Vector2.Dot(offset, direction);
            if (ReferenceEquals(button, from) || along < 1f) continue;
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            bool inLane = direction.X != 0f
                ? rect.Y < start.YMax && start.Y < rect.YMax
                : rect.X < start.XMax && start.X < rect.XMax;
            float score = along + 2f * across + (inLane ? 0f : OutOfLane);
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    /// <summary>The button the screen names to be focused first, else its first in reading order.</summary>
    private Button FirstOf(Menu screen)
    {
        if (screen.FirstFocus is { } operation)
            foreach (var button in _buttons)
                if (button.IsBoundTo(operation)) return button;
        return _buttons[0];
    }

    private static UiRect Rect(Button button) => button.Object.GetComponent<RectNode>()!.ScreenRect;


    /// <summary>The screen's running, interactable buttons in reading order: top to bottom, then left to right.</summary>
    private void CollectButtons(Menu screen)
    {
        _buttons.Clear();
        Collect(screen.Object.Transform);
        _buttons.Sort(static (a, b) =>
        {
            var ra = a.Object.GetComponent<RectNode>()!.ScreenRect;
            var rb = b.Object.GetComponent<RectNode>()!.ScreenRect;
            // Screen rectangles count y from the bottom: a higher row comes first.
            float rowA = ra.Y + ra.Height / 2f, rowB = rb.Y + rb.Height / 2f;
            if (MathF.Abs(rowA - rowB) > 1f) return rowB.CompareTo(rowA);
            return (ra.X + ra.Width / 2f).CompareTo(rb.X + rb.Width / 2f);
        });
    }

    private void Collect(Transform node)
    {
        if (!node.Object.ActiveInHierarchy) return;
        if (node.Object.GetComponent<Button>() is { IsRunning: true, Interactable: true } button && button.Object.GetComponent<RectNode>() is not null)
            _buttons.Add(button);
        foreach (var child in node.Children) Collect(child);
    }

    /// <summary>The ring follows the focused button as its last child, so it is drawn over the button and its caption.</summary>
    private void ShowRing(Button? button)
    {
        if (button is null)
        {
            if (_ring.IsAlive()) _ring!.SetActive(false);
            return;
        }
        if (!_ring.IsAlive()) _ring = MakeRing();
        var ring = _ring!;
        if (!ReferenceEquals(ring.Transform.Parent, button.Transform)) ring.Transform.SetParent(button.Transform, keepWorldPlacement: false);
        var node = ring.GetComponent<RectNode>()!;
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = new Vector2(RingMargin, RingMargin);
        node.AnchoredPosition = Vector2.Zero;
        ring.SetActive(true);
    }

    private SceneObject MakeRing()
    {
        var ring = Engine.CreateObject("FocusRing");
        ring.AddComponent<RectNode>();
        var image = ring.AddComponent<Image>();
        image.Texture = UiArt.Texture(Engine, UiArt.Focus);
        // The ring shows the focus; presses go to the button under it.
        image.RaycastTarget = false;
        return ring;
    }
}
