/*
 * Checks the computer archer on a full ArcherField scene: what it draws at creation, when it may
 * shoot and how one shot unfolds frame by frame. A test that needs special values sets SetUpEnemy
 * first, then calls Load, sets the static match flags in GameController and steps frames. Random
 * draws are checked by loading or shooting many times and testing the range they cover. Timelines
 * are recorded one entry per frame, so frame n is at index n - 1, and the assertions read them
 * afterwards.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using static Quiver.Gameplay.Combat.EnemyController;

namespace Quiver.Gameplay.Tests.Combat.Archers;

/// <summary>The computer archer: its skill, its place, and the timeline of one shot on its turn.</summary>
public sealed class EnemyControllerTests : IDisposable
{
    private readonly ArcherField _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Columns are the skill, the error in degrees on either side of the base angle, and the
    /// highest wind.
    /// </summary>
    public static TheoryData<enemySkillLevels, float, int> Skills => new()
    {
        { enemySkillLevels.easy, 1.5f, 19 },
        { enemySkillLevels.normal, 0.7f, 6 },
        { enemySkillLevels.hard, 0.4f, 2 },
        { enemySkillLevels.Robinhood, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Skills))]
    public void The_skill_sets_the_angle_error_and_a_whole_wind_from_zero_up_to_its_highest_value(enemySkillLevels skill, float error, int highestWind)
    {
        _field.SetUpEnemy = e => e.enemySkill = skill;
        var winds = new List<float>();
        // Both ends of the range have to turn up by chance, so it takes many loads: easy alone has
        // twenty whole values, 0 to 19.
        for (int i = 0; i < 300; i++)
        {
            _field.Load();
            Assert.Equal(error, _field.Enemy.shootAngleError);
            winds.Add(fakeWindPower);
        }

        Assert.All(winds, static w => Assert.Equal(MathF.Round(w), w));
        Assert.Equal(0f, winds.Min());
        Assert.Equal(highestWind, winds.Max());
    }

    /// <summary>
    /// Each range is 61.5 plus or minus the skill's error: easy gives 61.5 - 1.5 = 60 and 61.5 +
    /// 1.5 = 63, Robinhood exactly 61.5.
    /// </summary>
    [Theory]
    [InlineData(enemySkillLevels.easy, 60.0f, 63.0f)]
    [InlineData(enemySkillLevels.normal, 60.8f, 62.2f)]
    [InlineData(enemySkillLevels.hard, 61.1f, 61.9f)]
    [InlineData(enemySkillLevels.Robinhood, 61.5f, 61.5f)]
    public void Every_shot_leaves_within_the_skill_error_of_the_base_angle(enemySkillLevels skill, float lowest, float highest)
    {
        _field.SetUpEnemy = e => e.enemySkill = skill;
        _field.Load();
        GameController.enemysTurn = true;

        var angles = new List<float>();
        // The cap is 3600 frames, one minute of play. If the archer stalls, the loop ends and the
        // count check below fails instead of hanging.
        for (int frame = 0; frame < 60 * 60 && angles.Count < 15; frame++)
        {
            _field.RunFrames(1);
            var shots = _field.Live("EnemyProjectile");
            // Counting works because earlier projectiles stay live, and the newest is taken to be
            // last in the list.
            if (shots.Count == angles.Count) continue;
            angles.Add(shots[^1].GetComponent<MainLauncherController>()!.enemyShootAngle);
            // The shot is over as far as the opponent is concerned: it may shoot again once it is ready.
            GameController.isArrowInScene = false;
        }

        Assert.Equal(15, angles.Count);
        Assert.All(angles, a => Assert.InRange(a, lowest - 1e-4f, highest + 1e-4f));
        // The error is used in full, not shrunk: the spread covers at least half of the allowed width.
        float spread = angles.Max() - angles.Min();
        // For easy the spread must reach 1.5 of the 3 degrees allowed; for Robinhood both sides
        // are 0.
        Assert.True(spread >= (highest - lowest) / 2f, $"spread {spread} within {lowest}..{highest}");
        foreach (var a in angles) Assert.Contains("Final enemy shoot angle: " + Formatting.Text(a), _field.Run.Infos);
    }

    [Fact]
    public void A_skill_outside_the_table_keeps_the_scene_error_and_the_wind_of_the_previous_match()
    {
        // The wind is static, so it outlives a scene. Set before Load, it shows whether the load
        // overwrites it.
        fakeWindPower = 7f;
        _field.SetUpEnemy = static e =>
        {
            e.enemySkill = (enemySkillLevels)9;
            e.shootAngleError = 5f;
        };

        _field.Load();

        Assert.Equal(5f, _field.Enemy.shootAngleError);
        Assert.Equal(7f, fakeWindPower);
    }

    [Fact]
    public void The_opponent_places_itself_at_a_whole_x_from_15_to_59_keeping_its_height_and_depth()
    {
        var xs = new List<float>();
        for (int i = 0; i < 500; i++)
        {
            _field.Load();
            var position = _field.Enemy.Transform.Position;
            Assert.Equal(ArcherField.EnemyPlacement.Y, position.Y);
            Assert.Equal(ArcherField.EnemyPlacement.Z, position.Z);
            xs.Add(position.X);
        }

        Assert.All(xs, static x => Assert.Equal(MathF.Round(x), x));
        Assert.Equal(15f, xs.Min());
        Assert.Equal(59f, xs.Max());
    }

    [Fact]
    public void One_turn_readies_after_2_s_claims_the_shot_about_2_s_before_firing_and_snaps_back_1_5_s_after()
    {
        _field.Load();
        GameController.enemysTurn = true;

        var claimed = new List<bool>();
        var pivot = new List<float>();
        var muzzle = new List<Vector3>();
        var fired = new List<int>();
        // Where the projectile stood when it appeared: it launches itself from its own first frame on.
        var placed = (Position: Vector3.Zero, Rotation: Quaternion.Identity);
        // 420 frames are 7 s: about 2 s to get ready, 2 s to prepare the shot and 2 s to be ready
        // again, with a second to spare.
        for (int frame = 1; frame <= 420; frame++)
        {
            _field.RunFrames(1);
            claimed.Add(GameController.isArrowInScene);
            pivot.Add(_field.EnemyPivotAngle);
            muzzle.Add(_field.EnemyMuzzle.Transform.Position);
            var shots = _field.Live("EnemyProjectile");
            // fired does not yet hold this frame's count, so the placement is stored only on the
            // first frame with a projectile.
            if (shots.Count == 1 && !fired.Contains(1)) placed = (shots[0].Transform.Position, shots[0].Transform.Rotation);
            fired.Add(shots.Count);
        }

        // Frame 1 is the first frame; the opponent is ready 2 s (120 frames) later and starts at once.
        int claim = claimed.IndexOf(true) + 1;
        // If nothing was claimed, IndexOf gives -1 and claim is 0, which fails here.
        Assert.InRange(claim, 121, 123);
        int shot = fired.IndexOf(1) + 1;
        // 0.95 s of waiting and about 1 s of aiming: roughly 2 s in which the shot is claimed but not there.
        Assert.InRange(shot - claim, 114, 120);
        Assert.Equal(1, fired[^1]);

        // This archer turns to negative degrees, so the angle may only fall or stay while it aims.
        // Index f is frame f + 1, compared with the frame before it.
        for (int f = claim; f < shot - 1; f++) Assert.True(pivot[f] <= pivot[f - 1], $"frame {f + 1}");
        float target = pivot[shot - 1];
        Assert.Equal(MathF.Round(target), target, 3);
        Assert.InRange(target, -74f, -55f);

        var projectile = Assert.Single(_field.Live("EnemyProjectile"));
        var launcher = projectile.GetComponent<MainLauncherController>()!;
        Assert.Equal(1, launcher.ownerID);
        // Index shot - 1 is the frame of the shot itself: the pivot has stopped by then, so the
        // muzzle read after the frame still matches the projectile.
        Assert.True(Vector3.Distance(muzzle[shot - 1], placed.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(Angles.FromEuler(0f, 0f, -45f), placed.Rotation)) > 0.99999f);
        Assert.Same(projectile, _field.Director.targetToFollow);
        Assert.Contains("Enemy Fired!", _field.Run.Infos);
        Assert.Contains("Final enemy shoot angle: " + Formatting.Text(launcher.enemyShootAngle), _field.Run.Infos);

        // The body snaps (no easing) back to level 1.5 s (90 frames) after the shot.
        Assert.Equal(target, pivot[shot + 88 - 1], 3);
        // Frames 89 and 90 are left open for rounding in the timer; by frame 91 the angle must be
        // exactly 0.
        Assert.Equal(0f, pivot[shot + 91 - 1]);
        // Ready again 2 s after the shot, but the shot is still in the air, so nothing more is fired.
        Assert.True(_field.Enemy.canShoot);
        Assert.Empty(_field.Run.Errors);
    }

    /// <summary>
    /// Stepping needs both flags; the other two rows drop one each and must claim the shot at once.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void After_a_hit_the_opponent_waits_2_s_then_steps_back_4_to_8_units_in_about_1_s_before_aiming(bool moveAfterEachHit, bool gotLastHit, bool steps)
    {
        _field.SetUpEnemy = e => e.moveAfterEachHit = moveAfterEachHit;
        _field.Load();
        _field.Enemy.gotLastHit = gotLastHit;
        GameController.enemysTurn = true;
        // Taken after Load, because the archer's place is drawn anew each time.
        float x0 = _field.Enemy.Transform.Position.X;

        var xs = new List<float>();
        var claimed = new List<bool>();
        int begin = 0;
        for (int frame = 1; frame <= 360; frame++)
        {
            bool wasReady = _field.Enemy.canShoot;
            _field.RunFrames(1);
            // With no step to take, this is also the claim frame; otherwise the archer is busy
            // from here on but claims the shot only after moving.
            if (wasReady && !_field.Enemy.canShoot) begin = frame;
            xs.Add(_field.Enemy.Transform.Position.X);
            claimed.Add(GameController.isArrowInScene);
        }

        Assert.InRange(begin, 121, 123);
        int claim = claimed.IndexOf(true) + 1;
        if (!steps)
        {
            Assert.Equal(begin, claim);
            Assert.All(xs, x => Assert.Equal(x0, x));
            return;
        }

        // Still for 2 s, then about a second of moving, then the shot is claimed.
        for (int f = begin; f < begin + 119; f++) Assert.Equal(x0, xs[f - 1]);
        // 120 frames of waiting plus about 60 of moving make 180.
        Assert.InRange(claim - begin, 178, 183);
        float step = xs[claim - 1] - x0;
        Assert.Equal(MathF.Round(step), step, 3);
        Assert.InRange(step, 4f, 8f);
        for (int f = begin + 120; f < claim; f++) Assert.True(xs[f - 1] >= xs[f - 2], $"frame {f}");
        // The step uses up the flag, so one hit causes one step.
        Assert.False(_field.Enemy.gotLastHit);
    }

    /// <summary>
    /// Each row breaks exactly one condition of the state that lets it shoot: started, not
    /// finished, its turn, nothing in flight, shooting not stopped.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, false)]
    [InlineData(true, true, true, false, false)]
    [InlineData(true, false, false, false, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, false, true, false, true)]
    public void The_opponent_shoots_only_on_its_free_turn_of_a_running_match(bool started, bool finished, bool enemysTurn, bool arrowInScene, bool noMoreShooting)
    {
        _field.Load();
        ArcherField.SetMatch(started, playersTurn: !enemysTurn, enemysTurn, finished, arrowInScene, noMoreShooting);

        // 5 s, longer than the roughly 4 s in which a shot would otherwise leave.
        _field.RunFrames(300);

        Assert.Empty(_field.Live("EnemyProjectile"));
        Assert.DoesNotContain("Enemy Fired!", _field.Run.Infos);
        Assert.Equal(arrowInScene, GameController.isArrowInScene);
        Assert.Equal(0f, _field.EnemyPivotAngle);
        // Being ready shows that the match state held it back, not the 2 s wait.
        Assert.True(_field.Enemy.canShoot);
    }

    [Fact]
    public void In_the_hunt_the_opponent_switches_itself_off_at_creation_and_never_shoots()
    {
        using var field = new ArcherField(gameMode: 2);
        field.SetUpEnemy = static e => e.enemyHealth = 70;
        field.Load();
        GameController.enemysTurn = true;

        field.RunFrames(300);

        Assert.False(field.Enemy.Object.ActiveSelf);
        Assert.Null(field.Engine.FindWithTag("enemy"));
        Assert.Equal(70, field.Enemy.enemyCurrentHealth);
        Assert.False(field.Enemy.canShoot);
        Assert.False(GameController.isArrowInScene);
        Assert.Empty(field.Live("EnemyProjectile"));
    }
}
