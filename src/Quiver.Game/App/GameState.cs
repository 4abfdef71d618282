using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Services.Crash;

namespace Quiver.Gameplay.App;

/// <summary>
/// Everything the game keeps process-wide, put back to how a fresh process starts. The game itself never calls
/// this; test harnesses do, before and after each run of the loop.
/// </summary>
internal static class GameState
{
    internal static void Reset()
    {
        AnalyticsClients.Reset();
        CrashReporter.Reset();
        Game.Reset();
        EventManager.ResetListeners();
        GamePlay.Reset();
        GameSettings.Current = GameSettings.Defaults;
        StaticResets.RunAll();
    }
}
