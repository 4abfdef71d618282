/*
 * Checks what a match has settled by the time its scene is loaded: the mode, the timer, the
 * objects found, the backdrops and a cleared match state. MatchRun loads the scene in its
 * constructor, so the checks mostly follow it directly, with no frame run; the return to the menu
 * is checked after one frame. GameController's static names lead to state held per engine, which
 * the last test shows with two engines on one thread.
 */
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Tests.Match;

public class MatchStartTests
{
    private const string WrongSceneLine = "You need to run this game from menu scene.";

    /// <summary>
    /// Mode 1 belongs to Game and 2 to BirdHunt, so the two crossed pairs are sent back. An unset
    /// mode reads as 0 and is accepted in both scenes.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Game, 2, true)]
    [InlineData(SceneNames.BirdHunt, 1, true)]
    [InlineData(SceneNames.Game, 1, false)]
    [InlineData(SceneNames.BirdHunt, 2, false)]
    [InlineData(SceneNames.Game, null, false)]
    [InlineData(SceneNames.BirdHunt, null, false)]
    public void A_scene_entered_with_the_other_modes_value_goes_back_to_the_menu_and_still_sets_up(string scene, int? storedMode, bool sentBack)
    {
        using var run = new MatchRun(scene, storedMode, static (_, gc) => gc.availableTime = 45);

        Assert.Equal(storedMode ?? 0, GameController.gameMode);
        Assert.Equal(sentBack ? 1 : 0, run.Count(WrongSceneLine));
        // The rest of the set-up runs either way.
        Assert.Equal(45f, GameController.gameTimer);
        Assert.Same(run.Player.Object, run.Controller.player);

        // The warning is logged during the load itself; the active scene is compared after this
        // frame.
        run.RunFrames(1);

        Assert.Equal(sentBack ? SceneNames.Menu : scene, run.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The curved and flat rows start with the backdrops the wrong way round, so both must be
    /// switched. With the value 5 neither is touched: the two rows start from opposite states and
    /// each keeps its own.
    /// </summary>
    [Theory]
    [InlineData(GameController.groundTypes.curved, true, false, false, true)]
    [InlineData(GameController.groundTypes.flat, false, true, true, false)]
    [InlineData((GameController.groundTypes)5, true, false, true, false)]
    [InlineData((GameController.groundTypes)5, false, true, false, true)]
    public void The_ground_type_switches_one_backdrop_on_and_the_other_off(GameController.groundTypes ground, bool flatBefore, bool curvedBefore, bool flatAfter, bool curvedAfter)
    {
        using var run = new MatchRun(configure: (engine, gc) =>
        {
            gc.groundType = ground;
            gc.flatBg = engine.CreateObject("flat");
            gc.flatBg.SetActive(flatBefore);
            gc.curvedBg = engine.CreateObject("curved");
            gc.curvedBg.SetActive(curvedBefore);
        });

        Assert.Equal(flatAfter, run.Controller.flatBg!.ActiveSelf);
        Assert.Equal(curvedAfter, run.Controller.curvedBg!.ActiveSelf);
    }

    [Fact]
    public void The_creation_hook_finds_the_three_objects_and_the_next_load_starts_from_a_fresh_match()
    {
        // This runs again on the reload below, so the new controller also starts with 12 seconds
        // and 1 minute, and the zeros at the end come from its creation hook.
        using var run = new MatchRun(configure: static (_, gc) =>
        {
            gc.availableTime = 90;
            gc.seconds = 12;
            gc.minutes = 1;
        });
        // What a finished match leaves behind when the scene is loaded again.
        GameController.isArrowInScene = true;
        // None of these values equals its fresh one, so each check below fails if its reset is
        // dropped.
        GameController.gameIsStarted = true;
        GameController.gameIsFinished = true;
        GameController.noMoreShooting = true;
        GameController.round = 7;
        GameController.playerArrowShot = 4;
        GameController.playerCoins = 51;
        GameController.birdsHit = 9;
        GameController.gameTimer = 3f;
        // The same engine loads the scene again, so the state written above is still there for the
        // hook to clear. The timer goes from 3 back to the 90 of availableTime.
        run.Harness.Engine.Scenes.LoadNow(SceneNames.Game);

        // Read after the reload, because Build has replaced the controller.
        var gc = run.Controller;
        Assert.Same(run.Player.Object, gc.player);
        Assert.Same(run.Enemy.Object, gc.enemy);
        Assert.Same(run.Camera.Object, gc.cam);
        Assert.False(GameController.isArrowInScene);
        Assert.False(GameController.gameIsStarted);
        Assert.False(GameController.gameIsFinished);
        Assert.False(GameController.noMoreShooting);
        Assert.Equal(0, GameController.round);
        Assert.Equal(0, GameController.playerArrowShot);
        Assert.Equal(0, GameController.playerCoins);
        Assert.Equal(0, GameController.birdsHit);
        Assert.Equal(90f, GameController.gameTimer);
        Assert.Equal(0, gc.seconds);
        Assert.Equal(0, gc.minutes);
    }

    [Fact]
    public void Each_engine_has_its_own_match_and_the_static_names_read_the_calling_threads_engine()
    {
        using var first = new MatchRun();
        GameController.round = 3;
        GameController.whosTurn = "Enemy";
        // Creating the second engine makes it the one the static names read on this thread. The 3
        // and "Enemy" stay with the first engine and are reached through MatchState.Of.
        using var second = new MatchRun();

        Assert.Equal(0, GameController.round);
        Assert.Equal("", GameController.whosTurn);
        Assert.Equal(3, MatchState.Of(first.Harness.Engine).Round);
        Assert.Equal("Enemy", MatchState.Of(first.Harness.Engine).WhosTurn);
    }
}
