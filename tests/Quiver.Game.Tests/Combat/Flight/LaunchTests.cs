using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Combat.Flight;

public class LaunchTests
{
    private static readonly Quaternion OpponentTilt = Angles.FromEuler(0f, 0f, -45f);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(10f, 2f)]
    public void The_opponent_s_launch_speed_follows_its_distance_and_angle_and_the_wind_is_one_step_s_push(float wind, float mass)
    {
        using var field = new Field(archerColliders: false);
        EnemyController.fakeWindPower = wind;
        field.Arrow.Object.GetComponent<RigidBody>()!.Mass = mass;
        var from = new Vector3(19.4f, 1.4f, 0f);
        var shot = field.Shoot(field.Arrow, from, 1, angle: 61.5f, rotation: OpponentTilt);

        field.RunFrames(6);

        float d = from.Length();
        float speed = MathF.Sqrt(d * 9.81f / MathF.Sin(61.5f * Angles.DegToRad * 1.05f));
        float expectedX = -speed * MathF.Cos(61.5f * Angles.DegToRad) + wind * 0.02f / mass;
        var velocity = shot.Object.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(expectedX, velocity.X, 3);
        // Gravity has acted for the 0.1 s of physics those frames held.
        Assert.Equal(speed * MathF.Sin(61.5f * Angles.DegToRad) - 9.81f * 0.1f, velocity.Y, 2);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(59f)]
    public void The_opponent_s_shot_at_the_base_angle_comes_down_near_the_player_at_any_distance(float enemyX)
    {
        using var field = new Field(archerColliders: false);
        field.Enemy.Transform.Position = new Vector3(enemyX, 0f, 0f);
        var shot = field.Shoot(field.Arrow, new Vector3(enemyX - 0.6f, 1.4f, 0f), 1, angle: 61.5f, rotation: OpponentTilt);

        field.RunUntil(() => shot.stopUpdate, most: 900);

        Assert.InRange(shot.Transform.Position.X, -0.1f * enemyX, 0.1f * enemyX);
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
        field.Engine.Scenes.LoadNow("Field");
        var shot = field.Shoot(kind == "axe" ? field.Axe : field.Bomb, new Vector3(3f, 1f, 0f), 0, impulse: new Vector3(3f, 4f, 0f));

        for (int frame = 0; frame < 20; frame++)
        {
            field.RunFrames(1);
            var angles = shot.Transform.EulerAngles;
            float expected = Angles.Wrap360(field.Engine.Time.SinceSceneLoaded * degreesPerSecond);
            float off = MathF.Abs(angles.Z - expected);
            Assert.True(MathF.Min(off, 360f - off) < 0.05f, $"frame {frame}: z {angles.Z}, expected {expected}");
            Assert.Equal(180f, angles.Y, 2);
        }

        field.RunUntil(() => shot.stopUpdate);
        var atImpact = shot.Transform.Rotation;
        field.RunFrames(10);
        Assert.Equal(atImpact, shot.Transform.Rotation);
    }

    [Fact]
    public void A_shot_is_removed_45_seconds_after_its_first_frame()
    {
        using var field = new Field(archerColliders: false);
        var shot = field.Shoot(field.Arrow, new Vector3(3f, 1f, 0f), 0, impulse: new Vector3(3f, 2f, 0f));
        field.RunFrames(1);
        double firstFrame = field.Engine.Time.GameTimeExact;

        int frames = field.RunUntil(() => !shot.Object.Exists, most: 3000);

        Assert.Equal(45.0, field.Engine.Time.GameTimeExact - firstFrame, 1);
        Assert.Equal(2700, frames);
    }

    [Fact]
    public void Below_y_minus_8_a_shot_is_removed_without_ending_the_shot()
    {
        using var field = new Field(archerColliders: false);
        // Beyond the end of the ground.
        var shot = field.Shoot(field.Arrow, new Vector3(150f, 0f, 0f), 0, impulse: new Vector3(0f, 1f, 0f));
        float before = 0f;
        float at = 0f;

        field.RunUntil(() =>
        {
            before = at;
            at = shot.Transform.Position.Y;
            return !shot.Object.Exists;
        });

        Assert.True(before >= -8f);
        Assert.True(at < -8f);
        Assert.True(GameController.isArrowInScene);
        Assert.False(field.TurnHandedTo(Side.Enemy));
    }
}
