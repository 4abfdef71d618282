using System.Globalization;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;
using static Quiver.Gameplay.Combat.EnemyController;

namespace Quiver.Gameplay.Progress;

/// <summary>
/// The field of the day: one duel per calendar day (the player's own date), its opponent, field shape, field seed and
/// weapons made from the date alone with whole-number arithmetic, so every machine makes the same one. The day's best stars are kept under "DAILY_Best" with the day
/// they belong to under "DAILY_Date" (yyyymmdd).
/// </summary>
public static class DailyField
{
    public const string DateKey = "DAILY_Date";
    public const string BestKey = "DAILY_Best";

    private static readonly string[] Names = ["Edwin", "Hild", "Osric", "Maud", "Cuthbert", "Elfreda", "Wulf", "Agnes", "Aldous", "Rowena", "Godric", "Isolde"];
    private static readonly enemySkillLevels[] Skills = [enemySkillLevels.easy, enemySkillLevels.normal, enemySkillLevels.hard, enemySkillLevels.expert];
    private static readonly ComputerAim.WeaponMix[] Mixes = [ComputerAim.WeaponMix.ArrowsOnly, new(70, 30), new(50, 30)];
    private static readonly string[] Epithets = ["the Quick", "of the Marsh", "Longbow", "the Quiet", "of Sherwood", "Greycloak", "the Bold", "Oakheart"];

    /// <summary>The date as the whole number yyyymmdd.</summary>
    public static int DayNumber(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    public static DateOnly Today(GameEngine engine) => DateOnly.FromDateTime(engine.Platform.LocalNow);

    /// <summary>The duel of a day.</summary>
    public static DuelPlan For(DateOnly day)
    {
        ulong state = (ulong)DayNumber(day);
        int skill = (int)(Next(ref state) % (ulong)Skills.Length);
        var kind = (FieldKind)(Next(ref state) % 4);
        int distance = 22 + (int)(Next(ref state) % 39);
        int windTenths = 3 + (int)(Next(ref state) % 14);
        // One tree or rock more for every 12 m beyond the first 22, so a short field is not crowded shut.
        int room = 1 + (distance - 22) / 12;
        int trees = (int)(Next(ref state) % (ulong)(room + 1));
        int rocks = (int)(Next(ref state) % (ulong)(room - trees + 1));
        var weapons = Mixes[Next(ref state) % (ulong)Mixes.Length];
        int seed = (int)(Next(ref state) >> 33);
        // Sharper archers come with less health, as on the ladder, so every day can be won.
        int health = 100 - skill * 10 - (int)(Next(ref state) % 4) * 10;
        int starShots = 6 + (int)(Next(ref state) % 4);
        string name = Names[Next(ref state) % (ulong)Names.Length] + " " + Epithets[Next(ref state) % (ulong)Epithets.Length];
        return new DuelPlan(PlanSource.Daily, DayNumber(day), name, Skills[skill], new FieldShape(kind, distance, windTenths, trees, rocks), seed,
            weapons, health, starShots);
    }

    /// <summary>The day's best stars (0 before a win today).</summary>
    public static int BestToday(GameEngine engine)
    {
        var prefs = engine.Prefs;
        return prefs.GetInt(DateKey) == DayNumber(Today(engine)) ? Math.Clamp(prefs.GetInt(BestKey), 0, 3) : 0;
    }

    internal static void Won(GameEngine engine, DuelPlan plan, int stars)
    {
        var prefs = engine.Prefs;
        bool sameDay = prefs.GetInt(DateKey) == plan.Index;
        if (!sameDay || stars > prefs.GetInt(BestKey))
        {
            prefs.SetInt(DateKey, plan.Index);
            prefs.SetInt(BestKey, stars);
        }
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Field of the day {plan.Index}: won, {stars} of 3 stars."));
        Achievements.Earn(engine, Achievements.DailyWin);
    }

    // SplitMix64: whole-number steps only, the same on every machine and runtime.
    private static ulong Next(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
