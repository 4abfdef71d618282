using Quiver.Engine.Randomness;

namespace Quiver.Gameplay.Battlefield;

/// <summary>
/// Makes a field from a seed: rolling hills, a valley, a plateau or a ridge between the archers, trees and rocks,
/// and a wind limit, and keeps only fields that are fair. Same seed, same field: only the engine's integer random
/// source and sums, products and square roots decide a field.
/// </summary>
public static class FieldGenerator
{
    /// <summary>The player's stand height, as on the classic field.</summary>
    public const float PlayerStand = -0.6f;

    public const int LeastDistance = 20;
    public const int MostDistance = 70;

    // The catch under the field lies below this; the sky's picture ends above the other.
    private const float Lowest = -3f;
    private const float Highest = 7.5f;
    private const float StandHalfWidth = 1.5f;
    private const float StandBlend = 6f;
    private const int ControlSpacing = 8;
    private const int MostTries = 64;

    /// <summary>The first fair field from <paramref name="seed"/> on: a field that fails the check is made again from
    /// the next seed of its own sequence.</summary>
    public static FieldPlan Generate(int seed) => Generate(seed, null);

    /// <summary>The first fair field of <paramref name="shape"/> from <paramref name="seed"/> on (any shape when none
    /// is given): a field that is unfair, or lost a tree or rock it asked for to a crowded spot, is made again from the
    /// next seed of its own sequence.</summary>
    public static FieldPlan Generate(int seed, FieldShape? shape)
    {
        int attempt = seed;
        for (int i = 0; i < MostTries; i++)
        {
            var plan = Make(attempt, shape);
            if ((shape is null || shape.Fits(plan)) && FieldFairness.IsFair(plan)) return plan;
            attempt = NextSeed(attempt);
        }
        throw new InvalidOperationException($"No fair field came from the seed {seed} in {MostTries} tries.");
    }

    /// <summary>One field from <paramref name="seed"/>, fair or not; of <paramref name="shape"/> where one is given
    /// (what it fixes is not drawn).</summary>
    public static FieldPlan Make(int seed, FieldShape? shape = null)
    {
        if (shape is { Distance: < LeastDistance or > MostDistance }) throw new ArgumentOutOfRangeException(nameof(shape), shape.Distance, "A field is 20 to 70 m across.");
        var random = new RandomSource(seed);
        var kind = shape?.Kind ?? (FieldKind)random.Range(0, 4);
        int distance = shape?.Distance ?? random.Range(LeastDistance, MostDistance + 1);
        float opponentX = FieldPlan.PlayerX + distance;

        var heights = new float[FieldPlan.Right - FieldPlan.Left + 1];
        Rolling(random, heights, kind == FieldKind.RollingHills ? 1.8f : 0.9f);
        float lift = kind switch
        {
            FieldKind.Plateau => random.Range(2.5f, 5.5f),
            FieldKind.RollingHills => random.Range(-2f, 3.5f),
            _ => random.Range(-1.5f, 2.5f),
        };
        switch (kind)
        {
            case FieldKind.Valley:
                AddBump(heights, opponentX * 0.5f, distance * 0.42f, -random.Range(2.5f, 5f));
                break;
            case FieldKind.Ridge:
                AddBump(heights, opponentX * random.Range(0.4f, 0.6f), random.Range(4f, 8f), random.Range(3f, 7f));
                break;
            case FieldKind.Plateau:
                AddShelf(heights, opponentX - random.Range(4f, 9f), random.Range(3f, 6f), lift);
                break;
        }

        // Both archers on level ground: the player where the classic field has its stand, the opponent lifted or sunk.
        Stand(heights, FieldPlan.PlayerX, PlayerStand);
        float opponentStand = kind == FieldKind.Plateau
            ? Level(heights, opponentX)
            : PlayerStand + lift;
        Stand(heights, opponentX, Math.Clamp(opponentStand, Lowest + 0.5f, Highest - 1f));
        for (int i = 0; i < heights.Length; i++) heights[i] = Math.Clamp(heights[i], Lowest, Highest);

        var plan = new FieldPlan(seed, kind, heights, opponentX, [], 0f);
        var obstacles = Obstacles(random, plan, distance, shape);
        float windLimit = shape?.WindLimit ?? random.Range(3, 21) / 10f;
        return new FieldPlan(seed, kind, heights, opponentX, obstacles, windLimit);
    }

