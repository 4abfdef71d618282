using System.Diagnostics;
using Quiver.Engine;
using Quiver.Engine.Input;
using Quiver.Engine.Objects;
using Quiver.Gameplay;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Content.Scenes;
using Quiver.Hosting;
using Quiver.Hosting.Window;
using Raylib_cs;

namespace Quiver.Window.Tests;

/// <summary>
/// Fast clicks and taps from real X events reach the game, each as its own press. The mouse buttons are polled
/// between frames, so a press and a release a few milliseconds apart inside one frame are a click; a key's presses
/// come from the window library's queue, so even taps sent back to back count one by one.
/// </summary>
public sealed class FastInputTests
{
    /// <summary>The game from its menu in a real window, stepped frame by frame by the test.</summary>
    internal sealed class GameWindow : IFrameRunner, IDisposable
    {
        private readonly TempFolder _folder = new();

        public GameWindow(int width, int height)
        {
            GameState.Reset();
            Engine = new GameEngine(new EngineOptions { DataDirectory = _folder.Path, ProductName = QuiverGame.ProductName, Seed = 1 });
            try
            {
                AppStartup.Install(Engine);
                QuiverGame.Install(Engine);
                Host = WindowHost.Open(Engine, new WindowSettings { Width = width, Height = height, Mute = true });
            }
            catch
            {
                Engine.Dispose();
                throw;
            }
            QuiverGame.StartIn(Engine, SceneNames.Menu);
            Driver = new FrameDriver(Engine, null, null);
            Window = XdoTool.OwnWindow();
        }

        public GameEngine Engine { get; }

        public WindowHost Host { get; }

        public FrameDriver Driver { get; }

        public string Window { get; }

        public void RunFrame() => Host.RunFrame(Driver);

        /// <summary>The centre of the active button bound to this operation, in window pixels from the top-left.</summary>
        public (int X, int Y) ButtonCentre(string operation)
        {
            this.RunUntil(() => Engine.Ui.TryGetButtonCenter(operation, out _), 300, $"an active button that runs {operation}");
            Engine.Ui.TryGetButtonCenter(operation, out var centre);
            return ((int)centre.X, (int)(Engine.Screen.Height - centre.Y));
        }

        public void PollUntil(Func<bool> condition, string what) => FastInputTests.PollUntil(Host, condition, what);

        public void Dispose()
        {
            Host.Dispose();
            Engine.Dispose();
            AppStartup.Shutdown();
            GameState.Reset();
            _folder.Dispose();
        }
    }

