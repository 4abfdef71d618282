using System.Numerics;

namespace Quiver.Engine.Input;

/// <summary>
/// This frame's input snapshot. Hosts queue raw events between frames; the snapshot at the start of a frame folds
/// them in, so a press and a release inside one frame count as down, up and held for that frame. A further press of
/// the same pointer or key waits for the next frame, so no tap is merged into another.
/// Pointer positions are in window pixels with y counted from the bottom edge.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _folded = new();
    private readonly bool[] _keyHeldNow = new bool[KeyCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _buttonHeldNow = new bool[ButtonCount];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];
    private readonly float[] _axes = new float[AxisCount];
    private bool _pointerHeldNow;
    private Vector2 _pointerNow;
    private readonly System.Text.StringBuilder _textQueue = new();

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The characters typed (or pasted) since the last frame, for a text field; empty most frames.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The most characters one frame takes in; a longer paste is cut there.</summary>
    public const int MostTypedPerFrame = 256;

    /// <summary>Whether the current (or just ended) press began over a user-interface element.</summary>
    public bool PressBeganOverUi { get; internal set; }

    public bool IsKeyHeld(Key key) => _keyHeld[(int)key];

    public bool IsKeyDown(Key key) => _keyDown[(int)key];

    public bool IsKeyUp(Key key) => _keyUp[(int)key];

    /// <summary>The first gamepad's button, as keys are: held, gone down or up this frame.</summary>
    public bool IsButtonHeld(GamepadButton button) => _buttonHeld[(int)button];

    public bool IsButtonDown(GamepadButton button) => _buttonDown[(int)button];

    public bool IsButtonUp(GamepadButton button) => _buttonUp[(int)button];

    /// <summary>The first gamepad's axis: sticks −1 to 1 (x to the right, y up), triggers 0 to 1; 0 with no gamepad.</summary>
    public float Axis(GamepadAxis axis) => _axes[(int)axis];

    // Raw events from a host, for the next frame. Positions: window pixels, y from the bottom.

    public void QueuePointerDown(Vector2 position) => _queue.Add(new InputEvent(InputEventKind.PointerDown, position, Key.None));

    public void QueuePointerMove(Vector2 position) => _queue.Add(new InputEvent(InputEventKind.PointerMove, position, Key.None));

    public void QueuePointerUp() => _queue.Add(new InputEvent(InputEventKind.PointerUp, default, Key.None));

    public void QueueKeyDown(Key key) => _queue.Add(new InputEvent(InputEventKind.KeyDown, default, key));

    public void QueueKeyUp(Key key) => _queue.Add(new InputEvent(InputEventKind.KeyUp, default, key));

    public void QueueButtonDown(GamepadButton button) => _queue.Add(new InputEvent(InputEventKind.ButtonDown, default, Key.None, (byte)button));

    public void QueueButtonUp(GamepadButton button) => _queue.Add(new InputEvent(InputEventKind.ButtonUp, default, Key.None, (byte)button));

    /// <summary>Characters typed or pasted, for the next frame; control characters are left out.</summary>
    public void QueueText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
            if (!char.IsControl(c) && _textQueue.Length < MostTypedPerFrame) _textQueue.Append(c);
    }

    /// <summary>An axis's new reading (sticks −1 to 1, triggers 0 to 1); it holds until the next one.</summary>
    public void QueueAxis(GamepadAxis axis, float value) =>
        _queue.Add(new InputEvent(InputEventKind.Axis, new Vector2(Math.Clamp(value, -1f, 1f), 0f), Key.None, (byte)axis));

    /// <summary>The events queued for the next frame, as the hosts queued them (a replay puts its own in their place).</summary>
    internal List<InputEvent> Queued => _queue;

    /// <summary>The events the last snapshot folded in (what a recording keeps): a later press of the same pointer or
    /// key waits in the queue for the next frame.</summary>
    internal List<InputEvent> Folded => _folded;

    /// <summary>What is held between frames: the state a recorded stretch of play starts from.</summary>
    internal HeldInput CaptureHeld()
    {
        var keys = new List<Key>();
        for (int k = 0; k < KeyCount; k++)
            if (_keyHeldNow[k]) keys.Add((Key)k);
        var buttons = new List<GamepadButton>();
        for (int b = 0; b < ButtonCount; b++)
            if (_buttonHeldNow[b]) buttons.Add((GamepadButton)b);
        return new HeldInput(_pointerHeldNow, _pointerNow, PressBeganOverUi, keys.ToArray(), buttons.ToArray(), (float[])_axes.Clone());
    }

    internal void RestoreHeld(HeldInput held)
    {
        _pointerHeldNow = held.PointerHeld;
        _pointerNow = held.PointerPosition;
        PressBeganOverUi = held.PressBeganOverUi;
        Array.Clear(_keyHeldNow);
        foreach (var key in held.KeysHeld) _keyHeldNow[(int)key] = true;
        Array.Clear(_buttonHeldNow);
        foreach (var button in held.ButtonsHeld) _buttonHeldNow[(int)button] = true;
        Array.Clear(_axes);
        held.Axes.AsSpan(0, Math.Min(held.Axes.Length, AxisCount)).CopyTo(_axes);
    }

    internal void Snapshot()
    {
        TypedText = _textQueue.Length == 0 ? "" : _textQueue.ToString();
        _textQueue.Clear();
        PointerDown = false;
        PointerUp = false;
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);

        int folded = 0;
        for (; folded < _queue.Count; folded++)
        {
            var e = _queue[folded];
            // A second press of the pointer or of a key that already went down or up this frame waits for the
            // next frame, with everything after it: every tap stays its own press, however fast they come.
            if (e.Kind == InputEventKind.PointerDown && (PointerDown || PointerUp)) break;
            if (e.Kind == InputEventKind.KeyDown && (_keyDown[(int)e.Key] || _keyUp[(int)e.Key])) break;
            if (e.Kind == InputEventKind.ButtonDown && (_buttonDown[e.Control] || _buttonUp[e.Control])) break;
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    if (!_pointerHeldNow) PointerDown = true;
                    _pointerHeldNow = true;
                    _pointerNow = e.Position;
                    break;
                case InputEventKind.PointerMove:
                    _pointerNow = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    if (_pointerHeldNow) PointerUp = true;
                    _pointerHeldNow = false;
                    break;
                case InputEventKind.KeyDown:
                    if (!_keyHeldNow[(int)e.Key]) _keyDown[(int)e.Key] = true;
                    _keyHeldNow[(int)e.Key] = true;
                    break;
                case InputEventKind.KeyUp:
                    if (_keyHeldNow[(int)e.Key]) _keyUp[(int)e.Key] = true;
                    _keyHeldNow[(int)e.Key] = false;
                    break;
                case InputEventKind.ButtonDown:
                    if (!_buttonHeldNow[e.Control]) _buttonDown[e.Control] = true;
                    _buttonHeldNow[e.Control] = true;
                    break;
                case InputEventKind.ButtonUp:
                    if (_buttonHeldNow[e.Control]) _buttonUp[e.Control] = true;
                    _buttonHeldNow[e.Control] = false;
                    break;
                case InputEventKind.Axis:
                    _axes[e.Control] = e.Position.X;
                    break;
            }
        }
        _folded.Clear();
        for (int i = 0; i < folded; i++) _folded.Add(_queue[i]);
        _queue.RemoveRange(0, folded);
        for (int k = 0; k < KeyCount; k++) _keyHeld[k] = _keyHeldNow[k] || _keyDown[k];
        for (int b = 0; b < ButtonCount; b++) _buttonHeld[b] = _buttonHeldNow[b] || _buttonDown[b];
        // Held at the end of the frame, or pressed during it (a tap inside one frame is down, up and held).
        PointerHeld = _pointerHeldNow || PointerDown;
        PointerPosition = _pointerNow;
    }
}

public enum InputEventKind : byte { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, ButtonDown, ButtonUp, Axis }

/// <summary>One raw event as a host queues it. Positions: window pixels, y from the bottom. A gamepad event names its
/// button or axis in <see cref="Control"/>; an axis reading is in the position's x.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key, byte Control = 0);

/// <summary>The pointer, the keys and the gamepad as they stand between two frames.</summary>
public sealed record HeldInput(bool PointerHeld, Vector2 PointerPosition, bool PressBeganOverUi, Key[] KeysHeld, GamepadButton[] ButtonsHeld, float[] Axes);

/// <summary>The first gamepad's buttons, named by where they sit (South is A on one layout, Cross on another).</summary>
public enum GamepadButton : byte
{
    None = 0,
    South, East, West, North,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder, Start, Select,
}

public enum GamepadAxis : byte { LeftX, LeftY, LeftTrigger, RightTrigger }
