/*
 * Opens real windows through WindowSession and compares the engine's screen with the monitor size
 * that Raylib reports. Frames are stepped by hand, because the reported size may match only some
 * frames after the window changes. The tests cover starting fullscreen, opening a window after a
 * fullscreen one has closed, and switching both ways while running.
 */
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
        // Stops at the first frame with matching sizes; the cap of 120 frames makes a window that
        // never fits the monitor fail the assertion below instead of looping forever.
        for (int i = 0; i < 120 && (session.Engine.Screen.Width, session.Engine.Screen.Height) != expected; i++) session.RunFrames(1);
        Assert.Equal(expected, (session.Engine.Screen.Width, session.Engine.Screen.Height));
        // On an 800 × 600 monitor the check above would hold even without fullscreen, so such a
        // monitor fails the test.
        Assert.NotEqual((800, 600), expected);
    });

    [WindowFact]
    public void A_window_after_one_closed_fullscreen_opens_windowed() => WindowSession.Run(() =>
    {
        // The block disposes the first session while it is still fullscreen, before the second
        // opens.
        using (var first = new WindowSession(new WindowSettings { Width = 800, Height = 600, Fullscreen = true, Mute = true }))
        {
            first.RunFrames(2);
            Assert.True(first.Host.Placement.Fullscreen);
        }
        using var second = new WindowSession(new WindowSettings { Width = 800, Height = 600, Mute = true });
        second.RunFrames(2);
        Assert.False(second.Host.Placement.Fullscreen);
        Assert.False(second.Engine.Screen.Fullscreen);
    });

    [WindowFact]
    public void The_game_asks_for_fullscreen_and_back_and_hears_how_the_window_is() => WindowSession.Run(() =>
    {
        using var session = new WindowSession(new WindowSettings { Width = 800, Height = 600, Mute = true });
        var screen = session.Engine.Screen;
        session.RunFrames(1);
        Assert.False(screen.Fullscreen);

        // The flag must follow within one frame of the request, while the size gets up to 120.
        screen.RequestFullscreen(true);
        session.RunFrames(1);
        Assert.True(screen.Fullscreen);
        int monitor = Raylib.GetCurrentMonitor();
        var expected = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        for (int i = 0; i < 120 && (screen.Width, screen.Height) != expected; i++) session.RunFrames(1);
        Assert.Equal(expected, (screen.Width, screen.Height));

        screen.RequestFullscreen(false);
        session.RunFrames(1);
        Assert.False(screen.Fullscreen);
        for (int i = 0; i < 120 && (screen.Width, screen.Height) != (800, 600); i++) session.RunFrames(1);
        Assert.Equal((800, 600), (screen.Width, screen.Height));
        Assert.Equal(800, session.Host.Placement.Width);
        Assert.False(session.Host.Placement.Fullscreen);
    });
}
