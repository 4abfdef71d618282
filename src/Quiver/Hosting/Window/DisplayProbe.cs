using System.Runtime.InteropServices;

namespace Quiver.Hosting.Window;

/// <summary>
/// Makes sure, before the window library tries, that a display can be reached. The library goes on drawing
/// after its window layer fails to open a display and crashes the process, so a missing display must be caught
/// here to end the run with a message instead. A display can refuse a connection now and then when clients come
/// and go quickly (a virtual display during tests does), so the probe tries a few times, and it keeps its own
/// connection open while the window library connects, which then follows no fresh disconnect of ours. On Linux
/// the window layer speaks X11 only (Wayland desktops serve it through XWayland).
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private const int Attempts = 10;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    private nint _connection;

    private DisplayProbe(nint connection) => _connection = connection;

    /// <summary>An open connection to the display to hold while the window opens, or why there can be none.</summary>
    public static DisplayProbe Connect(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "the window needs X11, and this Wayland session offers no XWayland display (DISPLAY is unset)";
            return new DisplayProbe(0);
        }
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                nint connection = xcb_connect(display, 0);
                int error = xcb_connection_has_error(connection);
                if (error == 0) return new DisplayProbe(connection);
                xcb_disconnect(connection);
                if (error == ParseError)
                {
                    problem = $"\"{display}\" is not a display name";
                    return new DisplayProbe(0);
                }
                if (attempt == Attempts)
                {
                    problem = $"the display \"{display}\" cannot be opened";
                    return new DisplayProbe(0);
                }
                Thread.Sleep(Pause);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 protocol library (libxcb.so.1) is not installed";
            return new DisplayProbe(0);
        }
    }

    public void Dispose()
    {
        if (_connection == 0) return;
        xcb_disconnect(_connection);
        _connection = 0;
    }

    // The protocol library's code for a display name it cannot read.
    private const int ParseError = 5;

    [LibraryImport("libxcb.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint xcb_connect(string displayName, nint screen);

    [LibraryImport("libxcb.so.1")]
    private static partial int xcb_connection_has_error(nint connection);

    [LibraryImport("libxcb.so.1")]
    private static partial void xcb_disconnect(nint connection);
}
