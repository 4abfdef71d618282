using System.Numerics;

namespace Quiver.Engine.Replays;

/// <summary>
/// A hash of the world's state at a replay's check: every value is first put on a fine grid, so the hash says whether
/// two runs were in the same place, not whether a zero had a sign. The engine adds the physics bodies; the game adds
/// what it keeps outside them through <see cref="ReplayDeck.HashingState"/>.
/// </summary>
public sealed class StateHash
{
    /// <summary>Grid of positions and velocities: 1/1024 of a world unit (per second).</summary>
    public const float LinearStep = 1f / 1024f;

    /// <summary>Grid of a quaternion's parts.</summary>
    public const float TurnStep = 1f / 65536f;

    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public ulong Value { get; private set; } = Offset;

    internal void Reset() => Value = Offset;

    public void Add(long value)
    {
        ulong hash = Value;
        for (int i = 0; i < 8; i++)
        {
            hash ^= (byte)(value >> (8 * i));
            hash *= Prime;
        }
        Value = hash;
    }

    /// <summary>Adds <paramref name="value"/> rounded to a multiple of <paramref name="step"/>.</summary>
    public void Add(float value, float step) => Add(Quantize(value, step));

    public void Add(Vector3 value, float step)
    {
        Add(value.X, step);
        Add(value.Y, step);
        Add(value.Z, step);
    }

    public void Add(Quaternion value)
    {
        Add(value.X, TurnStep);
        Add(value.Y, TurnStep);
        Add(value.Z, TurnStep);
        Add(value.W, TurnStep);
    }

    internal static long Quantize(float value, float step)
    {
        if (float.IsNaN(value)) return long.MinValue;
        double cells = Math.Round(value / (double)step);
        // Far off values (a body flung away) still hash by which side they went.
        return cells >= long.MaxValue ? long.MaxValue : cells <= -long.MaxValue ? -long.MaxValue : (long)cells;
    }
}
