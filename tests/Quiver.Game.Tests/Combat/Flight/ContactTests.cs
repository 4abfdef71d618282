/*
 * Checks what a projectile does when it touches the ground, an archer, a bird or plain scenery:
 * whether the contact is handled, what it costs, how the shot ends and who gets the turn. Tests
 * fire through Field.Shoot, run frames until stopUpdate is set or the object is gone, then read
 * health, effects, parent and log lines. Start heights and speeds are picked so that a contact
 * falls on a known side of the launcher's time limits; changing one means working out the timing
 * again. The damage value and the GameController flags are static, so the order in which shots are
 * created matters.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Tests.Hunt;

namespace Quiver.Gameplay.Tests.Combat.Flight;

public class ContactTests
{
    /// <summary>
    /// A stopped shot is out of the physics altogether: kinematic, without gravity and with its
    /// colliders off, so it can neither drift nor report another contact.
    /// </summary>
    private static void AssertStopped(MainLauncherController shot)
    {
        var body = shot.Object.GetComponent<RigidBody>()!;
        Assert.True(shot.stopUpdate);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.All(shot.Object.Components.OfType<Collider>(), c => Assert.False(c.Enabled));
        Assert.False(shot.trailFx!.ActiveSelf);
    }

    private static void AssertFlying(MainLauncherController shot)
    {
        var body = shot.Object.GetComponent<RigidBody>()!;
        Assert.False(shot.stopUpdate);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
    }

    /// <summary>
    /// The last two columns say whose health line must be in the log. Owner 0 passes the turn to
    /// the opponent and owner 1 to the player; with owner 2 the shot stops in the same way but
    /// neither line appears.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    public void A_landing_stops_the_shot_and_hands_the_turn_to_the_side_that_did_not_shoot(int owner, bool opponentsTurn, bool playersTurn)
    {
        using var field = new Field();
        // Owner 1 launches by angle, aimed at the player; from behind him its shot is a lob that lands on open ground.
        var shot = owner == 1
            ? field.Shoot(field.Arrow, new Vector3(-4f, 2f, 0f), owner, angle: 85f)
            : field.Shoot(field.Arrow, new Vector3(3f, 1f, 0f), owner, impulse: new Vector3(3f, 2f, 0f));

        field.RunUntil(() => shot.stopUpdate, 600, "the shot coming to rest");

        AssertStopped(shot);
        Assert.False(GameController.isArrowInScene);
        // The arrow's box is 0.8 long and 0.1 high, so its centre rests at about 0.05 when flat
        // and 0.4 when standing on its tip; the range covers both.
        Assert.InRange(shot.Transform.Position.Y, -0.1f, 0.5f);
        // A landed shot hangs on nothing, unlike one that hits an archer and becomes a child of
        // the part it struck.
        Assert.Null(shot.Transform.Parent);
        Assert.Equal(opponentsTurn, field.TurnHandedTo(Side.Enemy));
        Assert.Equal(playersTurn, field.TurnHandedTo(Side.Player));
        Assert.Equal(100, field.Opponent.enemyCurrentHealth);
        Assert.Equal(100, field.PlayerArcher.playerCurrentHealth);
        Assert.Empty(field.Named("BloodFX"));
        Assert.Empty(field.Named("Explosion"));

        // An arrow on the ground stays where it fell.
        field.RunFrames(60);
        Assert.True(shot.Object.Exists);
    }

    [Fact]
    public void A_bomb_that_lands_explodes_where_it_touched_and_is_gone_a_moment_later()
    {
        using var field = new Field();
        var shot = field.Shoot(field.Bomb, new Vector3(3f, 1f, 0f), 0, impulse: new Vector3(3f, 2f, 0f));

        field.RunUntil(() => shot.stopUpdate, 600, "the shot coming to rest");

        Assert.False(GameController.isArrowInScene);
        Assert.True(field.TurnHandedTo(Side.Enemy));
        var explosion = Assert.Single(field.Named("Explosion"));
        Assert.Equal(-1.5f, explosion.Transform.Position.Z, 2);
        // The bomb's radius is 0.2, so its centre is about 0.2 up when it touches. A height near
        // zero shows that the effect is placed at the point of contact and not at the centre.
        Assert.InRange(explosion.Transform.Position.Y, -0.05f, 0.05f);
        Assert.Equal(shot.Transform.Position.X, explosion.Transform.Position.X, 1);
        Assert.Equal(Quaternion.Identity, explosion.Transform.Rotation);
        // The bomb outlives the frame in which it stops and is removed during the next one.
        Assert.True(shot.Object.Exists);
        field.RunFrames(1);
        Assert.False(shot.Object.Exists);
    }

    /// <summary>
    /// The arrow meets all three parts at the same cost of 25, so damage that depended on the part
    /// would show; one part each is enough for the other kinds.
    /// </summary>
    public static TheoryData<string, string, int> PartsAndKinds => new()
    {
        { "Head", "arrow", 25 },
        { "Body", "arrow", 25 },
        { "Leg", "arrow", 25 },
        { "Head", "axe", 30 },
        { "Body", "bomb", 20 },
    };

    [Theory]
    [MemberData(nameof(PartsAndKinds))]
    public void A_hit_on_the_opponent_costs_the_kind_s_damage_whatever_the_part_and_sticks_or_explodes(string part, string kind, int damage)
    {
        using var field = new Field();
        var template = kind switch { "arrow" => field.Arrow, "axe" => field.Axe, _ => field.Bomb };
        var target = field.Part(Side.Enemy, part);
        // 25 units/s from 5 units off: past the check delay, and the drop on the way (about 0.15) is allowed for.
        var shot = field.Shoot(template, new Vector3(15f, target.Position.Y + 0.15f, 0f), 0, impulse: new Vector3(25f, 0f, 0f));

        field.RunUntil(() => shot.stopUpdate, 600, "the shot coming to rest");

        Assert.Equal(100 - damage, field.Opponent.enemyCurrentHealth);
        Assert.True(field.Opponent.gotLastHit);
        Assert.True(field.HitSoundAskedOf(Side.Enemy));
        Assert.Equal(100, field.PlayerArcher.playerCurrentHealth);
        Assert.False(field.TurnHandedTo(Side.Player));
        Assert.False(GameController.isArrowInScene);
        AssertStopped(shot);
        Assert.Same(target, shot.Transform.Parent);

        var effect = Assert.Single(field.Named(kind == "bomb" ? "Explosion" : "BloodFX"));
        var at = effect.Transform.Position;
        Assert.InRange(at.Z, -1.6f, -1.4f);
        // The part's box is 0.5 wide, so the face turned to the shot is at EnemyX - 0.25, the
        // middle of this range.
        Assert.InRange(at.X, Field.EnemyX - 0.3f, Field.EnemyX - 0.2f);
        Assert.InRange(at.Y, target.Position.Y - 0.3f, target.Position.Y + 0.3f);

        if (kind == "bomb")
        {
            field.RunFrames(1);
            Assert.False(shot.Object.Exists);
            return;
        }
        // Stuck: it moves with the opponent when the opponent moves.
        var before = shot.Transform.Position;
        // Moving the root carries its parts along, and the shot with them, because its parent is
        // the part.
        field.Enemy.Transform.Position += new Vector3(5f, 0f, 0f);
        field.RunFrames(1);
        Assert.True(Vector3.Distance(before + new Vector3(5f, 0f, 0f), shot.Transform.Position) < 1e-4f);
        // The blood goes 1.5 s (90 frames) after the frame of the hit.
        field.RunFrames(88);
        // One frame ran after the move and 88 more here, 89 since the hit, so the blood is in its
        // last frame.
        Assert.True(effect.Exists);
        field.RunFrames(1);
        Assert.False(effect.Exists);
        Assert.True(shot.Object.Exists);
    }

    [Theory]
    [InlineData(Side.Player)]
    [InlineData(Side.Enemy)]
    public void A_shot_that_falls_back_on_its_own_shooter_hurts_the_shooter_and_hands_the_turn_through_it(Side shooter)
    {
        using var field = new Field();
        var head = field.Part(shooter, "Head");
        // The head's box reaches 0.25 above its centre. Starting 1 above keeps the arrow clear of
        // it at launch, so the contact comes from the fall.
        var above = head.Position + new Vector3(0f, 1f, 0f);
        // The player's straight-up impulse, or the opponent's launch at 90°: both come back down on the same head.
        var shot = shooter == Side.Player
            ? field.Shoot(field.Arrow, above, 0, impulse: new Vector3(0f, 4f, 0f))
            : field.Shoot(field.Arrow, above, 1, angle: 90f);

        field.RunUntil(() => shot.stopUpdate, 400, "the shot coming to rest");

        Assert.Same(head, shot.Transform.Parent);
        Assert.False(GameController.isArrowInScene);
        Assert.Single(field.Named("BloodFX"));
        if (shooter == Side.Player)
        {
            Assert.Equal(75, field.PlayerArcher.playerCurrentHealth);
            Assert.Equal(100, field.Opponent.enemyCurrentHealth);
            Assert.True(field.HitSoundAskedOf(Side.Player));
            // A landing would have written the other side's health line at once; after a hit on
            // the shooter that line must be missing.
            Assert.False(field.TurnHandedTo(Side.Enemy));
        }
        else
        {
            Assert.Equal(75, field.Opponent.enemyCurrentHealth);
            Assert.Equal(100, field.PlayerArcher.playerCurrentHealth);
            Assert.True(field.HitSoundAskedOf(Side.Enemy));
            Assert.False(field.TurnHandedTo(Side.Player));
        }
    }

    [Theory]
    [InlineData(0.02f, false, 6)]
    [InlineData(0.6f, false, 18)]
    [InlineData(0.02f, true, 29)]
    public void A_contact_within_the_check_delay_counts_only_if_it_still_touches_once_the_delay_is_over(float height, bool lifted, int handledAround)
    {
        using var field = new Field();
        // A sphere of radius 0.2 falling at 1 unit/s from just above the ground touches it within 0.1 s of its first
        // frame and lies there: handled as the delay ends. From 0.6 higher it touches after about 0.3 s. Lifted off
        // the ground right after that early touch, it is handled only when it comes down again.
        var shot = field.Shoot(field.Axe, new Vector3(5f, 0.2f + height, 0f), 0, impulse: new Vector3(0f, -1f, 0f));
        bool early = height < 0.1f;
        // Counts the log afresh at each call, so it serves both as the condition to wait for and
        // as the final total.
        int CantCheck() => field.Game.Infos.Count(l => l == "Can't check for collision at this moment!");
        if (lifted)
        {
            field.RunUntil(() => CantCheck() > 0, 6, "the early contact set aside");
            shot.Transform.Position += new Vector3(0f, 1f, 0f);
            shot.Object.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        }

        // A fall of 1 unit from rest takes about 0.45 s, or 27 frames. The 2 added stand for the
        // frames run before the lift, which gives the 29 expected in the third case.
        int frames = field.RunUntil(() => shot.stopUpdate, 120, "the shot coming to rest") + (lifted ? 2 : 0);

        Assert.InRange(frames, handledAround - 3, handledAround + 3);
        // The early contact is reported once, however many frames the shot goes on lying there.
        Assert.Equal(early ? 1 : 0, CantCheck());
        Assert.False(GameController.isArrowInScene);
        Assert.True(field.TurnHandedTo(Side.Enemy));
        AssertStopped(shot);
        field.RunFrames(60);
        // Exactly one health line after another second shows that the turn was handed over once
        // and not again while the shot lay still.
        Assert.Single(field.Game.Infos, static l => l.StartsWith("enemyCurrentHealth: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Falling from the step takes about 16 frames. With 0 frames on the step the ground is touched
    /// some 0.27 s after the first contact, inside the half second, and is ignored. With 24 it is
    /// touched after about 40 frames, 0.67 s, and is handled.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(24, true)]
    public void A_second_contact_within_half_a_second_of_the_first_is_not_handled(int framesOnTheStep, bool handled)
    {
        // Declared outside the lambda because the scene is built inside the Field constructor,
        // while the test needs the step later to switch it off.
        SceneObject? step = null;
        using var field = new Field(alsoBuild: engine =>
        {
            // A step of scenery with no tag of the list: touching it only holds the shot for half a second.
            step = engine.CreateObject("step");
            step.Transform.Position = new Vector3(5f, 0.3f, 0f);
            step.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
        });
        // The step's top is at 0.35, so the shot, of radius 0.2, touches it with its centre at
        // 0.55. That fall of 0.45 takes about 13 frames, long enough for the contact not to be set
        // aside as too early.
        var shot = field.Shoot(field.Axe, new Vector3(5f, 1f, 0f), 0, impulse: new Vector3(0f, -1f, 0f));
        field.RunUntil(() => shot.isChecking, 600, "the shot handling a contact");
        Assert.False(shot.stopUpdate);

        // Take the step away; the shot falls its last 0.35 units (about 0.27 s) to the ground.
        field.RunFrames(framesOnTheStep);
        step!.SetActive(false);
        field.RunFrames(30);

        Assert.Equal(handled, shot.stopUpdate);
        Assert.Equal(!handled, GameController.isArrowInScene);
        Assert.Equal(handled, field.TurnHandedTo(Side.Enemy));
        // The shot lies on the ground in both cases, its centre one radius up; what differs is
        // whether the launcher took notice.
        Assert.InRange(shot.Transform.Position.Y, 0.15f, 0.25f);
        Assert.DoesNotContain("Can't check for collision at this moment!", field.Game.Infos);

        // A shot that was held lies on the ground unhandled: its contact with it has been reported already.
        field.RunFrames(60);
        Assert.Equal(handled, shot.stopUpdate);
    }

    [Fact]
    public void Damage_is_that_of_the_kind_created_last_whichever_projectile_hits()
    {
        using var field = new Field();
        var axe = field.Shoot(field.Axe, new Vector3(15f, field.Part(Side.Enemy, "Body").Position.Y + 0.15f, 0f), 0,
            impulse: new Vector3(25f, 0f, 0f));
        // No frame has run since the copy was made, so the shared value is set during creation and
        // not at launch.
        Assert.Equal(30, MainLauncherController.damage);
        // An arrow made while the axe flies (falling far from anything) sets the shared damage to its own.
        field.Shoot(field.Arrow, new Vector3(-40f, 5f, 0f), 0);
        Assert.Equal(25, MainLauncherController.damage);

        field.RunUntil(() => axe.stopUpdate, 600, "the axe coming to rest");

        // The axe strikes, yet 25 is taken and not its own 30: damage is read at the hit, after
        // the arrow has overwritten it.
        Assert.Equal(75, field.Opponent.enemyCurrentHealth);
    }

    [Theory]
    [InlineData(MasterWeaponManager.arrowTypes.Arrow, 25)]
    [InlineData(MasterWeaponManager.arrowTypes.Grenade, 35)]
    [InlineData(MasterWeaponManager.arrowTypes.Sword, 50)]
    [InlineData(MasterWeaponManager.arrowTypes.Axe, 30)]
    [InlineData(MasterWeaponManager.arrowTypes.Bomb, 20)]
    [InlineData((MasterWeaponManager.arrowTypes)9, 30)]
    public void Each_kind_sets_the_shared_damage_at_creation_and_an_unknown_kind_leaves_it(MasterWeaponManager.arrowTypes kind, int expected)
    {
        using var field = new Field();
        // Puts a known 30 in the shared field first, so the unknown kind 9 has a value to leave in
        // place.
        field.Shoot(field.Axe, new Vector3(-40f, 5f, 0f), 0);
        // The kind is changed on the template before the copy is made, because the launcher reads
        // it as the copy is created.
        field.Arrow.arrowType = kind;

        field.Shoot(field.Arrow, new Vector3(-30f, 5f, 0f), 0);

        Assert.Equal(expected, MainLauncherController.damage);
    }

    [Fact]
    public void A_hunt_shot_that_touches_a_bird_kills_it_goes_itself_and_frees_the_next_shot()
    {
        using var field = new Field(gameMode: 2, archerColliders: false);
        GameController.birdsHit = 0;
        GameController.gameTimer = 60f;
        var template = BirdKit.Template("bird");
        // A bird that stays put lets the shot's path be worked out beforehand; the speed is set
        // before the bird is released from the template.
        template.birdSpeed = 0f;
        var bird = BirdKit.Release(field.Engine, template, new Vector3(3f, 4f, 0.1f));
        // The 4 units to the bird take about 0.2 s at this speed. The shot drops about 0.2 on the
        // way, from 4.1 to 3.9, which still meets the bird at 4.
        var shot = field.Shoot(field.Axe, new Vector3(-1f, 4.1f, 0f), 0, impulse: new Vector3(20f, 0f, 0f));

        // Waits for removal and not for stopUpdate, since a shot that kills a bird does not stay
        // in the scene.
        field.RunUntil(() => !shot.Object.Exists, 600, "the shot's removal");

        Assert.Equal(1, GameController.birdsHit);
        // The kill adds 3 seconds to the 60 set above.
        Assert.Equal(63f, GameController.gameTimer);
        Assert.False(GameController.isArrowInScene);
        Assert.Single(field.Named("FeatherFX"));
        Assert.False(bird.Object.GetComponent<QuadRenderer>()!.Enabled);
        Assert.Empty(field.ErrorsOf("MainLauncherController"));
        Assert.Empty(field.ErrorsOf("BirdsController"));
    }
}
