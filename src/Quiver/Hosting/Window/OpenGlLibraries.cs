using System.Runtime.InteropServices;

namespace Quiver.Hosting.Window;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the rest of the process. Closing a window lets the window library
/// unload them; when a later window in the same process then fails to open, the library still runs its drawing
/// set-up through the entry points it resolved for the earlier window, which point into the unloaded code and end
/// the process. Held in place, they stay callable, and the failed window is reported like any other.
/// </summary>
internal static class OpenGlLibraries
{
    // The names the window library tries, in its order; whichever exist are kept.
    private static readonly string[] Names = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    private static readonly object Gate = new();
    private static bool _held;

    public static void KeepLoaded()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        lock (Gate)
        {
            if (_held) return;
            _held = true;
            foreach (var name in Names) NativeLibrary.TryLoad(name, out _);
        }
    }
}
