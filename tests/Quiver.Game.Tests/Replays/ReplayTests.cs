/*
 * Records matches, plays them back and checks that the playback ends as the match did and leaves
 * the saved progress alone. Some tests click through the menu in a PlayRun, some feed a recording
 * from disk to a bare GameHarness, and some call GameSession.Run with command-line arguments.
 * PlayAndRecord plays a match with PlayDuel or PlayHunt and returns an Ending to compare with.
 * Much of the game's state is static, so screens and health are read while their run is alive, and
 * the program runs are separated by GameState.Reset.
 */
using System.Numerics;
using Quiver.Engine.Input;
using Quiver.Engine.Logging;
using Quiver.Engine.Replays;
using Quiver.Engine.Storage;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Gameplay.Tests.Play;
using Quiver.Gameplay.UI;
using Quiver.Hosting;

namespace Quiver.Gameplay.Tests.Replays;

/// <summary>Matches played through the menu as a person plays them, recorded, and played again.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Carries recordings, preferences and logs from one run to the next within a test; each test
    /// case gets a new one.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>What a match left behind when its recording was saved: the log lines it wrote, the preferences,
    /// the result screen's texts and the archers' health.</summary>
    private sealed record Ending(List<string> Lines, PreferenceEntry[] Prefs, string[] Shown, int[] Health);

    /// <summary>
    /// Returns a live list that grows as the log is written, so its Count at some moment serves as
    /// a position in the log. Trace lines are left out.
    /// </summary>
    private static List<string> Listen(Log log)
    {
        var lines = new List<string>();
        log.LineWritten += (level, text) =>
        {
            if (level != LogLevel.Trace) lines.Add(text);
        };
        return lines;
    }

    /// <summary>
    /// Reads the texts of whichever result screen exists, the duel's first. One of the two must be
    /// there, or the hunt's branch throws.
    /// </summary>
    private static string[] Shown() => GameOverVsScreen.Instance is { } vs
        ? [vs.uiGameStateLabel!.Text, vs.uiYouWon!.Text, vs.wonRate!.Text]
        : [GameOverHunt.Instance!.uiStatBirdHits!.Text, GameOverHunt.Instance.uiStatBestScore!.Text, GameOverHunt.Instance.uiCoinText!.Text];

    /// <summary>
    /// A hunt has no opponent, so it gives one number where a duel gives two.
    /// </summary>
    private static int[] Health(PlayRun run) =>
        run.Engine.FindWithTag("enemy")?.GetComponent<EnemyController>() is { } enemy
            ? [run.Engine.FindWithTag("Player")!.GetComponent<PlayerController>()!.playerCurrentHealth, enemy.enemyCurrentHealth]
            : [run.Engine.FindWithTag("Player")!.GetComponent<PlayerController>()!.playerCurrentHealth];

    /// <summary>A real duel: the player drags and shoots twice, the opponent answers, then the E key finishes it.</summary>
    private static void PlayDuel(PlayRun run)
    {
        run.Click("OnVsComputer");
        for (int shot = 0; shot < 2; shot++)
        {
            // All three must hold before the drag: the match runs, it is the player's turn, and no
            // arrow is left in the scene.
            run.RunUntil(() => GameController.gameIsStarted && GameController.playersTurn && !GameController.isArrowInScene, 1500, "the player's turn");
            var input = run.Engine.Input;
            // Every pointer event is followed by a frame, so the game sees a press, twelve small
            // moves and a release, not one jump.
            input.QueuePointerDown(new Vector2(640f, 360f));
            run.RunFrames(1);
            for (int i = 1; i <= 12; i++)
            {
                // The drag ends at (472, 276) for the first shot and at (463, 276) for the second,
                // so the two shots differ slightly.
                input.QueuePointerMove(new Vector2(640f - 14f * i - 9f * shot, 360f - 7f * i));
                run.RunFrames(1);
            }
            input.QueuePointerUp();
            run.RunFrames(1);
            // An exchange of shots takes two rounds: the counter must reach 3 after the first and
            // 5 after the second.
            run.RunUntil(() => GameController.round >= 3 + 2 * shot, 1500, "the opponent's answer");
        }
        // Ten presses end the duel without more shots. The method does not wait for the result,
        // which is left to the caller.
        for (int i = 0; i < 10; i++) run.Key(Key.E, 1);
    }

    /// <summary>A real hunt: presses across the sky at the birds, then the T key runs the clock out.</summary>
    private static void PlayHunt(PlayRun run)
    {
        run.Click("OnHunting");
        run.RunUntil(() => GameController.gameIsStarted, 300, "the hunt's start");
        var input = run.Engine.Input;
        for (int shot = 0; shot < 6; shot++)
        {
            run.RunFrames(40);
            // The press moves right by 60 with each shot and the end of the drag by 50, so the
            // pull grows from 100 to 150 pixels across while staying 80 in height.
            input.QueuePointerDown(new Vector2(400f + 60f * shot, 200f));
            run.RunFrames(1);
            input.QueuePointerMove(new Vector2(300f + 50f * shot, 120f));
            run.RunFrames(14);
            input.QueuePointerUp();
            run.RunFrames(1);
        }
        for (int i = 0; i < 12; i++) run.Key(Key.T, 1);
    }

    /// <summary>
    /// Plays one match in its own run and returns what it left behind. The run is disposed on
    /// return, so everything is copied into the Ending first, and the recording remains as a file
    /// in the shared folder.
    /// </summary>
    private Ending PlayAndRecord(string mode, string name)
    {
        using var run = new PlayRun(seed: 11, dataDirectory: _folder.Path);
        var lines = Listen(run.Engine.Log);
        // The screen can exist before its buttons can be clicked, so both are waited for.
        run.RunUntil(() => MainScreen.Instance is not null && run.Engine.Ui.TryGetButtonCenter("OnVsComputer", out _), 600, "the main screen");
        if (mode == "versus") PlayDuel(run);
        else PlayHunt(run);
        // The folder starts out empty, so the recording can only be found once this match's has
        // been kept. The state is read right after that, before the game moves on.
        run.RunUntil(() => run.Engine.Replays.Find(name) is not null, 600, "the match's recording");
        Assert.Empty(run.Game.Errors);
        var replay = run.Engine.Replays.Find(name)!;
        // The digest tells how many log lines the recording covers, and the last that many heard
        // so far are the match's: with 200 heard and 150 covered, the first 50 are dropped.
        var ending = new Ending(lines.TakeLast((int)replay.Digest.LogLines).ToList(), run.Engine.Prefs.Export(), Shown(), Health(run));
        // Makes sure that the lines cut out above do reach the end of the match.
        Assert.Contains("Game Is Finished", ending.Lines);
        return ending;
    }

    [Theory]
    [InlineData("versus", ReplayDirector.VersusName)]
    [InlineData("hunt", ReplayDirector.HuntName)]
    public void A_recorded_match_replayed_headless_ends_with_the_same_log_preferences_and_screen(string mode, string name)
    {
        var original = PlayAndRecord(mode, name);
        var replay = ReplayFile.Read(Path.Combine(_folder.Path, "replays", name + ".replay"));

        // Another run, another seed, no data folder: everything comes from the recording.
        using var game = new GameHarness(seed: 12345);
        var lines = Listen(game.Engine.Log);
        QuiverGame.Install(game.Engine);
        PlaybackOutcome? outcome = null;
        int started = -1;
        // Marks where the playback's lines begin, so that those of the start-up are skipped later.
        // Both handlers must be attached before StartReplay, or an event could be missed.
        game.Engine.Replays.PlaybackStarted += _ => started = lines.Count;
        game.Engine.Replays.PlaybackOver += o => outcome = o;
        QuiverGame.StartReplay(game.Engine, replay, 0);
        // Stops at the outcome. The five spare frames bound the loop, so a playback that never
        // ends fails the comparison below instead of hanging.
        for (int i = 0; i < replay.FrameCount + 5 && outcome is null; i++) game.RunFrames(1);

        // The second flag tells that the playback matched the recording; it is false in the test
        // that moves a body.
        Assert.Equal(new PlaybackOutcome(true, true, replay.FrameCount), outcome);
        Assert.Equal(original.Lines, lines.Skip(started).Take(original.Lines.Count));
        // The closing line must come directly after the match's last line, so a playback that logs
        // anything extra fails here.
        Assert.Equal($"Replay ended as recorded: {replay.FrameCount} frames, {original.Lines.Count} log lines.", lines[started + original.Lines.Count]);
        // This game was started without the recorded run's folder, so equal preferences show that
        // the recording brought them along.
        Assert.Equal(original.Prefs, game.Engine.Prefs.Export());
        Assert.Equal(original.Shown, Shown());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_replay_button_plays_the_match_again_and_leaves_coins_wins_and_analytics_as_they_were()
    {
        using var run = new PlayRun(seed: 3);
        run.RunUntil(() => MainScreen.Instance is not null && run.Engine.Ui.TryGetButtonCenter("OnVsComputer", out _), 600, "the main screen");
        PlayDuel(run);
        run.RunUntil(() => GameOverVsScreen.Instance is { resultPanel.ActiveSelf: true }, 300, "the result panel");
        run.RunFrames(2);
        // Progress, texts and counters are noted before the replay and compared after it. The
        // recording itself is kept as well, to show that it is not replaced.
        var prefs = run.Engine.Prefs.Export();
        var shown = Shown();
        int coins = Game.Prop.Coins!.Value;
        int design = AnalyticsClients.Design.KeptLines.Count;
        int named = AnalyticsClients.Named.KeptLines.Count;
        var recorded = run.Engine.Replays.Find(ReplayDirector.VersusName)!;
        // Counts the opponent's shots in the real match. The replay logs them again into the same
        // list, so the total must double.
        int fired = run.Game.Infos.Count(l => l == "Enemy Fired!");

        run.Click("ClickReplayBtn");
        run.RunUntil(() => run.Game.Infos.Any(l => l.StartsWith("Replay ended as recorded: ", StringComparison.Ordinal)), recorded.FrameCount + 10, "the replay's end");
        // The playback still counts as playing after its last frame, with the result screen up, so
        // the texts can be compared before the menu returns.
        Assert.True(run.Engine.Replays.IsPlaying);
        Assert.Equal(shown, Shown());
        Assert.Equal(2 * fired, run.Game.Infos.Count(l => l == "Enemy Fired!"));
        run.RunUntil(() => MainScreen.Instance is not null && run.Engine.Scenes.ActiveSceneName == "Menu", 400, "the menu after the replay");

        // Compared only once the menu is back, when the real progress has to be in place again.
        Assert.Equal(prefs, run.Engine.Prefs.Export());
        Assert.Equal(coins, Game.Prop.Coins!.Value);
        Assert.Equal(design, AnalyticsClients.Design.KeptLines.Count);
        Assert.Equal(named, AnalyticsClients.Named.KeptLines.Count);
        // The very same object, not merely an equal one: the replayed match must not be recorded
        // over the match it came from.
        Assert.Same(recorded, run.Engine.Replays.Find(ReplayDirector.VersusName));
        Assert.Empty(run.Game.Errors);

        // The game goes on for real afterwards, and its next match is recorded again.
        run.Click("OnVsComputer");
        run.RunUntil(() => GameController.gameIsStarted, 900, "the next duel");
        // One for the first duel and one for this one; a replay that was counted too would make it
        // 3.
        Assert.Equal(2, Game.Prop.PkCount!.Value);
        Assert.True(run.Engine.Replays.IsRecording);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_played_fast_and_skipped_to_its_last_shot_ends_as_recorded(bool gamepad)
    {
        using var run = new PlayRun(seed: 3);
        run.RunUntil(() => MainScreen.Instance is not null && run.Engine.Ui.TryGetButtonCenter("OnVsComputer", out _), 600, "the main screen");
        PlayDuel(run);
        run.RunUntil(() => GameOverVsScreen.Instance is { resultPanel.ActiveSelf: true }, 300, "the result panel");
        run.RunFrames(2);
        var prefs = run.Engine.Prefs.Export();
        var shown = Shown();
        var recorded = run.Engine.Replays.Find(ReplayDirector.VersusName)!;
        // The replay logs its rounds into the same list, so the checks below work with this number
        // on top of the replay's own.
        int rounds = run.Game.Infos.Count(static l => l.StartsWith("Round: ", StringComparison.Ordinal));
        var input = run.Engine.Input;
        var time = run.Engine.Time;

        run.Click("ClickReplayBtn");
        run.RunFrames(30);
        // The controls are tried only once recorded frames are being played.
        Assert.True(run.Engine.Replays.IsFeedingFrames);
        Assert.Contains(run.Engine.Objects, static o => o.Exists && o.Name == "Keys" && o.GetComponent<Engine.UI.Label>()?.Text == ReplayDirector.FasterHint);

        // Held, the fast control plays eight recorded frames per frame of the host; let go, one again.
        if (gamepad) input.QueueButtonDown(ReplayDeck.FastButton);
        else input.QueueKeyDown(ReplayDeck.FastKey);
        // FrameIndex counts the game's frames and RunFrames the host's, so ten host frames at
        // eight times the speed move it by 80.
        long before = time.FrameIndex;
        run.RunFrames(10);
        Assert.Equal(10 * ReplayDeck.FastFrames, time.FrameIndex - before);
        if (gamepad) input.QueueButtonUp(ReplayDeck.FastButton);
        else input.QueueKeyUp(ReplayDeck.FastKey);
        before = time.FrameIndex;
        run.RunFrames(10);
        Assert.Equal(10, time.FrameIndex - before);

        // The skip runs ahead in steps and lands a second before the last shot, whose round has not begun yet.
        if (gamepad) input.QueueButtonDown(ReplayDeck.SkipButton);
        else input.QueueKeyDown(ReplayDeck.SkipKey);
        int steps = 0;
        long step;
        do
        {
            before = time.FrameIndex;
            run.RunFrames(1);
            // Lets the control go after the first step, which shows that one short press is enough
            // and the skip carries on by itself.
            if (steps == 0)
            {
                if (gamepad) input.QueueButtonUp(ReplayDeck.SkipButton);
                else input.QueueKeyUp(ReplayDeck.SkipKey);
            }
            // A step of a single frame means normal speed again and ends the loop. The limit of
            // 1000 keeps a skip that never ends from hanging the test.
            step = time.FrameIndex - before;
            Assert.True(step <= ReplayDeck.SkipFrames, $"A step of the skip ran {step} frames.");
            steps++;
        }
        while (step > 1 && steps < 1000);
        // The closing single frame is counted too, so this asks for at least three longer steps
        // and rules out one big jump.
        Assert.True(steps > 3, $"The skip took only {steps} steps.");
        // Taking away the real match's rounds leaves the replay's, which must lack just the last:
        // with 6 rounds, 11 lines so far are 6 + 5.
        Assert.Equal(rounds - 1, run.Game.Infos.Count(static l => l.StartsWith("Round: ", StringComparison.Ordinal)) - rounds);
        int toLastRound = run.RunUntil(() => run.Game.Infos.Count(static l => l.StartsWith("Round: ", StringComparison.Ordinal)) == 2 * rounds, 200, "the last round");
        // RunUntil returns the frames it needed. The loop above leaves only after a single-frame
        // step, so a frame or so of the lead may already be used up.
        Assert.InRange(toLastRound, ReplayDeck.SkipLead - 2, ReplayDeck.SkipLead);

        run.RunUntil(() => run.Game.Infos.Any(l => l.StartsWith("Replay ended as recorded: ", StringComparison.Ordinal)), recorded.FrameCount, "the replay's end");
        Assert.Equal(shown, Shown());
        run.RunUntil(() => MainScreen.Instance is not null && run.Engine.Scenes.ActiveSceneName == "Menu", 400, "the menu after the replay");
        Assert.Equal(prefs, run.Engine.Prefs.Export());
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void The_replay_button_refuses_a_saved_recording_of_another_version()
    {
        using var run = new PlayRun(seed: 3, dataDirectory: _folder.Path);
        // This run keeps no recording of its own, so the button falls back to the file.
        run.Engine.Replays.FrameLimit = 10;
        // Written to the place where the game keeps the last duel, before a duel is played. It
        // holds a single frame without events, and its version is the one that the error below
        // must name.
        ReplayFile.Write(run.Engine.Replays.PathOf(ReplayDirector.VersusName)!, new Replay
        {
            GameVersion = "0.0.1-elsewhere",
            Seed = 3,
            Scene = SceneNames.Game,
            Labels = new Dictionary<string, string> { ["skill"] = "easy", ["screens"] = "" },
            Start = new ReplayStart(new Engine.Randomness.RandomState(1, 2, 3, 4), new Engine.Timing.ClockState(0, 0, 1f, 0.02f), 1280, 720,
                new HeldInput(false, default, false, [], [], new float[Enum.GetValues<GamepadAxis>().Length]), [], TimeZoneInfo.Utc.ToSerializedString()),
            FrameSeconds = [1 / 60.0],
            FrameEventEnds = [0],
            Events = [],
            ScreenChanges = [],
            ClockReads = [],
            Digest = default,
        });
        run.RunUntil(() => MainScreen.Instance is not null && run.Engine.Ui.TryGetButtonCenter("OnVsComputer", out _), 600, "the main screen");
        run.Click("OnVsComputer");
        run.RunUntil(() => GameController.gameIsStarted, 900, "the duel");
        for (int i = 0; i < 10; i++) run.Key(Key.E, 1);
        run.RunUntil(() => GameOverVsScreen.Instance is { resultPanel.ActiveSelf: true }, 300, "the result panel");
        run.RunFrames(2);

        run.Click("ClickReplayBtn");
        run.RunFrames(5);

        Assert.False(run.Engine.Replays.IsPlaying);
        // The refusal is logged as an error, so unlike its neighbours this test expects one.
        Assert.Contains(run.Game.Errors, static l => l.Contains("was recorded by version 0.0.1-elsewhere of the game", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Game.Infos, static l => l.StartsWith("Replaying ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_during_a_replay_stops_it_and_the_menu_comes_back_with_the_real_progress()
    {
        using var run = new PlayRun(seed: 3);
        run.RunUntil(() => MainScreen.Instance is not null && run.Engine.Ui.TryGetButtonCenter("OnVsComputer", out _), 600, "the main screen");
        run.Click("OnVsComputer");
        run.RunUntil(() => GameController.gameIsStarted, 900, "the duel");
        for (int i = 0; i < 10; i++) run.Key(Key.E, 1);
        run.RunUntil(() => GameOverVsScreen.Instance is { resultPanel.ActiveSelf: true }, 300, "the result panel");
        run.RunFrames(2);
        var prefs = run.Engine.Prefs.Export();

        run.Click("ClickReplayBtn");
        run.RunFrames(200);
        // Proves that the click lands in the middle of the playback; after its end the menu would
        // come back by itself.
        Assert.True(run.Engine.Replays.IsFeedingFrames);
        // A plain click in the middle of a 1280 by 720 view, on no particular button.
        run.Engine.Input.QueuePointerDown(new Vector2(640f, 360f));
        run.RunFrames(1);
        run.Engine.Input.QueuePointerUp();
        run.RunUntil(() => MainScreen.Instance is not null && !run.Engine.Replays.IsPlaying, 120, "the menu");
        Assert.Contains(run.Game.Infos, l => l.StartsWith("Replay stopped at frame ", StringComparison.Ordinal));
        Assert.Equal(prefs, run.Engine.Prefs.Export());
        // The speed of time and the switch for input are shared with the real game, so a replay
        // cut short must give both back in their normal state.
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.True(GamePlay.enableInput);
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void A_replay_whose_bodies_a_changed_rule_moved_is_reported_as_differing_though_it_logs_the_same_lines()
    {
        var original = PlayAndRecord("versus", ReplayDirector.VersusName);
        var replay = ReplayFile.Read(Path.Combine(_folder.Path, "replays", ReplayDirector.VersusName + ".replay"));
        // The moved body below shows up in these checks alone, so without them the test would
        // prove nothing.
        Assert.NotEmpty(replay.StateChecks!);

        using var game = new GameHarness(seed: 12345);
        var lines = Listen(game.Engine.Log);
        QuiverGame.Install(game.Engine);
        PlaybackOutcome? outcome = null;
        int started = -1;
        game.Engine.Replays.PlaybackStarted += _ => started = lines.Count;
        game.Engine.Replays.PlaybackOver += o => outcome = o;
        QuiverGame.StartReplay(game.Engine, replay, 0);
        // The recorded scene has to be running before the opponent can be found and moved.
        game.RunFrames(1);
        // The changed rule: the opponent stands a hundredth deeper into the view, along no shot's line. Nothing
        // it does or logs changes, so only where its body is tells the runs apart.
        game.Engine.FindWithTag("enemy")!.Transform.Position += new Vector3(0f, 0f, 0.01f);
        for (int i = 0; i < replay.FrameCount + 5 && outcome is null; i++) game.RunFrames(1);

        // The playback still runs through every frame; only the second flag, the match with the
        // recording, turns false.
        Assert.Equal(new PlaybackOutcome(true, false, replay.FrameCount), outcome);
        var played = lines.Skip(started).ToList();
        // The body stays out of place for the rest of the match, yet the difference is reported
        // once and not at each later check.
        var differed = Assert.Single(played, static l => l.StartsWith("Replay differed at frame ", StringComparison.Ordinal));
        // The rest of the line must be the bare frame number, or the parse throws.
        int frame = int.Parse(differed["Replay differed at frame ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(frame, 1, replay.FrameCount);
        // With the report taken out the lines are the recorded ones, so comparing logs alone would
        // have missed the change.
        Assert.Equal(original.Lines, played.Where(l => l != differed).Take(original.Lines.Count));
        Assert.Equal([differed], game.Errors);
    }

    [Theory]
    [InlineData("versus", ReplayDirector.VersusName)]
    [InlineData("hunt", ReplayDirector.HuntName)]
    // A ladder duel: the recording names the plan, and the plan makes its generated field again.
    [InlineData("ladder", ReplayDirector.VersusName)]
    public void An_autoplayed_match_replayed_by_the_program_writes_the_same_log_and_leaves_the_preferences(string mode, string name)
    {
        // The program runs inside the test process, so static state from an earlier run would
        // carry over. It is reset before each run and once more at the end.
        GameState.Reset();
        Assert.Equal(0, GameSession.Run(["--headless", "--autoplay", mode, "--matches", "1", "--seed", "21", "--data-dir", _folder.Path], TextWriter.Null, TextWriter.Null));
        var log = _folder.File("logs", "quiver.log");
        var played = File.ReadAllLines(log);
        var prefs = File.ReadAllBytes(_folder.File("prefs.json"));

        GameState.Reset();
        Assert.Equal(0, GameSession.Run(["--headless", "--data-dir", _folder.Path, "--replay", _folder.File("replays", name + ".replay")], TextWriter.Null, TextWriter.Null));
        // The second run appends to the same log, so its own lines begin after as many lines as
        // the first run wrote.
        var replayed = File.ReadAllLines(log)[played.Length..];
        int first = Array.IndexOf(replayed, "[MenuManager] Start") + 1;
        int end = Array.FindIndex(replayed, l => l.StartsWith("Replay ended as recorded: ", StringComparison.Ordinal));
        // Also catches a missing end line, since FindIndex then gives -1, and shows the whole log
        // in the message.
        Assert.True(end > first + 10, string.Join('\n', replayed));
        var match = replayed[first..end];
        Assert.Contains("Game Is Finished", match);
        // The replayed lines are the recorded match's, one for one, in the played run's log.
        int at = Array.IndexOf(played, match[0]);
        while (at >= 0 && !played.AsSpan(at).StartsWith(match)) at = Array.IndexOf(played, match[0], at + 1);
        // The first line of the match may occur in the log more than once, so each place is tried
        // until the whole block fits; -1 means that none did.
        Assert.True(at >= 0, "The replay's lines are not the played match's.");
        // Compares bytes, so even a rewrite of the same values in another form would be noticed.
        Assert.Equal(prefs, File.ReadAllBytes(_folder.File("prefs.json")));
        GameState.Reset();
    }

    [Fact]
    public void The_program_replays_a_recording_without_touching_the_saved_progress_and_refuses_damaged_or_foreign_ones()
    {
        var script = _folder.File("duel.txt");
        // Starts a duel at frame 300 and presses E ten times, at frames 900, 904 and so on to 936,
        // each held for two frames. The run's 1100 frames leave time after that for the result and
        // the saving.
        File.WriteAllLines(script, ["300 button OnVsComputer", .. Enumerable.Range(0, 10).SelectMany(i => new[] { $"{900 + 4 * i} keydown E", $"{902 + 4 * i} keyup E" })]);
        GameState.Reset();
        Assert.Equal(0, GameSession.Run(["--headless", "--frames", "1100", "--seed", "4", "--data-dir", _folder.Path, "--input", script], TextWriter.Null, TextWriter.Null));
        var path = _folder.File("replays", "last-versus.replay");
        var prefs = File.ReadAllBytes(_folder.File("prefs.json"));
        var log = _folder.File("logs", "quiver.log");
        // Read before the replay, which must not add any events to it.
        var analytics = File.ReadAllText(_folder.File("analytics", "named-events.jsonl"));

        GameState.Reset();
        Assert.Equal(0, GameSession.Run(["--headless", "--data-dir", _folder.Path, "--replay", path], TextWriter.Null, TextWriter.Null));
        Assert.Contains("Replay ended as recorded: ", File.ReadAllText(log));
        Assert.Equal(prefs, File.ReadAllBytes(_folder.File("prefs.json")));
        Assert.Equal(analytics, File.ReadAllText(_folder.File("analytics", "named-events.jsonl")));

        var good = File.ReadAllBytes(path);
        // A fixed seed makes the damage repeatable, so a failing round can be run again.
        var random = new Engine.Randomness.RandomSource(77);
        var damaged = _folder.File("damaged.replay");
        for (int round = 0; round < 40; round++)
        {
            // Damages a fresh copy each time, so faults do not pile up. Rounds 3, 7, 11 and so on
            // cut the file short by at least one byte, since Range leaves out its upper bound, and
            // the others flip one bit.
            var bytes = (byte[])good.Clone();
            if (round % 4 == 3) bytes = bytes[..random.Range(0, bytes.Length)];
            else bytes[random.Range(0, bytes.Length)] ^= (byte)(1 << random.Range(0, 8));
            File.WriteAllBytes(damaged, bytes);
            var error = new StringWriter();
            GameState.Reset();
            // Exit code 2 is the refusal, as opposed to 0 for a replay that ran, and the message
            // must open with the path of the refused file.
            Assert.Equal(2, GameSession.Run(["--headless", "--data-dir", _folder.Path, "--replay", damaged], TextWriter.Null, error));
            Assert.StartsWith(damaged, error.ToString());
        }

        var replay = ReplayFile.Read(path);
        var foreign = _folder.File("foreign.replay");
        // Takes its contents from the good recording under another version, so the refusal has to
        // come from the version and not from damage.
        ReplayFile.Write(foreign, new Replay
        {
            GameVersion = "0.0.1-elsewhere",
            Seed = replay.Seed,
            Scene = replay.Scene,
            Labels = replay.Labels,
            Start = replay.Start,
            FrameSeconds = replay.FrameSeconds,
            FrameEventEnds = replay.FrameEventEnds,
            Events = replay.Events,
            ScreenChanges = replay.ScreenChanges,
            ClockReads = replay.ClockReads,
            Digest = replay.Digest,
        });
        var refusal = new StringWriter();
        Assert.Equal(2, GameSession.Run(["--headless", "--replay", foreign], TextWriter.Null, refusal));
        Assert.Contains("was recorded by version 0.0.1-elsewhere of the game", refusal.ToString());
        // The damaged files were opened with this data folder in use, so the progress must have
        // come through all those refusals unchanged.
        Assert.Equal(prefs, File.ReadAllBytes(_folder.File("prefs.json")));
        GameState.Reset();
    }
}
