/*
 * Queues key presses and releases into the engine's input, runs whole frames of a MatchRun, and
 * checks what the match's test keys did to health, clock and scene. The tests build a run of their
 * own and read results from its objects and from static fields of GameController. GamePlay.devKeys
 * and GameController.gameIsFinished are static as well, so a test that depends on one sets it
 * after building its run.
 */
using Quiver.Engine.Input;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Match;

public class ShortcutKeyTests
{
    [Theory]
    [InlineData(Key.D, true, false, true, 90, 100)]
    [InlineData(Key.E, true, false, true, 100, 90)]
    [InlineData(Key.D, false, false, true, 100, 100)]
    [InlineData(Key.D, true, true, true, 100, 100)]
    [InlineData(Key.E, true, true, true, 100, 100)]
    // A player's window run: the test keys do nothing.
    [InlineData(Key.D, true, false, false, 100, 100)]
    [InlineData(Key.E, true, false, false, 100, 100)]
    public void D_and_E_take_10_health_on_release_while_the_match_runs_with_the_test_keys_on(Key key, bool released, bool finished, bool devKeys, int playerHealth, int enemyHealth)
    {
        using var run = new MatchRun();
        GamePlay.devKeys = devKeys;
        run.Player.playerCurrentHealth = 100;
        run.Enemy.enemyCurrentHealth = 100;
        run.RunFrames(1);
        GameController.gameIsFinished = finished;

        run.Engine.Input.QueueKeyDown(key);
        run.RunFrames(2);
        // With released false the key stays down to the end, so that row shows that the press
        // alone costs no health.
        if (released) run.Engine.Input.QueueKeyUp(key);
        run.RunFrames(2);

        Assert.Equal(playerHealth, run.Player.playerCurrentHealth);
        Assert.Equal(enemyHealth, run.Enemy.enemyCurrentHealth);
    }

    [Fact]
    public void R_and_T_do_nothing_with_the_test_keys_off()
    {
        using var run = new MatchRun();
        GamePlay.devKeys = false;
        run.RunFrames(1);
        float clock = GameController.gameTimer;

        run.Key(Key.R, 3);
        run.Key(Key.T, 0);

        // The one build is the scene's first load; a working R would have raised it.
        Assert.Equal(1, run.Builds);
        Assert.Equal(clock, GameController.gameTimer);
    }

    [Fact]
    public void Holding_R_reloads_the_scene_in_every_frame_it_is_held()
    {
        using var run = new MatchRun();
        var first = run.Controller;
        run.RunFrames(1);

        run.Engine.Input.QueueKeyDown(Key.R);
        run.RunFrames(3);
        // The first load plus one reload for each of the three held frames: 1 + 3 = 4.
        Assert.Equal(4, run.Builds);
        Assert.False(first.Object.Exists);

        run.Engine.Input.QueueKeyUp(Key.R);
        run.RunFrames(2);
        // Two more frames after the release leave the count at 4, so the reloading stops with the
        // key.
        Assert.Equal(4, run.Builds);
        Assert.Equal(SceneNames.Game, run.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, GameController.round);
    }
}
