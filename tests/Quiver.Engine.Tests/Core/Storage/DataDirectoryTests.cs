using Quiver.Engine.Storage;
using Xunit;
using Kind = Quiver.Engine.Storage.DataDirectory.SystemKind;

namespace Quiver.Engine.Tests.Core.Storage;

/// <summary>Each system's data folder, worked out from a made-up environment so every system is checked here.</summary>
public class DataDirectoryTests
{
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home");
    private static readonly string Roaming = Path.Combine(Path.GetTempPath(), "roaming");

    public static TheoryData<Kind, string?, string> Cases => new()
    {
        { Kind.Windows, null, Path.Combine(Roaming, "Quiver") },
        // Windows and macOS ignore the XDG variable a Linux habit may have left set.
        { Kind.Windows, "/xdg", Path.Combine(Roaming, "Quiver") },
        { Kind.MacOS, "/xdg", Path.Combine(Home, "Library", "Application Support", "Quiver") },
        { Kind.Unix, null, Path.Combine(Home, ".local", "share", "quiver") },
        { Kind.Unix, "/xdg", Path.Combine("/xdg", "quiver") },
        // A relative XDG_DATA_HOME is invalid by its own rules and ignored.
        { Kind.Unix, "relative/xdg", Path.Combine(Home, ".local", "share", "quiver") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_the_data_where_its_players_look(Kind system, string? xdg, string expected)
    {
        var folder = DataDirectory.Resolve("quiver", null, system, name => name == "XDG_DATA_HOME" ? xdg : null, Folder);
        Assert.Equal(expected, folder);
    }

    [Theory]
    [InlineData(Kind.Windows)]
    [InlineData(Kind.MacOS)]
    [InlineData(Kind.Unix)]
    public void A_folder_on_the_command_line_wins_everywhere(Kind system)
    {
        var given = Path.Combine(Path.GetTempPath(), "given");
        Assert.Equal(given, DataDirectory.Resolve("quiver", given, system, _ => "/xdg", Folder));
    }

    private static string Folder(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.ApplicationData => Roaming,
        Environment.SpecialFolder.UserProfile => Home,
        _ => throw new ArgumentOutOfRangeException(nameof(folder), folder, "not a folder the data folder is made from"),
    };
}
