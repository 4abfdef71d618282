/*
 * Runs the program with display variables under which no window can open, and checks that it
 * returns exit code 1 and logs the reason with a hint to use --headless. Both output writers are
 * null, so the log file in the temporary data folder is the evidence.
 */
using Quiver.Hosting;

namespace Quiver.Window.Tests;

/// <summary>Where no window can be opened, the program says why and ends with exit code 1, without a crash.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData(null, null, "there is no display (DISPLAY and WAYLAND_DISPLAY are unset)")]
    [InlineData(null, "wayland-0", "the window needs X11, and this Wayland session offers no XWayland display (DISPLAY is unset)")]
    [InlineData(":7777", null, "the display \":7777\" cannot be opened")]
    [InlineData("nowhere", null, "\"nowhere\" is not a display name")]
    public void Without_a_display_the_run_ends_with_a_message_and_exit_code_1(string? display, string? wayland, string reason)
    {
        // On other systems these variables do not decide whether a window opens, so the cases pass
        // there without running.
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        var dataDir = temp.Path;
        // The variables belong to the whole process, so they are kept here and put back in the
        // finally block even when an assertion fails.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            // A null value removes the variable, which gives the "unset" cases.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            int exitCode = GameSession.Run(["--frames", "3", "--data-dir", dataDir], TextWriter.Null, TextWriter.Null);

            Assert.Equal(1, exitCode);
            var log = File.ReadAllText(Path.Combine(dataDir, "logs", "quiver.log"));
            Assert.Contains($"ERROR No window can be opened: {reason}", log, StringComparison.Ordinal);
            Assert.Contains("Run with --headless to play without one.", log, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