    /// <summary>The seed tried after <paramref name="seed"/> failed.</summary>
    public static int NextSeed(int seed) => unchecked(seed * 1103515245 + 12345);

    private static void Rolling(RandomSource random, float[] heights, float amplitude)
    {
        int count = heights.Length / ControlSpacing + 2;
        Span<float> controls = stackalloc float[count];
        for (int i = 0; i < count; i++) controls[i] = random.Range(-amplitude, amplitude);
        for (int i = 0; i < heights.Length; i++)
        {
            int c = i / ControlSpacing;
            float t = (i - c * ControlSpacing) / (float)ControlSpacing;
            heights[i] = PlayerStand + controls[c] + (controls[c + 1] - controls[c]) * Smooth(t);
        }
    }

    private static void AddBump(float[] heights, float center, float halfWidth, float height)
    {
        for (int i = 0; i < heights.Length; i++)
        {
            float d = MathF.Abs(FieldPlan.Left + i - center) / halfWidth;
            if (d < 1f) heights[i] += height * (1f - Smooth(d));
        }
    }

    /// <summary>A raised shelf from <paramref name="start"/> on, climbing over <paramref name="ramp"/> units.</summary>
    private static void AddShelf(float[] heights, float start, float ramp, float height)
    {
        for (int i = 0; i < heights.Length; i++)
        {
            float t = (FieldPlan.Left + i - start) / ramp;
            heights[i] += height * Smooth(Math.Clamp(t, 0f, 1f));
        }
    }

    private static float Level(float[] heights, float x) => heights[(int)x - FieldPlan.Left];

    /// <summary>Levels the ground around <paramref name="x"/> at <paramref name="level"/>, easing back to the field beyond.</summary>
    private static void Stand(float[] heights, float x, float level)
    {
        for (int i = 0; i < heights.Length; i++)
        {
            float d = MathF.Abs(FieldPlan.Left + i - x);
            if (d <= StandHalfWidth) heights[i] = level;
            else if (d < StandHalfWidth + StandBlend) heights[i] = level + (heights[i] - level) * Smooth((d - StandHalfWidth) / StandBlend);
        }
    }

    private static Obstacle[] Obstacles(RandomSource random, FieldPlan ground, int distance, FieldShape? shape)
    {
        var obstacles = new List<Obstacle>();
        int trees = shape?.Trees ?? random.Range(0, 4);
        int rocks = shape?.Rocks ?? random.Range(0, 3);
        for (int i = 0; i < trees + rocks; i++)
        {
            bool tree = i < trees;
            float x = random.Range(7f, distance - 7f);
            var size = tree
                ? new Vector2(random.Range(2f, 2.8f), random.Range(3f, 5f))
                : new Vector2(random.Range(1.2f, 2.4f), random.Range(0.8f, 1.6f));
            if (obstacles.Exists(o => MathF.Abs(o.Center.X - x) < (o.Size.X + size.X) * 0.5f + 1f)) continue;
            // Sunk a little into the ground, so a slope never shows a gap under it.
            float foot = Math.Min(ground.HeightAt(x - size.X * 0.5f), ground.HeightAt(x + size.X * 0.5f)) - 0.3f;
            obstacles.Add(new Obstacle(tree ? ObstacleKind.Tree : ObstacleKind.Rock, new Vector2(x, foot + size.Y * 0.5f), size));
        }
        return [.. obstacles];
    }

    /// <summary>3t² − 2t³: level at both ends.</summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
