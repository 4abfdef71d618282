/*
 * Covers the match scene's keyboard shortcuts: D and E take health from the player and the
 * opponent, and R reloads the scene. Keys are queued on the engine's input and take effect in the
 * frames run afterwards.
 */
using Quiver.Engine.Input;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Match;

public class ShortcutKeyTests
{
    /// <summary>
    /// The third row holds D without letting go and expects no loss, so the press alone does
    /// nothing. The last two set the finished flag, which blocks both keys.
    /// </summary>
    [Theory]
    [InlineData(Key.D, true, false, 90, 100)]
    [InlineData(Key.E, true, false, 100, 90)]
    [InlineData(Key.D, false, false, 100, 100)]
    [InlineData(Key.D, true, true, 100, 100)]
    [InlineData(Key.E, true, true, 100, 100)]
    public void D_and_E_take_10_health_on_release_while_the_match_runs(Key key, bool released, bool finished, int playerHealth, int enemyHealth)
    {
        using var run = new MatchRun();
        run.Player.playerCurrentHealth = 100;
        run.Enemy.enemyCurrentHealth = 100;
        run.RunFrames(1);
        GameController.gameIsFinished = finished;

        run.Engine.Input.QueueKeyDown(key);
        run.RunFrames(2);
        if (released) run.Engine.Input.QueueKeyUp(key);
        run.RunFrames(2);

        Assert.Equal(playerHealth, run.Player.playerCurrentHealth);
        Assert.Equal(enemyHealth, run.Enemy.enemyCurrentHealth);
    }

    [Fact]
    public void Holding_R_reloads_the_scene_in_every_frame_it_is_held()
    {
        using var run = new MatchRun();
        var first = run.Controller;
        run.RunFrames(1);

        run.Engine.Input.QueueKeyDown(Key.R);
        run.RunFrames(3);
        // The first load plus one reload for each of the three held frames makes four builds.
        Assert.Equal(4, run.Builds);
        Assert.False(first.Object.Exists);

        run.Engine.Input.QueueKeyUp(Key.R);
        run.RunFrames(2);
        Assert.Equal(4, run.Builds);
        Assert.Equal(SceneNames.Game, run.Engine.Scenes.ActiveSceneName);
        // The static round starts again with every reload, so it stands at 1 and does not add up
        // over the four scenes.
        Assert.Equal(1, GameController.round);
    }
}
