using System.Numerics;
using Quiver.Engine.Randomness;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;

namespace Quiver.Gameplay.Tests.Battlefield;

/// <summary>The computer's open aim: the exact shot blurred by an error that is all that tells the skills apart.</summary>
public sealed class ComputerAimTests
{
    private static readonly EnemyController.enemySkillLevels[] Ranked =
    [
        EnemyController.enemySkillLevels.easy, EnemyController.enemySkillLevels.normal, EnemyController.enemySkillLevels.hard,
        EnemyController.enemySkillLevels.expert, EnemyController.enemySkillLevels.Robinhood,
    ];

    private static (FieldPlan Field, Vector2 Pivot, Vector2 Target) Duel(int seed)
    {
        var field = FieldGenerator.Generate(seed);
        var problem = FieldFairness.Problem(field, Weapons.Arrow, fromPlayer: false, 0f);
        return (field, problem.Pivot, problem.Target);
    }

    /// <summary>How far off the exact shot's aim and speed a skill's shots are, on average, over many shots.</summary>
    private static (double Aim, double Speed, double Arrows) Blur(EnemyController.enemySkillLevels skill, int seed)
    {
        var (field, pivot, target) = Duel(seed);
        var random = new RandomSource(seed);
        double aim = 0, speed = 0, arrows = 0;
        const int shots = 400;
        for (int i = 0; i < shots; i++)
        {
            var shot = ComputerAim.Plan(random, ComputerAim.Of(skill), field, 0f, pivot, target, FieldFairness.Gravity);
            var exact = ComputerAim.Solve(shot.Weapon, field, 0f, pivot, target, FieldFairness.Gravity);
            aim += MathF.Abs(MathF.Atan2(Cross(exact.Velocity, shot.Velocity), Vector2.Dot(exact.Velocity, shot.Velocity)));
            speed += MathF.Abs(shot.Velocity.Length() / exact.Velocity.Length() - 1f);
            if (shot.Weapon == Weapons.Arrow) arrows++;
            Assert.InRange(Vector2.Distance(shot.Muzzle, pivot), LaunchSolver.MuzzleReach - 1e-3f, LaunchSolver.MuzzleReach + 1e-3f);
        }
        return (aim / shots, speed / shots, arrows / shots);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Theory]
    [InlineData(12)]
    [InlineData(77)]
    public void Each_skill_misses_by_less_than_the_one_below_it_and_takes_its_own_mix_of_weapons(int seed)
    {
        var blurs = Ranked.Select(skill => Blur(skill, seed)).ToArray();
        for (int i = 1; i < blurs.Length; i++)
        {
            Assert.True(blurs[i].Aim < blurs[i - 1].Aim * 0.85, $"{Ranked[i]} aims no better than {Ranked[i - 1]}");
            Assert.True(blurs[i].Speed < blurs[i - 1].Speed * 0.85, $"{Ranked[i]} judges speed no better than {Ranked[i - 1]}");
        }
        foreach (var (skill, blur) in Ranked.Zip(blurs))
            Assert.InRange(blur.Arrows, ComputerAim.Of(skill).Arrows / 100.0 - 0.07, ComputerAim.Of(skill).Arrows / 100.0 + 0.07);
    }

    [Fact]
    public void The_exact_shot_passes_through_the_target_under_the_wind()
    {
        var (field, pivot, target) = Duel(31);
        foreach (float wind in new[] { -1.8f, 0f, 1.8f })
            foreach (var weapon in Weapons.All)
            {
                var shot = ComputerAim.Solve(weapon, field, wind, pivot, target, FieldFairness.Gravity);
                float pull = Wind.PullOn(weapon, wind);
                // Flown in small steps, the path comes within a hand's breadth of the target.
                float nearest = float.MaxValue;
                for (float t = 0f; t < 8f; t += 0.002f)
                    nearest = MathF.Min(nearest, Vector2.Distance(LaunchSolver.PositionAt(shot.Muzzle, shot.Velocity, pull, FieldFairness.Gravity, t), target));
                Assert.True(nearest < 0.1f, $"{weapon.Name} in a wind of {wind} passes {nearest} from the target");
            }
    }
}
