/*
 * Opens the real menu with a given game version and checks the main screen's "Version" label: its
 * text is the version behind a "v", and with no version there is no such label at all.
 */
using Quiver.Engine.UI;

namespace Quiver.Gameplay.Tests.UI;

public class VersionLabelTests
{
    [Theory]
    [InlineData("1.2.3", "v1.2.3")]
    [InlineData(null, null)]
    public void The_main_screen_shows_the_version_small_in_its_bottom_right_corner(string? version, string? shown)
    {
        using var run = new ScreensRun(gameVersion: version);
        run.StartInMenu();

        var screen = run.Manager.canvas!.Children.Single(c => c.Object.Exists && c.Object.Name.StartsWith("MainScreen", StringComparison.Ordinal));
        var label = screen.Children.Select(c => c.Object).SingleOrDefault(o => o.Name == "Version")?.GetComponent<Label>();
        Assert.Equal(shown, label?.Text);
        // A null version has already passed above, null against null, and leaves no corner to
        // measure.
        if (label is null) return;
        var corner = label.Object.GetComponent<RectNode>()!.ScreenRect;
        var width = run.Engine.Screen.Width;
        // ScreenRect counts y from the bottom, so a small YMin means close to the bottom edge.
        Assert.True(corner.XMax > width * 0.9f && corner.YMin < 30f && label.FontSize <= 16f, $"the label sits at {corner} of a {width}-pixel screen");
    }
}
