using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.UI;
using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>
/// The whole game in a real window, driven as a player drives it (scripted clicks on buttons, keys): the desktop's
/// Escape, the settings screen across two runs, the opponent's skill and the records after a won duel.
/// </summary>
public sealed class DesktopWindowTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        GameState.Reset();
        _data.Dispose();
    }

    /// <summary>A session of the real game started in a scene, with the settings read from the test's data folder.</summary>
    private WindowSession Game(string scene, params string[] script)
    {
        GameState.Reset();
        var session = new WindowSession(new WindowSettings { Mute = true }, script, dataDirectory: _data.Path, beforeOpen: s => AppStartup.Install(s.Engine));
        QuiverGame.Install(session.Engine);
        QuiverGame.StartIn(session.Engine, scene);
        return session;
    }

    private static string[] Key(int frame, string key) => [$"{frame} keydown {key}", $"{frame + 1} keyup {key}"];

    [WindowFact]
    public void Escape_pauses_a_duel_and_resumes_it() => WindowSession.Run(() =>
    {
        using var session = Game("Game", [.. Key(40, "Escape"), .. Key(80, "Escape")]);

        session.RunFrames(42);
        Assert.NotNull(PauseScreen.Instance);
        Assert.Equal(0f, session.Engine.Time.TimeScale);
        var paused = session.Capture();
        session.RunFrames(40);
        Assert.Null(PauseScreen.Instance);
        Assert.Equal(1f, session.Engine.Time.TimeScale);
        var resumed = session.Capture();

        // The pause dims the field beside its panel under its shade; resuming takes the shade away.
        Assert.True(paused.Brightness(0, 200, 250, 300) < resumed.Brightness(0, 200, 250, 300) * 0.8,
            "the pause screen's shade does not show");
        var lines = session.Lines.Select(l => l.Text).ToList();
        Assert.True(lines.IndexOf("Game is Paused...") < lines.IndexOf("Unpause"));
        Assert.Empty(session.Errors);
    });

    [WindowFact]
    public void The_settings_screen_changes_the_volume_and_the_next_run_starts_with_it() => WindowSession.Run(() =>
    {
        using (var first = Game("Menu", ["20 button OnSettings", "30 button OnVolumeDown", "40 button OnVolumeDown", .. Key(50, "Escape")]))
        {
            first.RunFrames(60);
            Assert.Equal(0.8f, first.Engine.Audio.MasterVolume, 5);
            Assert.Null(SettingsScreen.Instance);
            Assert.NotNull(MainScreen.Instance);
            Assert.Empty(first.Errors);
        }
        Assert.Contains("\"volume\": 0.8", File.ReadAllText(_data.File("settings.json")));

        using var second = Game("Menu", "20 button OnSettings", "30 button OnVolumeUp");
        Assert.Equal(0.8f, second.Engine.Audio.MasterVolume, 5);
        second.RunFrames(40);
        Assert.Equal(0.9f, second.Engine.Audio.MasterVolume, 5);
        Assert.Equal("90%", SettingsScreen.Instance!.volumeText!.Text);
        Assert.Empty(second.Errors);
    });

    [WindowFact]
    public void The_opponent_chosen_on_the_main_screen_is_the_one_the_duel_brings() => WindowSession.Run(() =>
    {
        using var session = Game("Menu", "20 button OnNextSkill", "30 button OnNextSkill", "40 button OnVsComputer");

        session.RunFrames(50);
        Assert.Equal("Game", session.Engine.Scenes.ActiveSceneName);
        var enemy = session.Engine.FindWithTag("enemy")!;
        Assert.Equal(EnemyController.enemySkillLevels.hard, enemy.GetComponent<EnemyController>()!.enemySkill);
        Assert.Contains("\"opponentSkill\": \"hard\"", File.ReadAllText(_data.File("settings.json")));
        Assert.Empty(session.Errors);
    });

    [WindowFact]
    public void The_records_on_the_main_screen_follow_a_won_duel() => WindowSession.Run(() =>
    {
        // A window's frames take real time, so each step waits for what it needs rather than for a frame number.
        using var session = Game("Menu");
        session.RunUntil(() => MainScreen.Instance is not null, 60, "the main screen");
        // The desktop's pointer is read into the game once the window is up; a click queued before would be moved off.
        session.RunFrames(10);
        session.Click(nameof(MainScreen.OnVsComputer));
        session.RunUntil(() => GameController.gameIsStarted, 3000, "the duel's start");
        // The opponent is brought down with the test key E (10 health a press).
        for (int i = 0; i < 10; i++) session.Key(Quiver.Engine.Input.Key.E, 1);
        session.RunUntil(() => GameOverVsScreen.Instance is { resultPanel.ActiveSelf: true }, 600, "the result");
        session.Click(nameof(GameOverVsScreen.ClickMenuBtn));
        session.RunUntil(() => MainScreen.Instance is not null && session.Engine.Scenes.ActiveSceneName == "Menu", 120, "the menu");
        session.RunFrames(2);

        var records = MainScreen.Instance!.Object.GetComponentInChildren<RecordsPanel>()!;
        Assert.Equal("1", records.wins!.Text);
        Assert.Equal("0", records.losses!.Text);
        Assert.Equal("100%", records.winRate!.Text);
        Assert.Equal("1", records.matches!.Text);
        Assert.NotEqual("0", records.coins!.Text);
        Assert.Empty(session.Errors);
    });

    [WindowFact]
    public void The_window_opens_next_time_as_large_as_it_was_left() => WindowSession.Run(() =>
    {
        var data = _data.File("program");
        var shot = _data.File("second.png");
        var error = new StringWriter();
        GameState.Reset();
        // Small enough for the 1280x720 screen CI runs on: a window is fitted to its monitor.
        int first = Hosting.GameSession.Run(["--width", "1024", "--height", "640", "--frames", "5", "--mute", "--data-dir", data], new StringWriter(), error);
        Assert.True(first == 0, error.ToString());
        var written = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains("\"windowWidth\": 1024", written);
        Assert.Contains("\"windowHeight\": 640", written);
        Assert.Contains("\"windowX\":", written);
        Assert.Contains("\"fullscreen\": false", written);

        GameState.Reset();
        int second = Hosting.GameSession.Run(["--frames", "3", "--mute", "--screenshot", shot, "--screenshot-frame", "1", "--data-dir", data], new StringWriter(), error);
        Assert.True(second == 0, error.ToString());
        var picture = Picture.Load(shot);
        Assert.Equal(1024, picture.Width);
        Assert.Equal(640, picture.Height);
    });
}
