using System.Globalization;
using Quiver.Engine.Storage;
using static Quiver.Gameplay.Combat.EnemyController;

namespace Quiver.Gameplay.Progress;

/// <summary>
/// The ladder: fifteen duels against named archers of rising skill, standing further off and shooting through
/// stronger wind. Winning a duel opens the next; the best stars of each are kept under "LADDER_Stars1" to
/// "LADDER_Stars15", and how far the player has come under "LADDER_Open" (the highest open duel, from 1).
/// </summary>
public static class Ladder
{
    public const string OpenKey = "LADDER_Open";

    public static readonly IReadOnlyList<DuelPlan> Duels =
    [
        Rung(1, "Pip the Squire", enemySkillLevels.easy, 16, 0, 40, 6),
        Rung(2, "Wat the Miller", enemySkillLevels.easy, 20, 4, 50, 6),
        Rung(3, "Bess of the Ford", enemySkillLevels.easy, 24, 8, 60, 6),
        Rung(4, "Old Tom", enemySkillLevels.easy, 28, 12, 70, 6),
        Rung(5, "Alan-a-Dale", enemySkillLevels.normal, 26, 2, 60, 6),
        Rung(6, "Much the Younger", enemySkillLevels.normal, 30, 4, 70, 6),
        Rung(7, "Gilbert Whitehand", enemySkillLevels.normal, 34, 5, 80, 7),
        Rung(8, "Marian's Cousin", enemySkillLevels.normal, 38, 6, 90, 7),
        Rung(9, "Will Scarlet", enemySkillLevels.hard, 36, 1, 70, 7),
        Rung(10, "The Tanner", enemySkillLevels.hard, 42, 2, 80, 7),
        Rung(11, "Sir Guy", enemySkillLevels.hard, 48, 2, 90, 8),
        Rung(12, "The Sheriff's Bowman", enemySkillLevels.hard, 54, 2, 100, 8),
        // A Robinhood archer never misses: four shots of the player's against its four, so two hits must do.
        Rung(13, "Little John", enemySkillLevels.Robinhood, 36, 0, 50, 3),
        Rung(14, "The Sheriff", enemySkillLevels.Robinhood, 40, 0, 50, 3),
        Rung(15, "The Hooded One", enemySkillLevels.Robinhood, 44, 0, 50, 2),
    ];

    public static string StarsKey(int index) => "LADDER_Stars" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The highest duel open to the player (the first is always open).</summary>
    public static int Open(PreferenceStore prefs) => Math.Clamp(prefs.GetInt(OpenKey, 1), 1, Duels.Count);

    public static int BestStars(PreferenceStore prefs, int index) => Math.Clamp(prefs.GetInt(StarsKey(index)), 0, 3);

    public static bool IsFinished(PreferenceStore prefs) => BestStars(prefs, Duels.Count) > 0;

    public static int TotalStars(PreferenceStore prefs)
    {
        int total = 0;
        for (int i = 1; i <= Duels.Count; i++) total += BestStars(prefs, i);
        return total;
    }

    /// <summary>A duel of the planned kind has ended: stars kept if better, the next duel opened, achievements earned.</summary>
    internal static void DuelEnded(GameEngine engine, DuelRecord duel)
    {
        if (DuelPlan.Active is not { } plan || !duel.Won) return;
        int stars = plan.StarsFor(duel);
        if (plan.Source == PlanSource.Daily)
        {
            DailyField.Won(engine, plan, stars);
            return;
        }
        var prefs = engine.Prefs;
        if (stars > BestStars(prefs, plan.Index)) prefs.SetInt(StarsKey(plan.Index), stars);
        if (plan.Index < Duels.Count && Open(prefs) <= plan.Index) prefs.SetInt(OpenKey, plan.Index + 1);
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Ladder: duel {plan.Index} ({plan.Opponent}) won, {stars} of 3 stars."));
        if (stars == 3) Achievements.Earn(engine, Achievements.Perfect);
        if (plan.Index >= 5) Achievements.Earn(engine, Achievements.Climber);
        if (plan.Index == Duels.Count) Achievements.Earn(engine, Achievements.Champion);
    }

    private static DuelPlan Rung(int index, string name, enemySkillLevels skill, int distance, int wind, int health, int starShots) =>
        new(PlanSource.Ladder, index, name, skill, distance, wind, health, starShots);
}
