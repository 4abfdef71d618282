/*
 * Follows projectiles from launch to removal: the opponent's aimed and wind-blown shots, how
 * arrows, axes and bombs turn in the air, and the limits of time and depth that end a shot. A test
 * builds a Field, adjusts the projectile template or the world, calls Shoot with an owner (0 the
 * player, 1 the opponent) and steps frames until something happens. Owner 1 is launched from an
 * angle, the others here from an impulse. Changes to the template's mass, tag or gravity have to
 * come before Shoot, which makes the shot from it.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Combat.Flight;

public class LaunchTests
{
    private static readonly Quaternion OpponentTilt = Angles.FromEuler(0f, 0f, -45f);

    /// <summary>
    /// Expected gains in x speed: 10 × 0.02 / 1 = 0.2, 10 × 0.02 / 2 = 0.1 and 19 × 0.02 / 0.09 ≈
    /// 4.22. The light third case would expose a push that ignored the mass.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(10f, 2f)]
    [InlineData(19f, 0.09f)]
    public void The_opponent_s_wind_is_one_physics_step_s_push_on_top_of_its_aimed_launch(float wind, float mass)
    {
        var from = new Vector3(19.4f, 2.6f, 0f);
        // Builds a fresh field for each call, so the calm and windy shots differ in nothing but
        // the wind. The wind is a static value and is set after the field is built and before the
        // shot is made.
        Vector3 VelocityAfterSixFrames(float push)
        {
            using var field = new Field(archerColliders: false);
            EnemyController.fakeWindPower = push;
            field.Arrow.Object.GetComponent<RigidBody>()!.Mass = mass;
            var shot = field.Shoot(field.Arrow, from, 1, angle: 61.5f, rotation: OpponentTilt);
            field.RunFrames(6);
            return shot.Object.GetComponent<RigidBody>()!.Velocity;
        }

        var calm = VelocityAfterSixFrames(0f);
        var windy = VelocityAfterSixFrames(wind);

        Assert.Equal(wind * 0.02f / mass, windy.X - calm.X, 3);
        Assert.Equal(calm.Y, windy.Y, 4);
        // Without wind it leaves up and towards the player at its angle.
        Assert.Equal(61.5f, MathF.Atan2(calm.Y + 9.81f * 0.1f, -calm.X) * Angles.RadToDeg, 2);
    }

    public static TheoryData<float, float, float, float> Aims => new()
    {
        // The opponent's x, the height it shoots from, the player's height, gravity.
        { 15f, 2.6f, 0f, -9.81f },
        { 30f, 2.6f, 0f, -9.81f },
        { 59f, 2.6f, 0f, -9.81f },
        { 66f, 2.6f, 0f, -9.81f },
        { 30f, 1.0f, 3f, -9.81f },
        { 45f, 6.0f, 0f, -9.81f },
        { 30f, 2.6f, 0f, -4f },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void With_no_error_and_no_wind_the_opponent_s_shot_hits_the_player_s_body_from_anywhere(float enemyX, float muzzleY, float playerY, float gravity)
    {
        using var field = new Field();
        // Gravity and both archers' places are set before the shot is made, because the launch is
        // worked out from them.
        field.Engine.Physics.Gravity = new Vector3(0f, gravity, 0f);
        field.Enemy.Transform.Position = new Vector3(enemyX, 0f, 0f);
        field.Player.Transform.Position = new Vector3(0f, playerY, 0f);
        var shot = field.Shoot(field.Arrow, new Vector3(enemyX - 0.6f, muzzleY, 0f), 1, angle: 61.5f, rotation: OpponentTilt);

        field.RunUntil(() => shot.stopUpdate, 900, "the shot coming to rest");

        // Aimed at the middle of the body, coming down steeply: it sticks in the body or, tip first, the head.
        Assert.Contains(shot.Transform.Parent, new[] { field.Part(Side.Player, "Body"), field.Part(Side.Player, "Head") });
        // Body and head must cost the same here: 25 off a full 100, whichever of the two the arrow
        // sticks in.
        Assert.Equal(75, field.PlayerArcher.playerCurrentHealth);
        Assert.True(field.TurnHandedTo(Side.Player));
    }

    [Fact]
    public void Behind_the_player_the_opponent_s_shot_is_a_lob_of_about_its_distance()
    {
        using var field = new Field(archerColliders: false);
        var shot = field.Shoot(field.Arrow, new Vector3(-10f, 1f, 0f), 1, angle: 61.5f, rotation: OpponentTilt);

        field.RunUntil(() => shot.stopUpdate, 900, "the shot coming to rest");

        // Away from the player, towards −x, landing roughly its distance further on.
        Assert.InRange(shot.Transform.Position.X, -22f, -17f);
        Assert.True(field.TurnHandedTo(Side.Player));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_arrow_in_flight_points_its_tip_along_its_velocity(int owner)
    {
        using var field = new Field(archerColliders: false);
        var shot = owner == 1
            ? field.Shoot(field.Arrow, new Vector3(10f, 2f, 0f), 1, angle: 70f, rotation: OpponentTilt)
            : field.Shoot(field.Arrow, new Vector3(3f, 1f, 0f), owner, impulse: new Vector3(8f, 6f, 0f),
                rotation: Angles.FromEuler(0f, 180f, -30f));
        var body = shot.Object.GetComponent<RigidBody>()!;

        for (int frame = 0; frame < 40; frame++)
        {
            field.RunFrames(1);
            // The arrow is modelled with its tip towards local −x. A dot product above 0.999 keeps
            // the tip within about 2.6 degrees of the flight direction.
            var tip = shot.Transform.TransformDirection(-Vector3.UnitX);
            Assert.True(Vector3.Dot(tip, Vector3.Normalize(body.Velocity)) > 0.999f, $"frame {frame}: tip {tip}, velocity {body.Velocity}");
        }
        Assert.Equal(shot.v, body.Velocity);
    }

    [Fact]
    public void A_projectile_of_no_known_owner_is_neither_launched_nor_turned()
    {
        using var field = new Field(archerColliders: false);
        var turned = Angles.FromEuler(0f, 0f, 30f);
        var shot = field.Shoot(field.Arrow, new Vector3(3f, 5f, 0f), 7, impulse: new Vector3(8f, 6f, 0f), angle: 60f, rotation: turned);

        field.RunFrames(10);

        var body = shot.Object.GetComponent<RigidBody>()!;
        // No sideways speed means the impulse was not applied; the downward speed checked next
        // comes from gravity alone, so the body is live but was not launched.
        Assert.Equal(0f, body.Velocity.X);
        Assert.True(body.Velocity.Y < 0f);
        Assert.True(Quaternion.Dot(turned, shot.Transform.Rotation) > 0.99999f);
    }

    [Theory]
    [InlineData("axe", 500f)]
    [InlineData("bomb", 150f)]
    public void Axes_and_bombs_spin_with_the_time_since_the_scene_was_loaded_and_stop_at_impact(string kind, float degreesPerSecond)
    {
        using var field = new Field(archerColliders: false);
        // The scene is loaded anew half a second into the run, so its time and the game time differ.
        field.RunFrames(30);
        // Half a second of difference would put the angle off by 250 degrees for the axe and 75
        // for the bomb, so a spin driven by game time fails at the first frame.
        field.Engine.Scenes.LoadNow("Field");
        var shot = field.Shoot(kind == "axe" ? field.Axe : field.Bomb, new Vector3(3f, 1f, 0f), 0, impulse: new Vector3(3f, 4f, 0f));

        for (int frame = 0; frame < 20; frame++)
        {
            field.RunFrames(1);
            var angles = shot.Transform.EulerAngles;
            // The angle follows from the clock and is not added up frame by frame: one second
            // after loading, an axe stands at 500 − 360 = 140 degrees and a bomb at 150.
            float expected = Angles.Wrap360(field.Engine.Time.SinceSceneLoaded * degreesPerSecond);
            float off = MathF.Abs(angles.Z - expected);
            // Compares around the circle: 359.99 against 0.01 differs by 359.98, which counts as
            // 0.02.
            Assert.True(MathF.Min(off, 360f - off) < 0.05f, $"frame {frame}: z {angles.Z}, expected {expected}");
            Assert.Equal(180f, angles.Y, 2);
        }

        field.RunUntil(() => shot.stopUpdate, 600, "the shot coming to rest");
        var atImpact = shot.Transform.Rotation;
        field.RunFrames(10);
        Assert.Equal(atImpact, shot.Transform.Rotation);
    }

    [Theory]
    [InlineData("arrow", 0)]
    [InlineData("arrow", 1)]
    [InlineData("dart", 0)]
    [InlineData("dart", 1)]
    public void A_shot_is_removed_45_seconds_after_its_first_frame_and_its_turn_is_handed_on_exactly_once(string tag, int owner)
    {
        using var field = new Field(archerColliders: false);
        // An arrow lands and hands the turn on; a projectile of no kind the contacts know, here one that floats, keeps
        // its turn open until it is removed.
        bool dart = tag == "dart";
        field.Arrow.Object.Tag = tag;
        field.Arrow.Object.GetComponent<RigidBody>()!.UseGravity = !dart;
        var shot = field.Shoot(field.Arrow, new Vector3(3f, 1f, 0f), owner, impulse: dart ? Vector3.Zero : new Vector3(3f, 2f, 0f), angle: 89.9f);
        // A hand-over is counted by the log line that starts with the next side's health, so a
        // turn passed twice shows as two lines.
        var next = owner == 0 ? "enemyCurrentHealth: " : "playerCurrentHealth: ";
        int HandOvers() => field.Game.Infos.Count(l => l.StartsWith(next, StringComparison.Ordinal));
        field.RunFrames(1);
        double firstFrame = field.Engine.Time.GameTimeExact;

        // An arrow has handed its turn on long before, at landing, so only its removal ends the
        // run. The dart may be stopped at its hand-over, which is why one more frame runs before
        // the final check that the object is gone.
        int frames = field.RunUntil(() => !shot.Object.Exists || (dart && HandOvers() > 0), 3000, "the shot's removal or its hand-over");

        Assert.Equal(45.0, field.Engine.Time.GameTimeExact - firstFrame, 1);
        // 45 seconds at 60 frames a second.
        Assert.Equal(2700, frames);
        Assert.False(GameController.isArrowInScene);
        Assert.Equal(1, HandOvers());
        field.RunFrames(1);
        Assert.False(shot.Object.Exists);
    }

    [Theory]
    [InlineData(0, Side.Enemy)]
    [InlineData(1, Side.Player)]
    public void A_shot_that_falls_below_y_minus_8_is_removed_and_still_hands_the_turn_on(int owner, Side next)
    {
        using var field = new Field(archerColliders: false);
        // Beyond the end of the ground.
        var shot = field.Shoot(field.Arrow, new Vector3(150f, 0f, 0f), owner, impulse: new Vector3(0f, 1f, 0f), angle: 90f);
        float before = 0f;
        float at = 0f;

        // The condition doubles as a recorder: whenever it is checked, the last height moves to
        // before and the new one to at. When the shot goes, the two lie on either side of −8.
        field.RunUntil(() =>
        {
            before = at;
            at = shot.Transform.Position.Y;
            return !shot.Object.Exists;
        }, 600, "the shot's fall past the bottom");

        Assert.True(before >= -8f);
        Assert.True(at < -8f);
        Assert.False(GameController.isArrowInScene);
        Assert.True(field.TurnHandedTo(next));
        Assert.False(field.TurnHandedTo(next == Side.Enemy ? Side.Player : Side.Enemy));
    }
}
