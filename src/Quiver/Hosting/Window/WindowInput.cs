using System.Numerics;
using Quiver.Engine.Input;
using Raylib_cs;

namespace Quiver.Hosting.Window;

/// <summary>What the window's devices reported at the library's last poll: the primary pointer and the keys the game knows.</summary>
internal interface IRawInput
{
    /// <summary>Whether the primary pointer (the left mouse button, or the first touch) is down.</summary>
    bool PointerHeld { get; }

    /// <summary>The primary pointer in window pixels from the top-left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Whether the left button's presses and releases are heard one by one (<see cref="TryTakeButton"/>)
    /// rather than only as <see cref="PointerHeld"/>.</summary>
    bool HearsButtons { get; }

    /// <summary>The next press (true) or release (false) of the left button, oldest first.</summary>
    bool TryTakeButton(out bool pressed);

    /// <summary>Whether the pointer is over the window, where a press belongs to the game.</summary>
    bool PointerOverWindow { get; }

    bool IsKeyHeld(Key key);

    /// <summary>The next key press of the last poll, in the order they came; <see cref="Key.None"/> when none is left.</summary>
    Key NextKeyPressed();

    /// <summary>The characters typed at the last poll, with a paste (Ctrl+V) among them; empty when none.</summary>
    string TypedText() => "";
}

/// <summary>
/// The window library's devices. Where it reports touches, the first touch is the primary pointer. Keys come from
/// its queue of presses, which keeps every press of a poll; the mouse buttons it reports only as states.
/// </summary>
internal sealed class RaylibInput : IRawInput, IDisposable
{
    private static readonly Key[] ByDeviceKey = DeviceKeyTable();

    private readonly X11PointerButtons? _buttons = X11PointerButtons.Start();

    public bool PointerHeld => Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);

    public Vector2 PointerPosition => Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    public bool HearsButtons => _buttons is not null && Raylib.GetTouchPointCount() == 0;

    public bool TryTakeButton(out bool pressed)
    {
        pressed = false;
        return _buttons is not null && _buttons.TryTake(out pressed);
    }

    public bool PointerOverWindow => Raylib.IsCursorOnScreen();

    public void Dispose() => _buttons?.Dispose();

    public bool IsKeyHeld(Key key)
    {
        if (key == Key.Shift) return Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var device = DeviceKey(key);
        return device != KeyboardKey.Null && Raylib.IsKeyDown(device);
    }

    public Key NextKeyPressed()
    {
        // Keys the game does not know are passed over.
        for (int device = Raylib.GetKeyPressed(); device != 0; device = Raylib.GetKeyPressed())
        {
            if (device > 0 && device < ByDeviceKey.Length && ByDeviceKey[device] != Key.None) return ByDeviceKey[device];
        }
        return Key.None;
    }

    public string TypedText()
    {
        var text = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and < 0x110000 && !(c is >= 0xD800 and <= 0xDFFF)) text.Append(char.ConvertFromUtf32(c));
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V)) text.Append(Raylib.GetClipboardText_());
        return text.ToString();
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
        Key.Backspace => KeyboardKey.Backspace,
        Key.Shift => KeyboardKey.LeftShift,
        _ => KeyboardKey.Null,
    };

    private static Key[] DeviceKeyTable()
    {
        // The library's key codes are all below 512.
        var table = new Key[512];
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) table[(int)DeviceKey(key)] = key;
        table[(int)KeyboardKey.RightShift] = Key.Shift;
        return table;
    }
}

/// <summary>
/// Turns what the devices reported at each poll of the window library into the engine's input events. Called after
/// every poll, also the extra ones between frames, so that a press and a release that fall into two polls of one
/// frame both reach the engine. Key presses come from the library's queue, so a key tapped several times within one
/// poll is as many downs and ups. A change of the pointer's button becomes a down or an up, a change of position a
/// move, with y turned to count from the window's bottom. Where the devices hear the button's presses one by one, those
/// are the downs and ups instead, so a click that came and went between two polls (inside a slow frame) still counts;
/// each is taken one poll after it was heard, so that the pointer's position has caught up with it, and a press is the
/// game's only over the window. Nothing is queued while nothing changes, so a scripted pointer is not pulled back to
/// where the mouse rests.
/// </summary>
internal sealed class InputMapper
{
    private static readonly Key[] Keys = KnownKeys();

    private readonly bool[] _keyHeld = new bool[Keys.Length + 1];
    private bool _pointerHeld;
    private Vector2? _lastPosition;
    // The presses (true) and releases heard by the last poll, taken at this one.
    private readonly Queue<bool> _heard = new();
    private int _fullscreenPresses;

    public void Feed(IRawInput raw, InputState input, int screenHeight)
    {
        var fromTop = raw.PointerPosition;
        var position = new Vector2(fromTop.X, screenHeight - fromTop.Y);
        bool moved = _lastPosition != position;
        _lastPosition = position;
        if (raw.HearsButtons) FeedButtons(raw, input, position, moved);
        else FeedState(raw.PointerHeld, input, position, moved);

        // A press of a key that is down already means it was released in between.
        for (var key = raw.NextKeyPressed(); key != Key.None; key = raw.NextKeyPressed())
        {
            if (_keyHeld[(int)key]) input.QueueKeyUp(key);
            input.QueueKeyDown(key);
            _keyHeld[(int)key] = true;
            if (key == Key.F11) _fullscreenPresses++;
        }
        if (raw.TypedText() is { Length: > 0 } typed) input.QueueText(typed);
        foreach (var key in Keys)
        {
            bool keyHeld = raw.IsKeyHeld(key);
            if (keyHeld == _keyHeld[(int)key]) continue;
            _keyHeld[(int)key] = keyHeld;
            if (keyHeld) input.QueueKeyDown(key);
            else input.QueueKeyUp(key);
        }
    }

    private void FeedState(bool held, InputState input, Vector2 position, bool moved)
    {
        if (held && !_pointerHeld) input.QueuePointerDown(position);
        else if (moved) input.QueuePointerMove(position);
        if (!held && _pointerHeld) input.QueuePointerUp();
        _pointerHeld = held;
    }

    private void FeedButtons(IRawInput raw, InputState input, Vector2 position, bool moved)
    {
        if (moved) input.QueuePointerMove(position);
        for (int ready = _heard.Count; ready > 0; ready--)
        {
            bool pressed = _heard.Dequeue();
            if (pressed && !_pointerHeld && raw.PointerOverWindow)
            {
                input.QueuePointerDown(position);
                _pointerHeld = true;
            }
            else if (!pressed && _pointerHeld)
            {
                input.QueuePointerUp();
                _pointerHeld = false;
            }
        }
        while (raw.TryTakeButton(out bool heard)) _heard.Enqueue(heard);
    }

    /// <summary>Whether F11 was pressed since the last call (an odd number of times), which toggles fullscreen.</summary>
    public bool TakeFullscreenToggle()
    {
        bool toggle = _fullscreenPresses % 2 == 1;
        _fullscreenPresses = 0;
        return toggle;
    }

    private static Key[] KnownKeys()
    {
        var keys = new List<Key>();
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) keys.Add(key);
        return keys.ToArray();
    }
}
