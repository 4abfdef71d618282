/*
 * Breaks the rules for opening and using a window, and checks both the error and that a window
 * still works afterwards. Each test body runs on its own thread through WindowSession.Run, and
 * running a frame is the proof that a window is usable. The order of opening and disposing
 * sessions is what is under test.
 */
using System.Runtime.InteropServices;
using Quiver.Engine;
using Quiver.Hosting;
using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>One window at a time in a process, used from the thread that opened it; misuse is a clear error, not a crash.</summary>
public partial class WindowRulesTests
{
    [WindowFact]
    public void A_second_window_cannot_open_while_one_is_open_and_can_once_it_is_closed() => WindowSession.Run(() =>
    {
        // The block closes the first window before the second session opens below.
        using (var first = new WindowSession())
        {
            using var other = new GameEngine(new EngineOptions { Seed = 2 });
            var error = Assert.Throws<InvalidOperationException>(() => WindowHost.Open(other, new WindowSettings { Mute = true }));
            Assert.Contains("already open", error.Message, StringComparison.Ordinal);
            first.RunFrames(1);
        }
        using var second = new WindowSession();
        second.RunFrames(1);
    });

    [WindowFact]
    public void A_window_is_used_only_from_the_thread_that_opened_it() => WindowSession.Run(() =>
    {
        using var session = new WindowSession();
        // The inner Run starts a second thread and waits for it, so the two never use the window
        // at once. Record.Exception turns the error into a return value, which Run would otherwise
        // rethrow here.
        var error = WindowSession.Run(() => Record.Exception(() => session.Host.RunFrame(session.Driver)));
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("thread that opened it", error.Message, StringComparison.Ordinal);
        session.RunFrames(1);
    });

    [WindowFact]
    public void A_window_the_window_library_fails_to_open_after_an_earlier_one_is_an_error_and_the_next_one_opens() => WindowSession.Run(() =>
    {
        using (var first = new WindowSession()) first.RunFrames(1);

        // The probe reads the managed environment and the window library the native one: only the library is sent astray.
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        Assert.Equal(0, setenv("DISPLAY", ":7777", 1));
        try
        {
            using var engine = new GameEngine(new EngineOptions { Seed = 3 });
            var error = Assert.Throws<WindowUnavailableException>(() => WindowHost.Open(engine, new WindowSettings { Mute = true }));
            Assert.Contains("refused", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when an assertion
            // fails; the next window below needs it.
            Assert.Equal(0, setenv("DISPLAY", display, 1));
        }

        using var next = new WindowSession();
        next.RunFrames(1);
    });

    /// <summary>
    /// Returns 0 on success; a nonzero overwrite replaces an existing value. LibraryImport
    /// generates the body, so the method and its class must be partial.
    /// </summary>
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
