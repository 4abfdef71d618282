/*
 * Plays the game's start-up frame by frame inside a GameHarness engine and checks the order of its
 * log, the timing of the switch to the menu and the loading bar and text. RunUntilMenu records the
 * launch's state after each frame, so the tests can reason in frame numbers, at 60 frames to the
 * second. The switch needs both a full bar and ready modules, and two tests each make a different
 * one of these come last. StartInSceneTests covers runs that begin in another scene.
 */
using Quiver.Engine.Objects;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.App;

/// <summary>
/// xUnit makes a new instance for each test, so each has an engine of its own, with the game
/// installed before the test body starts.
/// </summary>
public class LaunchTests : IDisposable
{
    private readonly GameHarness _game = new();

    public LaunchTests() => QuiverGame.Install(_game.Engine);

    public void Dispose() => _game.Dispose();

    private Launch StartLaunch()
    {
        // No frame runs before the lookup, so the launch scene must already be loaded when StartIn
        // returns.
        QuiverGame.StartIn(_game.Engine, QuiverGame.LaunchScene);
        return _game.Engine.FindComponent<Launch>()!;
    }

    /// <summary>Runs frames until the menu has taken over; returns how many, with the launch's state each frame.</summary>
    private List<(float Fill, bool Modules)> RunUntilMenu(Launch launch, int most = 600)
    {
        var seen = new List<(float, bool)>();
        while (_game.Engine.Scenes.ActiveSceneName != "Menu")
        {
            // Checked before the frame is run, so at most 600 frames (10 s) pass before the test
            // fails instead of looping on.
            Assert.True(seen.Count < most, "the menu never took over");
            _game.RunFrames(1);
            seen.Add((launch.Progress, Game.IsAllModuleInited));
        }
        return seen;
    }

