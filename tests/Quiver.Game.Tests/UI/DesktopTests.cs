/*
 * These tests play through whole screens: ScreensRun opens a scene or the menu, presses keys and
 * clicks buttons by the name of their handler, and Stack gives the types of the open screens from
 * bottom to top. The effects are then read from the engine, the settings objects and
 * settings.json. The temporary folder outlives a single run, so Restart can show what a later run
 * reads back.
 */
using Quiver.Engine.Input;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.UI;

/// <summary>The desktop's additions: Escape, P and M, the settings screen, the quit question, the records and the opponent choice.</summary>
public sealed class DesktopTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private ScreensRun _run;

    public DesktopTests() => _run = Start();

    /// <summary>A run on the test's data folder, with its settings read as the program reads them at start-up.</summary>
    private ScreensRun Start(string? skillForThisRun = null)
    {
        var run = new ScreensRun(_folder.Path);
        // Install needs the engine of the new run, and applies the stored settings to it. A skill
        // passed here counts for this run only and is not written to settings.json.
        AppStartup.Install(run.Engine, skillForThisRun);
        Quiver.Gameplay.Services.Analytics.Analysis.Instance.Init();
        return run;
    }

    /// <summary>
    /// The old run is closed before the new one starts on the same folder, so settings.json is all
    /// that carries over from the settings made before.
    /// </summary>
    private void Restart(string? skillForThisRun = null)
    {
        _run.Dispose();
        _run = Start(skillForThisRun);
    }

    public void Dispose()
    {
        _run.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Reads the file again at each use, so an assertion sees what has been saved up to that
    /// moment.
    /// </summary>
    private string SettingsText => File.ReadAllText(_folder.File("settings.json"));

    [Theory]
    [InlineData("Game", Key.Escape)]
    [InlineData("Game", Key.P)]
    [InlineData("BirdHunt", Key.Escape)]
    [InlineData("BirdHunt", Key.P)]
    public void Escape_or_P_pauses_a_match_and_the_same_key_resumes_it(string scene, Key key)
    {
        _run.StartInMatch(scene);
        // Single also checks that nothing else is open. The type is remembered rather than named
        // because the two scenes have different match screens.
        var hud = _run.Stack().Single();

        _run.Key(key, 1);
        Assert.Equal([hud, typeof(PauseScreen)], _run.Stack());
        Assert.Equal(0f, _run.Engine.Time.TimeScale);
        Assert.False(GamePlay.enableInput);

        _run.Key(key, 1);
        Assert.Equal([hud], _run.Stack());
        Assert.Equal(1f, _run.Engine.Time.TimeScale);
        Assert.True(GamePlay.enableInput);
        // Counting the log lines shows that one key press pauses or resumes once, and is not
        // handled a second time by the screen it has just opened or closed.
        Assert.Equal(1, _run.Game.Infos.Count(l => l == "Game is Paused..."));
        Assert.Equal(1, _run.Game.Infos.Count(l => l == "Unpause"));
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void A_result_screen_keeps_its_own_buttons_and_Escape_leaves_it_alone()
    {
        _run.StartInMatch("Game");
        GameOverVsScreen.Show();
        _run.RunFrames(1);

        // The stack and the time scale both stay as they were: Escape neither closes the result
        // nor puts a pause screen over it.
        _run.Key(Key.Escape, 1);
        Assert.Equal([typeof(GameVsScreen), typeof(GameOverVsScreen)], _run.Stack());
        Assert.Equal(1f, _run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Escape_on_the_main_screen_asks_to_quit_and_only_the_quit_button_ends_the_run()
    {
        _run.StartInMenu();

        // The first Escape opens the question and the second closes it again, so pressing the key
        // repeatedly cannot end the run.
        _run.Key(Key.Escape, 1);
        Assert.Equal([typeof(MainScreen), typeof(QuitScreen)], _run.Stack());
        _run.Key(Key.Escape, 1);
        Assert.Equal([typeof(MainScreen)], _run.Stack());
        Assert.False(_run.Engine.QuitRequested);

        _run.Click(nameof(MainScreen.OnQuit));
        _run.Click(nameof(QuitScreen.OnStay));
        Assert.Equal([typeof(MainScreen)], _run.Stack());
        _run.Click(nameof(MainScreen.OnQuit));
        _run.Click(nameof(QuitScreen.OnConfirmQuit));
        Assert.True(_run.Engine.QuitRequested);
    }

    [Fact]
    public void The_settings_change_the_game_at_once_and_are_read_back_by_the_next_run()
    {
        _run.StartInMenu();
        _run.Click(nameof(MainScreen.OnSettings));
        Assert.Equal([typeof(MainScreen), typeof(SettingsScreen)], _run.Stack());

        _run.Click(nameof(SettingsScreen.OnVolumeDown));
        _run.Click(nameof(SettingsScreen.OnVolumeDown));
        // Each click takes off 0.1, so three clicks bring the full volume of 1 to 0.7. The checks
        // allow for rounding because 0.1 has no exact binary form.
        _run.Click(nameof(SettingsScreen.OnVolumeDown));
        _run.Click(nameof(SettingsScreen.OnTogglePreview));
        _run.Click(nameof(SettingsScreen.OnToggleAnalytics));
        _run.Click(nameof(SettingsScreen.OnToggleFullscreen));

        Assert.Equal(0.7f, _run.Engine.Audio.MasterVolume, 5);
        Assert.Equal("70%", SettingsScreen.Instance!.volumeText!.Text);
        Assert.Equal(0.7f, SettingsScreen.Instance.volumeBar!.FillAmount, 5);
        Assert.Equal("OFF", SettingsScreen.Instance.previewToggle!.caption!.Text);
        Assert.False(GameSettings.Current.TrajectoryPreview);
        Assert.Contains("Analytics is switched off in the settings; no events are recorded.", _run.Game.Infos);
        // The toggle leaves a request with the engine's screen, and taking it here shows that full
        // screen was asked for.
        Assert.True(_run.Engine.Screen.TryTakeFullscreenRequest(out bool fullscreen) && fullscreen);
        // The settings screen is still open at this point, so the changes are saved as they are
        // made and not when it closes.
        Assert.Contains("\"volume\": 0.7", SettingsText);
        Assert.Contains("\"trajectoryPreview\": false", SettingsText);

        // M works while the settings are open, and the caption has to follow although its own
        // button was not clicked.
        _run.Key(Key.M, 1);
        Assert.Equal("ON", SettingsScreen.Instance.muteToggle!.caption!.Text);
        _run.Key(Key.M, 1);
        Assert.Equal("OFF", SettingsScreen.Instance.muteToggle.caption.Text);

        _run.Key(Key.Escape, 1);
        Assert.Equal([typeof(MainScreen)], _run.Stack());

        Restart();
        var next = GameSettings.Current;
        Assert.Equal(0.7f, next.Volume, 5);
        Assert.False(next.TrajectoryPreview);
        Assert.False(next.Analytics);
        Assert.True(next.Fullscreen);
        Assert.Equal(0.7f, _run.Engine.Audio.MasterVolume, 5);
        Assert.Empty(_run.Game.Errors);
    }

    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.95f, 1f)]
    public void The_volume_stops_at_its_ends(float start, float end)
    {
        // The invariant culture writes a decimal point on every machine; a decimal comma would
        // make the JSON invalid. The file is written before Restart, because settings are read at
        // start-up.
        File.WriteAllText(_folder.File("settings.json"), $$"""{ "volume": {{start.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""");
        Restart();
        _run.StartInMenu();
        _run.Click(nameof(MainScreen.OnSettings));

        string step = end == 0f ? nameof(SettingsScreen.OnVolumeDown) : nameof(SettingsScreen.OnVolumeUp);
        _run.Click(step);
        // The first click would pass the end, 0.05 - 0.1 or 0.95 + 0.1, and is held at 0 or 1. The
        // second starts at the end and must stay there. The ends are compared exactly, without a
        // tolerance.
        _run.Click(step);
        Assert.Equal(end, PlayerSettings.Stored.Volume);
        Assert.Equal(end, _run.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Settings_opened_from_the_pause_screen_close_back_to_it_and_the_game_stays_paused()
    {
        _run.StartInMatch("Game");
        _run.Key(Key.Escape, 1);
        _run.Click(nameof(PauseScreen.ClickSettingsBtn));
        Assert.Equal([typeof(GameVsScreen), typeof(PauseScreen), typeof(SettingsScreen)], _run.Stack());

        // P does nothing while the settings lie over the pause screen. Escape closes one screen at
        // a time from the top, so it takes two presses to get back to the match, and time stays
        // stopped until the second.
        _run.Key(Key.P, 1);
        Assert.Equal([typeof(GameVsScreen), typeof(PauseScreen), typeof(SettingsScreen)], _run.Stack());
        _run.Key(Key.Escape, 1);
        Assert.Equal([typeof(GameVsScreen), typeof(PauseScreen)], _run.Stack());
        Assert.Equal(0f, _run.Engine.Time.TimeScale);
        _run.Key(Key.Escape, 1);
        Assert.Equal([typeof(GameVsScreen)], _run.Stack());
        Assert.Equal(1f, _run.Engine.Time.TimeScale);
    }

    [Fact]
    public void M_mutes_anywhere_keeps_the_volume_and_pausing_works_beneath_it()
    {
        _run.StartInMatch("Game");
        _run.Key(Key.M, 1);
        // Muting sets the engine's master volume to 0 but leaves the chosen volume alone, which is
        // why unmuting further down brings back 1.
        Assert.Equal(0f, _run.Engine.Audio.MasterVolume);
        Assert.True(PlayerSettings.Stored.Mute);
        Assert.Contains("\"mute\": true", SettingsText);

        _run.Key(Key.Escape, 1);
        _run.Key(Key.M, 1);
        // Mute acts on the master volume and pause on the listener volume. Unmuting during a pause
        // therefore restores the first while the second stays at 0 until the game resumes.
        Assert.Equal(1f, _run.Engine.Audio.MasterVolume);
        Assert.Equal(0f, _run.Engine.Audio.ListenerVolume);
        _run.Key(Key.Escape, 1);
        Assert.Equal(1f, _run.Engine.Audio.ListenerVolume);
        Assert.False(PlayerSettings.Stored.Mute);
    }

    [Fact]
    public void The_opponent_choice_steps_through_the_skills_and_is_kept_while_a_skill_for_the_run_never_is()
    {
        Restart(skillForThisRun: "hard");
        _run.StartInMenu();
        var choice = _run.Manager.canvas!.Object.GetComponentInChildren<OpponentChoice>()!;
        Assert.Equal("HARD", choice.skillText!.Text);
        // The card shows the skill of this run while the file still holds the stored one.
        Assert.Contains("\"opponentSkill\": \"easy\"", SettingsText);

        // The step starts from the skill in effect, "hard", and not from the stored "easy", so it
        // arrives at "expert".
        _run.Click(nameof(OpponentChoice.OnNextSkill));
        Assert.Equal("expert", GameSettings.Current.OpponentSkill);
        _run.Click(nameof(OpponentChoice.OnNextSkill));
        Assert.Equal("Robinhood", GameSettings.Current.OpponentSkill);
        Assert.Equal("ROBINHOOD", choice.skillText.Text);
        Assert.Contains("\"opponentSkill\": \"Robinhood\"", SettingsText);

        // The choice wraps around: after "Robinhood" comes "easy", and three steps back from there
        // pass "Robinhood" and "expert" to reach "hard". Chosen by clicks, "hard" is now stored,
        // unlike when it was only given for the run.
        _run.Click(nameof(OpponentChoice.OnNextSkill));
        Assert.Equal("easy", GameSettings.Current.OpponentSkill);
        _run.Click(nameof(OpponentChoice.OnPreviousSkill));
        _run.Click(nameof(OpponentChoice.OnPreviousSkill));
        _run.Click(nameof(OpponentChoice.OnPreviousSkill));
        Assert.Equal("hard", GameSettings.Current.OpponentSkill);
        Assert.Contains("\"opponentSkill\": \"hard\"", SettingsText);
    }

    /// <summary>
    /// The rate is cut off, not rounded: 3 of 7 is 42.86 and shows 42%. It is taken from wins plus
    /// losses, not from the matches: int.MaxValue wins and 1 loss give 99%, where wins over matches
    /// would give 100%. That sum, and the wins times 100, do not fit in an int. Without any result
    /// the rate is 0%, with no division by zero.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Cards => new()
    {
        // The card's own wins, losses, matches and hunts, and the win rate it shows.
        { 3, 4, 7, 2, "42%" },
        { 0, 0, 0, 0, "0%" },
        // At the counters' limit nothing overflows: not the total, not the rate.
        { int.MaxValue, 1, int.MaxValue, int.MaxValue, "99%" },
        { int.MaxValue, 0, int.MaxValue, 0, "100%" },
        { 1, int.MaxValue, int.MaxValue, 0, "0%" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_records_show_the_cards_own_counts_and_follow_the_coins(int won, int lost, int played, int hunted, string rate)
    {
        var prefs = _run.Game.Engine.Prefs;
        // The card's counts are stored before the menu opens, so the panel finds them when it
        // first appears.
        prefs.SetInt(RecordsPanel.WinsKey, won);
        prefs.SetInt(RecordsPanel.LossesKey, lost);
        prefs.SetInt(RecordsPanel.MatchesKey, played);
        prefs.SetInt(RecordsPanel.HuntsKey, hunted);
        _run.StartInMenu();
        var props = _run.Props;
        // The lasting counters of the match controller are not the card's.
        props.PkWon!.Value = 50;
        // Unlike any count in the rows, so a panel that read these counters instead of the card's
        // would fail.
        props.PkLose!.Value = 60;
        props.BestScore!.Value = 12;
        props.Coins!.Value = 250;
        var records = _run.Manager.canvas!.Object.GetComponentInChildren<RecordsPanel>()!;

        string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([Text(won), Text(lost), rate, Text(played), Text(hunted), "12", "250"], Shown(records));
        // No frame is run between the change and the check, so the coin text has to follow the
        // property's change directly.
        props.Coins.Value = 251;
        Assert.Equal("251", records.coins!.Text);
        Assert.Empty(_run.Game.Errors);
    }

    /// <summary>
    /// The order has to match the expected list in the test, which compares the texts by position.
    /// </summary>
    private static string[] Shown(RecordsPanel r) =>
        [r.wins!.Text, r.losses!.Text, r.winRate!.Text, r.matches!.Text, r.hunts!.Text, r.bestHunt!.Text, r.coins!.Text];
}
