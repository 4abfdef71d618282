using Quiver.Engine;
using Quiver.Gameplay.Services.Analytics;

namespace Quiver.Gameplay.App;

/// <summary>
/// What the program does around a run of the game: before the first scene, read the settings and hand them to the
/// services that use them; at exit, let the analytics clients finish writing.
/// </summary>
public static class AppStartup
{
    /// <summary>Reads settings.json from the engine's data folder and applies it; returns the settings for the host
    /// (window size, fullscreen, volume, skill).</summary>
    public static GameSettings Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var settings = GameSettings.Load(engine.DataDirectory, engine.Log);
        GameSettings.Current = settings;
        engine.Platform.ApplicationId = settings.PackageName;
        AnalyticsClients.Configure(engine, settings.Analytics);
        return settings;
    }

    /// <summary>Waits for the analytics clients to write what they hold, then closes them.</summary>
    public static void Shutdown() => AnalyticsClients.Shutdown();
}
