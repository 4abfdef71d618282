using System.Globalization;

namespace Quiver.Gameplay.Autoplay;

/// <summary>What is alive in the engine at a moment: objects, physics bodies, routines and delayed calls.</summary>
public readonly record struct LiveCounts(int Objects, int Bodies, int Routines, int DelayedCalls)
{
    public static LiveCounts Of(GameEngine engine) => new(
        engine.Objects.Count, engine.Physics.BodyCount, engine.Routines.ActiveRoutineCount, engine.Routines.PendingCallCount);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Objects} objects, {Bodies} bodies, {Routines} routines, {DelayedCalls} delayed calls");
}

/// <summary>
/// Counts what is alive each time a scene reaches the same point after a load (the menu ready, a match begun) and
/// holds it against the first count taken there: anything that outlives its scene (an object, a body, a routine, a
/// delayed call) shows as a count that grows from load to load. A difference is an error line.
/// </summary>
public sealed class SceneCensus
{
    private readonly Dictionary<string, LiveCounts> _baseline = new(StringComparer.Ordinal);

    /// <summary>How many counts have been taken.</summary>
    public int Taken { get; private set; }

    /// <summary>How many counts differed from their scene's first.</summary>
    public int Deviations { get; private set; }

    /// <summary>Counts now under <paramref name="point"/>; false (and an error line) when the count differs from the first one there.</summary>
    public bool Check(GameEngine engine, string point)
    {
        var now = LiveCounts.Of(engine);
        Taken++;
        if (!_baseline.TryGetValue(point, out var first))
        {
            _baseline.Add(point, now);
            return true;
        }
        if (now == first) return true;
        Deviations++;
        engine.Log.Error($"Autoplay: {point} with {now}; the first time there were {first}.");
        return false;
    }
}
