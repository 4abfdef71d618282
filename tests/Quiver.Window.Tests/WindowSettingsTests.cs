/*
 * Passes unusable settings to WindowHost.Open and checks the type and text of the error. These are
 * plain theory cases, not window ones, so they also run without a display, where the settings have
 * to be rejected before a missing display is reported.
 */
using Quiver.Engine;
using Quiver.Hosting;
using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>Settings that cannot make a window are refused with a clear error before any display is touched.</summary>
public class WindowSettingsTests
{
    /// <summary>
    /// Each row holds the settings, the exception type and a part of its message; a size left unset
    /// appears there as 1280 or 720.
    /// </summary>
    public static TheoryData<WindowSettings, Type, string> Refused() => new()
    {
        { new WindowSettings { Width = 100 }, typeof(ArgumentOutOfRangeException), "100 × 720 pixels is too small" },
        { new WindowSettings { Height = 200 }, typeof(ArgumentOutOfRangeException), "1280 × 200 pixels is too small" },
        { new WindowSettings { ScreenshotPath = "shot.png" }, typeof(ArgumentException), "both a file and a frame" },
        { new WindowSettings { ScreenshotFrame = 3 }, typeof(ArgumentException), "both a file and a frame" },
        { new WindowSettings { ScreenshotPath = "shot.png", ScreenshotFrame = -1 }, typeof(ArgumentOutOfRangeException), "counts from 0" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Settings_that_cannot_make_a_window_are_refused(WindowSettings settings, Type expected, string message)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException does not pass for
        // its base ArgumentException.
        var error = Assert.Throws(expected, () => WindowHost.Open(engine, settings));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
