/*
 * Checks the pause screen opened over a match HUD: what it freezes, and what resume, menu and
 * restart each bring back. PauseFrom sets up a match with a chosen speed and volume, clicks the
 * HUD's pause button and runs the frame in which the screen really pauses. The tests then leave by
 * one of its buttons and compare time scale, volume, GamePlay's flags and the stack of open
 * screens. Opening and pausing are thus two steps, and the last test acts between them.
 */
using Quiver.Gameplay.App;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.UI;

public sealed class PauseScreenTests : IDisposable
{
    private readonly ScreensRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Speed and volume are set once the match is running and before the click, so they are the
    /// values the pause has to remember.
    /// </summary>
    private void PauseFrom(string scene, float timeScale, float volume, string pauseOperation)
    {
        _run.StartInMatch(scene);
        _run.Engine.Time.TimeScale = timeScale;
        _run.Engine.Audio.ListenerVolume = volume;
        _run.Click(pauseOperation);
        // The pause screen pauses on its first frame, the frame after the click.
        _run.RunFrames(1);
    }

    private void AssertPaused()
    {
        Assert.Equal(0f, _run.Engine.Time.TimeScale);
        Assert.Equal(0f, _run.Engine.Audio.ListenerVolume);
        Assert.False(GamePlay.enableInput);
        Assert.True(GamePlay.isGamePaused);
    }

    /// <summary>
    /// Each row changes just one of the two values from 1, so a resume that put back a fixed 1
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(0.5f, 1f)]
    public void Resuming_restores_the_time_scale_and_volume_of_the_pause_and_lets_the_aiming_in_by_the_frames_end(float timeScale, float volume)
    {
        PauseFrom("Game", timeScale, volume, nameof(GameVsScreen.OnClickPause));
        AssertPaused();
        Assert.Contains("Game is Paused...", _run.Game.Infos);
        // Thirty frames pass without game time moving, which shows that the pause stops the clock
        // and not only the input.
        double frozenAt = _run.Engine.Time.GameTimeExact;
        _run.RunFrames(30);
        Assert.Equal(frozenAt, _run.Engine.Time.GameTimeExact);

        _run.Click(nameof(PauseScreen.ClickResumeBtn));

        Assert.Equal(timeScale, _run.Engine.Time.TimeScale);
        Assert.Equal(volume, _run.Engine.Audio.ListenerVolume);
        Assert.False(GamePlay.isGamePaused);
        Assert.True(GamePlay.enableInput);
        Assert.Equal("Unpause", _run.Game.Infos[^1]);
        Assert.Equal([typeof(GameVsScreen)], _run.Stack());
        Assert.Empty(_run.Game.Errors);
    }

    /// <summary>
    /// A second pause would remember the frozen values, 0 and 0, and resume to them. Getting 1 and
    /// 0.8 back at the end shows that the first ones were kept.
    /// </summary>
    [Fact]
    public void Pressing_the_huds_pause_button_while_paused_changes_nothing()
    {
        PauseFrom("Game", 1f, 0.8f, nameof(GameVsScreen.OnClickPause));
        var pause = PauseScreen.Instance!;

        // The pause screen's shade covers the HUD's button; and were the button reached, showing it again opens nothing.
        _run.Click(nameof(GameVsScreen.OnClickPause));
        _run.RunFrames(1);
        GameVsScreen.Instance!.OnClickPause();
        _run.RunFrames(1);

        Assert.Same(pause, PauseScreen.Instance);
        Assert.Equal([typeof(GameVsScreen), typeof(PauseScreen)], _run.Stack());
        Assert.Single(_run.Game.Infos, "Game is Paused...");
        AssertPaused();

        _run.Click(nameof(PauseScreen.ClickResumeBtn));
        Assert.Equal(1f, _run.Engine.Time.TimeScale);
        Assert.Equal(0.8f, _run.Engine.Audio.ListenerVolume);
    }

    /// <summary>
    /// Leaving for the menu also restores the volume of 0.8 and lets input in again, so the pause
    /// does not leak into the next scene. The main screen itself opens a frame later.
    /// </summary>
    [Fact]
    public void Menu_from_the_pause_screen_in_a_hunt_closes_it_and_the_hunt_hud_and_loads_the_menu_at_full_speed()
    {
        PauseFrom("BirdHunt", 1f, 0.8f, nameof(GameHuntScreen.OnClickPause));
        var hud = GameHuntScreen.Instance!;

        _run.Click(nameof(PauseScreen.ClickMenuBtn));

        Assert.Equal("Menu", _run.Engine.Scenes.ActiveSceneName);
        Assert.False(hud.Object.Exists);
        Assert.Null(PauseScreen.Instance);
        Assert.Null(GameHuntScreen.Instance);
        Assert.Equal(1f, _run.Engine.Time.TimeScale);
        Assert.Equal(0.8f, _run.Engine.Audio.ListenerVolume);
        Assert.True(GamePlay.enableInput);
        _run.RunFrames(1);
        Assert.Equal([typeof(MainScreen)], _run.Stack());
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void Restart_from_the_pause_screen_reloads_the_match_unpaused_with_the_hud_still_open()
    {
        PauseFrom("Game", 1f, 1f, nameof(GameVsScreen.OnClickPause));
        var hud = GameVsScreen.Instance!;
        // The scene name is the same before and after a restart, so the removal of this old scene
        // component is what proves the reload; the HUD, by contrast, must be the same object.
        var opener = _run.Engine.FindComponent<GameVsScene>()!;

        _run.Click(nameof(PauseScreen.ClickRestartBtn));
        _run.RunFrames(1);

        Assert.False(opener.Object.Exists);
        Assert.Equal("Game", _run.Engine.Scenes.ActiveSceneName);
        Assert.Same(hud, GameVsScreen.Instance);
        Assert.Equal([typeof(GameVsScreen)], _run.Stack());
        Assert.Equal(1f, _run.Engine.Time.TimeScale);
        Assert.True(GamePlay.enableInput);
    }

    /// <summary>
    /// The screen pauses on its first frame, so here nothing has been remembered yet. Resume then
    /// sets the volume to 1, not back to 0.8, and closes the screen, and the next frame must not
    /// pause after all.
    /// </summary>
    [Fact]
    public void A_resume_clicked_before_the_screen_has_paused_leaves_the_game_running()
    {
        _run.StartInMatch("Game");
        _run.Engine.Audio.ListenerVolume = 0.8f;
        PauseScreen.Show();

        PauseScreen.Instance!.ClickResumeBtn();
        _run.RunFrames(1);

        Assert.Equal(1f, _run.Engine.Time.TimeScale);
        Assert.Equal(1f, _run.Engine.Audio.ListenerVolume);
        Assert.Null(PauseScreen.Instance);
    }
}
