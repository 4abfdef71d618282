/*
 * Checks the result screens of a duel and a bird hunt: their texts, the relive countdown, the best
 * score and the ways out to the menu or a new match. Duel tests go through EndDuel, which starts
 * the match, seeds the counters and sets the screen up without running a frame; the screen then
 * picks the result panel or the countdown on its first frame. Tests of the countdown step the
 * engine and compare the ring with the game time that has passed. The screens are reached through
 * static instances that become null on closing, so tests that outlive a screen keep their own
 * reference.
 */
using Quiver.Gameplay.Match;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.UI;

public sealed class ResultScreenTests : IDisposable
{
    private readonly ScreensRun _run = new();

    public void Dispose() => _run.Dispose();

    private static GameOverVsScreen Result => GameOverVsScreen.Instance!;

    /// <summary>As the match controller ends a duel: it has counted the match already, then shows the screen and sets it up in the same frame.</summary>
    private GameController EndDuel(int res, int coins, int won, int lost, int reliveCount = 0, int coinsBefore = 10)
    {
        _run.StartInMatch("Game");
        // The won and lost counts must be in place before Setup, as the win rate is worked out
        // from them. The 10 coins give the tests a known balance to compare with later.
        _run.Props.PkWon!.Value = won;
        _run.Props.PkLose!.Value = lost;
        _run.Props.Coins!.Value = coinsBefore;
        var controller = _run.Controller(reliveCount);
        GameOverVsScreen.Show();
        // No frame runs between Show and Setup, so the screen's first frame already finds its
        // outcome and coins. That frame is left to the caller.
        Result.Setup(res, coins, controller.Match);
        return controller;
    }

    [Theory]
    [InlineData(3, 4, "42%")]
    [InlineData(0, 0, "0%")]
    [InlineData(1, 0, "100%")]
    [InlineData(2, 1, "66%")]
    public void The_win_rate_is_the_whole_percentage_of_wins_among_all_matches(int won, int lost, string shown)
    {
        // The percentage is cut down, not rounded: 3 of 7 is 42.86 and shows 42%, 2 of 3 shows
        // 66%. With no matches at all it must show 0% and not fail on the division by zero.
        EndDuel(1, 20, won, lost);

        Assert.Equal(shown, Result.wonRate!.Text);
    }

