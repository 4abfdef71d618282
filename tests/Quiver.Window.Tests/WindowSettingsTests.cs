/*
 * Two tables drive two theories: one of settings WindowHost.Open must reject, one of the
 * rectangles FitTo must return for a given set of monitors. Neither needs a display, since the
 * rejected settings throw and FitTo works from the monitor list it is handed.
 */
using Quiver.Engine;
using Quiver.Hosting;
using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>Settings that cannot make a window are refused with a clear error before any display is touched.</summary>
public class WindowSettingsTests
{
    /// <summary>
    /// Each size row changes one side and leaves the other at its default. The last row sets both
    /// path and frame, so it gets past the pairing rule and meets the range rule.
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
        // This overload demands the exact type, so an ArgumentOutOfRangeException would not
        // satisfy a row that expects ArgumentException.
        var error = Assert.Throws(expected, () => WindowHost.Open(engine, settings));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Side by side: the second spans x 1920 to 3200 and is only 1024 high.
    /// </summary>
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Without a position the window is centred: (1920 - 1280) / 2 = 320. A position beyond both
    /// monitors is pulled back onto the first: 1920 - 1280 = 640. At (3000, 500) the second monitor
    /// applies, giving 3200 - 1280 = 1920 and 1024 - 720 = 304.
    /// </summary>
    public static TheoryData<WindowSettings, (int X, int Y, int Width, int Height)> Fitted() => new()
    {
        { new WindowSettings(), (320, 180, 1280, 720) },
        { new WindowSettings { Width = 16384, Height = 16384 }, (0, 0, 1920, 1080) },
        { new WindowSettings { X = 16384, Y = 16384 }, (640, 360, 1280, 720) },
        { new WindowSettings { X = -5000, Y = 10 }, (0, 10, 1280, 720) },
        { new WindowSettings { X = 2000, Y = 100, Width = 4000, Height = 900 }, (1920, 100, 1280, 900) },
        { new WindowSettings { X = 3000, Y = 500 }, (1920, 304, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Fitted))]
    public void A_window_opens_no_larger_than_its_monitor_and_wholly_on_it(WindowSettings settings, (int X, int Y, int Width, int Height) expected)
    {
        Assert.Equal(expected, settings.FitTo(TwoMonitors));
    }
}
