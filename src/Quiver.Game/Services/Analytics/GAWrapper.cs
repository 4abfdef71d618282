/*
 * Forwards each game event to the shared design-event client, under the same AnalysisEventName
 * constants that FirebaseWrapper uses, so both services report matching names. Init sets the
 * client up and belongs before the event methods, which neither check for it nor call it
 * themselves. Numbers are passed on as given, with no parameter key.
 */
using static Quiver.Gameplay.Services.Analytics.AnalysisEventName;

namespace Quiver.Gameplay.Services.Analytics;

/// <summary>The first service: every event is a design event, with the event's number as its value.</summary>
public sealed class GAWrapper : IAnalysis
{
    public void Init()
    {
        AnalyticsClients.Design.Initialize();
        // Reached only when Initialize returns without throwing. It needs a current engine, which
        // the event methods do not ask for themselves.
        GameEngine.Current.Log.Info("GAWrapper init");
    }

    public void OnStartGame() => AnalyticsClients.Design.AddDesignEvent(ZQ_START_GAME);

    public void OnPkWon(int num) => AnalyticsClients.Design.AddDesignEvent(ZQ_PK_WON, num);

    public void OnPkLose(int num) => AnalyticsClients.Design.AddDesignEvent(ZQ_PK_LOSE, num);

    public void OnPK() => AnalyticsClients.Design.AddDesignEvent(ZQ_PK);

    public void OnHunting() => AnalyticsClients.Design.AddDesignEvent(ZQ_HUNTING);

    public void OnBirdHits(int num) => AnalyticsClients.Design.AddDesignEvent(ZQ_BIRD_HITS, num);

    public void OnBestScore(int num) => AnalyticsClients.Design.AddDesignEvent(ZQ_BEST_SCORE, num);

    public void OnPkCount(int count) => AnalyticsClients.Design.AddDesignEvent(ZQ_PK_COUNT, count);

    public void OnHuntCount(int count) => AnalyticsClients.Design.AddDesignEvent(ZQ_HUNT_COUNT, count);

    public void OnRelive() => AnalyticsClients.Design.AddDesignEvent(ZQ_RELIVE);

    public void OnReliveSucc() => AnalyticsClients.Design.AddDesignEvent(ZQ_RELIVE_SUCC);

    public void OnCoinsUpload(int num) => AnalyticsClients.Design.AddDesignEvent(ZQ_COINS_UPLOAD, num);
}
