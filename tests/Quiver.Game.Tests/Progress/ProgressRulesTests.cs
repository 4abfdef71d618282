using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Progress;
using static Quiver.Gameplay.Combat.EnemyController;

namespace Quiver.Gameplay.Tests.Progress;

public sealed class ProgressRulesTests
{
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
        Assert.Equal(6, plan.StarShots);
        Assert.Equal(stars, plan.StarsFor(new DuelRecord(won, hit, shots, 20f, plan.Skill)));
    }

    [Fact]
    public void The_ladder_rises_in_skill_and_each_skill_step_in_distance_or_health()
    {
        Assert.True(Ladder.Duels.Count >= 15);
        for (int i = 1; i < Ladder.Duels.Count; i++)
        {
            var (before, after) = (Ladder.Duels[i - 1], Ladder.Duels[i]);
            Assert.Equal(i + 1, after.Index);
            Assert.True(after.Skill >= before.Skill, $"duel {after.Index} is of a lower skill");
            if (after.Skill == before.Skill) Assert.True(after.Distance > before.Distance, $"duel {after.Index} is no further off");
        }
        Assert.Equal(Ladder.Duels.Count, Ladder.Duels.Select(d => d.Opponent).Distinct().Count());
    }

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
        Assert.Equal(20261230, plan.Index);
        var month = Enumerable.Range(0, 31).Select(d => DailyField.For(day.AddDays(d))).ToArray();
        Assert.True(month.Select(p => (p.Opponent, p.Distance, p.Skill)).Distinct().Count() > 20);
        foreach (var p in month)
        {
            Assert.InRange(p.Distance, 18, 60);
            Assert.InRange(p.Health, 40, 100);
            Assert.Equal(0, p.Skill == enemySkillLevels.Robinhood ? p.Wind : 0);
        }
    }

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
