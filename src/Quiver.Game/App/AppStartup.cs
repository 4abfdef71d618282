using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Services.Analytics;

namespace Quiver.Gameplay.App;

/// <summary>
/// What the program does around a run of the game: before the first scene, read the settings and hand them to the
/// services that use them; at exit, let the analytics clients finish writing.
/// </summary>
public static class AppStartup
{
    /// <summary>Reads settings.json from the engine's data folder and applies it (the player's volume, or silence when
    /// muted); returns
    /// the settings for the host (window size, fullscreen). A skill given for this run replaces the stored one for
    /// the run only.</summary>
    public static GameSettings Install(GameEngine engine, string? skillForThisRun = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var settings = GameSettings.Load(engine.DataDirectory, engine.Log);
        PlayerSettings.Installed(settings);
        if (skillForThisRun is not null) settings = settings with { OpponentSkill = skillForThisRun };
        GameSettings.Current = settings;
        PlayerSettings.ApplyVolume(engine, settings);
        engine.Platform.ApplicationId = settings.PackageName;
        AnalyticsClients.Configure(engine, settings.Analytics);
        return settings;
    }

    /// <summary>Waits for the analytics clients to write what they hold, then closes them.</summary>
    public static void Shutdown() => AnalyticsClients.Shutdown();
}
