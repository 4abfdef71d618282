/*
 * Tests how the locator picks font files from the output of fc-match, without depending on the
 * fonts of the machine. Each test writes what it needs into its own temporary folder: FakeFcMatch
 * a shell script that takes the program's place, Touch the files the script may name. The locator
 * is then pointed at that script, or at a path where no program exists. The scripts and the file
 * modes need a Unix system, hence the platform attribute.
 */
using System.Runtime.Versioning;
using Quiver.Engine.Assets;

namespace Quiver.Engine.Tests.Assets;

/// <summary>Runs the locator against small stand-ins for fc-match written as shell scripts.</summary>
[SupportedOSPlatform("linux")]
public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases never share a folder, and Dispose
    /// removes it after each one.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quiver-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The content plays no part in the choice: the .pcf file gets the same bytes as the others and
    /// is still refused for its extension.
    /// </summary>
    private string Touch(string name)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0 });
        return path;
    }

    /// <summary>
    /// The script needs its first line and the execute permission to be started directly as a
    /// program. A second call in the same test would overwrite the first script.
    /// </summary>
    private string FakeFcMatch(string body)
    {
        string path = Path.Combine(_folder, "fc-match");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// A missing file is passed over for the next line, and the extension may be in capitals. A
    /// good path is still dropped when the run exits with 1. The sleeping script outlasts the
    /// half-second limit given to the locator; exec makes the sleep the started process itself, not
    /// a child of the shell.
    /// </summary>
    [Theory]
    [InlineData("echo \"$DIR/Sans.ttf\"", "Sans.ttf")]
    [InlineData("printf '%s\\n' \"$DIR/Gone.ttf\" \"$DIR/Sans.OTF\"", "Sans.OTF")]
    [InlineData("echo \"$DIR/sans.pcf\"", null)]
    [InlineData("echo \"$DIR/Gone.ttf\"", null)]
    [InlineData("echo \"$DIR/Sans.ttf\"; exit 1", null)]
    [InlineData("echo", null)]
    [InlineData("exec sleep 30", null)]
    public void Only_an_existing_truetype_or_opentype_file_named_by_a_successful_run_is_taken(string script, string? expected)
    {
        Touch("Sans.ttf");
        Touch("Sans.OTF");
        Touch("sans.pcf");
        var traces = new List<string>();
        var log = new Logging.Log(null, console: false);
        log.LineWritten += (_, line) => traces.Add(line);
        var locator = new FontLocator(log, FakeFcMatch($"DIR='{_folder}'\n{script}"), TimeSpan.FromSeconds(0.5));

        string? found = locator.Find(bold: false);

        Assert.Equal(expected is null ? null : Path.Combine(_folder, expected), found);
        if (expected is null) Assert.NotEmpty(traces);
    }

    [Fact]
    public void The_pattern_goes_to_fc_match_as_plain_arguments_with_no_shell_between()
    {
        string bold = Touch("Sans Bold.ttf");
        // The space and the $(...) in these names would be split or expanded if a shell handled
        // them unquoted.
        string regular = Touch("Sans $(Regular).ttf");
        string args = Path.Combine(_folder, "args");
        // The script appends its arguments to a file, each in brackets, so that wrongly split or
        // joined arguments would show. It then picks its answer by the third argument, the
        // pattern.
        var locator = new FontLocator(command: FakeFcMatch($"""
            printf '[%s]' "$@" >> '{args}'; echo >> '{args}'
            case "$3" in *bold) echo '{bold}' ;; *) echo '{regular}' ;; esac
            """));

        var fonts = locator.FindSansSerif();

        Assert.Equal(new SystemFonts(regular, bold), fonts);
        Assert.Equal(new[] { "[--sort][--format=%{file}\\n][sans-serif]", "[--sort][--format=%{file}\\n][sans-serif:bold]" }, File.ReadAllLines(args));
    }

    /// <summary>
    /// A program that cannot be started gives null for both fonts instead of an exception.
    /// </summary>
    [Fact]
    public void Without_fontconfig_there_is_no_system_font()
    {
        var locator = new FontLocator(command: Path.Combine(_folder, "no-such-program"));

        Assert.Equal(new SystemFonts(null, null), locator.FindSansSerif());
    }
}
