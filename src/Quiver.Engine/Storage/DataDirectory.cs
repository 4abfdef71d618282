/*
 * Works out paths only, creating and checking nothing on disk: Resolve picks the data folder, and
 * the other methods append fixed names to the folder they are given.
 */
namespace Quiver.Engine.Storage;

/// <summary>Where a game keeps its files: $XDG_DATA_HOME/NAME, else ~/.local/share/NAME, or a folder given on the command line.</summary>
public static class DataDirectory
{
    public static string Resolve(string productName, string? overrideDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productName);
        // The override is used whole, without the product name; a relative one resolves against
        // the current directory.
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value counts as unset and falls through to the home folder.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, productName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", productName);
    }

    public static string PrefsFile(string dataDirectory) => Path.Combine(dataDirectory, "prefs.json");

    public static string LogFile(string dataDirectory, string productName) => Path.Combine(dataDirectory, "logs", productName + ".log");

    public static string SettingsFile(string dataDirectory) => Path.Combine(dataDirectory, "settings.json");
}
