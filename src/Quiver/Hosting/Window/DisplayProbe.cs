using System.Runtime.InteropServices;

namespace Quiver.Hosting.Window;

/// <summary>
/// Asks, before the window library tries, whether a display can be reached. The library's window layer crashes the
/// process when it cannot open one, so a missing display must be caught here to end the run with a message
/// instead. On Linux its window layer speaks X11 only (Wayland desktops serve it through XWayland).
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>None when a window can be tried; otherwise why not, in a sentence.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "the window needs X11, and this Wayland session offers no XWayland display (DISPLAY is unset)";
        }
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0) return $"the display \"{display}\" cannot be opened";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