    [Theory]
    [InlineData(1, "You have Won !")]
    [InlineData(0, "You have Lost :(")]
    [InlineData(7, "You have Lost :(")]
    public void The_title_says_won_or_lost_and_another_outcome_leaves_the_templates_text(int res, string title)
    {
        EndDuel(res, 5, 1, 1, reliveCount: 1);

        // Outcome 7 ends up with the same words as 0, so of these rows only 1 reads as a win.
        Assert.Equal(title, Result.uiGameStateLabel!.Text);
        Assert.Equal("5", Result.uiYouWon!.Text);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void A_win_or_a_loss_with_its_relive_used_shows_the_result_at_once_and_leaves_the_coins_to_the_match(int res, int reliveCount)
    {
        EndDuel(res, 51, 1, 1, reliveCount);
        // Setup leaves the result panel off; it is the screen's first frame that turns it on.
        Assert.False(Result.resultPanel!.ActiveSelf);

        _run.RunFrames(1);
        Assert.True(Result.resultPanel.ActiveSelf);
        Assert.False(Result.relivePanel!.ActiveSelf);
        // The match credited its coins when it was settled; the screen only shows them.
        Assert.Equal(10, _run.Props.Coins!.Value);

        // 700 frames is longer than the 600-step countdown, so a countdown wrongly started in the
        // background would have run out and shown its effects by now.
        _run.RunFrames(700);
        Assert.Equal(10, _run.Props.Coins.Value);
        Assert.True(_run.Engine.Ui.TryGetButtonCenter(nameof(GameOverVsScreen.ClickMenuBtn), out _));
        Assert.False(_run.Engine.Ui.TryGetButtonCenter(nameof(GameOverVsScreen.Relive), out _));
    }

    [Fact]
    public void After_a_first_loss_the_relive_ring_empties_over_600_steps_one_a_frame_then_the_result_is_shown_with_no_credit()
    {
        EndDuel(0, 7, 0, 1);
        var ring = Result.reliveBtn!;
        var fills = new List<float>();

        for (int frame = 0; frame < 600; frame++)
        {
            _run.RunFrames(1);
            fills.Add(ring.FillAmount);
            // The last frame is left out because it empties the ring and swaps the panels, which
            // is checked after the loop.
            if (frame < 599)
            {
                Assert.True(Result.relivePanel!.ActiveSelf, $"the countdown ended early, at frame {frame}");
                Assert.Equal(10, _run.Props.Coins!.Value);
            }
        }

        // The first step is taken in the screen's first frame, so that frame already ends at 599 /
        // 600 and the 300th at exactly half.
        Assert.Equal(599f / 600f, fills[0], 1e-6f);
        Assert.Equal(300f / 600f, fills[299], 1e-6f);
        Assert.Equal(0f, fills[599]);
        Assert.True(Result.resultPanel!.ActiveSelf);
        Assert.False(Result.relivePanel!.ActiveSelf);
        Assert.Equal(10, _run.Props.Coins!.Value);
        _run.RunFrames(120);
        Assert.Equal(10, _run.Props.Coins.Value);
        // The repeating call must have been cancelled at zero, or it would go on counting behind
        // the result panel.
        Assert.False(Result.IsScheduled("IncreaseTimer"));
    }

    public static TheoryData<string> FrameRates => new() { "144 Hz", "75 Hz", "jittered 60 Hz", "30 Hz", "uneven 20 to 200 Hz" };

    private static Func<double> FrameTimes(string rate)
    {
        // A fixed seed gives the same uneven frames on each run, so a failure can be repeated.
        var random = new Random(11);
        // The jittered frames last 13.7 to 19.7 ms and the uneven ones 5 to 50 ms. The uneven rate
        // is the default arm, so a name added to FrameRates without an arm of its own would
        // silently run as uneven.
        return rate switch
        {
            "144 Hz" => static () => 1.0 / 144,
            "75 Hz" => static () => 1.0 / 75,
            // Frames a few milliseconds either side of 1/60 s, as a busy desktop gives them.
            "jittered 60 Hz" => () => 1.0 / 60 + (random.NextDouble() - 0.5) * 0.006,
            "30 Hz" => static () => 1.0 / 30,
            _ => () => 0.005 + random.NextDouble() * 0.045,
        };
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_relive_countdown_lasts_ten_seconds_of_game_time_at_any_frame_rate_and_its_ring_follows_the_time_left(string rate)
    {
        EndDuel(0, 7, 0, 1);
        var next = FrameTimes(rate);
        var ring = Result.reliveBtn!;
        var time = _run.Engine.Time;
        // The screen's first frame starts the countdown.
        _run.Engine.RunFrame(next());
        // Taken after the first frame, so the step counted in that frame is not part of the time
        // measured below.
        double startedAt = time.GameTimeExact;
        double longest = 0;

        for (int frame = 0; Result.relivePanel!.ActiveSelf; frame++)
        {
            // Ten seconds take about 1440 frames at 144 Hz and at most 2000 at 5 ms a frame, so
            // 3000 is reached only if the countdown hangs.
            Assert.True(frame < 3000, "the countdown never ended");
            double step = next();
            longest = Math.Max(longest, step);
            _run.Engine.RunFrame(step);
            // The share of ten seconds left, held at 0 for the final frame. The ring may be one
            // step ahead: at 599 / 60 s the time left is still 1 / 600 while the ring is already
            // empty.
            double left = Math.Max(0, 1 - (time.GameTimeExact - startedAt) / 10);
            // The ring is at the time left, up to the one step of 1/60 s being counted.
            Assert.InRange(ring.FillAmount, left - 1 / 600.0 - 1e-5, left + 1e-5);
            if (Result.relivePanel.ActiveSelf) Assert.Equal(10, _run.Props.Coins!.Value);
        }

        // 600 steps of 1/60 s, the first taken at the start: 599/60 s, ending in the first frame past it.
        double lasted = time.GameTimeExact - startedAt;
        // The end can fall only on a frame boundary, so the countdown may overrun by up to the
        // longest frame seen: at 30 Hz, up to 33 ms.
        Assert.InRange(lasted, 599.0 / 60 - 1e-6, 599.0 / 60 + longest + 1e-6);
        Assert.Equal(0f, ring.FillAmount);
        Assert.True(Result.resultPanel!.ActiveSelf);
        Assert.Equal(10, _run.Props.Coins!.Value);
        Assert.False(Result.IsScheduled("IncreaseTimer"));
    }

    [Fact]
    public void The_countdown_stands_still_while_time_stands_still()
    {
        EndDuel(0, 7, 0, 1);
        _run.RunFrames(100);
        float fill = Result.reliveBtn!.FillAmount;

        // Frames go on running but game time does not advance, so a countdown tied to frames would
        // be caught here.
        _run.Engine.Time.TimeScale = 0f;
        _run.RunFrames(100);

        Assert.Equal(fill, Result.reliveBtn.FillAmount);
    }

    [Fact]
    public void A_relive_tap_stops_the_countdown_pays_nothing_and_hands_over_to_the_match_controller_a_fifth_of_a_second_later()
    {
        var controller = EndDuel(0, 7, 0, 1);
        _run.RunFrames(60);
        int design = _run.DesignMark;

        _run.Click(nameof(GameOverVsScreen.Relive));
        // Read after the click, to show further down that the ring did not move while the relive
        // was pending.
        float fill = Result.reliveBtn!.FillAmount;
        // Result turns null once the screen closes, so this reference is needed to ask about it
        // afterwards.
        var screen = Result;

        Assert.False(screen.relivePanel!.ActiveSelf);
        Assert.True(screen.resultPanel!.ActiveSelf);
        Assert.Equal([("ZQ_Relive", null)], _run.DesignEventsSince(design));
        // The click runs in the frame's interface step, before that frame's time step: 0.2 s of game time from
        // then ends 11 frames after the click's frame.
        Assert.True(screen.IsScheduled("DoRelive"));
        // The click's own frame and these 10 make 11 of the 12 frames in 0.2 s, so the call must
        // still be waiting; the single frame below completes it.
        _run.RunFrames(10);
        Assert.True(screen.IsScheduled("DoRelive"));
        Assert.Empty(_run.Game.Errors);

        _run.RunFrames(1);

        Assert.Equal(fill, screen.reliveBtn!.FillAmount);
        Assert.Equal(10, _run.Props.Coins!.Value);
        Assert.False(screen.IsScheduled("DoRelive"));
        // The controller grants the relive by a delayed call of its own, and the screen closes.
        Assert.True(controller.IsScheduled("doRelive"));
        Assert.False(screen.Object.Exists);
        Assert.Equal([typeof(GameVsScreen)], _run.Stack());
        // Measured from the same mark as before, so the list holds the tap's event as well, and
        // shows that success is reported once and after it.
        Assert.Equal([("ZQ_Relive", null), ("ZQ_ReliveSucc", null)], _run.DesignEventsSince(design));
    }

    [Fact]
    public void Menu_closes_the_result_screen_and_the_hud_before_the_menu_loads()
    {
        EndDuel(1, 20, 1, 0);
        _run.RunFrames(1);
        // Both screens are held before the click, because their static instances are cleared when
        // they close.
        var result = Result;
        var hud = GameVsScreen.Instance!;

        _run.Click(nameof(GameOverVsScreen.ClickMenuBtn));

        Assert.False(result.Object.Exists);
        Assert.False(hud.Object.Exists);
        Assert.Null(GameVsScreen.Instance);
        Assert.Equal("Menu", _run.Engine.Scenes.ActiveSceneName);
        _run.RunFrames(1);
        // The menu scene was already active after the click, but its screen opens on the scene's
        // first frame.
        Assert.Equal([typeof(MainScreen)], _run.Stack());
    }

    [Fact]
    public void Restart_closes_the_result_screen_and_reloads_the_match_with_the_hud_still_open()
    {
        EndDuel(1, 20, 1, 0);
        _run.RunFrames(1);
        var hud = GameVsScreen.Instance!;
        // The scene's name is the same before and after a restart, so the old scene's own
        // component being gone is what proves a reload.
        var opener = _run.Engine.FindComponent<GameVsScene>()!;

        _run.Click(nameof(GameOverVsScreen.ClickRestartBtn));
        _run.RunFrames(1);

        Assert.Null(GameOverVsScreen.Instance);
        Assert.Equal("Game", _run.Engine.Scenes.ActiveSceneName);
        Assert.False(opener.Object.Exists);
        Assert.Same(hud, GameVsScreen.Instance);
        Assert.Equal([typeof(GameVsScreen)], _run.Stack());
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void The_result_screen_covers_the_huds_pause_button()
    {
        EndDuel(1, 20, 1, 0);
        _run.RunFrames(1);

        _run.Click(nameof(GameVsScreen.OnClickPause));

        // The covered button got the click but no pause screen joined the stack.
        Assert.Equal([typeof(GameVsScreen), typeof(GameOverVsScreen)], _run.Stack());
    }

    [Theory]
    [InlineData(10, 10, 12, "12", 12, 12)]
    [InlineData(10, 10, 8, "10", 10, 10)]
    [InlineData(0, 0, 0, "0", 0, 0)]
    [InlineData(10, 3, 5, "10", 10, 5)]
    public void The_hunt_result_keeps_the_best_score_in_the_store_and_the_property_and_reports_the_hunt(
        int storedBest, int bestProperty, int birdsHit, string bestShown, int bestStored, int bestPropertyAfter)
    {
        // The stored best and the property are seeded apart because each is compared with the new
        // score on its own: with 10 stored, 3 in the property and 5 birds hit, the store keeps 10
        // and the screen shows it, while the property rises to 5.
        _run.StartInMatch("BirdHunt");
        _run.Engine.Prefs.SetInt("BirdHuntBestScore", storedBest);
        _run.Props.BestScore!.Value = bestProperty;
        _run.Props.HuntCount!.Value = 6;
        int design = _run.DesignMark;

        GameOverHunt.Show();
        GameOverHunt.Instance!.Setup(birdsHit, birdsHit);

        var screen = GameOverHunt.Instance;
        Assert.Equal("Did you have a good hunt?", screen.uiGameStateLabel!.Text);
        Assert.Equal(birdsHit.ToString(), screen.uiStatBirdHits!.Text);
        Assert.Equal(bestShown, screen.uiStatBestScore!.Text);
        Assert.Equal(birdsHit.ToString(), screen.uiCoinText!.Text);
        Assert.Equal(bestStored, _run.Engine.Prefs.GetInt("BirdHuntBestScore"));
        Assert.Equal(birdsHit, _run.Props.BirdHits!.Value);
        Assert.Equal(bestPropertyAfter, _run.Props.BestScore.Value);
        // The best score reported is the property's, not the stored one, and the hunt count goes
        // out as the 6 it was, not raised here.
        Assert.Equal([("ZQ_BestScore", bestPropertyAfter), ("ZQ_BirdHits", birdsHit), ("ZQ_HuntCount", 6)], _run.DesignEventsSince(design));
    }

    [Theory]
    [InlineData(nameof(GameOverHunt.ClickMenuBtn), "Menu", new[] { "MainScreen" })]
    [InlineData(nameof(GameOverHunt.ClickRestartBtn), "BirdHunt", new[] { "GameHuntScreen" })]
    public void From_the_hunt_result_menu_closes_the_hud_and_restart_keeps_it(string operation, string scene, string[] screens)
    {
        _run.StartInMatch("BirdHunt");
        GameOverHunt.Show();
        GameOverHunt.Instance!.Setup(3, 3);
        _run.RunFrames(1);

        _run.Click(operation);
        // The frame after the click lets the newly loaded scene open its screen; without it the
        // menu row would find no main screen yet.
        _run.RunFrames(1);

        Assert.Equal(scene, _run.Engine.Scenes.ActiveSceneName);
        Assert.Equal(screens, _run.ScreensUnderCanvas());
        Assert.Null(GameOverHunt.Instance);
        Assert.Empty(_run.Game.Errors);
    }
}
