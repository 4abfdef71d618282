using Quiver.Engine.Mathematics;
using Quiver.Engine.Randomness;
using Quiver.Gameplay.Battlefield;

namespace Quiver.Gameplay.Combat;

/// <summary>The computer's shot under the open rules: its weapon, where it leaves, how fast, and the bow's turn.</summary>
public readonly record struct ComputerShot(WeaponSpec Weapon, Vector2 Muzzle, Vector2 Velocity, float BowDegrees);

/// <summary>
/// How the computer aims under the open rules: it picks a weapon by its skill, solves the real shot for the field,
/// the wind and that weapon, then misses by an error drawn for each shot, whose size is all that tells the skills
/// apart. Drawn per shot, the error keeps a skill's hit share steady from match to match.
/// </summary>
public static class ComputerAim
{
    private const float RadiansToDegrees = 57.29578f;
    private const float ReferenceDistance = 40f;

    /// <summary>A skill's aim: the half-widths of its error in aim (radians) and in speed (a share) at 40 m, and how
    /// often it takes the arrow and the axe (out of 100; the rest are bombs).</summary>
    public readonly record struct SkillAim(float AimError, float SpeedError, int Arrows, int Axes)
    {
        /// <summary>This aim taking the weapons of <paramref name="mix"/> instead of its skill's own.</summary>
        public SkillAim With(WeaponMix mix) => this with { Arrows = mix.Arrows, Axes = mix.Axes };
    }

    /// <summary>How often an archer takes the arrow and the axe, out of 100 shots; the rest are bombs.</summary>
    public readonly record struct WeaponMix(int Arrows, int Axes)
    {
        public static readonly WeaponMix ArrowsOnly = new(100, 0);
    }

    public static SkillAim Of(EnemyController.enemySkillLevels skill) => skill switch
    {
        EnemyController.enemySkillLevels.normal => new(0.14f, 0.14f, 60, 25),
        EnemyController.enemySkillLevels.hard => new(0.09f, 0.09f, 45, 30),
        EnemyController.enemySkillLevels.expert => new(0.062f, 0.062f, 35, 35),
        EnemyController.enemySkillLevels.Robinhood => new(0.04f, 0.04f, 25, 45),
        _ => new(0.2f, 0.2f, 80, 20),
    };

    /// <summary>
    /// The shot from a bow pivoting at <paramref name="pivot"/> (facing −x) at <paramref name="target"/>, with a
    /// weapon drawn from the aim's mix and an error of its size drawn for it.
    /// </summary>
    public static ComputerShot Plan(RandomSource random, SkillAim aim, FieldPlan field, float wind,
        Vector2 pivot, Vector2 target, float gravity)
    {
        int roll = random.Range(0, 100);
        var weapon = roll < aim.Arrows ? Weapons.Arrow : roll < aim.Arrows + aim.Axes ? Weapons.Axe : Weapons.Bomb;
        var exact = Solve(weapon, field, wind, pivot, target, gravity);
        // The same error misses by more the farther the target: scaled to the distance, a skill hits as often on a
        // short field as on a long one.
        float scale = Math.Clamp(ReferenceDistance / Vector2.Distance(pivot, target), 0.4f, 2f);
        float aimError = Spread(random) * aim.AimError * scale;
        float speedError = Spread(random) * aim.SpeedError * scale;
        return Miss(exact, pivot, aimError, speedError);
    }

    /// <summary>
    /// The exact shot with <paramref name="weapon"/>: the solver's, for the wind; where the wind leaves no clear shot
    /// the still-air one (a fair field always has it); failing both a lob at full speed.
    /// </summary>
    public static ComputerShot Solve(WeaponSpec weapon, FieldPlan field, float wind, Vector2 pivot, Vector2 target, float gravity)
    {
        var problem = new ShotProblem(pivot, -1f, target, gravity, Wind.PullOn(weapon, wind),
            Weapons.BowLeastSpeed * weapon.SpeedShare, weapon.TopSpeed);
        var velocity = LaunchSolver.TrySolve(problem, field, out var shot) || LaunchSolver.TrySolve(problem with { Wind = 0f }, field, out shot)
            ? shot.Velocity
            : LaunchSolver.Direction(1f, -1f) * weapon.TopSpeed;
        return Miss(new ComputerShot(weapon, Vector2.Zero, velocity, 0f), pivot, 0f, 0f);
    }

    /// <summary>The shot turned by <paramref name="aimError"/> radians and sped up by the share <paramref name="speedError"/>.</summary>
    private static ComputerShot Miss(ComputerShot exact, Vector2 pivot, float aimError, float speedError)
    {
        float speed = exact.Velocity.Length();
        var direction = exact.Velocity / speed;
        var turned = Vector2.Normalize(direction + aimError * new Vector2(-direction.Y, direction.X));
        var velocity = turned * (speed * (1f + speedError));
        // The bow's turn only shows the aim; the shot leaves from the muzzle worked out here.
        float bow = -FloatMath.Atan2(turned.Y, -turned.X) * RadiansToDegrees;
        return new ComputerShot(exact.Weapon, pivot + turned * LaunchSolver.MuzzleReach, velocity, bow);
    }

    /// <summary>A draw from −1 to 1, likelier near 0: the sum of two uniform draws.</summary>
    private static float Spread(RandomSource random) => random.Value + random.Value - 1f;
}
