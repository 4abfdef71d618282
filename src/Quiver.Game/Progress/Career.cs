using Quiver.Gameplay.App;

namespace Quiver.Gameplay.Progress;

/// <summary>How a duel against the computer went, as the player's progress needs it.</summary>
public readonly record struct DuelRecord(bool Won, bool PlayerWasHit, int Shots, float LongestHit, Combat.EnemyController.enemySkillLevels Skill);

/// <summary>How a hunt went.</summary>
public readonly record struct HuntRecord(int Birds, int BestCombo, int GoldenBirds);

/// <summary>
/// Where the ends of matches and purchases meet the player's progress: the achievements they earn, the ladder's
/// stars and the field of the day. A hunt streak is kept under "ACH_HuntStreak".
/// </summary>
public static class Career
{
    public const string HuntStreakKey = "ACH_HuntStreak";

    /// <summary>A hit counts for the long shot from this far.</summary>
    public const float LongShotMeters = 60f;

    public static void DuelEnded(GameEngine engine, DuelRecord duel)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (duel.LongestHit >= LongShotMeters) Achievements.Earn(engine, Achievements.LongShot);
        if (duel.Won)
        {
            Achievements.Earn(engine, Achievements.FirstWin);
            if (!duel.PlayerWasHit) Achievements.Earn(engine, Achievements.Untouched);
            if (duel.Shots <= 3) Achievements.Earn(engine, Achievements.ThreeArrows);
            if (duel.Skill == Combat.EnemyController.enemySkillLevels.Robinhood) Achievements.Earn(engine, Achievements.Legend);
            if (Game.Prop.PkWon is { Value: >= 10 }) Achievements.Earn(engine, Achievements.TenWins);
        }
        Ladder.DuelEnded(engine, duel);
    }

    public static void HuntEnded(GameEngine engine, HuntRecord hunt)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var prefs = engine.Prefs;
        int streak = hunt.Birds >= 10 ? prefs.GetInt(HuntStreakKey) + 1 : 0;
        prefs.SetInt(HuntStreakKey, streak);
        if (hunt.Birds >= 10) Achievements.Earn(engine, Achievements.Flock);
        if (streak >= 5) Achievements.Earn(engine, Achievements.SteadyHand);
        if (hunt.Birds >= 25) Achievements.Earn(engine, Achievements.MasterHunter);
        if (hunt.GoldenBirds > 0) Achievements.Earn(engine, Achievements.Golden);
        if (hunt.BestCombo >= 5) Achievements.Earn(engine, Achievements.Flurry);
    }

    public static void Bought(GameEngine engine)
    {
        Achievements.Earn(engine, Achievements.Shopper);
        if (Shop.OwnedCount(engine.Prefs) == ShopCatalog.Items.Count) Achievements.Earn(engine, Achievements.Collector);
    }
}
