/*
 * Checks how rounds pass between the archers, when the camera leaves for the archer whose turn it
 * is, and when a round is refused. The controller starts round 1 itself in the first frame; the
 * tests start later rounds by running roundTurnManager on an archer, whose component MatchRun has
 * disabled. StartRoutine runs the routine up to its first wait at once, so the round and turn are
 * checked without another frame. The pan comes after that wait, so the tests count frames to it.
 */
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Match;

public class RoundTests
{
    // A round begun at the game time of the first frame pans 0.9 s later, in frame 55.
    private const int FramesBeforePan = 54;

    [Fact]
    public void The_first_frame_gives_the_player_the_first_round_at_once()
    {
        using var run = new MatchRun();

        Assert.Equal(0, GameController.round);
        run.RunFrames(1);

        Assert.Equal(1, GameController.round);
        Assert.True(GameController.playersTurn);
        Assert.False(GameController.enemysTurn);
        Assert.Equal("Player", GameController.whosTurn);
        Assert.Equal(["Round: 1"], run.Infos.Where(static l => l.StartsWith("Round: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Odd rounds are the player's and even ones the opponent's: 1 player, 2 opponent, 3 player.
    /// </summary>
    [Fact]
    public void The_next_round_belongs_to_the_opponent_and_the_one_after_to_the_player()
    {
        using var run = new MatchRun();
        run.RunFrames(1);

        // As the opponent's turn hand-over does it: the routine runs on the opponent's own object.
        run.Enemy.StartRoutine(run.Controller.roundTurnManager());

        Assert.Equal(2, GameController.round);
        Assert.False(GameController.playersTurn);
        Assert.True(GameController.enemysTurn);
        Assert.Equal("Enemy", GameController.whosTurn);

        run.Player.StartRoutine(run.Controller.roundTurnManager());

        Assert.Equal(3, GameController.round);
        Assert.True(GameController.playersTurn);
        Assert.False(GameController.enemysTurn);
        Assert.Equal(["Round: 1", "Round: 2", "Round: 3"], run.Infos.Where(static l => l.StartsWith("Round: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    [InlineData(2, true, true)]
    public void The_camera_leaves_its_target_for_a_pan_0_9_s_into_a_round_except_to_the_player_while_the_sweep_runs(int roundNumber, bool sweepDone, bool pans)
    {
        using var run = new MatchRun();
        var followed = run.Engine.CreateObject("PlayerProjectile");
        // The camera component is disabled and makes no sweep of its own, so the test sets the
        // flag by hand.
        run.Camera.startMoveIsDoneFlag = sweepDone;
        int framesRun = 0;
        if (roundNumber == 2)
        {
            // Frame 1 lets the controller begin round 1. Round 2 then starts at that same game
            // time, so its wait also ends in frame 55: 54 - 1 = 53 more frames pass before the
            // check, then one more.
            run.RunFrames(++framesRun);
            run.Enemy.StartRoutine(run.Controller.roundTurnManager());
        }
        // Set by hand as a marker: a pan clears it to null, and without a pan it stays the same
        // object.
        run.Camera.targetToFollow = followed;

        run.RunFrames(FramesBeforePan - framesRun);
        Assert.Same(followed, run.Camera.targetToFollow);

        run.RunFrames(1);
        Assert.Equal(pans ? null : followed, run.Camera.targetToFollow);
        Assert.Equal(roundNumber, GameController.round);
        var turnLines = run.Infos.Where(static l => l.StartsWith("whosTurn: ", StringComparison.Ordinal)).ToList();
        if (!pans)
        {
            // The turn is written only when the round goes on to pan, so here there is no line and
            // no glide to check.
            Assert.Empty(turnLines);
            return;
        }
        var archer = roundNumber == 1 ? run.Player.Transform : run.Enemy.Transform;
        // Each pending round writes the turn as it stands when its wait ends.
        Assert.Equal(roundNumber == 1 ? "whosTurn: Player" : "whosTurn: Enemy", turnLines[^1]);
        // The glide at speed 1 takes about a second and ends on the archer.
        run.RunFrames(62);
        // The camera starts at X 0, so in round 2 it has to travel the 30 units to the opponent.
        Assert.Equal(archer.Position.X, run.Camera.Transform.Position.X, 3);
        Assert.Equal(run.Camera.Transform.Position, run.Camera.cameraCurrentPos);
    }

    [Fact]
    public void A_round_started_while_the_match_is_finished_counts_nothing()
    {
        using var run = new MatchRun();
        // Set before the first frame, so the controller's own round 1 is refused as well as the
        // one started by hand.
        GameController.gameIsFinished = true;

        run.RunFrames(1);
        run.Enemy.StartRoutine(run.Controller.roundTurnManager());
        // Runs past the 0.9 s wait to show that a refused round does nothing later either.
        run.RunFrames(FramesBeforePan + 1);

        Assert.Equal(0, GameController.round);
        Assert.False(GameController.playersTurn);
        Assert.False(GameController.enemysTurn);
        Assert.Equal("", GameController.whosTurn);
        Assert.DoesNotContain(run.Infos, static l => l.StartsWith("Round: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// With both archers dead the opponent's death counts first, so the match is won.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void A_round_that_finds_an_archer_dead_ends_the_match_instead(bool enemyDead, bool playerDead, bool won)
    {
        using var run = new MatchRun();
        run.RunFrames(1);
        // Set between frames, with none run before the round starts, so it is the round routine
        // that notices the death. The round number stays 1 because the match ends before the count
        // goes up.
        EnemyController.isEnemyDead = enemyDead;
        PlayerController.isPlayerDead = playerDead;

        run.Enemy.StartRoutine(run.Controller.roundTurnManager());

        Assert.True(GameController.gameIsFinished);
        Assert.Equal(1, GameController.round);
        Assert.Equal(1, run.Count("Game Is Finished"));
        // The result is counted 60 frames after the end; 61 leaves one to spare.
        run.RunFrames(61);
        Assert.Equal(won ? 1 : 0, Game.Prop.PkWon!.Value);
        Assert.Equal(won ? 0 : 1, Game.Prop.PkLose!.Value);
    }
}
