namespace Quiver.Engine.Timing;

/// <summary>
/// Frame time, game time and the fixed step. Components read scaled values: while the time scale is 0 the
/// frame time is 0 and game time stands still.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The longest frame the loop accepts; a stall beyond it is cut so it cannot produce a huge step.</summary>
    public const float MaxUnscaledFrameTime = 0.1f;

    /// <summary>The most game time the physics catches up in one frame; the rest is dropped.</summary>
    public const float MaxCatchUpSeconds = 0.1f;

    private float _timeScale = 1f;
    private float _fixedStep = 0.02f;
    private double _accumulator;
    private double _sceneLoadedAt;

    /// <summary>Index of the current frame, counted from 0 at the first frame of the run.</summary>
    public long FrameIndex { get; private set; } = -1;

    public float UnscaledFrameTime { get; private set; }

    /// <summary>This frame's duration in game time (unscaled × time scale).</summary>
    public float FrameTime { get; private set; }

    public double GameTimeExact { get; private set; }

    public float GameTime => (float)GameTimeExact;

    public float SinceSceneLoaded => (float)(GameTimeExact - _sceneLoadedAt);

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedStep
    {
        get => _fixedStep;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            _fixedStep = value;
        }
    }

    internal void StartFrame() => FrameIndex++;

    internal void Advance(double unscaledSeconds)
    {
        float dt = (float)Math.Clamp(unscaledSeconds, 0.0, MaxUnscaledFrameTime);
        UnscaledFrameTime = dt;
        FrameTime = dt * _timeScale;
        GameTimeExact += FrameTime;
        _accumulator = Math.Min(_accumulator + FrameTime, MaxCatchUpSeconds + _fixedStep);
    }

    /// <summary>True while the accumulated game time covers another fixed step; takes that step from it.</summary>
    internal bool TryTakeFixedStep()
    {
        if (_accumulator + 1e-9 < _fixedStep) return false;
        _accumulator -= _fixedStep;
        if (_accumulator < 0) _accumulator = 0;
        return true;
    }

    internal void MarkSceneLoaded() => _sceneLoadedAt = GameTimeExact;

    /// <summary>The readings a recorded stretch of play starts from.</summary>
    internal ClockState CaptureState() => new(GameTimeExact, _accumulator, _timeScale, _fixedStep);

    internal void RestoreState(ClockState state)
    {
        GameTimeExact = state.GameTime;
        _accumulator = state.Accumulator;
        TimeScale = state.TimeScale;
        FixedStep = state.FixedStep;
    }
}

/// <summary>Game time, the physics' unspent time, the time scale and the fixed step at one moment.</summary>
public readonly record struct ClockState(double GameTime, double Accumulator, float TimeScale, float FixedStep);
