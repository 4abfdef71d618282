/*
 * Plays duels and a hunt from the menu to their results, checking screens, counters, coins and log
 * lines on the way. Each test calls ToMenu, clicks a mode's button and waits for the scene before
 * acting; most also wait for GameController.gameIsStarted. Single key presses (E, D and T) bring a
 * win, a loss or the end of the hunt quickly, so only one test has to shoot. Screens are reached
 * through their static Instance, which is null while the screen is closed, and the tests use that
 * to follow what is open.
 */
using Quiver.Engine.Input;
using Quiver.Engine.Objects;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Tests.Match;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Play;

/// <summary>Whole matches played through the menu, the buttons and the keys, on the real scenes.</summary>
public sealed class PlayTests : IDisposable
{
    private readonly PlayRun _run = new();

    public void Dispose() => _run.Dispose();

    private bool InScene(string name) => _run.Engine.Scenes.ActiveSceneName == name;

    /// <summary>
    /// Waits for the button as well as the screen, because Click fails at once if no active button
    /// is bound to the operation.
    /// </summary>
    private void ToMenu() => _run.RunUntil(() => MainScreen.Instance is not null && _run.Engine.Ui.TryGetButtonCenter("OnVsComputer", out _), 600, "the main screen");

    [Fact]
    public void A_duel_won_quickly_pays_its_coins_and_leads_back_to_the_menu()
    {
        ToMenu();
        var analytics = new RecordingSink();
        // The sink is added before the duel starts, so it also hears what is reported when the
        // match begins.
        Analysis.Instance.list.Add(analytics);
        _run.Click("OnVsComputer");
        _run.RunUntil(() => InScene("Game") && GameController.gameIsStarted, 900, "the opening sweep's end");
        // The match is counted when it starts, not when it ends, so the counter is already 1 here.
        Assert.Equal(1, Game.Prop.PkCount!.Value);
        Assert.NotNull(GameVsScreen.Instance);

        for (int i = 0; i < 10; i++) _run.Key(Key.E, 1);
        _run.RunUntil(() => GameOverVsScreen.Instance is not null, 120, "the result screen");
        // The wait ends as soon as the screen exists; two more frames let it settle before its
        // labels are read.
        _run.RunFrames(2);

        var result = GameOverVsScreen.Instance!;
        Assert.Equal("You have Won !", result.uiGameStateLabel!.Text);
        // No shot, and well within 30 s: 15 + 16 + 20.
        Assert.Equal("51", result.uiYouWon!.Text);
        // One win out of one match played gives 100%.
        Assert.Equal("100%", result.wonRate!.Text);
        Assert.Equal(51, Game.Prop.Coins!.Value);
        // The balance reported is the one after the match's coins are credited.
        Assert.Equal("OnCoinsUpload 51", analytics.Calls.Last(static c => c.StartsWith("OnCoinsUpload", StringComparison.Ordinal)));
        Assert.Equal(1, Game.Prop.PkWon!.Value);
        Assert.Contains("Enemy is dead...", _run.Game.Infos);
        Assert.Contains("Game Is Finished", _run.Game.Infos);

        _run.Click("ClickMenuBtn");
        _run.RunUntil(() => MainScreen.Instance is not null, 60, "the main screen again");
        Assert.True(InScene("Menu"));
        // Going back to the menu must also close the duel's HUD, not just change the scene.
        Assert.Null(GameVsScreen.Instance);
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void A_lost_duel_offers_one_relive_that_brings_the_player_back_with_ten_health()
    {
        ToMenu();
        _run.Click("OnVsComputer");
        _run.RunUntil(() => InScene("Game") && GameController.gameIsStarted, 900, "the opening sweep's end");

        for (int i = 0; i < 10; i++) _run.Key(Key.D, 1);
        // Waiting for the relive panel itself matters: the result screen can exist without it, as
        // the second loss below shows.
        _run.RunUntil(() => GameOverVsScreen.Instance is { relivePanel.ActiveSelf: true }, 120, "the relive offer");
        Assert.Equal("You have Lost :(", GameOverVsScreen.Instance!.uiGameStateLabel!.Text);

        _run.Click("Relive");
        // A relive closes the result screen and clears gameIsFinished, so the same match goes on
        // instead of a new one starting.
        _run.RunUntil(() => GameOverVsScreen.Instance is null && !GameController.gameIsFinished, 120, "the relive");

        var player = _run.Engine.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        // Ten health is little enough that the single D press below causes the second loss, where
        // ten presses were sent for the first.
        Assert.Equal(10, player.playerCurrentHealth);
        Assert.False(PlayerController.isPlayerDead);
        // This count is what tells the first loss from the second, which gets no further offer.
        Assert.Equal(1, _run.Engine.FindComponent<GameController>()!.reliveCount);
        Assert.Equal(0, Game.Prop.Coins!.Value);
        // The loss is already recorded at the first death, and the relive does not take it back.
        Assert.Equal(1, Game.Prop.PkLose!.Value);

        // A second loss in the same match goes straight to the result panel.
        _run.Key(Key.D, 1);
        _run.RunUntil(() => GameOverVsScreen.Instance is not null, 120, "the second result screen");
        _run.RunFrames(2);
        Assert.True(GameOverVsScreen.Instance!.resultPanel!.ActiveSelf);
        Assert.False(GameOverVsScreen.Instance!.relivePanel!.ActiveSelf);
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void Shots_go_back_and_forth_and_each_lands_and_hands_the_turn_on()
    {
        ToMenu();
        _run.Click("OnVsComputer");
        _run.RunUntil(() => InScene("Game") && GameController.gameIsStarted && GameController.playersTurn, 900, "the player's first turn");

        // Drag back from the middle of the window, down and away from the opponent, then let go.
        var input = _run.Engine.Input;
        input.QueuePointerDown(new(640f, 360f));
        _run.RunFrames(1);
        // The pointer jumps 160 left and 70 down in one move and is then held for 15 frames, so
        // the aim has time to build before the release shoots.
        input.QueuePointerMove(new(480f, 290f));
        _run.RunFrames(15);
        input.QueuePointerUp();
        _run.RunFrames(1);
        Assert.Contains(_run.Game.Infos, static l => l.StartsWith("shootPower: ", StringComparison.Ordinal));

        // Rounds go up with each turn: the player shoots in round 1, the opponent in round 2, and
        // round 3 is the player's again.
        _run.RunUntil(() => GameController.round >= 3, 1200, "two shots and the player's next round");
        Assert.Contains("Enemy Fired!", _run.Game.Infos);
        Assert.Contains(_run.Game.Infos, static l => l.StartsWith("enemyCurrentHealth: ", StringComparison.Ordinal));
        Assert.Contains(_run.Game.Infos, static l => l.StartsWith("playerCurrentHealth: ", StringComparison.Ordinal));
        Assert.True(GameController.playersTurn);
        Assert.False(GameController.isArrowInScene);
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void A_hunt_runs_its_clock_down_shows_its_result_and_restarts_with_the_hud_kept()
    {
        ToMenu();
        _run.Click("OnHunting");
        _run.RunUntil(() => InScene("BirdHunt") && GameController.gameIsStarted, 120, "the hunt's start");
        Assert.Equal(1, Game.Prop.HuntCount!.Value);
        // The HUD is kept here so that it can be compared with the one after the restart.
        var hud = GameHuntScreen.Instance!;
        Assert.Equal("01 : 00", hud.uiTimeText!.Text);
        Assert.False(_run.Engine.FindWithTag("enemy").IsAlive());

        // Twelve presses of T use up the one-minute clock, so the result comes within 120 frames
        // instead of after a full minute of play.
        for (int i = 0; i < 12; i++) _run.Key(Key.T, 1);
        _run.RunUntil(() => GameOverHunt.Instance is not null, 120, "the hunt's result");
        Assert.Equal("Did you have a good hunt?", GameOverHunt.Instance!.uiGameStateLabel!.Text);

        _run.Click("ClickRestartBtn");
        _run.RunUntil(() => InScene("BirdHunt") && GameController.gameIsStarted && GameOverHunt.Instance is null, 60, "the restarted hunt");
        // Same compares references: the restart must keep this very HUD object, not build an equal
        // one.
        Assert.Same(hud, GameHuntScreen.Instance);
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void Pausing_a_duel_freezes_it_and_resuming_lets_it_go_on()
    {
        ToMenu();
        _run.Click("OnVsComputer");
        // This waits for the scene but not for gameIsStarted, so the pause falls within the
        // opening sweep; the last wait of the test then shows that the sweep still finishes.
        _run.RunUntil(() => InScene("Game"), 60, "the duel");
        _run.RunFrames(10);

        _run.Click("OnClickPause");
        Assert.NotNull(PauseScreen.Instance);
        Assert.Equal(0f, _run.Engine.Time.TimeScale);
        // Frames keep running during a pause, but with a time scale of 0 they add no game time, so
        // this reading must be exactly the same 120 frames later.
        float frozenAt = _run.Engine.Time.SinceSceneLoaded;
        _run.RunFrames(120);
        Assert.Equal(frozenAt, _run.Engine.Time.SinceSceneLoaded);
        Assert.False(GamePlay.enableInput);

        _run.Click("ClickResumeBtn");
        Assert.Null(PauseScreen.Instance);
        Assert.Equal(1f, _run.Engine.Time.TimeScale);
        // Resuming has to restore both the time scale and the input; with only the first, the duel
        // would run on without obeying the player.
        Assert.True(GamePlay.enableInput);
        _run.RunUntil(() => GameController.gameIsStarted, 900, "the sweep's end after the pause");
        Assert.Empty(_run.Game.Errors);
    }
}
