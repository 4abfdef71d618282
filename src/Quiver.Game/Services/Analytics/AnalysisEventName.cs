/*
 * Fixes event names as compile-time constants; the local clients write whatever name they are
 * given unchanged as a JSON line's "event" value, so editing a string here changes the recorded
 * data.
 */
namespace Quiver.Gameplay.Services.Analytics;

/// <summary>The names under which the game's events reach both services.</summary>
public static class AnalysisEventName
{
    public const string ZQ_START_GAME = "ZQ_StartGame";
    public const string ZQ_PK_WON = "ZQ_PkWon";
    public const string ZQ_PK_LOSE = "ZQ_PkLose";
    /// <summary>
    /// Upper-case "PK" here, unlike the "Pk" in ZQ_PkWon, ZQ_PkLose and ZQ_PkCount, so a
    /// case-sensitive search for "ZQ_Pk" misses this event.
    /// </summary>
    public const string ZQ_PK = "ZQ_PK";
    public const string ZQ_HUNTING = "ZQ_Hunting";
    public const string ZQ_BIRD_HITS = "ZQ_BirdHits";
    public const string ZQ_BEST_SCORE = "ZQ_BestScore";
    public const string ZQ_PK_COUNT = "ZQ_PkCount";
    public const string ZQ_HUNT_COUNT = "ZQ_HuntCount";
    public const string ZQ_RELIVE = "ZQ_Relive";
    public const string ZQ_RELIVE_SUCC = "ZQ_ReliveSucc";
    public const string ZQ_COINS_UPLOAD = "ZQ_CoinsUpload";
}
