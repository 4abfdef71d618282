/*
 * Starts the whole program through GameSession.Run with command-line arguments and judges it by
 * its exit code and by what it leaves on disk. Each test gives the run a temporary data folder and
 * afterwards reads logs/quiver.log under it; the first also decodes the screenshot. Console output
 * is discarded, so the log is the only text the assertions can see.
 */
using Quiver.Hosting;

namespace Quiver.Window.Tests;

/// <summary>The program run in its window from the command line, as a person or a script starts it.</summary>
public class ProgramTests
{
    [WindowTheory]
    [InlineData(new string[0], 1280, 720)]
    [InlineData(new[] { "--width", "800", "--height", "600" }, 800, 600)]
    public void A_windowed_run_saves_its_screenshot_at_the_size_asked_for_and_ends_cleanly(string[] size, int width, int height) => WindowSession.Run(() =>
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var shot = temp.File("shots", "menu.png");
        // The first case adds no size arguments, so its 1280 × 720 is the program's own default.
        // The screenshot frame must come before the frame limit: 4 is reached within 6.
        string[] args = ["--frames", "6", "--screenshot", shot, "--screenshot-frame", "4", "--data-dir", folder, "--mute", "--scene", "Menu", .. size];
        Assert.Equal(0, GameSession.Run(args, TextWriter.Null, TextWriter.Null));

        var picture = Picture.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        var log = File.ReadAllText(Path.Combine(folder, "logs", "quiver.log"));
        Assert.Contains($"Saved a screenshot of frame 4 to {shot}.", log, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR ", log, StringComparison.Ordinal);
    });

    [WindowFact]
    public void The_autoplay_clicks_its_way_into_a_match_in_the_window_as_it_does_headless() => WindowSession.Run(() =>
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        string[] args = ["--autoplay", "versus", "--frames", "240", "--seed", "3", "--data-dir", folder, "--mute", "--scene", "Menu"];
        Assert.Equal(0, GameSession.Run(args, TextWriter.Null, TextWriter.Null));

        var log = File.ReadAllText(Path.Combine(folder, "logs", "quiver.log"));
        // An exit code of 0 would also come from a run that never left the menu, so these log
        // lines are what prove a match began.
        Assert.Contains("Autoplay: duels", log, StringComparison.Ordinal);
        Assert.Contains("Round: 1", log, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR ", log, StringComparison.Ordinal);
    });
}
