using Quiver.Engine.Audio;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Match;

public class MatchEndTests
{
    // The result comes 1 s after the match ends: 60 frames later at 60 frames per second.
    private const int FramesToResult = 60;

    private static MatchRun Hunt(int availableTime) =>
        new(SceneNames.BirdHunt, 2, (_, gc) => gc.availableTime = availableTime);

    /// <summary>Ends a versus match by a death noticed in frame <paramref name="endFrame"/>, and runs on to the result.</summary>
    private static void EndVersusMatch(MatchRun run, bool won, int endFrame)
    {
        // The flag is set between two frames, so the controller first sees it in frame endFrame;
        // the extra frame below is that one, and the wait counts from it.
        run.RunFrames(endFrame - 1);
        if (won) EnemyController.isEnemyDead = true;
        else PlayerController.isPlayerDead = true;
        run.RunFrames(1 + FramesToResult);
    }

    /// <summary>
    /// With both archers dead the win takes precedence, so PkWon goes up and PkLose stays.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void A_death_seen_in_a_frame_ends_the_match_once_and_both_at_once_is_a_win(bool enemyDead, bool playerDead, bool won)
    {
        using var run = new MatchRun();
        run.RunFrames(10);

        EnemyController.isEnemyDead = enemyDead;
        PlayerController.isPlayerDead = playerDead;
        run.RunFrames(1);

        Assert.True(GameController.gameIsFinished);
        // One frame short of the result neither counter may have moved; the next frame moves
        // exactly one of them. The 120 frames after that catch a second ending, since the death
        // flag is still set.
        run.RunFrames(FramesToResult - 1);
        Assert.Equal(0, Game.Prop.PkWon!.Value + Game.Prop.PkLose!.Value);
        run.RunFrames(1);
        Assert.Equal(won ? 1 : 0, Game.Prop.PkWon.Value);
        Assert.Equal(won ? 0 : 1, Game.Prop.PkLose.Value);
        run.RunFrames(120);
        Assert.Equal(1, run.Count("Game Is Finished"));
        Assert.Equal(1, Game.Prop.PkWon.Value + Game.Prop.PkLose.Value);
    }

    [Theory]
    // shots, frame in which the match ends, coins; the result 60 frames later falls just either side of 30, 60 and 90 s
    [InlineData(3, 2, 51)]
    [InlineData(6, 1739, 43)]
    [InlineData(4, 1741, 35)]
    [InlineData(10, 3539, 30)]
    [InlineData(0, 3541, 39)]
    [InlineData(7, 5339, 26)]
    [InlineData(11, 5640, 20)]
    public void A_win_pays_a_shot_bonus_and_a_time_bonus_on_top_of_20_coins(int shots, int endFrame, int coins)
    {
        using var run = new MatchRun();
        Game.Prop.Coins!.Value = 100;
        GameController.playerArrowShot = shots;

        EndVersusMatch(run, won: true, endFrame);

        Assert.Equal(coins, GameController.playerCoins);
        // The match credits a duel's coins when it is settled, before any screen shows them.
        Assert.Equal(100 + coins, Game.Prop.Coins.Value);
    }

    [Fact]
    public void A_loss_pays_nothing_whatever_the_shots_and_time()
    {
        using var run = new MatchRun();
        // A single early shot would earn bonuses in a win, so the 0 shows that a loss skips the
        // whole sum.
        GameController.playerArrowShot = 1;

        EndVersusMatch(run, won: false, endFrame: 2);

        Assert.Equal(0, GameController.playerCoins);
    }

    [Theory]
    [InlineData(7, 107)]
    [InlineData(0, 100)]
    public void A_hunt_pays_one_coin_per_bird_into_the_coins_at_once(int birds, int coinsAfter)
    {
        // A hunt of one second ends in frame 60. Unlike a duel, its result adds to the stored
        // coins itself: 100 + 7 birds = 107.
        using var run = Hunt(1);
        Game.Prop.Coins!.Value = 100;
        GameController.birdsHit = birds;
        // Three shots would bring a bonus in a duel; here they must not change the one coin per
        // bird.
        GameController.playerArrowShot = 3;

        run.RunFrames(60);
        Assert.True(GameController.gameIsFinished);
        run.RunFrames(FramesToResult);

        Assert.Equal(birds, GameController.playerCoins);
        Assert.Equal(coinsAfter, Game.Prop.Coins.Value);
        Assert.Equal(0, Game.Prop.PkWon!.Value + Game.Prop.PkLose!.Value);
    }

