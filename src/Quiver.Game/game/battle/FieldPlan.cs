namespace Quiver.Gameplay.Battle;

/// <summary>The shape of a generated field: where its highs and lows are.</summary>
public enum FieldKind { RollingHills, Valley, Plateau, Ridge }

public enum ObstacleKind { Tree, Rock }

/// <summary>Something standing on the field that stops a shot, as a box: its middle and its full size.</summary>
public readonly record struct Obstacle(ObstacleKind Kind, Vector2 Center, Vector2 Size)
{
    /// <summary>Whether a ball of <paramref name="radius"/> at <paramref name="point"/> touches the box.</summary>
    public bool Touches(Vector2 point, float radius) =>
        MathF.Abs(point.X - Center.X) < Size.X * 0.5f + radius && MathF.Abs(point.Y - Center.Y) < Size.Y * 0.5f + radius;
}

/// <summary>
/// One generated field: the ground's height at every whole x from <see cref="Left"/> to <see cref="Right"/> (straight
/// between them, as the ground's tiles are laid), where the opponent stands, the trees and rocks, and how strong its
/// wind may blow.
/// </summary>
public sealed class FieldPlan : IFlightSpace
{
    public const int Left = -120;
    public const int Right = 140;
    public const float PlayerX = 0f;

    private readonly float[] _heights;
    private readonly Obstacle[] _obstacles;

    public FieldPlan(int seed, FieldKind kind, float[] heights, float opponentX, Obstacle[] obstacles, float windLimit)
    {
        if (heights.Length != Right - Left + 1) throw new ArgumentException($"A field has {Right - Left + 1} heights, not {heights.Length}.", nameof(heights));
        Seed = seed;
        Kind = kind;
        _heights = heights;
        OpponentX = opponentX;
        _obstacles = obstacles;
        WindLimit = windLimit;
    }

    /// <summary>The seed the field was made from (the match's, or a later one when earlier tries were unfair).</summary>
    public int Seed { get; }

    public FieldKind Kind { get; }

    public float OpponentX { get; }

    public IReadOnlyList<Obstacle> Obstacles => _obstacles;

    /// <summary>The strongest pull the wind of this field gives a shot of the reference mass, units/s².</summary>
    public float WindLimit { get; }

    public float Distance => OpponentX - PlayerX;

    public Vector2 PlayerFeet => new(PlayerX, HeightAt(PlayerX));

    public Vector2 OpponentFeet => new(OpponentX, HeightAt(OpponentX));

    /// <summary>The ground's height at <paramref name="x"/>; level beyond the ends.</summary>
    public float HeightAt(float x)
    {
        float at = Math.Clamp(x, Left, Right) - Left;
        int i = Math.Min((int)at, _heights.Length - 2);
        float f = at - i;
        return _heights[i] + (_heights[i + 1] - _heights[i]) * f;
    }

    public bool IsClear(Vector2 point, float radius)
    {
        if (point.Y - radius < HeightAt(point.X)) return false;
        foreach (var obstacle in _obstacles)
            if (obstacle.Touches(point, radius)) return false;
        return true;
    }
}
