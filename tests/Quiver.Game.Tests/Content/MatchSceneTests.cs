/*
 * Loads each of the two match scenes into a freshly installed headless game and inspects the
 * objects it holds. No test here runs a frame, so the checks see what building the scene leaves
 * behind, not what later updates would do. xUnit creates a new instance of the class for each test
 * case, so the harness and the collected trace lines are not shared between cases. A test first
 * sets any setting it depends on, then calls Load, then finds objects by tag through Tagged and
 * One, or by component type through Only, and follows the references those components hold.
 */
using System.Numerics;
using Quiver.Engine.Audio;
using Quiver.Engine.Logging;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Content;

/// <summary>The match scenes as built, before any frame runs: what each Part finds in them by tag, name and reference.</summary>
public class MatchSceneTests : IDisposable
{
    private readonly GameHarness _game = new();
    /// <summary>
    /// Trace-level log lines in the order written; the preparation check searches them after a
    /// scene has loaded.
    /// </summary>
    private readonly List<string> _traces = new();

    /// <summary>
    /// The handler is attached after Install, so lines written during installation are not
    /// collected, while everything logged by a later Load is.
    /// </summary>
    public MatchSceneTests()
    {
        QuiverGame.Install(_game.Engine);
        _game.Engine.Log.LineWritten += (level, text) =>
        {
            if (level == LogLevel.Trace) _traces.Add(text);
        };
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> Scenes => new("Game", "BirdHunt");

    /// <summary>
    /// Writes the mode preference before loading, so that code reading it while the scene is built
    /// sees the mode that belongs to the scene. "Game" stores 1 and any other name stores 2. The
    /// scene is active on return, so callers can inspect it at once.
    /// </summary>
    private void Load(string scene)
    {
        _game.Engine.Prefs.SetInt(GameModes.Key, scene == "Game" ? 1 : 2);
        _game.Engine.Scenes.LoadNow(scene);
    }

    /// <summary>Objects with a tag, switched on or not (the opponent may switch itself off in the hunt).</summary>
    private SceneObject[] Tagged(string tag) => _game.Engine.Objects.Where(o => o.Tag == tag).ToArray();

    /// <summary>
    /// Fails the test both when no object has the tag and when several do, so each use also checks
    /// that the tag is unique in the scene.
    /// </summary>
    private SceneObject One(string tag) => Assert.Single(Tagged(tag));

    /// <summary>
    /// Counts components rather than objects: two of the type on one object fail just as two on
    /// separate objects do. OfType also accepts derived types.
    /// </summary>
    private T Only<T>() where T : Component =>
        Assert.Single(_game.Engine.Objects.SelectMany(o => o.Components.OfType<T>()));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Both_match_scenes_are_listed_and_load_with_every_picture_and_sound_prepared_beforehand(string scene)
    {
        Assert.Contains(scene, QuiverGame.SceneNames);
        Load(scene);

        Assert.Equal(scene, _game.Engine.Scenes.ActiveSceneName);
        // The search is case-sensitive and relies on the wording of the engine's trace message, so
        // the two have to be kept in step.
        Assert.DoesNotContain(_traces, t => t.Contains("was not prepared", StringComparison.Ordinal));
    }

    /// <summary>
    /// The references are followed one step further than a null check: each must lead to an object
    /// with the right component, tag or place in the hierarchy. Both grounds are required in both
    /// scenes, although the curved one is chosen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_controller_has_its_sound_source_the_curved_ground_chosen_both_grounds_the_end_jingle_and_a_minute_of_hunt(string scene)
    {
        Load(scene);

        var controllerObject = One("GameController");
        var controller = controllerObject.GetComponent<GameController>()!;
        Assert.NotNull(controllerObject.GetComponent<AudioSource>());
        Assert.Equal(GameController.groundTypes.curved, controller.groundType);
        // Compares by reference: the controller must hold the very clip the asset store returns
        // under the catalog name, not an equal copy.
        Assert.Same(_game.Engine.Assets.GetClip(SoundCatalog.EndJingle), controller.endSfx);
        Assert.Equal(60, controller.availableTime);

        var curved = controller.curvedBg!.GetComponent<CurvedGround>()!;
        Assert.Equal("ground", curved.tile!.Tag);
        Assert.NotNull(curved.tile.GetComponent<Collider>());
        Assert.True(curved.bgHolder!.Transform.IsChildOf(controller.curvedBg.Transform));
        Assert.Equal("ground", controller.flatBg!.Tag);
        Assert.NotNull(controller.flatBg.GetComponent<Collider>());
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_player_has_its_tagged_parts_its_shots_its_preview_its_bow_its_read_out_and_its_sounds(string scene)
    {
        Load(scene);

        var playerObject = One("Player");
        var player = playerObject.GetComponent<PlayerController>()!;
        Assert.NotNull(playerObject.GetComponent<AudioSource>());
        foreach (var part in new[] { "playerHead", "playerBody", "playerLeg" })
        {
            // The part must be the only object in the scene with its tag, must sit under the
            // player, and must carry its collider itself rather than on a child.
            var obj = One(part);
            Assert.True(obj.Transform.IsChildOf(playerObject.Transform), $"{part} is not a part of the player");
            Assert.NotNull(obj.GetComponent<Collider>());
        }

        Assert.Equal("arrow", player.arrow!.Tag);
        Assert.Equal(MasterWeaponManager.arrowTypes.Arrow, player.arrow.GetComponent<MainLauncherController>()!.arrowType);
        Assert.NotNull(player.trajectoryHelper!.GetComponent<trajectoryPointController>());
        Assert.True(player.playerTurnPivot!.Transform.IsChildOf(playerObject.Transform));
        // Being a descendant of the pivot is what carries the shooting point round when the bow
        // turns; placed directly under the player it would stay put.
        Assert.True(player.playerShootPosition!.Transform.IsChildOf(player.playerTurnPivot.Transform), "the shots do not turn with the bow");
        Assert.True(player.infoPanel!.Transform.IsChildOf(playerObject.Transform));
        Assert.True(player.UiDynamicDegree!.Transform.IsChildOf(player.infoPanel.Transform));
        Assert.True(player.UiDynamicPower!.Transform.IsChildOf(player.infoPanel.Transform));
        Assert.NotSame(player.UiDynamicDegree, player.UiDynamicPower);
        // The arrays must be non-empty as well as free of nulls, because the null check further
        // down would pass on two empty arrays.
        Assert.NotEmpty(player.shootSfx);
        Assert.NotEmpty(player.hitSfx);
        Assert.DoesNotContain(null, player.shootSfx.Concat(player.hitSfx));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_opponent_has_its_tagged_parts_its_arrow_its_bow_and_its_sounds(string scene)
    {
        Load(scene);

        var enemyObject = One("enemy");
        var enemy = enemyObject.GetComponent<EnemyController>()!;
        Assert.NotNull(enemyObject.GetComponent<AudioSource>());
        foreach (var part in new[] { "enemyHead", "enemyBody", "enemyLeg" })
        {
            var obj = One(part);
            Assert.True(obj.Transform.IsChildOf(enemyObject.Transform), $"{part} is not a part of the opponent");
            Assert.NotNull(obj.GetComponent<Collider>());
        }
        Assert.Equal("arrow", enemy.arrow!.Tag);
        // The two archers must refer to different arrow objects, so a change made to one archer's
        // arrow does not reach the other's.
        Assert.NotSame(One("Player").GetComponent<PlayerController>()!.arrow, enemy.arrow);
        Assert.True(enemy.enemyShootPosition!.Transform.IsChildOf(enemy.enemyTurnPivot!.Transform));
        Assert.True(enemy.enemyTurnPivot.Transform.IsChildOf(enemyObject.Transform));
        Assert.NotEmpty(enemy.shootSfx);
        Assert.NotEmpty(enemy.hitSfx);
        Assert.DoesNotContain(null, enemy.shootSfx.Concat(enemy.hitSfx));
    }

    /// <summary>
    /// Each row pairs the text stored in the settings with the enum value expected on the built
    /// opponent. The text must match the enum name exactly, including the capital in "Robinhood".
    /// </summary>
    [Theory]
    [InlineData("easy", EnemyController.enemySkillLevels.easy)]
    [InlineData("normal", EnemyController.enemySkillLevels.normal)]
    [InlineData("hard", EnemyController.enemySkillLevels.hard)]
    [InlineData("Robinhood", EnemyController.enemySkillLevels.Robinhood)]
    public void The_opponents_skill_is_the_one_in_the_settings(string setting, EnemyController.enemySkillLevels skill)
    {
        // Set before Load, because the skill is read off the opponent straight after building. The
        // "with" expression makes a changed copy and leaves Defaults as it was.
        GameSettings.Current = GameSettings.Defaults with { OpponentSkill = setting };
        Load("Game");

        Assert.Equal(skill, One("enemy").GetComponent<EnemyController>()!.enemySkill);
    }

    /// <summary>
    /// The rows cover inputs a lenient enum parser could let through: Enum.Parse accepts digits
    /// such as "3" as a value, and would accept "Easy" if told to ignore case. The exception must
    /// also quote the refused name.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("Easy")]
    [InlineData("")]
    public void A_skill_name_that_is_not_a_skill_is_refused_by_name(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => Quiver.Gameplay.Content.Scenes.MatchField.SkillNamed(name));
        Assert.Contains($"\"{name}\" is not a skill", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Rotations about z in degrees. The player's run from 0 up to 90 and the opponent's from 0
    /// down to -74, so the two bows turn in opposite directions from the same zero.
    /// </summary>
    public static TheoryData<string, float> Aims => new()
    {
        { "Player", 0f }, { "Player", 20f }, { "Player", 45f }, { "Player", 70f }, { "Player", 90f },
        { "enemy", 0f }, { "enemy", -55f }, { "enemy", -64f }, { "enemy", -74f },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void Shots_leave_the_bow_clear_of_the_archers_own_body_at_every_aim(string archer, float degrees)
    {
        Load("Game");
        var archerObject = One(archer);
        var (pivot, shootPosition) = archer == "Player"
            ? (archerObject.GetComponent<PlayerController>()!.playerTurnPivot!, archerObject.GetComponent<PlayerController>()!.playerShootPosition!)
            : (archerObject.GetComponent<EnemyController>()!.enemyTurnPivot!, archerObject.GetComponent<EnemyController>()!.enemyShootPosition!);
        // Turns the pivot directly instead of through a controller. The shooting point's position
        // has to be read after this, since it moves with its parent.
        pivot.Transform.Rotation = Angles.FromEuler(0f, 0f, degrees);

        // Looking along z through the point finds the first collider whose outline holds it.
        var at = shootPosition.Transform.Position;
        // The ray runs from z = -5 to z = 15. It has to hit something, so a collider outside the
        // archer must cover the shooting point; a miss fails the test just as hitting the archer's
        // own body does.
        Assert.True(_game.Engine.Physics.Raycast(new Ray(new Vector3(at.X, at.Y, -5f), Vector3.UnitZ), 20f, out var hit));
        Assert.False(hit.Collider.Object.Transform.IsChildOf(archerObject.Transform), $"the shot starts inside '{hit.Collider.Object.Name}'");
        // And the bow points the way the shots go: away from the archer's middle, ahead of the shoulder.
        Assert.True(Vector3.Distance(at, pivot.Transform.Position) > 1f);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_camera_the_rocks_the_backdrops_and_the_portraits_are_in_place(string scene)
    {
        Load(scene);

        var cameraObject = One(Camera.MainCameraTag);
        Assert.Equal(6f, cameraObject.GetComponent<Camera>()!.Size);
        Assert.NotNull(cameraObject.GetComponent<CameraController>());
        Assert.Equal(new Vector3(0f, 0f, -10f), cameraObject.Transform.Position);

        // Sorted by x so that index 0 is the left rock and index 1 the right one, whatever order
        // the scene created them in. The right one must lie beyond 59 + 3 * 8 = 83.
        var rocks = Tagged("rock").OrderBy(r => r.Transform.Position.X).ToArray();
        Assert.Equal(2, rocks.Length);
        Assert.All(rocks, r => Assert.NotNull(r.GetComponent<Collider>()));
        Assert.True(rocks[0].Transform.Position.X < -50f);
        // Beyond where the opponent can stand: at most 59, and 8 further for each of three steps back.
        Assert.True(rocks[1].Transform.Position.X > 59f + 3 * 8f);

        var trailing = _game.Engine.Objects.SelectMany(o => o.Components.OfType<TextureScroller>()).ToArray();
        Assert.True(trailing.Length >= 2);
        Assert.All(trailing, t => Assert.Same(cameraObject, t.cam));
        // Needs at least two different coefficients among the layers; two layers sharing one value
        // would pass the count above but fail here.
        Assert.True(trailing.Select(t => t.coef).Distinct().Count() >= 2, "every layer trails at the same pace: no depth");
        Assert.NotNull(Only<SimpleScroller>().GetComponent<QuadRenderer>());

        // The hunt's badges sit in the view's upper corners, so only the duel shows the fighters' portraits there.
        if (scene != "Game")
        {
            // For the hunt, the absence of the portrait component is itself the check, and the
            // test ends here because the rest reads that component.
            Assert.Empty(_game.Engine.Objects.SelectMany(o => o.Components.OfType<FightLoadManager>()));
            return;
        }
        var portraits = Only<FightLoadManager>();
        Assert.Equal(3, portraits.availableHeadIcons.Length);
        Assert.DoesNotContain(null, portraits.availableHeadIcons);
        Assert.NotNull(portraits.playerIcon!.GetComponent<QuadRenderer>());
        Assert.NotNull(portraits.enemyIcon!.GetComponent<QuadRenderer>());
    }

    [Fact]
    public void The_duel_opens_its_hud_and_has_no_birds()
    {
        Load("Game");

        // Called only for its assertion that exactly one such component exists; the result is not
        // needed.
        Only<GameVsScene>();
        Assert.Empty(_game.Engine.Objects.SelectMany(o => o.Components.OfType<GameHuntScene>()));
        Assert.Empty(_game.Engine.Objects.SelectMany(o => o.Components.OfType<BirdSpawner>()));
    }

    [Fact]
    public void The_hunt_opens_its_hud_and_releases_the_two_kinds_of_bird()
    {
        Load("BirdHunt");

        Only<GameHuntScene>();
        Assert.Empty(_game.Engine.Objects.SelectMany(o => o.Components.OfType<GameVsScene>()));
        var spawner = Only<BirdSpawner>();
        Assert.Equal(2, spawner.birds.Length);
        Assert.All(spawner.birds, b => Assert.Equal("bird", b.Tag));
        // Compares by reference, so listing one bird template twice would fail even though the
        // length and the tags are right.
        Assert.NotSame(spawner.birds[0], spawner.birds[1]);
    }
}
