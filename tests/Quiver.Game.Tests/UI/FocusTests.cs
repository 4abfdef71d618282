using Quiver.Engine.Input;
using Quiver.Engine.Objects;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Tests.Play;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.UI;

/// <summary>The screens driven by the keys and a gamepad: a focus that moves between buttons and presses them.</summary>
public sealed class FocusTests : IDisposable
{
    private readonly PlayRun _run = new();

    public void Dispose() => _run.Dispose();

    private FocusNavigator Navigator => _run.Engine.FindComponent<FocusNavigator>()!;

    /// <summary>
    /// Gives the first of the passed names the focused button is bound to. Null means either no
    /// focus or a button bound to none of them, so tests for "no focus" ask the navigator directly.
    /// </summary>
    private string? FocusedOperation(params string[] operations) =>
        Navigator.Focused is { } button ? operations.FirstOrDefault(button.IsBoundTo) : null;

    /// <summary>
    /// Down and up each get a frame of their own, so the game sees a full press and the next call
    /// starts from a released button.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        _run.Engine.Input.QueueButtonDown(button);
        _run.RunFrames(1);
        _run.Engine.Input.QueueButtonUp(button);
        _run.RunFrames(1);
    }

    private void TabTo(string operation, int most)
    {
        for (int i = 0; i < most && FocusedOperation(operation) is null; i++) _run.Key(Key.Tab, 1);
        Assert.Equal(operation, FocusedOperation(operation));
    }

    /// <summary>
    /// Waits for the button's centre as well as the screen, since the tests go on to press that
    /// button; it gives up after 600 frames.
    /// </summary>
    private void ToMenu() => _run.RunUntil(() => MainScreen.Instance is not null && _run.Engine.Ui.TryGetButtonCenter("OnVsComputer", out _), 600, "the main screen");

    [Fact]
    public void A_gamepad_alone_starts_a_duel_from_the_main_screen()
    {
        ToMenu();
        Assert.Null(Navigator.Focused);

        // The first press takes VS COMPUTER, the screen's main choice, though LADDER comes first in reading order.
        Pad(GamepadButton.DPadDown);
        Assert.Equal("OnVsComputer", FocusedOperation("OnVsComputer", "OnHunting"));
        var ring = _run.Engine.Objects.Single(o => o.Name == "FocusRing");
        Assert.True(ring.ActiveInHierarchy);
        Assert.Same(Navigator.Focused!.Transform, ring.Transform.Parent);

        Pad(GamepadButton.South);
        _run.RunUntil(() => _run.Engine.Scenes.ActiveSceneName == "Game" && GameController.gameIsStarted, 900, "the duel");
        Assert.Equal(1, Game.Prop.PkCount!.Value);
        Assert.Equal(1, _run.Engine.Prefs.GetInt("GAMEMODE"));
        // The HUD's keys aim; the focus stays off it.
        Assert.Null(Navigator.Focused);
        // The ring was parented to a menu button and may have gone with it, so it is asked whether
        // it is alive before its active state is read.
        Assert.False(ring.IsAlive() && ring.ActiveInHierarchy);
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void Tab_goes_round_the_buttons_in_reading_order_the_arrows_the_way_they_point_and_Enter_presses()
    {
        ToMenu();
        int count = 0;
        void Count(Transform node)
        {
            if (!node.Object.ActiveInHierarchy) return;
            if (node.Object.GetComponent<Button>() is { IsRunning: true, Interactable: true }) count++;
            foreach (var child in node.Children) Count(child);
        }
        Count(MainScreen.Instance!.Transform);

        // The first Tab takes VS COMPUTER, the main screen's first choice; Tab visits every button once and comes round
        // again.
        _run.Key(Key.Tab, 1);
        var first = Navigator.Focused!;
        Assert.True(first.IsBoundTo("OnVsComputer"));
        var visited = new List<Button> { first };
        for (int i = 0; i < count; i++)
        {
            _run.Key(Key.Tab, 1);
            visited.Add(Navigator.Focused!);
        }
        Assert.Same(first, visited[^1]);
        Assert.Equal(count, visited.Take(count).Distinct().Count());
        Assert.True(visited[1].IsBoundTo("OnHunting"), "BIRD HUNT sits right of VS COMPUTER in the same row.");
        Assert.Contains(visited, b => b.IsBoundTo("OnVsFriend"));
        // LADDER, at the top left, is first in reading order: Tab comes to it after the last button, the rules switch
        // at the bottom edge, which comes after QUIT.
        int ladder = visited.FindIndex(b => b.IsBoundTo("OnLadder"));
        Assert.True(visited[ladder - 1].IsBoundTo("OnSwitchRules"), "The rules switch is the last button in reading order.");
        Assert.True(visited[ladder - 2].IsBoundTo("OnQuit"), "QUIT comes just before the rules switch.");

        _run.Key(Key.Right, 1);
        Assert.Equal("OnHunting", FocusedOperation("OnVsComputer", "OnHunting"));
        _run.Key(Key.Left, 1);
        Assert.Equal("OnVsComputer", FocusedOperation("OnVsComputer", "OnHunting"));
        // AWARDS reaches over VS COMPUTER's left end: Up goes to it.
        _run.Key(Key.Up, 1);
        Assert.Equal("OnAchievements", FocusedOperation("OnLadder", "OnShop", "OnAchievements"));
        // Nothing lies above LADDER: Up goes back in reading order, round to the last button, and Down from there,
        // with nothing under it, forward again to the first.
        TabTo("OnLadder", count);
        _run.Key(Key.Up, 1);
        Assert.Same(visited[ladder - 1], Navigator.Focused);
        _run.Key(Key.Down, 1);
        Assert.Same(visited[ladder], Navigator.Focused);

        // The arrows go the way they point: Down from SETTINGS is QUIT under it, not the next in reading order.
        TabTo("OnSettings", count);
        _run.Key(Key.Down, 1);
        Assert.Equal("OnQuit", FocusedOperation("OnQuit", "OnSkillDown", "OnPreviousSkill"));
        _run.Key(Key.Up, 1);
        Assert.Equal("OnSettings", FocusedOperation("OnSettings"));
        // Shift+Tab goes back in reading order, Tab forward again.
        int settings = visited.FindIndex(b => b.IsBoundTo("OnSettings"));
        _run.Engine.Input.QueueKeyDown(Key.Shift);
        _run.Key(Key.Tab, 1);
        Assert.Same(visited[(settings - 1 + count) % count], Navigator.Focused);
        _run.Engine.Input.QueueKeyUp(Key.Shift);
        _run.RunFrames(1);
        _run.Key(Key.Tab, 1);
        Assert.Same(visited[settings], Navigator.Focused);

        TabTo("OnHunting", count);
        _run.Key(Key.Enter, 1);
        _run.RunUntil(() => _run.Engine.Scenes.ActiveSceneName == "BirdHunt" && GameController.gameIsStarted, 300, "the hunt");
        Assert.Equal(1, Game.Prop.HuntCount!.Value);
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void The_pause_and_result_screens_answer_the_keys_and_the_stick()
    {
        ToMenu();
        _run.Click("OnVsComputer");
        _run.RunUntil(() => GameController.gameIsStarted, 900, "the duel");

        _run.Click("OnClickPause");
        Assert.NotNull(PauseScreen.Instance);
        // The stick pushed down once moves the focus once, however long it is held.
        _run.Engine.Input.QueueAxis(GamepadAxis.LeftY, -1f);
        // Twenty frames with the stick held would carry the focus past Resume if holding it
        // repeated the move.
        _run.RunFrames(20);
        _run.Engine.Input.QueueAxis(GamepadAxis.LeftY, 0f);
        _run.RunFrames(1);
        Assert.Equal("ClickResumeBtn", FocusedOperation("ClickResumeBtn", "ClickRestartBtn", "ClickMenuBtn"));
        _run.Key(Key.Space, 1);
        Assert.Null(PauseScreen.Instance);
        Assert.Equal(1f, _run.Engine.Time.TimeScale);

        for (int i = 0; i < 10; i++) _run.Key(Key.E, 1);
        _run.RunUntil(() => GameOverVsScreen.Instance is { resultPanel.ActiveSelf: true }, 300, "the result panel");
        // With no focus yet, Up enters from the end of the order, at Restart, where Down on the
        // pause screen entered at Resume.
        _run.Key(Key.Up, 1);
        Assert.Equal("ClickRestartBtn", FocusedOperation("ClickMenuBtn", "ClickReplayBtn", "ClickRestartBtn"));
        _run.Key(Key.Up, 1);
        Assert.Equal("ClickReplayBtn", FocusedOperation("ClickMenuBtn", "ClickReplayBtn", "ClickRestartBtn"));
        // This third Up is checked by its outcome: Enter has to lead to the menu scene, so the
        // focus must have reached the menu button.
        _run.Key(Key.Up, 1);
        _run.Key(Key.Enter, 1);
        _run.RunUntil(() => MainScreen.Instance is not null && _run.Engine.Scenes.ActiveSceneName == "Menu", 120, "the menu");
        Assert.Empty(_run.Game.Errors);
    }
}
