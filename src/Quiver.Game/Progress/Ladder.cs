using System.Globalization;
using Quiver.Engine.Storage;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;
using static Quiver.Gameplay.Combat.EnemyController;

namespace Quiver.Gameplay.Progress;

/// <summary>
/// The ladder: fifteen duels against named archers of rising skill on generated fields that grow harder along the
/// way: further across, windier, more trees and rocks between the archers, and more weapons in the opponent's hand.
/// Each duel's field comes from its own seed, so a duel is the same battle every time. Winning a duel opens the next;
/// the best stars of each are kept under "LADDER_Stars1" to "LADDER_Stars15", and how far the player has come under
/// "LADDER_Open" (the highest open duel, from 1).
/// </summary>
public static class Ladder
{
    public const string OpenKey = "LADDER_Open";

    private static readonly ComputerAim.WeaponMix Arrows = ComputerAim.WeaponMix.ArrowsOnly;
    private static readonly ComputerAim.WeaponMix ArrowsAndAxes = new(70, 30);
    private static readonly ComputerAim.WeaponMix AllThree = new(50, 30);

    public static readonly IReadOnlyList<DuelPlan> Duels =
    [
        Rung(1, "Pip the Squire", enemySkillLevels.easy, new(FieldKind.RollingHills, 22, 0, 0, 0), 101, Arrows, 75, 6),
        Rung(2, "Wat the Miller", enemySkillLevels.easy, new(FieldKind.RollingHills, 24, 3, 0, 1), 202, Arrows, 75, 6),
        Rung(3, "Bess of the Ford", enemySkillLevels.easy, new(FieldKind.Valley, 27, 5, 1, 0), 303, Arrows, 75, 6),
        Rung(4, "Old Tom", enemySkillLevels.easy, new(FieldKind.Plateau, 29, 6, 1, 1), 404, ArrowsAndAxes, 100, 7),
        Rung(5, "Alan-a-Dale", enemySkillLevels.normal, new(FieldKind.RollingHills, 32, 7, 1, 1), 505, ArrowsAndAxes, 75, 7),
        Rung(6, "Much the Younger", enemySkillLevels.normal, new(FieldKind.Valley, 34, 8, 2, 0), 606, ArrowsAndAxes, 75, 7),
        Rung(7, "Gilbert Whitehand", enemySkillLevels.normal, new(FieldKind.Ridge, 37, 9, 1, 1), 707, ArrowsAndAxes, 75, 7),
        Rung(8, "Marian's Cousin", enemySkillLevels.normal, new(FieldKind.Plateau, 39, 10, 2, 1), 808, AllThree, 75, 7),
        Rung(9, "Will Scarlet", enemySkillLevels.hard, new(FieldKind.Ridge, 42, 11, 2, 1), 909, AllThree, 75, 8),
        Rung(10, "The Tanner", enemySkillLevels.hard, new(FieldKind.Valley, 44, 12, 2, 2), 1010, AllThree, 75, 8),
        Rung(11, "Sir Guy", enemySkillLevels.hard, new(FieldKind.Ridge, 47, 13, 3, 1), 1111, AllThree, 75, 8),
        // The sharpest archers fall to two arrows: against an archer who rarely misses, the player's first shots must tell.
        Rung(12, "The Sheriff's Bowman", enemySkillLevels.expert, new(FieldKind.Plateau, 49, 14, 2, 2), 1212, AllThree, 50, 8),
        Rung(13, "Little John", enemySkillLevels.expert, new(FieldKind.Ridge, 52, 15, 3, 2), 1313, AllThree, 50, 8),
        Rung(14, "The Sheriff", enemySkillLevels.Robinhood, new(FieldKind.Valley, 54, 16, 3, 2), 1414, AllThree, 50, 8),
        Rung(15, "The Hooded One", enemySkillLevels.Robinhood, new(FieldKind.Ridge, 57, 18, 3, 2), 1515, AllThree, 50, 8),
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

    private static DuelPlan Rung(int index, string name, enemySkillLevels skill, FieldShape field, int seed, ComputerAim.WeaponMix weapons,
        int health, int starShots) =>
        new(PlanSource.Ladder, index, name, skill, field, seed, weapons, health, starShots);
}
