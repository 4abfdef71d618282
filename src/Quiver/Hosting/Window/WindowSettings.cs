using Quiver.Cli;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Settings;

namespace Quiver.Hosting.Window;

/// <summary>Where a window is on the desktop and how large it is when not fullscreen, and whether it is fullscreen.</summary>
public readonly record struct WindowPlacement(System.Numerics.Vector2 Position, int Width, int Height, bool Fullscreen);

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

    /// <summary>Where the window's top-left corner goes on the desktop; none lets the desktop place it.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    /// <summary>Opens no sound device and silences the sound model.</summary>
    public bool Mute { get; init; }

    /// <summary>Where to save a PNG of the window after <see cref="ScreenshotFrame"/> is drawn.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame to capture, counted from 0 at the first frame of the run.</summary>
    public long? ScreenshotFrame { get; init; }

    /// <summary>The command line's choices, else the player's settings.</summary>
    public static WindowSettings From(LaunchOptions options, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        return new WindowSettings
        {
            Width = options.Width ?? settings.WindowWidth,
            Height = options.Height ?? settings.WindowHeight,
            Fullscreen = options.Fullscreen || settings.Fullscreen,
            X = settings.WindowX,
            Y = settings.WindowY,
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
