namespace Quiver.Window.Tests;

/// <summary>Whether this process can open a window, and why not.</summary>
internal static class Display
{
    public static readonly string? Missing =
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "No display: DISPLAY and WAYLAND_DISPLAY are unset. Run under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test (or .ci/run)."
            : null;
}

/// <summary>A test that opens a real window; skipped, saying why, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Missing is not null) Skip = Display.Missing;
    }
}

/// <summary>A table of cases that each open a real window; skipped, saying why, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.Missing is not null) Skip = Display.Missing;
    }
}