    [Fact]
    public void The_run_from_launch_to_menu_logs_its_start_up_in_order()
    {
        RunUntilMenu(StartLaunch());
        // The loop stops as soon as Menu is the active scene; two more frames leave time for its
        // start line to be logged.
        _game.RunFrames(2);

        var lines = _game.Infos.ToList();
        int[] order = new[] { "[Analysis] Awake", "GAWrapper init", "modules init finished !", "======================================>>> allowSceneActivation = true", "[MenuScene] start" }
            .Select(line => lines.IndexOf(line)).ToArray();
        // A missing line has index -1, which could still sort correctly in first place, so absence
        // is ruled out before the order is compared.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Modules_ready_first_the_switch_waits_for_the_full_bar()
    {
        var seen = RunUntilMenu(StartLaunch());

        // The modules are up after about 0.4 s; the bar needs far longer to ease to full.
        int modulesReady = seen.FindIndex(s => s.Modules);
        // 0.4 s at 60 frames a second is 24 frames.
        Assert.InRange(modulesReady, 20, 30);
        var last = seen[^1];
        Assert.Equal(1f, last.Fill);
        Assert.True(seen[^2].Fill < 1f, "the switch came later than the first frame with a full bar");
        // A gap of over a second shows that the bar, not the modules, was what the switch waited
        // for.
        Assert.True(seen.Count > modulesReady + 60);
    }

    /// <summary>
    /// Writes the ads flag anew in each frame, which holds the modules back until the chosen frame.
    /// </summary>
    private sealed class SlowAds : Component
    {
        public int ReadyAtFrame;

        protected override void OnFrame()
        {
            Game.IsAdsInited = Engine.Time.FrameIndex >= ReadyAtFrame;
        }
    }

    [Fact]
    public void Bar_full_first_the_switch_waits_for_the_modules()
    {
        var launch = StartLaunch();
        var slow = _game.Engine.CreateObject("slow ads").AddComponent<SlowAds>();
        slow.Object.Transform.SetParent(launch.Transform);
        // Set before the first frame runs. Frame 400 lies after the bar is full (300 at the
        // latest) and before RunUntilMenu gives up at 600.
        slow.ReadyAtFrame = 400;

        var seen = RunUntilMenu(launch);

        int barFull = seen.FindIndex(s => s.Fill == 1f);
        Assert.InRange(barFull, 60, 300);
        // The stand-in module reports ready in frame 400, after the launch's own step of that frame; the launch
        // sees it in frame 401, and the menu takes over at that frame's end.
        Assert.False(seen[399].Modules);
        // Frames count from 0, so frames 0 to 401 make 402 entries.
        Assert.Equal(402, seen.Count);
        Assert.Contains("modules init finished !", _game.Infos);
    }

    [Fact]
    public void Writing_the_progress_lays_out_the_fill_from_the_left_edge()
    {
        var launch = StartLaunch();
        _game.RunFrames(1);
        var fill = launch.progressSp!.GetComponent<RectNode>()!;

        launch.Progress = 0.5f;

        // Half of a 600 wide bar is 300. Centred at -150, the fill spans -300 to 0, the left half
        // of a bar centred on 0; the height stays as it was.
        Assert.Equal(300f, fill.Size.X);
        Assert.Equal(-150f, fill.AnchoredPosition.X);
        Assert.Equal(40f, fill.Size.Y);
    }

    [Fact]
    public void The_loading_text_cycles_every_three_tenths_of_a_second()
    {
        var launch = StartLaunch();
        var texts = new List<string>();
        for (int frame = 0; frame < 80; frame++)
        {
            _game.RunFrames(1);
            texts.Add(launch.loadingText!.Text);
        }

        // 0.3 s is 18 frames: the fourth text shows for 18 frames, then the cycle starts again.
        Assert.Equal("loading", texts[0]);
        // The checks sit on the edges of the 18-frame steps: the second text starts at 18, the
        // fourth covers 54 to 71, and 72 = 4 * 18 starts over.
        Assert.Equal("loading .", texts[18]);
        Assert.Equal("loading ...", texts[54]);
        Assert.Equal("loading ...", texts[71]);
        Assert.Equal("loading", texts[72]);
    }

    [Fact]
    public void The_plain_start_component_loads_the_menu_half_a_second_later()
    {
        _game.AddScene("Plain", static engine => engine.CreateObject("init").AddComponent<InitManager>());
        _game.Engine.Scenes.LoadNow("Plain");

        // Half a second is 30 frames, after which the old scene must still be active; two more
        // allow for the switch.
        _game.RunFrames(30);
        Assert.Equal("Plain", _game.Engine.Scenes.ActiveSceneName);
        _game.RunFrames(2);
        Assert.Equal("Menu", _game.Engine.Scenes.ActiveSceneName);
    }
}

public class StartInSceneTests : IDisposable
{
    private readonly GameHarness _game = new();

    public StartInSceneTests() => QuiverGame.Install(_game.Engine);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_match_scene_started_directly_gets_the_modules_and_the_kept_objects_first()
    {
        _game.AddScene("Arena", static engine => engine.CreateObject("arena floor"));

        QuiverGame.StartIn(_game.Engine, "Arena");
        _game.RunFrames(2);

        Assert.True(Game.IsAllModuleInited);
        Assert.Equal("Arena", _game.Engine.Scenes.ActiveSceneName);
        Assert.True(GamePlay.IsVaild);
        Assert.True(Quiver.Gameplay.UI.MenuManager.IsVaild);
        Assert.True(GamePlay.enableInput);
        Assert.Contains("[MenuManager] Start", _game.Infos);
    }

    [Fact]
    public void The_menu_started_directly_keeps_one_gameplay_singleton_and_one_screen_manager()
    {
        QuiverGame.StartIn(_game.Engine, "Menu");
        _game.RunFrames(2);
        _game.Engine.Scenes.Load("Menu");
        _game.RunFrames(2);

        var kept = new List<Quiver.Gameplay.UI.MenuManager>();
        _game.Engine.FindComponents(kept);
        Assert.Single(kept);
        // Two menu starts against one GamePlay Awake show that the scene was really loaded again
        // while the singleton was kept.
        Assert.Equal(2, _game.Infos.Count(line => line == "[MenuScene] start"));
        Assert.Single(_game.Infos, line => line == "[GamePlay] Awake");
    }
}