    /// <summary>
    /// The first value is the result: 1 a win, 0 a loss, 2 a hunt. From the starting values 2, 5
    /// and 9, a win raises only the won counter to 3 and a loss only the lost counter to 6; PkCount
    /// is reported as it stands. The hunt reports just the coins, 100 + 4 birds.
    /// </summary>
    public static TheoryData<int, string[], string> Reports => new()
    {
        // A win with no shot within 30 s earns 51, which the result screen credits: the balance after it is reported.
        { 1, ["OnPkWon 3", "OnPkLose 5", "OnPkCount 9", "OnCoinsUpload 151"], "GameOverVsScreen" },
        { 0, ["OnPkWon 2", "OnPkLose 6", "OnPkCount 9", "OnCoinsUpload 100"], "GameOverVsScreen" },
        { 2, ["OnCoinsUpload 104"], "GameOverHunt" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void The_result_counts_the_match_opens_its_screen_and_reports_the_counters_in_order(int res, string[] calls, string screen)
    {
        using var run = res == 2 ? Hunt(1) : new MatchRun();
        var props = Game.Prop;
        props.Coins!.Value = 100;
        props.PkWon!.Value = 2;
        props.PkLose!.Value = 5;
        props.PkCount!.Value = 9;
        GameController.birdsHit = 4;
        if (res == 1) EnemyController.isEnemyDead = true;
        if (res == 0) PlayerController.isPlayerDead = true;

        // The hunt of one second ends in frame 60; a death is seen in the first frame.
        run.RunFrames((res == 2 ? 60 : 1) + FramesToResult - 1);
        // One frame before the result nothing is reported yet, and the counters still add up to
        // their starting 2 + 5.
        Assert.Empty(run.Sink.Calls);
        Assert.Equal(7, props.PkWon.Value + props.PkLose.Value);

        run.RunFrames(1);

        Assert.Equal(calls, run.Sink.Calls);
        // No screen templates here: the screen manager names the screen it was asked for.
        Assert.Equal(["[MenuManager] not prefab" + screen], run.Harness.Errors.Where(static e => e.StartsWith("[MenuManager]", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_end_sound_plays_when_the_match_ends()
    {
        // Two seconds long, so the sound is still playing when the source is checked after one
        // frame.
        var endSfx = MatchRun.Clip("end", 2f);
        using var run = new MatchRun(configure: (_, gc) => gc.endSfx = endSfx);
        var source = run.Controller.GetComponent<AudioSource>()!;
        run.RunFrames(1);
        Assert.False(source.IsPlaying);

        PlayerController.isPlayerDead = true;
        run.RunFrames(1);

        Assert.Same(endSfx, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_sound_given_while_another_plays_takes_the_source_but_does_not_start()
    {
        using var run = new MatchRun();
        var source = run.Controller.GetComponent<AudioSource>()!;
        var longSound = MatchRun.Clip("long", 1f);
        var shortSound = MatchRun.Clip("short", 0.1f);

        // playSfx puts its clip on the source in either case but starts playback only when the
        // source is idle. The long sound therefore plays on to its end although Clip already names
        // the short one.
        run.Controller.playSfx(longSound);
        run.RunFrames(1);
        run.Controller.playSfx(shortSound);

        Assert.Same(shortSound, source.Clip);
        // Had the short sound started, it would be over by now.
        run.RunFrames(30);
        Assert.True(source.IsPlaying);
        // 71 frames since the long sound began are 1.18 s, past its length of 1 s, so the source
        // is idle and accepts the next sound.
        run.RunFrames(40);
        Assert.False(source.IsPlaying);
        run.Controller.playSfx(shortSound);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    // The opponent's shot killed the player in round 2: the relive starts the player's round 3.
    [InlineData(2, 3, 1)]
    // The player fell in its own round 1 (its own bomb): the round stays, and stays the player's.
    [InlineData(1, 1, 0)]
    public void A_relive_half_a_second_later_gives_the_player_10_health_and_the_next_turn(int fallRound, int roundAfter, int newRoundLines)
    {
        using var run = new MatchRun();
        run.RunFrames(1);
        // The controller starts round 1 itself.
        for (int i = 1; i < fallRound; i++) run.Enemy.StartRoutine(run.Controller.roundTurnManager());
        // The shot has killed the player, whose hand-over stopped the shooting.
        GameController.noMoreShooting = true;
        run.Player.playerCurrentHealth = 0;
        PlayerController.isPlayerDead = true;
        run.RunFrames(1 + FramesToResult);
        Assert.True(GameController.gameIsFinished);
        Assert.Equal(fallRound, GameController.round);
        Assert.Equal(1, Game.Prop.PkLose!.Value);
        int roundLines = run.Infos.Count(static l => l.StartsWith("Round: ", StringComparison.Ordinal));

        run.Controller.Relive();
        run.RunFrames(29);
        Assert.Equal(0, run.Controller.reliveCount);
        Assert.True(GameController.gameIsFinished);
        run.RunFrames(1);

        Assert.Equal(1, run.Controller.reliveCount);
        Assert.Equal(10, run.Player.playerCurrentHealth);
        Assert.False(PlayerController.isPlayerDead);
        Assert.False(GameController.gameIsFinished);
        Assert.False(GameController.noMoreShooting);
        Assert.Equal(roundAfter, GameController.round);
        Assert.False(GameController.enemysTurn);
        Assert.True(GameController.playersTurn);
        Assert.False(GameController.isArrowInScene);

        run.RunFrames(120);
        Assert.Equal(roundLines + newRoundLines, run.Infos.Count(static l => l.StartsWith("Round: ", StringComparison.Ordinal)));
        Assert.Equal(1, run.Count("Game Is Finished"));
        Assert.Equal(1, Game.Prop.PkLose.Value);
        Assert.Equal(1, run.Controller.reliveCount);
    }
}
