using Quiver.Cli;

namespace Quiver.Hosting.Window;

/// <summary>How the desktop window starts.</summary>
public sealed record WindowSettings
{
    public const string Title = "Quiver";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The smallest window the layout is made to survive; the command line takes nothing smaller either.</summary>
    public const int MinimumWidth = 320;
    public const int MinimumHeight = 240;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Opens no sound device and silences the sound model.</summary>
    public bool Mute { get; init; }

    /// <summary>Where to save a PNG of the window after <see cref="ScreenshotFrame"/> is drawn.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame to capture, counted from 0 at the first frame of the run.</summary>
    public long? ScreenshotFrame { get; init; }

    public static WindowSettings From(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new WindowSettings
        {
            Width = options.Width ?? DefaultWidth,
            Height = options.Height ?? DefaultHeight,
            Fullscreen = options.Fullscreen,
            Mute = options.Mute,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame,
        };
    }

    internal void Validate()
    {
        if (Width < MinimumWidth || Height < MinimumHeight)
            throw new ArgumentOutOfRangeException(nameof(Width), $"A window of {Width} × {Height} pixels is too small; it takes at least {MinimumWidth} × {MinimumHeight}.");
        if ((ScreenshotPath is null) != (ScreenshotFrame is null))
            throw new ArgumentException("A screenshot needs both a file and a frame.", nameof(ScreenshotPath));
        if (ScreenshotFrame < 0)
            throw new ArgumentOutOfRangeException(nameof(ScreenshotFrame), ScreenshotFrame, "The screenshot frame counts from 0.");
    }
}
