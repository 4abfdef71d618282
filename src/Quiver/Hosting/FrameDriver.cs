using Quiver.Engine;
using Quiver.Gameplay.Autoplay;
using Quiver.Scripting;

namespace Quiver.Hosting;

/// <summary>
/// The loop both hosts share: before each frame the script's events for it (or the autoplay's) are queued, then the
/// engine runs the frame. Hosts differ only in the frame length they pass and in drawing.
/// </summary>
public sealed class FrameDriver
{
    private readonly GameEngine _engine;
    private readonly ScriptPlayer? _script;
    private readonly long? _frameLimit;
    private readonly AutoPlayer? _autoplay;

    public FrameDriver(GameEngine engine, ScriptPlayer? script, long? frameLimit, AutoPlayer? autoplay = null)
    {
        _engine = engine;
        _script = script;
        _frameLimit = frameLimit;
        _autoplay = autoplay;
    }

    /// <summary>The index of the frame about to run, counted from 0.</summary>
    public long NextFrame { get; private set; }

    public bool StopRequested { get; set; }

    public bool ShouldContinue =>
        !StopRequested && !_engine.QuitRequested && (_frameLimit is null || NextFrame < _frameLimit) && _autoplay is not { IsFinished: true };

    public void RunFrame(double unscaledSeconds, Action<GameEngine>? draw = null)
    {
        _script?.BeforeFrame(_engine, NextFrame);
        _autoplay?.BeforeFrame();
        _engine.RunFrame(unscaledSeconds, draw);
        NextFrame++;
    }
}
