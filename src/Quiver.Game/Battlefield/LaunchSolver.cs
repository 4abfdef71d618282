namespace Quiver.Gameplay.Battlefield;

/// <summary>What a shot must clear: the ground and whatever stands on it.</summary>
public interface IFlightSpace
{
    /// <summary>Whether a projectile of <paramref name="radius"/> centred at <paramref name="point"/> touches nothing.</summary>
    bool IsClear(Vector2 point, float radius);
}

/// <summary>
/// One archer's shot at another: the bow's pivot and the side it faces (+1 right, −1 left), the point to hit, the fall
/// (a positive number), the wind's pull along x on this weapon, and the speeds the bow can give.
/// </summary>
public readonly record struct ShotProblem(
    Vector2 Pivot,
    float Facing,
    Vector2 Target,
    float Gravity,
    float Wind,
    float LeastSpeed,
    float TopSpeed);

/// <summary>A solved shot: the aim as a slope (rise per unit across, facing the target), the launch speed and velocity,
/// where it leaves, and the seconds until it reaches the target.</summary>
public readonly record struct ShotPlan(float Slope, float Speed, Vector2 Velocity, Vector2 Muzzle, float FlightTime);

/// <summary>
/// Finds the launch that carries a shot from the bow to a point under gravity and a steady wind, over the ground and
/// clear of what stands on it. Flight under constant pulls is an exact parabola, as the physics flies it, so the
/// answer is the shot's own path. Aims are slopes, not angles, and only sums, products and square roots are taken, so
/// every machine finds the same answer.
/// </summary>
public static class LaunchSolver
{
    /// <summary>How far in front of the bow's pivot a shot leaves, along the aim.</summary>
    public const float MuzzleReach = 1.25f;

    /// <summary>The projectiles' size against the ground and obstacles, with room for the path between two samples.</summary>
    public const float ShotRadius = 0.4f;

    /// <summary>The bow's pivot above the feet, and sideways towards the facing.</summary>
    public static readonly Vector2 PivotAboveFeet = new(0.06f, 1.5f);

    /// <summary>The middle of an archer's body above its feet: where a shot aims.</summary>
    public static readonly Vector2 BodyAboveFeet = new(0f, 1.18f);

    private const float Step = 0.01f;
    private const int SlopeCount = 90;
    private const float SlopeStep = 0.05f;
    private const int Halvings = 30;
    // The last stretch before the target is the target's own body, not open air.
    private const float TargetReach = 0.7f;

    /// <summary>The pivot of an archer whose feet are at <paramref name="feet"/> facing <paramref name="facing"/>.</summary>
    public static Vector2 PivotOf(Vector2 feet, float facing) => feet + new Vector2(PivotAboveFeet.X * facing, PivotAboveFeet.Y);

    /// <summary>The unit aim of a slope, facing the given side.</summary>
    public static Vector2 Direction(float slope, float facing)
    {
        float length = MathF.Sqrt(1f + slope * slope);
        return new Vector2(facing / length, slope / length);
    }

    /// <summary>The lowest clear aim, from level up to about 77°, that hits the target; false when none does.</summary>
    public static bool TrySolve(in ShotProblem problem, IFlightSpace space, out ShotPlan plan)
    {
        for (int i = 0; i < SlopeCount; i++)
        {
            if (TrySolveAt(problem, i * SlopeStep, out plan) && IsClear(problem, plan, space)) return true;
        }
        plan = default;
        return false;
    }

    /// <summary>The clear aim nearest <paramref name="slope"/> that hits the target (the solver's slopes, searched
    /// outward from it); false when none does.</summary>
    public static bool TrySolveNear(in ShotProblem problem, IFlightSpace space, float slope, out ShotPlan plan)
    {
        int centre = Math.Clamp((int)MathF.Round(slope / SlopeStep), 0, SlopeCount - 1);
        for (int d = 0; d < SlopeCount; d++)
        {
            int below = centre - d;
            int above = centre + d;
            if (below < 0 && above >= SlopeCount) break;
            if (below >= 0 && TrySolveAt(problem, below * SlopeStep, out plan) && IsClear(problem, plan, space)) return true;
            if (d > 0 && above < SlopeCount && TrySolveAt(problem, above * SlopeStep, out plan) && IsClear(problem, plan, space)) return true;
        }
        plan = default;
        return false;
    }

    /// <summary>The speed at which a shot at <paramref name="slope"/> passes through the target, if the bow can give it.</summary>
    public static bool TrySolveAt(in ShotProblem problem, float slope, out ShotPlan plan)
    {
        plan = default;
        var direction = Direction(slope, problem.Facing);
        var muzzle = problem.Pivot + direction * MuzzleReach;
        float low = problem.LeastSpeed;
        float high = problem.TopSpeed;
        if (!(Miss(problem, direction, muzzle, high) >= 0f) || Miss(problem, direction, muzzle, low) > 0f) return false;
        for (int i = 0; i < Halvings; i++)
        {
            float middle = 0.5f * (low + high);
            if (Miss(problem, direction, muzzle, middle) >= 0f) high = middle;
            else low = middle;
        }
        float speed = high;
        float time = TimeAcross(problem, direction, muzzle, speed);
        plan = new ShotPlan(slope, speed, direction * speed, muzzle, time);
        return true;
    }

    /// <summary>Where a shot is <paramref name="seconds"/> after it leaves.</summary>
    public static Vector2 PositionAt(Vector2 muzzle, Vector2 velocity, float wind, float gravity, float seconds) =>
        muzzle + velocity * seconds + new Vector2(wind, -gravity) * (0.5f * seconds * seconds);

    /// <summary>Whether the planned path stays clear from the muzzle to the target's body.</summary>
    public static bool IsClear(in ShotProblem problem, in ShotPlan plan, IFlightSpace space)
    {
        for (float t = 0f; t < plan.FlightTime; t += Step)
        {
            var p = PositionAt(plan.Muzzle, plan.Velocity, problem.Wind, problem.Gravity, t);
            if (Vector2.DistanceSquared(p, problem.Target) < TargetReach * TargetReach) return true;
            if (!space.IsClear(p, ShotRadius)) return false;
        }
        return true;
    }

    /// <summary>How far above the target a shot at this speed passes; −∞ when the wind keeps it from getting across.</summary>
    private static float Miss(in ShotProblem problem, Vector2 direction, Vector2 muzzle, float speed)
    {
        float time = TimeAcross(problem, direction, muzzle, speed);
        if (!float.IsFinite(time)) return float.NegativeInfinity;
        float y = muzzle.Y + direction.Y * speed * time - 0.5f * problem.Gravity * time * time;
        return y - problem.Target.Y;
    }

    /// <summary>Seconds until the shot is level with the target across, under the wind; NaN when it never gets there.</summary>
    private static float TimeAcross(in ShotProblem problem, Vector2 direction, Vector2 muzzle, float speed)
    {
        float across = (problem.Target.X - muzzle.X) * problem.Facing;
        float ahead = direction.X * problem.Facing * speed;
        float pull = problem.Wind * problem.Facing;
        if (across <= 0f) return float.NaN;
        float disc = ahead * ahead + 2f * pull * across;
        if (disc < 0f) return float.NaN;
        float root = ahead + MathF.Sqrt(disc);
        return root > 0f ? 2f * across / root : float.NaN;
    }
}
