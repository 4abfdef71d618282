using System.Numerics;
using Quiver.Engine;

namespace Quiver.Scripting;

/// <summary>Feeds a script's events into the engine's input before each frame, as a person's hand would.</summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptEvent> _events;
    private int _next;
    private long _releaseAt = -1;

    public ScriptPlayer(InputScript script) => _events = script.Events;

    /// <summary>Queues the events of the frame about to run (<paramref name="frame"/> counts from 0).</summary>
    public void BeforeFrame(GameEngine engine, long frame)
    {
        var input = engine.Input;
        if (_releaseAt == frame)
        {
            input.QueuePointerUp();
            _releaseAt = -1;
        }
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Verb)
            {
                case ScriptVerb.Down: input.QueuePointerDown(ToEngine(engine, e.X, e.Y)); break;
                case ScriptVerb.Move: input.QueuePointerMove(ToEngine(engine, e.X, e.Y)); break;
                case ScriptVerb.Up: input.QueuePointerUp(); break;
                case ScriptVerb.KeyDown: input.QueueKeyDown(e.Key); break;
                case ScriptVerb.KeyUp: input.QueueKeyUp(e.Key); break;
                case ScriptVerb.Button: PressButton(engine, e, frame); break;
                case ScriptVerb.PadDown: input.QueueButtonDown(e.Pad); break;
                case ScriptVerb.PadUp: input.QueueButtonUp(e.Pad); break;
                case ScriptVerb.Axis: input.QueueAxis(e.Axis, e.X); break;
            }
        }
    }

    private void PressButton(GameEngine engine, ScriptEvent e, long frame)
    {
        if (!engine.Ui.TryGetButtonCenter(e.Operation, out var center))
        {
            engine.Log.Error($"Input script line {e.Line}: no active button is bound to \"{e.Operation}\" at frame {frame}.");
            return;
        }
        engine.Input.QueuePointerDown(center);
        _releaseAt = frame + 1;
    }

    // Scripts count pixels from the top-left; the engine counts y from the bottom.
    private static Vector2 ToEngine(GameEngine engine, float x, float yFromTop) => new(x, engine.Screen.Height - yFromTop);
}
