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

    private readonly List<RawEvent> _queue = new();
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

    public void QueuePointerDown(Vector2 position) => _queue.Add(new RawEvent(RawKind.PointerDown, position, Key.None));

    public void QueuePointerMove(Vector2 position) => _queue.Add(new RawEvent(RawKind.PointerMove, position, Key.None));

    public void QueuePointerUp() => _queue.Add(new RawEvent(RawKind.PointerUp, default, Key.None));

    public void QueueKeyDown(Key key) => _queue.Add(new RawEvent(RawKind.KeyDown, default, key));

    public void QueueKeyUp(Key key) => _queue.Add(new RawEvent(RawKind.KeyUp, default, key));

    internal void Snapshot()
    {
        PointerDown = false;
        PointerUp = false;
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);

        int folded = 0;
        for (; folded < _queue.Count; folded++)
        {
            var e = _queue[folded];
            // A second press of the pointer or of a key that already went down or up this frame waits for the
            // next frame, with everything after it: every tap stays its own press, however fast they come.
            if (e.Kind == RawKind.PointerDown && (PointerDown || PointerUp)) break;
            if (e.Kind == RawKind.KeyDown && (_keyDown[(int)e.Key] || _keyUp[(int)e.Key])) break;
            switch (e.Kind)
            {
                case RawKind.PointerDown:
                    if (!_pointerHeldNow) PointerDown = true;
                    _pointerHeldNow = true;
                    _pointerNow = e.Position;
                    break;
                case RawKind.PointerMove:
                    _pointerNow = e.Position;
                    break;
                case RawKind.PointerUp:
                    if (_pointerHeldNow) PointerUp = true;
                    _pointerHeldNow = false;
                    break;
                case RawKind.KeyDown:
                    if (!_keyHeldNow[(int)e.Key]) _keyDown[(int)e.Key] = true;
                    _keyHeldNow[(int)e.Key] = true;
                    break;
                case RawKind.KeyUp:
                    if (_keyHeldNow[(int)e.Key]) _keyUp[(int)e.Key] = true;
                    _keyHeldNow[(int)e.Key] = false;
                    break;
            }
        }
        _queue.RemoveRange(0, folded);
        for (int k = 0; k < KeyCount; k++) _keyHeld[k] = _keyHeldNow[k] || _keyDown[k];
        // Held at the end of the frame, or pressed during it (a tap inside one frame is down, up and held).
        PointerHeld = _pointerHeldNow || PointerDown;
        PointerPosition = _pointerNow;
    }

    private enum RawKind : byte { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp }

    private readonly record struct RawEvent(RawKind Kind, Vector2 Position, Key Key);
}
