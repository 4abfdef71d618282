using Quiver.Hosting.Window;
using Raylib_cs;

namespace Quiver.Window.Tests;

/// <summary>Fullscreen covers the monitor at its own resolution, and the engine's screen follows.</summary>
public class FullscreenTests
{
    [WindowFact]
    public void A_window_started_fullscreen_covers_the_monitor() => WindowSession.Run(() =>
    {
        using var session = new WindowSession(new WindowSettings { Width = 800, Height = 600, Fullscreen = true, Mute = true });
        int monitor = Raylib.GetCurrentMonitor();
        var expected = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        for (int i = 0; i < 120 && (session.Engine.Screen.Width, session.Engine.Screen.Height) != expected; i++) session.Frames(1);
        Assert.Equal(expected, (session.Engine.Screen.Width, session.Engine.Screen.Height));
        Assert.NotEqual((800, 600), expected);
    });
}
