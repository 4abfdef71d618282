namespace Quiver.Gameplay.Battlefield;

/// <summary>
/// A field is fair when both archers stand on level ground clear of trees and rocks, and in still air each of them
/// has a shot with every weapon that reaches the other, found by the same solver the computer aims with.
/// </summary>
public static class FieldFairness
{
    /// <summary>The steepest the ground may be under an archer's feet (rise per unit).</summary>
    public const float SteepestStand = 0.1f;

    /// <summary>How far from an archer's feet the nearest tree or rock must stand.</summary>
    public const float StandRoom = 3f;

    public const float Gravity = 9.81f;

    public static bool IsFair(FieldPlan plan) => StandsAreStable(plan) && ShotsExist(plan, 0f);

    public static bool StandsAreStable(FieldPlan plan) => IsStable(plan, FieldPlan.PlayerX) && IsStable(plan, plan.OpponentX);

    /// <summary>Whether both archers can reach each other with every weapon in a wind of <paramref name="wind"/>.</summary>
    public static bool ShotsExist(FieldPlan plan, float wind)
    {
        foreach (var weapon in Weapons.All)
        {
            if (!LaunchSolver.TrySolve(Problem(plan, weapon, fromPlayer: true, wind), plan, out _)) return false;
            if (!LaunchSolver.TrySolve(Problem(plan, weapon, fromPlayer: false, wind), plan, out _)) return false;
        }
        return true;
    }

    /// <summary>The shot of one archer at the other's body with <paramref name="weapon"/> in a wind of reference pull
    /// <paramref name="wind"/>.</summary>
    public static ShotProblem Problem(FieldPlan plan, WeaponSpec weapon, bool fromPlayer, float wind)
    {
        var from = fromPlayer ? plan.PlayerFeet : plan.OpponentFeet;
        var to = fromPlayer ? plan.OpponentFeet : plan.PlayerFeet;
        float facing = fromPlayer ? 1f : -1f;
        return new ShotProblem(LaunchSolver.PivotOf(from, facing), facing, to + LaunchSolver.BodyAboveFeet, Gravity,
            wind * weapon.WindShare, Weapons.BowLeastSpeed * weapon.SpeedShare, weapon.TopSpeed);
    }

    private static bool IsStable(FieldPlan plan, float x)
    {
        if (MathF.Abs(plan.HeightAt(x + 1f) - plan.HeightAt(x - 1f)) * 0.5f > SteepestStand) return false;
        foreach (var obstacle in plan.Obstacles)
            if (MathF.Abs(obstacle.Center.X - x) < obstacle.Size.X * 0.5f + StandRoom) return false;
        return true;
    }
}
