/*
 * Forwards each game event straight to the shared named-event client, with names taken from the
 * constants of AnalysisEventName. The class holds no state and does no filtering, batching or
 * range checks, so one call here is one logged event and zero or negative numbers pass through
 * unchanged.
 */
using static Quiver.Gameplay.Services.Analytics.AnalysisEventName;

namespace Quiver.Gameplay.Services.Analytics;

/// <summary>The second service: every event by its name, with the event's number as an integer parameter.</summary>
public sealed class FirebaseWrapper : IAnalysis
{
    /// <summary>Sent once per start-up so the service sees each session begin.</summary>
    public const string InitMarker = "ZQ_Init";

    /// <summary>
    /// Only logs the marker and sets nothing up on the client, so a second call logs a second
    /// marker.
    /// </summary>
    public void Init() => AnalyticsClients.Named.LogEvent(InitMarker);

    public void OnStartGame() => AnalyticsClients.Named.LogEvent(ZQ_START_GAME);

    public void OnPkWon(int num) => AnalyticsClients.Named.LogEvent(ZQ_PK_WON, "num", num);

    public void OnPkLose(int num) => AnalyticsClients.Named.LogEvent(ZQ_PK_LOSE, "num", num);

    public void OnPK() => AnalyticsClients.Named.LogEvent(ZQ_PK);

    public void OnHunting() => AnalyticsClients.Named.LogEvent(ZQ_HUNTING);

    public void OnBirdHits(int num) => AnalyticsClients.Named.LogEvent(ZQ_BIRD_HITS, "num", num);

    public void OnBestScore(int num) => AnalyticsClients.Named.LogEvent(ZQ_BEST_SCORE, "num", num);

    /// <summary>
    /// The two totals travel under the key "count", the other numbers under "num": OnPkCount(5)
    /// logs count = 5, OnPkWon(5) logs num = 5.
    /// </summary>
    public void OnPkCount(int count) => AnalyticsClients.Named.LogEvent(ZQ_PK_COUNT, "count", count);

    public void OnHuntCount(int count) => AnalyticsClients.Named.LogEvent(ZQ_HUNT_COUNT, "count", count);

    public void OnRelive() => AnalyticsClients.Named.LogEvent(ZQ_RELIVE);

    public void OnReliveSucc() => AnalyticsClients.Named.LogEvent(ZQ_RELIVE_SUCC);

    public void OnCoinsUpload(int num) => AnalyticsClients.Named.LogEvent(ZQ_COINS_UPLOAD, "num", num);
}
