namespace Quiver.Gameplay.Battlefield;

/// <summary>The shape of a generated field: where its highs and lows are.</summary>
public enum FieldKind { RollingHills, Valley, Plateau, Ridge }

public enum ObstacleKind { Tree, Rock }

/// <summary>
/// Something standing on the field that stops a shot, in a box given by its middle and full size. A rock fills its
/// box; a tree is a crown over the upper 60 % and a trunk a fifth as wide below it.
/// </summary>
public readonly record struct Obstacle(ObstacleKind Kind, Vector2 Center, Vector2 Size)
{
    private const float CrownShare = 0.6f;
    private const float TrunkShare = 0.2f;

    /// <summary>How many solid boxes it is made of.</summary>
    public int PartCount => Kind == ObstacleKind.Tree ? 2 : 1;

    /// <summary>One solid box: its middle and its full size.</summary>
    public (Vector2 Center, Vector2 Size) Part(int index)
    {
        if (Kind != ObstacleKind.Tree) return (Center, Size);
        float bottom = Center.Y - Size.Y * 0.5f;
        float crown = Size.Y * CrownShare;
        return index == 0
            ? (new Vector2(Center.X, bottom + Size.Y - crown * 0.5f), new Vector2(Size.X, crown))
            : (new Vector2(Center.X, bottom + (Size.Y - crown) * 0.5f), new Vector2(Size.X * TrunkShare, Size.Y - crown));
    }

    /// <summary>Whether a ball of <paramref name="radius"/> at <paramref name="point"/> touches it.</summary>
    public bool Touches(Vector2 point, float radius)
    {
        for (int i = 0; i < PartCount; i++)
        {
            var (center, size) = Part(i);
            if (MathF.Abs(point.X - center.X) < size.X * 0.5f + radius && MathF.Abs(point.Y - center.Y) < size.Y * 0.5f + radius) return true;
        }
        return false;
    }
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

    private const int GroundSamples = 4;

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
        // The ball against the ground around it, not only straight below: on a steep slope its side meets the ground
        // long before its foot does.
        for (int i = -GroundSamples; i <= GroundSamples; i++)
        {
            float dx = radius * i / GroundSamples;
            if (point.Y - HeightAt(point.X + dx) < MathF.Sqrt(radius * radius - dx * dx)) return false;
        }
        foreach (var obstacle in _obstacles)
            if (obstacle.Touches(point, radius)) return false;
        return true;
    }
}
