using System.Numerics;
using Quiver.Engine.Input;
using Raylib_cs;

namespace Quiver.Hosting.Window;

/// <summary>What the window's devices report right now: the primary pointer and the keys the game knows.</summary>
internal interface IRawInput
{
    /// <summary>Whether the primary pointer (the left mouse button, or the first touch) is down.</summary>
    bool PointerHeld { get; }

    /// <summary>The primary pointer in window pixels from the top-left.</summary>
    Vector2 PointerPosition { get; }

    bool IsKeyHeld(Key key);
}

/// <summary>The window library's devices. Where it reports touches, the first touch is the primary pointer.</summary>
internal sealed class RaylibInput : IRawInput
{
    public bool PointerHeld => Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);

    public Vector2 PointerPosition => Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    public bool IsKeyHeld(Key key)
    {
        var device = DeviceKey(key);
        return device != KeyboardKey.Null && Raylib.IsKeyDown(device);
    }

    /// <summary>The device key behind an engine key; none for <see cref="Key.None"/>.</summary>
    public static KeyboardKey DeviceKey(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        Key.Escape => KeyboardKey.Escape,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.F11 => KeyboardKey.F11,
        Key.Tab => KeyboardKey.Tab,
        _ => KeyboardKey.Null,
    };
}

/// <summary>
/// Turns device states into the engine's input events before each frame: a change of the pointer's button or of a
/// key becomes a down or an up, a change of position a move, with y turned to count from the window's bottom.
/// Nothing is queued while nothing changes, so a scripted pointer is not pulled back to where the mouse rests.
/// </summary>
internal sealed class InputMapper
{
    private static readonly Key[] Keys = KnownKeys();

    private readonly bool[] _keyHeld = new bool[Keys.Length];
    private bool _pointerHeld;
    private Vector2? _lastPosition;

    public void Feed(IRawInput raw, InputState input, int screenHeight)
    {
        var fromTop = raw.PointerPosition;
        var position = new Vector2(fromTop.X, screenHeight - fromTop.Y);
        bool held = raw.PointerHeld;
        bool moved = _lastPosition != position;
        _lastPosition = position;
        if (held && !_pointerHeld) input.QueuePointerDown(position);
        else if (moved) input.QueuePointerMove(position);
        if (!held && _pointerHeld) input.QueuePointerUp();
        _pointerHeld = held;

        for (int i = 0; i < Keys.Length; i++)
        {
            bool keyHeld = raw.IsKeyHeld(Keys[i]);
            if (keyHeld == _keyHeld[i]) continue;
            _keyHeld[i] = keyHeld;
            if (keyHeld) input.QueueKeyDown(Keys[i]);
            else input.QueueKeyUp(Keys[i]);
        }
    }

    private static Key[] KnownKeys()
    {
        var keys = new List<Key>();
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) keys.Add(key);
        return keys.ToArray();
    }
}
