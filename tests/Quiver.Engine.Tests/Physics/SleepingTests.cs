/*
 * Checks that a body left alone for a long stretch still takes part in physics once something
 * changes. The three tests share one pattern: build a fresh engine, run 300 frames so that things
 * settle, then push or move a body, run more frames and compare positions. The long first run
 * matters, because without it nothing would have had time to fall asleep and the tests would prove
 * nothing.
 */
using System.Numerics;
using Quiver.Engine.Physics;

namespace Quiver.Engine.Tests.Physics;

/// <summary>Static bodies are let sleep (Jitter then skips them); bodies that move must never fall asleep under the engine.</summary>
public sealed class SleepingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_at_rest_for_seconds_still_answers_a_push(bool givenByVelocity)
    {
        using var engine = PhysicsKit.NewEngine();
        engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 1f));
        var ball = engine.Ball("ball", new Vector3(0f, 0.25f, 0f));
        engine.RunFrames(300);
        var rest = ball.Transform.Position;

        // Both ways of setting a ball going are tried, since writing the velocity and adding a
        // force are separate calls and either could fail to wake the body.
        if (givenByVelocity) ball.Velocity = new Vector3(3f, 0f, 0f);
        else ball.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        engine.RunFrames(30);

        Assert.True(ball.Transform.Position.X - rest.X > 1f, $"The ball rolled only to {ball.Transform.Position} from {rest}.");
    }

    [Fact]
    public void A_kinematic_body_left_alone_for_seconds_still_carries_what_it_holds_when_moved()
    {
        using var engine = PhysicsKit.NewEngine();
        var shelf = engine.StaticBox("shelf", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 1f));
        shelf.AddComponent<RigidBody>().IsKinematic = true;
        engine.RunFrames(300);

        shelf.Transform.Position = new Vector3(0f, 3f, 0f);
        var ball = engine.Ball("ball", new Vector3(0f, 5f, 0f));
        engine.RunFrames(120);

        // The shelf is 1 high and centred at y = 3, so its top is at 3.5; the ball's radius of
        // 0.25 puts its centre at 3.75.
        PhysicsKit.AssertNear(new Vector3(0f, 3.75f, 0f), ball.Transform.Position, 0.05f);
    }

    [Fact]
    public void A_static_body_moved_after_it_fell_asleep_stops_a_ball_where_it_now_is()
    {
        using var engine = PhysicsKit.NewEngine();
        var ground = engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 1f));
        engine.RunFrames(300);

        ground.Transform.Position = new Vector3(30f, -0.5f, 0f);
        var ball = engine.Ball("ball", new Vector3(30f, 2f, 0f));
        // Falls where the ground used to be, so a collision shape left behind at x = 0 would catch
        // it.
        var missed = engine.Ball("missed", new Vector3(0f, 2f, 0f));
        engine.RunFrames(120);

        PhysicsKit.AssertNear(new Vector3(30f, 0.25f, 0f), ball.Transform.Position, 0.05f);
        Assert.True(missed.Transform.Position.Y < -5f, $"A ball fell onto the ground's old place: {missed.Transform.Position}.");
    }
}
