namespace Quiver.Engine.Routines;

/// <summary>Something a routine can wait for, such as a background scene load.</summary>
public interface IWaitCondition
{
    bool IsComplete { get; }
}

internal enum WaitKind : byte { NextFrame, GameSeconds, Condition }

/// <summary>
/// What a routine yields: the next frame, a span of game time, or a condition. A struct, so yielding allocates nothing.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly IWaitCondition? Condition;

    private Wait(WaitKind kind, float duration, IWaitCondition? condition)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    public static Wait NextFrame => default;

    /// <summary>Waits this many seconds of game time (frozen while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    public static Wait For(IWaitCondition condition) => new(WaitKind.Condition, 0f, condition);
}

/// <summary>Names one started routine so that it can be stopped.</summary>
public readonly record struct RoutineHandle(int Id)
{
    public static RoutineHandle None => default;
}
