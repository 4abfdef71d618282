/*
 * Checks the program from its command line, in two ways. Settings, log and exit code are tested by
 * calling GameSession.Run in the test process; the console language and Ctrl+C need the built
 * executable, started through Program, since they depend on the environment and signals of a
 * separate process. Runs that write data do so in the test's own TempFolder, and GameState is
 * reset before and after each test.
 */
using System.Diagnostics;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Hosting;

namespace Quiver.Gameplay.Tests.App;

public class ProgramTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public ProgramTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void A_headless_run_reads_its_settings_and_writes_the_defaults_on_the_first_start()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int exitCode = GameSession.Run(["--headless", "--frames", "2", "--seed", "1", "--data-dir", _folder.Path], output, error);

        Assert.Equal(0, exitCode);
        // The folder starts out without a settings file, so the text compared here was written by
        // this run.
        Assert.Equal(GameSettings.Defaults.ToJson(), File.ReadAllText(_folder.File("settings.json")));
        Assert.Contains($"Wrote the default settings to {_folder.File("settings.json")}.", File.ReadAllText(_folder.File("logs", "quiver.log")));
    }

    [Fact]
    public void The_first_log_line_names_the_version_and_the_system()
    {
        int exitCode = GameSession.Run(["--headless", "--frames", "1", "--data-dir", _folder.Path], new StringWriter(), new StringWriter());

        Assert.Equal(0, exitCode);
        // Only the end of the line is compared, so whatever the log puts before the message does
        // not matter.
        var first = File.ReadLines(_folder.File("logs", "quiver.log")).First();
        Assert.EndsWith($"Version {GameSession.Version} on {Engine.Platform.PlatformServices.SystemDescription}", first);
        Assert.Matches(@"^\d+\.\d+\.\d+", GameSession.Version);
    }

    [Fact]
    public void A_headless_run_with_a_broken_settings_file_logs_it_and_leaves_it_alone()
    {
        // The JSON breaks off before the value. The run must go on regardless, and the file must
        // keep its exact text instead of being replaced by the defaults.
        File.WriteAllText(_folder.File("settings.json"), "{ \"volume\": ");

        int exitCode = GameSession.Run(["--headless", "--frames", "1", "--data-dir", _folder.Path], new StringWriter(), new StringWriter());

        Assert.Equal(0, exitCode);
        Assert.Equal("{ \"volume\": ", File.ReadAllText(_folder.File("settings.json")));
        Assert.Contains($"ERROR The settings file {_folder.File("settings.json")} is not valid JSON", File.ReadAllText(_folder.File("logs", "quiver.log")));
    }

    [Theory]
    [InlineData("--help", "Usage:")]
    [InlineData("--no-such-option", "Unrecognized command or argument '--no-such-option'.")]
    public async Task The_command_line_speaks_english_under_a_german_locale(string argument, string expected)
    {
        // The locale is set through Unix environment variables, so on Windows the test returns
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var info = Program(argument);
        info.Environment["LANG"] = info.Environment["LC_ALL"] = info.Environment["LANGUAGE"] = "de_DE.UTF-8";
        using var game = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        // Reading the errors starts before the output is awaited. Read one after the other, a full
        // error pipe could block the game while the test waits for its output to end.
        var errors = game.StandardError.ReadToEndAsync();
        var output = await game.StandardOutput.ReadToEndAsync() + await errors;
        await game.WaitForExitAsync();

        Assert.Contains(expected, output, StringComparison.Ordinal);
    }

    /// <summary>The built program beside the tests, started with its own process and console streams read here.</summary>
    private static ProcessStartInfo Program(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Quiver"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each argument itself, so a data folder with spaces in its path
        // arrives whole.
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return info;
    }

    [Fact]
    public void Ctrl_C_during_a_long_autoplay_saves_and_exits_130()
    {
        if (OperatingSystem.IsWindows()) return;
        // With 200 matches and no frame limit, the run should still be going when the signal
        // arrives.
        using var game = Process.Start(Program("--headless", "--autoplay", "versus", "--matches", "200", "--seed", "3", "--data-dir", _folder.Path)) ?? throw new InvalidOperationException("The game did not start.");
        // The empty handler throws the error lines away, but they must be read, or a full pipe
        // could stall the game.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        try
        {
            // Interrupted once the first duel is under way: Ctrl+C then means "stop now", not "never started".
            string? line;
            // Ends at the line sought or, with null, when the game closes its output early, which
            // the next assertion reports.
            while ((line = game.StandardOutput.ReadLine()) is not null && line != "Round: 1") { }
            Assert.NotNull(line);
            using (var kill = Process.Start("kill", ["-INT", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            // Keeps emptying the output while the game shuts down, so it cannot block on a full
            // pipe; returns once the output is closed.
            game.StandardOutput.ReadToEnd();
            Assert.True(game.WaitForExit(60_000), "the game went on after Ctrl+C");

            // 130 is the Unix convention for a program ended by Ctrl+C: 128 plus signal number 2.
            Assert.Equal(GameSession.InterruptedExitCode, game.ExitCode);
            Assert.True(File.Exists(_folder.File("prefs.json")), "the preferences were not saved on the way out");
            // The closing summary must be missing, which shows that the run was cut short and did
            // not simply finish.
            Assert.DoesNotContain("Autoplay: 200 matches", File.ReadAllText(_folder.File("logs", "quiver.log")));
        }
        finally
        {
            // When an assertion fails, the game may still be running and would otherwise outlive
            // the test.
            if (!game.HasExited) game.Kill();
        }
    }
}
