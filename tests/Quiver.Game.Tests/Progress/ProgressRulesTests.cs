/*
 * Checks the rules of progress directly, without starting a game: the stars a duel earns, the
 * ladder of planned duels, the field of the day, the labels that lead back to a plan, and the
 * kinds of birds in a hunt. Ladder.Duels, DailyField.For and DuelPlan.FromLabel give plans; a
 * plan's MakeField builds the field, which plan.Field.Fits and FieldFairness.IsFair then judge.
 * The theories draw their rows from the static TheoryData properties beside them.
 */
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Progress;
using static Quiver.Gameplay.Combat.EnemyController;

namespace Quiver.Gameplay.Tests.Progress;

public sealed class ProgressRulesTests
{
    /// <summary>
    /// The first row shows that a lost duel earns nothing, though the archer was unhurt and shot
    /// once. The other rows cross being hit with 9 and 6 shots: won, hit, 6 shots gives 1 + 0 + 1 =
    /// 2.
    /// </summary>
    public static TheoryData<bool, bool, int, int> Stars => new()
    {
        // won, hit, shots, stars (the duel's third star at 6 shots or fewer)
        { false, false, 1, 0 },
        { true, true, 9, 1 },
        { true, false, 9, 2 },
        { true, true, 6, 2 },
        { true, false, 6, 3 },
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void A_duel_earns_a_star_for_the_win_one_for_being_unhurt_and_one_for_few_shots(bool won, bool hit, int shots, int stars)
    {
        var plan = Ladder.Duels[0];
        // The rows above use 6 and 9 shots on either side of this limit, so they only hold while
        // the first duel keeps it at 6.
        Assert.Equal(6, plan.StarShots);
        Assert.Equal(stars, plan.StarsFor(new DuelRecord(won, hit, shots, 20f, plan.Skill)));
    }

    [Fact]
    public void The_ladder_rises_in_skill_distance_wind_obstacles_and_weapons()
    {
        Assert.True(Ladder.Duels.Count >= 15);
        for (int i = 1; i < Ladder.Duels.Count; i++)
        {
            var (before, after) = (Ladder.Duels[i - 1], Ladder.Duels[i]);
            // Index counts from one and the list from zero: Duels[1] has Index 2.
            Assert.Equal(i + 1, after.Index);
            // A smaller aim error is a better opponent. Two neighbours may have the same skill,
            // whereas the distance below must grow at every rung.
            Assert.True(ComputerAim.Of(after.Skill).AimError <= ComputerAim.Of(before.Skill).AimError, $"duel {after.Index} is of a lower skill");
            Assert.True(after.Distance > before.Distance, $"duel {after.Index} is no further off");
            Assert.True(after.Field.WindTenths >= before.Field.WindTenths, $"duel {after.Index} has a gentler wind");
            Assert.True(after.Field.Obstacles >= before.Field.Obstacles, $"duel {after.Index} has fewer trees and rocks");
            Assert.True(WeaponKinds(after) >= WeaponKinds(before), $"duel {after.Index} takes fewer weapons");
        }
        var (first, last) = (Ladder.Duels[0], Ladder.Duels[^1]);
        // The loop lets wind, obstacles and weapons stay level, so a flat ladder would pass it.
        // This asks for a real rise between the two ends.
        Assert.True(last.Field.WindTenths > first.Field.WindTenths && last.Field.Obstacles > first.Field.Obstacles && WeaponKinds(last) == 3);
        Assert.Equal(Ladder.Duels.Count, Ladder.Duels.Select(d => d.Opponent).Distinct().Count());
        Assert.Equal(Ladder.Duels.Count, Ladder.Duels.Select(d => d.Seed).Distinct().Count());
    }

    /// <summary>
    /// Counts arrows, axes and whatever the two leave of a hundred as a third kind: 60 arrows and
    /// 30 axes leave 10, which makes 3, while 100 arrows alone make 1.
    /// </summary>
    private static int WeaponKinds(DuelPlan plan) =>
        (plan.Weapons.Arrows > 0 ? 1 : 0) + (plan.Weapons.Axes > 0 ? 1 : 0) + (plan.Weapons.Arrows + plan.Weapons.Axes < 100 ? 1 : 0);

    public static TheoryData<int> Rungs => [.. Enumerable.Range(1, Ladder.Duels.Count)];

    [Theory]
    [MemberData(nameof(Rungs))]
    public void Every_rung_is_the_same_fair_field_of_its_shape_each_time(int index)
    {
        var plan = Ladder.Duels[index - 1];
        var field = plan.MakeField();
        Assert.True(plan.Field.Fits(field), $"duel {index}: {field.Kind}, {field.Distance} m, {field.Obstacles.Count} obstacles");
        Assert.Equal(plan.Field.WindLimit, field.WindLimit);
        Assert.True(FieldFairness.IsFair(field));
        // A second field from the same plan must match in seed, obstacles and ground height, the
        // height being sampled at 50 whole steps from the left edge.
        var again = plan.MakeField();
        Assert.Equal(field.Seed, again.Seed);
        Assert.Equal(field.Obstacles, again.Obstacles);
        Assert.Equal(Enumerable.Range(FieldPlan.Left, 50).Select(x => field.HeightAt(x)), Enumerable.Range(FieldPlan.Left, 50).Select(x => again.HeightAt(x)));
    }

    /// <summary>
    /// The refused names stand just past the valid ones: rungs 0 and 16, 29 February in a year
    /// without one, month 13, and a doubled space before the number. "ladder 16" has to change when
    /// the ladder grows.
    /// </summary>
    public static TheoryData<string, bool> Labels => new()
    {
        { "ladder 1", true }, { "ladder 15", true }, { "daily 20260229", false }, { "daily 20280229", true },
        { "ladder 0", false }, { "ladder 16", false }, { "daily 20261301", false }, { "ladder x", false }, { "", false }, { "ladder  3", false },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_recording_names_a_planned_duel_that_comes_back_the_same_and_a_wrong_name_names_none(string label, bool known)
    {
        var plan = DuelPlan.FromLabel(label);
        Assert.Equal(known, plan is not null);
        if (plan is not null) Assert.Equal(label, plan.Label);
    }

    [Fact]
    public void The_field_of_the_day_comes_from_the_date_alone_and_changes_from_day_to_day()
    {
        var day = new DateOnly(2026, 12, 30);
        // Made with whole numbers only: these are what every machine makes for that day.
        var plan = DailyField.For(day);
        Assert.Equal(plan, DailyField.For(day));
        // The index is the date read as one number: 2026 * 10000 + 12 * 100 + 30.
        Assert.Equal(20261230, plan.Index);
        // 31 days from 30 December end on 29 January, so the run crosses a month and a year.
        var month = Enumerable.Range(0, 31).Select(d => DailyField.For(day.AddDays(d))).ToArray();
        // Some days may repeat a mix of opponent, distance and skill, but the seeds below must all
        // differ.
        Assert.True(month.Select(p => (p.Opponent, p.Distance, p.Skill)).Distinct().Count() > 20);
        Assert.True(month.Select(p => p.Field.Kind).Distinct().Count() == 4 && month.Select(p => p.Seed).Distinct().Count() == month.Length);
        foreach (var p in month)
        {
            Assert.InRange(p.Distance, 22, 60);
            Assert.InRange(p.Health, 40, 100);
            Assert.NotEqual(enemySkillLevels.Robinhood, p.Skill);
        }
    }

    [Fact]
    public void Every_field_of_the_day_for_a_year_is_made_fair_and_of_its_shape()
    {
        var day = new DateOnly(2027, 1, 1);
        for (int d = 0; d < 365; d++)
        {
            var plan = DailyField.For(day.AddDays(d));
            var field = plan.MakeField();
            Assert.True(plan.Field.Fits(field) && FieldFairness.IsFair(field), $"the field of {plan.Label}");
        }
    }

    /// <summary>
    /// Number 2 is Swift at height 3.475 and Common at 3.505, so there the height alone decides.
    /// </summary>
    public static TheoryData<int, float, BirdKind> Kinds => new()
    {
        { 0, 4.0f, BirdKind.Common }, { 1, 4.0f, BirdKind.Common },
        { 4, 3.685f, BirdKind.Golden }, { 2, 3.475f, BirdKind.Swift }, { 2, 3.505f, BirdKind.Common },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_birds_kind_follows_from_its_turn_and_height_and_the_first_two_are_common(int number, float height, BirdKind kind) =>
        Assert.Equal(kind, HuntScore.KindOf(number, height));
}
