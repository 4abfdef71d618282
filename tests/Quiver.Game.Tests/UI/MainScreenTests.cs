/*
 * Checks the main screen's opening and its two mode buttons, and the size of the words on the
 * screens. The button tests start in the menu, click by operation name, and follow the effects
 * from the stored mode and counters through the reported events to the new scene and its HUD. The
 * size tests read the manager's screen templates instead, so none of those screens has to be
 * opened.
 */
using Quiver.Engine.Objects;
using Quiver.Engine.UI;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.UI;

public sealed class MainScreenTests : IDisposable
{
    private readonly ScreensRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_menu_scene_opens_the_main_screen_on_its_first_frame_after_its_start_line()
    {
        _run.StartInMenu();

        Assert.Equal([typeof(MainScreen)], _run.Stack());
        Assert.Equal(["MainScreen"], _run.ScreensUnderCanvas());
        var lines = _run.Game.Infos.ToList();
        Assert.True(lines.IndexOf("[MenuManager] Start") < lines.IndexOf("[MenuScene] start"));
        Assert.Empty(_run.Game.Errors);
    }

    public static TheoryData<string, int, string, Type, string> Modes => new()
    {
        { nameof(MainScreen.OnVsComputer), 1, "Game", typeof(GameVsScreen), "ZQ_PK" },
        { nameof(MainScreen.OnHunting), 2, "BirdHunt", typeof(GameHuntScreen), "ZQ_Hunting" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_mode_button_stores_the_mode_counts_the_start_once_reports_it_and_leaves_for_its_scene(
        string operation, int mode, string scene, Type hud, string modeEvent)
    {
        _run.StartInMenu();
        // The two counters start at different values so that a mix-up shows: mode 1 must give 5
        // and 9, mode 2 must give 4 and 10.
        _run.Props.PkCount!.Value = 4;
        _run.Props.HuntCount!.Value = 9;
        // Both marks are taken before the click, so that events reported while the menu was
        // starting are left out of the comparison.
        int design = _run.DesignMark;
        int named = _run.NamedMark;

        _run.Click(operation);

        Assert.Equal(mode, _run.Engine.Prefs.GetInt(GameModes.Key));
        Assert.Equal(scene, _run.Engine.Scenes.ActiveSceneName);
        Assert.Null(MainScreen.Instance);
        Assert.Equal(mode == 1 ? 5 : 4, _run.Props.PkCount.Value);
        Assert.Equal(mode == 2 ? 10 : 9, _run.Props.HuntCount.Value);
        Assert.Equal([("ZQ_StartGame", null), (modeEvent, null)], _run.DesignEventsSince(design));
        Assert.Equal(["ZQ_StartGame", modeEvent], _run.NamedEventsSince(named));
        // The button's own click sound, the manager's default.
        Assert.Same(_run.Manager.tapSfx, _run.ClickSource.Clip);
        Assert.True(_run.ClickSource.IsPlaying);

        // The match scene's component opens the HUD on the scene's first frame; nothing of the menu is left.
        _run.RunFrames(1);
        Assert.Equal([hud], _run.Stack());
        Assert.Equal([hud.Name], _run.ScreensUnderCanvas());
        Assert.Empty(_run.Game.Errors);
    }
}

/// <summary>What the screens' words measure on the smallest window the game opens at.</summary>
public sealed class TextSizeTests : IDisposable
{
    private readonly ScreensRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Every_text_of_every_screen_is_at_least_13_px_tall_in_an_800_by_600_window()
    {
        _run.StartInMenu();
        var manager = _run.Manager;
        Menu?[] screens =
        [
            manager.MainScreenTemplate, manager.GameHuntScreenTemplate, manager.GameOverHuntTemplate, manager.GameOverVsScreenTemplate,
            manager.GameVsScreenTemplate, manager.PauseScreenTemplate, manager.SettingsScreenTemplate, manager.QuitScreenTemplate,
        ];
        // The 1280 × 720 canvas fits an 800 × 600 window at 0.625.
        float scale = MathF.Min(800f / 1280f, 600f / 720f);
        // Misfits are gathered and not asserted one by one, so a single failure names all the
        // labels to change. At 0.625 the limit is a font size of 20.8: 21 gives 13.125 px and
        // passes, 20 gives 12.5 px and fails.
        var small = new List<string>();
        // Walks down the tree without asking whether a node is active, so words on panels that
        // start hidden are measured too.
        void Walk(Transform node, string screen)
        {
            if (node.Object.GetComponent<Label>() is { } label && label.FontSize * scale < 13f)
                small.Add($"{screen}/{node.Object.Name} \"{label.Text}\": {label.FontSize * scale} px");
            foreach (var child in node.Children) Walk(child, screen);
        }
        // A template missing from the manager stops the test here with a null reference, so it
        // cannot pass by being skipped.
        foreach (var screen in screens) Walk(screen!.Transform, screen.Object.Name);
        Assert.Empty(small);
    }
}
