using System.Numerics;
using Quiver.Engine;
using Quiver.Gameplay.Match;

namespace Quiver.Benchmark;

/// <summary>
/// The benchmark's player: it clicks its way from the menu into a match and then shoots on every turn it gets, by
/// the same pointer events a hand makes (press, drag back, release), and restarts a finished match. Its drags vary
/// from a seeded source of its own, so the game's random source sees the same calls as in any other run.
/// </summary>
internal sealed class BenchPlayer
{
    private const int DragFrames = 15;

    private readonly Random _random;
    private long _releaseAt = -1;
    private long _pressUpAt = -1;
    private long _moveAt = -1;
    private Vector2 _moveTo;
    private long _quietUntil;

    public BenchPlayer(int seed) => _random = new Random(seed);

    /// <summary>Queues this frame's pointer events.</summary>
    public void BeforeFrame(GameEngine engine, long frame)
    {
        var input = engine.Input;
        if (_pressUpAt == frame)
        {
            input.QueuePointerUp();
            _pressUpAt = -1;
        }
        if (_moveAt == frame)
        {
            input.QueuePointerMove(_moveTo);
            _moveAt = -1;
        }
        if (_releaseAt == frame)
        {
            input.QueuePointerUp();
            _releaseAt = -1;
            _quietUntil = frame + 30;
            return;
        }
        if (_releaseAt > frame || frame < _quietUntil) return;
        if (Click(engine, "ClickRestartBtn", frame)) return;
        var scene = engine.Scenes.ActiveSceneName;
        bool hunting = scene == "BirdHunt";
        if (scene != "Game" && !hunting) return;
        if (!GameController.gameIsStarted || GameController.gameIsFinished) return;
        if (!hunting && (!GameController.playersTurn || GameController.isArrowInScene)) return;

        // Drag back, down and away from the target, slingshot-fashion, by a varied amount.
        var screen = engine.Screen;
        var from = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        var back = new Vector2(-(90f + 110f * _random.NextSingle()), hunting ? -(20f + 120f * _random.NextSingle()) : -(40f + 60f * _random.NextSingle()));
        input.QueuePointerDown(from);
        _moveTo = from + back;
        _moveAt = frame + 1;
        _releaseAt = frame + DragFrames;
    }

    /// <summary>Presses the active button bound to the operation, released a frame later, as a click; not in the middle of a drag.</summary>
    public bool Click(GameEngine engine, string operation, long frame)
    {
        if (_releaseAt >= 0 || _pressUpAt >= 0 || _moveAt >= 0) return false;
        if (!engine.Ui.TryGetButtonCenter(operation, out var center)) return false;
        engine.Input.QueuePointerDown(center);
        _pressUpAt = frame + 1;
        _quietUntil = frame + 30;
        return true;
    }
}
