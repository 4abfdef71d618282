namespace Quiver.Engine.Storage;

/// <summary>
/// Where a game keeps its files, where each system's players and backup tools look for them: %APPDATA%\Name on
/// Windows, ~/Library/Application Support/Name on macOS, $XDG_DATA_HOME/name else ~/.local/share/name elsewhere; or
/// a folder given on the command line.
/// </summary>
public static class DataDirectory
{
    public enum SystemKind { Windows, MacOS, Unix }

    public static SystemKind CurrentSystem { get; } =
        OperatingSystem.IsWindows() ? SystemKind.Windows : OperatingSystem.IsMacOS() ? SystemKind.MacOS : SystemKind.Unix;

    public static string Resolve(string productName, string? overrideDirectory) =>
        Resolve(productName, overrideDirectory, CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    /// <summary>The folder for a system, with its environment and known folders as given (so every system's answer can be checked anywhere).</summary>
    public static string Resolve(string productName, string? overrideDirectory, SystemKind system, Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> folders)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productName);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(folders);
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        // Windows and macOS show these folders to the player, named as the game is: capitalised.
        var title = char.ToUpperInvariant(productName[0]) + productName[1..];
        switch (system)
        {
            case SystemKind.Windows:
                return Path.Combine(folders(Environment.SpecialFolder.ApplicationData), title);
            case SystemKind.MacOS:
                return Path.Combine(folders(Environment.SpecialFolder.UserProfile), "Library", "Application Support", title);
            default:
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, productName);
                return Path.Combine(folders(Environment.SpecialFolder.UserProfile), ".local", "share", productName);
        }
    }

    public static string PrefsFile(string dataDirectory) => Path.Combine(dataDirectory, "prefs.json");

    public static string LogFile(string dataDirectory, string productName) => Path.Combine(dataDirectory, "logs", productName + ".log");

    public static string SettingsFile(string dataDirectory) => Path.Combine(dataDirectory, "settings.json");
}
