using Quiver.Gameplay.Services.Analytics;

namespace Quiver.Gameplay.App.Settings;

/// <summary>
/// The settings the player changes while playing (the settings screen, the opponent choice, the M key, the window):
/// each change takes effect at once and is saved to settings.json. A skill given on the command line lasts for the
/// run until the player picks one; it is never written to the file.
/// </summary>
public static class PlayerSettings
{
    [ThreadStatic] private static GameSettings? stored;

    static PlayerSettings() => StaticResets.Track(static () => stored = null);

    /// <summary>What settings.json holds (or will hold once saved).</summary>
    public static GameSettings Stored => stored ?? GameSettings.Current;

    /// <summary>Called once at start-up with the settings as read from the file.</summary>
    internal static void Installed(GameSettings fromFile) => stored = fromFile;

    /// <summary>Applies a change to the running game and to the file.</summary>
    public static void Change(GameEngine engine, Func<GameSettings, GameSettings> change)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(change);
        if (engine.Replays.IsPlaying)
        {
            // A replayed change (the M key, the settings screen) lasts for the replay only: the file, the player's
            // choices, analytics and the window stay as they were.
            GameSettings.Current = change(GameSettings.Current);
            ApplyVolume(engine, GameSettings.Current);
            return;
        }
        var before = GameSettings.Current;
        var next = change(Stored);
        stored = next;
        var current = change(before);
        GameSettings.Current = current;
        ApplyVolume(engine, current);
        if (current.Analytics != before.Analytics) AnalyticsClients.Switch(engine, current.Analytics);
        if (current.Fullscreen != before.Fullscreen) engine.Screen.RequestFullscreen(current.Fullscreen);
        next.Save(engine.DataDirectory, engine.Log);
    }

    /// <summary>The player's volume, or silence while muted; the game's own pausing works on the listener volume beneath it.</summary>
    public static void ApplyVolume(GameEngine engine, GameSettings settings) =>
        engine.Audio.MasterVolume = settings.Mute ? 0f : settings.Volume;
}
