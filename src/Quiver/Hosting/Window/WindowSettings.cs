using Quiver.Cli;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Settings;

namespace Quiver.Hosting.Window;

/// <summary>Where a window is on the desktop and how large it is when not fullscreen, and whether it is fullscreen.</summary>
public readonly record struct WindowPlacement(System.Numerics.Vector2 Position, int Width, int Height, bool Fullscreen);

/// <summary>A monitor's place and size on the desktop, in desktop pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Holds(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>How the desktop window starts.</summary>
public sealed record WindowSettings
{
    public const string Title = "Quiver";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The smallest window the layout is made to survive; the command line takes nothing smaller either.</summary>
    public const int MinimumWidth = 320;
    public const int MinimumHeight = 240;

    /// <summary>A window never opens larger on a side than any monitor is, whatever a file asks.</summary>
    public const int LargestMonitorSide = Engine.Replays.ReplayLimits.WindowSideLimit;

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

    /// <summary>
    /// Where the window opens and how large: on the monitor that holds the asked-for corner (else the first one given),
    /// no larger than that monitor and wholly on it, so no file can open a window larger than the screen or off every
    /// screen. With no corner asked for, the window is centred.
    /// </summary>
    public (int X, int Y, int Width, int Height) FitTo(IReadOnlyList<MonitorArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0) return (X ?? 0, Y ?? 0, Width, Height);
        var monitor = monitors[0];
        if (X is { } askedX && Y is { } askedY)
            foreach (var m in monitors)
                if (m.Holds(askedX, askedY)) { monitor = m; break; }
        int width = Math.Clamp(Width, MinimumWidth, Math.Max(MinimumWidth, monitor.Width));
        int height = Math.Clamp(Height, MinimumHeight, Math.Max(MinimumHeight, monitor.Height));
        int x = X is { } left ? Math.Clamp(left, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - width)) : monitor.X + Math.Max(0, monitor.Width - width) / 2;
        int y = Y is { } top ? Math.Clamp(top, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - height)) : monitor.Y + Math.Max(0, monitor.Height - height) / 2;
        return (x, y, width, height);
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