    /// <summary>Polls the devices between frames, as the wait for the next frame does, until the condition holds.</summary>
    private static void PollUntil(WindowHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the window never saw {what}");
            Thread.Sleep(1);
            host.PollDevices();
        }
    }

    private sealed class KeyCounter : Component
    {
        public int Downs;
        public int Ups;

        protected override void OnFrame()
        {
            if (Engine.Input.IsKeyDown(Key.D)) Downs++;
            if (Engine.Input.IsKeyUp(Key.D)) Ups++;
        }
    }

    [XInputTheory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void A_press_and_a_release_a_few_milliseconds_apart_inside_one_frame_start_a_match_from_the_menu(int width, int height) => WindowSession.Run(() =>
    {
        using var game = new GameWindow(width, height);
        var (x, y) = game.ButtonCentre("OnVsComputer");
        XdoTool.Run("mousemove", "--window", game.Window, x.ToString(), y.ToString());
        game.RunFrames(3);
        long frame = game.Driver.NextFrame;

        XdoTool.Run("mousedown", "1");
        game.PollUntil(() => Raylib.IsMouseButtonDown(MouseButton.Left), "the press");
        Thread.Sleep(3);
        XdoTool.Run("mouseup", "1");
        game.PollUntil(() => !Raylib.IsMouseButtonDown(MouseButton.Left), "the release");
        Assert.Equal(frame, game.Driver.NextFrame);
        game.RunFrames(1);

        game.RunUntil(() => game.Engine.Scenes.ActiveSceneName == SceneNames.Game, 600, "the click on VS COMPUTER did not start a match");
    });

    [XInputFact]
    public void Fifty_fresh_starts_each_start_a_match_from_a_click_after_the_pointer_rests_on_the_button() => WindowSession.Run(() =>
    {
        // As a player does it: the pointer comes to the button and rests there 0.3 s while the frames run, then the
        // button is clicked, pressed 4 to 79 ms, while a frame is under way: the window is not polled from the press
        // to the release, as in a frame that takes longer than the press (a fresh start's frames take 20 to 50 ms
        // under a software renderer). Each start is a fresh game in a fresh window.
        var missed = new List<string>();
        for (int start = 0; start < 50; start++)
        {
            using var game = new GameWindow(960, 540);
            var (x, y) = game.ButtonCentre("OnVsComputer");
            XdoTool.Run("mousemove", "--window", game.Window, x.ToString(), y.ToString());
            game.RunFrames(18);
            int pressed = 4 + start * 3 % 76;
            XdoTool.Run("mousedown", "1");
            Thread.Sleep(pressed);
            XdoTool.Run("mouseup", "1");
            // The click counts the match as it chooses the scene.
            for (int frame = 0; frame < 10 && Gameplay.App.Game.Prop.PkCount!.Value == 0; frame++) game.RunFrame();
            if (Gameplay.App.Game.Prop.PkCount!.Value != 1) missed.Add($"start {start} (pressed {pressed} ms)");
        }
        Assert.Empty(missed);
    });

    [XInputFact]
    public void A_click_whose_press_and_release_reach_the_window_in_one_poll_still_starts_a_match() => WindowSession.Run(() =>
    {
        // The library keeps mouse buttons only as states, sampled once a poll: a click sent with no time between its
        // press and its release (xdotool click) shows no change of state. Its press is heard all the same.
        using var game = new GameWindow(1280, 720);
        var (x, y) = game.ButtonCentre("OnVsComputer");
        XdoTool.Run("mousemove", "--window", game.Window, x.ToString(), y.ToString());
        game.RunFrames(3);

        XdoTool.Run("click", "1");

        game.RunUntil(() => game.Engine.Scenes.ActiveSceneName == SceneNames.Game, 600, "the match the click starts");
    });

    [XInputFact]
    public void The_keys_move_the_focus_the_way_they_point_Shift_Tab_goes_back_and_M_shows_the_mute() => WindowSession.Run(() =>
    {
        using var game = new GameWindow(1280, 720);
        game.ButtonCentre("OnVsComputer");
        var navigator = game.Engine.FindComponent<Gameplay.UI.FocusNavigator>()!;
        string? Focused() => navigator.Focused is { } b ? new[] { "OnSettings", "OnQuit", "OnVsFriend", "OnNextSkill", "OnPreviousSkill", "OnVsComputer", "OnHunting" }.FirstOrDefault(b.IsBoundTo) : null;
        void Send(params string[] keys) => Xdo(["key", .. keys]);
        void Xdo(string[] command)
        {
            // Keys typed into the focused window while its frames run, as a player's are (XTEST: Shift is a key of its own).
            var sending = Task.Run(() => XdoTool.Run(command));
            game.RunUntil(() => sending.IsCompleted, 600, "xdotool's keys");
            sending.GetAwaiter().GetResult();
            game.RunFrames(3);
        }
        XdoTool.Run("windowfocus", "--sync", game.Window);

        for (int i = 0; i < 12 && Focused() != "OnSettings"; i++) Send("Tab");
        Assert.Equal("OnSettings", Focused());
        Send("Down");
        Assert.Equal("OnQuit", Focused());
        Send("Up");
        Assert.Equal("OnSettings", Focused());
        var before = navigator.Focused;
        // Shift held, Tab tapped, Shift let go: a hand's Shift+Tab.
        Xdo(["keydown", "shift"]);
        Send("Tab");
        Xdo(["keyup", "shift"]);
        Assert.NotSame(before, navigator.Focused);
        Send("Tab");
        Assert.Same(before, navigator.Focused);

        // M mutes, and the screen says so until M again.
        var keys = game.Engine.FindComponent<Gameplay.UI.DesktopKeys>()!;
        Send("m");
        Assert.True(GameSettings.Current.Mute);
        Assert.True(keys.MuteBadge is { ActiveInHierarchy: true });
        Send("m");
        Assert.False(GameSettings.Current.Mute);
        Assert.False(keys.MuteBadge!.ActiveInHierarchy);
    });

    [XInputTheory]
    // A tap whose press and release are sent with no time between, before one poll of the window. (Three such taps
    // of one key land within one millisecond of the X server's clock, and the library's X11 layer lets only one
    // press of a key through per time stamp; no hand is that fast.)
    [InlineData(1, 0, false)]
    // xdotool's usual pace: a tap every 12 ms, all before one poll, or while the frames run.
    [InlineData(3, 12, false)]
    [InlineData(3, 12, true)]
    public void Fast_key_taps_count_one_by_one(int taps, int delayMilliseconds, bool whileRunning) => WindowSession.Run(() =>
    {
        using var session = new WindowSession(settings: new WindowSettings { Width = 640, Height = 360, Mute = true });
        session.AddCamera(new Engine.Rendering.Color(20, 30, 40));
        var counter = session.Engine.CreateObject("counter").AddComponent<KeyCounter>();
        var window = XdoTool.OwnWindow();
        XdoTool.Run("mousemove", "--window", window, "320", "180");
        XdoTool.Run("windowfocus", "--sync", window);
        // A key held until the window has seen it: the keyboard reaches the window before the taps are counted.
        XdoTool.Run("keydown", "x");
        PollUntil(session.Host, () => Raylib.IsKeyDown(KeyboardKey.X), "a held key");
        XdoTool.Run("keyup", "x");
        PollUntil(session.Host, () => !Raylib.IsKeyDown(KeyboardKey.X), "a key's release");
        session.RunFrames(3);

        string[] send = ["key", "--delay", delayMilliseconds.ToString(), .. Enumerable.Repeat("d", taps)];
        if (whileRunning)
        {
            var sending = Task.Run(() => XdoTool.Run(send));
            session.RunUntil(() => sending.IsCompleted, 3000, "xdotool's last key");
            sending.GetAwaiter().GetResult();
        }
        else
        {
            XdoTool.Run(send);
        }
        session.RunFrames(30);

        Assert.Equal((taps, taps), (counter.Downs, counter.Ups));
    });
}
