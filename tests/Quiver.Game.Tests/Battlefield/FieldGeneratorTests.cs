using System.Numerics;
using Quiver.Gameplay.Battlefield;

namespace Quiver.Gameplay.Tests.Battlefield;

/// <summary>Generated fields: fair for every seed, the same for the same seed, and as varied as promised.</summary>
public class FieldGeneratorTests
{
    private static readonly IReadOnlyList<FieldPlan> Fields = Enumerable.Range(0, 1000).Select(seed => FieldGenerator.Generate(seed * 7919 + 1)).ToArray();

    [Fact]
    public void A_thousand_seeds_give_fair_fields_proved_by_the_solver()
    {
        foreach (var plan in Fields)
        {
            Assert.True(FieldFairness.StandsAreStable(plan), $"seed {plan.Seed}: an archer stands on a slope or against an obstacle");
            foreach (var weapon in Weapons.All)
                foreach (bool fromPlayer in new[] { true, false })
                {
                    var problem = FieldFairness.Problem(plan, weapon, fromPlayer, 0f);
                    Assert.True(LaunchSolver.TrySolve(problem, plan, out var shot), $"seed {plan.Seed}: no {weapon.Name} shot {(fromPlayer ? "from" : "at")} the player");
                    // The shot really arrives: flown step by step it passes within the body's reach of the target.
                    var end = LaunchSolver.PositionAt(shot.Muzzle, shot.Velocity, problem.Wind, problem.Gravity, shot.FlightTime);
                    Assert.InRange(Vector2.Distance(end, problem.Target), 0f, 0.05f);
                    Assert.InRange(shot.Speed, problem.LeastSpeed, problem.TopSpeed);
                }
        }
    }

    [Fact]
    public void Fields_span_the_distances_heights_and_shapes_they_should()
    {
        Assert.InRange(Fields.Min(f => f.Distance), FieldGenerator.LeastDistance, FieldGenerator.LeastDistance + 3);
        Assert.InRange(Fields.Max(f => f.Distance), FieldGenerator.MostDistance - 10, FieldGenerator.MostDistance);
        var rises = Fields.Select(f => f.OpponentFeet.Y - f.PlayerFeet.Y).ToArray();
        Assert.True(rises.Max() > 3f, $"highest opponent only {rises.Max()} above the player");
        Assert.True(rises.Min() < -1.5f, $"lowest opponent only {rises.Min()} below the player");
        foreach (var kind in Enum.GetValues<FieldKind>())
            Assert.True(Fields.Count(f => f.Kind == kind) > 100, $"too few fields of kind {kind}");
        Assert.Contains(Fields, f => f.Obstacles.Any(o => o.Kind == ObstacleKind.Tree));
        Assert.Contains(Fields, f => f.Obstacles.Any(o => o.Kind == ObstacleKind.Rock));
        Assert.Contains(Fields, f => f.Obstacles.Count == 0);
        Assert.All(Fields, f => Assert.InRange(f.WindLimit, 0.3f, 2f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_field_and_a_neighbouring_seed_another()
    {
        var a = FieldGenerator.Generate(4242);
        var b = FieldGenerator.Generate(4242);
        var c = FieldGenerator.Generate(4243);
        Assert.Equal(Heights(a), Heights(b));
        Assert.Equal(a.Obstacles, b.Obstacles);
        Assert.Equal((a.OpponentX, a.Kind, a.WindLimit), (b.OpponentX, b.Kind, b.WindLimit));
        Assert.NotEqual(Heights(a), Heights(c));
    }

    [Fact]
    public void A_field_made_from_a_fixed_seed_keeps_its_exact_numbers()
    {
        // Bit for bit: any change of the maths a field is made with (an FMA, a library sine) shows here.
        var plan = FieldGenerator.Make(7);
        Assert.Equal(FieldKind.Valley, plan.Kind);
        Assert.Equal(ExpectedDigest.ToString("x8"), Digest(plan).ToString("x8"));
    }

    [Fact]
    public void An_unfair_field_is_made_again_from_the_next_seed()
    {
        int unfair = Enumerable.Range(0, 500).First(s => !FieldFairness.IsFair(FieldGenerator.Make(s)));
        var plan = FieldGenerator.Generate(unfair);
        Assert.NotEqual(unfair, plan.Seed);
        Assert.True(FieldFairness.IsFair(plan));
    }

    private static float[] Heights(FieldPlan plan) =>
        Enumerable.Range(FieldPlan.Left, FieldPlan.Right - FieldPlan.Left + 1).Select(x => plan.HeightAt(x)).ToArray();

    private const uint ExpectedDigest = 0xa8862329u;

    private static uint Digest(FieldPlan plan)
    {
        uint hash = 2166136261;
        void Mix(float value)
        {
            hash ^= BitConverter.SingleToUInt32Bits(value);
            hash *= 16777619;
        }
        foreach (float h in Heights(plan)) Mix(h);
        foreach (var o in plan.Obstacles)
        {
            Mix(o.Center.X);
            Mix(o.Center.Y);
            Mix(o.Size.X);
            Mix(o.Size.Y);
        }
        Mix(plan.OpponentX);
        Mix(plan.WindLimit);
        return hash;
    }
}
