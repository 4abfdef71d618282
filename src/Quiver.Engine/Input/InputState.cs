using System.Numerics;

namespace Quiver.Engine.Input;

/// <summary>
/// This frame's input snapshot. Hosts queue raw events between frames; the snapshot at the start of a frame folds
/// them in, so a press and a release inside one frame count as down, up and held for that frame.
/// Pointer positions are in window pixels with y counted from the bottom edge.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly List<InputEvent> _queue = new();
    private readonly bool[] _keyHeldNow = new bool[KeyCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private bool _pointerHeldNow;
    private Vector2 _pointerNow;

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the current (or just ended) press began over a user-interface element.</summary>
    public bool PressBeganOverUi { get; internal set; }

    public bool IsKeyHeld(Key key) => _keyHeld[(int)key];

    public bool IsKeyDown(Key key) => _keyDown[(int)key];

    public bool IsKeyUp(Key key) => _keyUp[(int)key];

    // Raw events from a host, for the next frame. Positions: window pixels, y from the bottom.

    public void QueuePointerDown(Vector2 position) => _queue.Add(new InputEvent(InputEventKind.PointerDown, position, Key.None));

    public void QueuePointerMove(Vector2 position) => _queue.Add(new InputEvent(InputEventKind.PointerMove, position, Key.None));

    public void QueuePointerUp() => _queue.Add(new InputEvent(InputEventKind.PointerUp, default, Key.None));

    public void QueueKeyDown(Key key) => _queue.Add(new InputEvent(InputEventKind.KeyDown, default, key));

    public void QueueKeyUp(Key key) => _queue.Add(new InputEvent(InputEventKind.KeyUp, default, key));

    /// <summary>The events queued for the next frame, as the hosts queued them (a replay records and replaces these).</summary>
    internal List<InputEvent> Queued => _queue;

    /// <summary>What is held between frames: the state a recorded stretch of play starts from.</summary>
    internal HeldInput CaptureHeld()
    {
        var keys = new List<Key>();
        for (int k = 0; k < KeyCount; k++)
            if (_keyHeldNow[k]) keys.Add((Key)k);
        return new HeldInput(_pointerHeldNow, _pointerNow, PressBeganOverUi, keys.ToArray());
    }

    internal void RestoreHeld(HeldInput held)
    {
        _pointerHeldNow = held.PointerHeld;
        _pointerNow = held.PointerPosition;
        PressBeganOverUi = held.PressBeganOverUi;
        Array.Clear(_keyHeldNow);
        foreach (var key in held.KeysHeld) _keyHeldNow[(int)key] = true;
    }

    internal void Snapshot()
    {
        PointerDown = false;
        PointerUp = false;
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);

        foreach (var e in _queue)
        {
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
            }
        }
        _queue.Clear();
        for (int k = 0; k < KeyCount; k++) _keyHeld[k] = _keyHeldNow[k] || _keyDown[k];
        // Held at the end of the frame, or pressed during it (a tap inside one frame is down, up and held).
        PointerHeld = _pointerHeldNow || PointerDown;
        PointerPosition = _pointerNow;
    }
}

public enum InputEventKind : byte { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp }

/// <summary>One raw event as a host queues it. Positions: window pixels, y from the bottom.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key);

/// <summary>The pointer and the keys held between two frames.</summary>
public sealed record HeldInput(bool PointerHeld, Vector2 PointerPosition, bool PressBeganOverUi, Key[] KeysHeld);
