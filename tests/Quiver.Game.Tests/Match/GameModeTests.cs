/*
 * Checks how the stored game mode decides whether an opponent is required and which portraits the
 * loading screen shows. Each test writes the mode into the harness engine's preferences, or leaves
 * it unset, before it calls the code that reads it. The portrait tests then load a small scene,
 * run one frame and compare the shown textures by reference with the manager's own array.
 */
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Match;

public class GameModeTests : IDisposable
{
    private readonly GameHarness _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Null writes nothing, so the key stays absent; the tests expect that to act like a stored 0.
    /// </summary>
    private void StoreMode(int? mode)
    {
        if (mode is int m) _run.Engine.Prefs.SetInt(GameModes.Key, m);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Only_the_hunt_does_without_an_opponent(int? storedMode, bool required)
    {
        StoreMode(storedMode);

        Assert.Equal(required, GameModeController.isEnemyRequired());
    }

    /// <summary>
    /// The scene callback fills the captured manager, and LoadNow has run it by the time it
    /// returns. The icons and portraits are therefore wired before the manager's first frame.
    /// </summary>
    private FightLoadManager BuildPortraits(int portraits, bool enemyIconHasRenderer = true)
    {
        FightLoadManager? manager = null;
        _run.AddScene("Portraits", engine =>
        {
            var playerIcon = engine.CreateObject("playerIcon");
            playerIcon.AddComponent<QuadRenderer>();
            var enemyIcon = engine.CreateObject("enemyIcon");
            if (enemyIconHasRenderer) enemyIcon.AddComponent<QuadRenderer>();
            manager = engine.CreateObject("FightLoad").AddComponent<FightLoadManager>();
            manager.playerIcon = playerIcon;
            manager.enemyIcon = enemyIcon;
            manager.availableHeadIcons = new Texture[portraits];
            for (int i = 0; i < portraits; i++) manager.availableHeadIcons[i] = Texture.Solid("head" + i, Color.White);
        });
        _run.Engine.Scenes.LoadNow("Portraits");
        return manager!;
    }

    /// <summary>
    /// Null means either that the icon has no QuadRenderer or that its renderer has no texture yet.
    /// The icon itself must not be null.
    /// </summary>
    private static Texture? Shown(SceneObject? icon) => icon!.GetComponent<QuadRenderer>()?.Material.MainTexture;

    /// <summary>
    /// The row with 7 shows the fallback: gameMode keeps the 7, but the opponent gets portrait 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void The_first_frame_shows_the_player_portrait_0_and_the_opponent_portrait_of_the_mode(int? storedMode, int enemyPortrait)
    {
        StoreMode(storedMode);
        var manager = BuildPortraits(3);
        // Still empty after the load, so it is the frame that sets the pictures.
        Assert.Null(Shown(manager.playerIcon));

        _run.RunFrames(1);

        Assert.Equal(storedMode ?? 0, manager.gameMode);
        Assert.Equal(0, manager.playerIconID);
        Assert.Equal(enemyPortrait, manager.enemyIconID);
        Assert.Same(manager.availableHeadIcons[0], Shown(manager.playerIcon));
        Assert.Same(manager.availableHeadIcons[enemyPortrait], Shown(manager.enemyIcon));
    }

    /// <summary>
    /// Mode 2 would set enemyIconID to 2, so the 0 checked at the end shows that the set-up stopped
    /// before that. The player's icon is valid in both rows and must stay empty too.
    /// </summary>
    [Theory]
    [InlineData(2, true, "needs 3 portraits in availableHeadIcons; it has 2")]
    [InlineData(3, false, "needs enemyIcon to be an object with a QuadRenderer")]
    public void Missing_portraits_or_pictures_are_a_clear_error_and_change_nothing(int portraits, bool enemyIconHasRenderer, string message)
    {
        StoreMode(2);
        var manager = BuildPortraits(portraits, enemyIconHasRenderer);

        _run.RunFrames(1);

        Assert.Contains(_run.Errors, e => e.Contains(message, StringComparison.Ordinal));
        Assert.Null(Shown(manager.playerIcon));
        Assert.Equal(0, manager.enemyIconID);
    }
}
