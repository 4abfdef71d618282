namespace Quiver.Engine.Storage;

/// <summary>Where the game keeps its files: $XDG_DATA_HOME/quiver, else ~/.local/share/quiver, or a folder given on the command line.</summary>
public static class DataDirectory
{
    public static string Resolve(string? overrideDirectory)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quiver");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "quiver");
    }

    public static string PrefsFile(string dataDirectory) => Path.Combine(dataDirectory, "prefs.json");

    public static string LogFile(string dataDirectory) => Path.Combine(dataDirectory, "logs", "quiver.log");

    public static string SettingsFile(string dataDirectory) => Path.Combine(dataDirectory, "settings.json");
}
