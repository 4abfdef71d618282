/*
 * Checks how rigid bodies move: ballistic flight, force modes, kinematic and gravity switches,
 * parenting, copies of a template, head-on hits and frozen rotation. Each test builds a scene
 * through PhysicsKit, pushes its bodies, runs the real frame loop and compares transforms and
 * velocities with values worked out by hand. Frame counts matter, because physics advances in 0.02
 * s steps while frames last 1/60 s. Multiples of six frames end exactly on a step, so positions
 * can be compared with a formula at that time.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;

namespace Quiver.Engine.Tests.Physics;

public sealed class RigidBodyMotionTests
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Launches its body on its first frame, as a projectile does.</summary>
    private sealed class Launcher : Component
    {
        public Vector3 Impulse;

        /// <summary>
        /// Runs in the first frame, which at 1/60 s is too short for a 0.02 s step. The impulse is
        /// therefore in place before the first step, and the flight time counts from zero.
        /// </summary>
        protected override void OnFirstFrame() => GetComponent<RigidBody>()!.AddForce(Impulse, ForceMode.Impulse);
    }

    [Theory]
    [InlineData(1.8f, 1.8f, 0.1f, true, 0f)]
    [InlineData(-0.5f, 2.6f, 0.05f, true, 0f)]
    [InlineData(3f, 0f, 1f, true, 0f)]
    [InlineData(30f, 0f, 1f, false, 0f)]
    // A steady pull (the wind) bends the path as exactly as gravity does, with it or alone.
    [InlineData(1.8f, 1.8f, 0.1f, true, -1.7f)]
    [InlineData(30f, 0f, 1f, false, 2.5f)]
    public void An_impulse_gives_the_exact_ballistic_path(float impulseX, float impulseY, float mass, bool useGravity, float pullX)
    {
        using var engine = PhysicsKit.NewEngine();
        var start = new Vector3(-8f, 1f, 0f);
        var body = engine.Ball("shot", start, radius: 0.1f, mass: mass);
        body.UseGravity = useGravity;
        body.SteadyAcceleration = new Vector3(pullX, 0f, 0f);
        body.AddComponent<Launcher>().Impulse = new Vector3(impulseX, impulseY, 0f);
        var launch = new Vector3(impulseX, impulseY, 0f) / mass;
        // The steady pull is an acceleration, so it is added to gravity without dividing by mass,
        // unlike the impulse above.
        var gravity = (useGravity ? Gravity : Vector3.Zero) + new Vector3(pullX, 0f, 0f);

        for (int tenth = 1; tenth <= 15; tenth++)
        {
            engine.RunFrames(PhysicsKit.FramesPerTenthSecond);
            float t = tenth * 0.1f;
            // The tolerance rules out plain stepwise integration. Updating velocity and then
            // position in 0.02 s steps drifts by half of g * 0.02 * t, about 0.147 after 1.5 s,
            // far beyond 0.001.
            PhysicsKit.AssertNear(start + launch * t + 0.5f * gravity * t * t, body.Transform.Position, 1e-3f);
            PhysicsKit.AssertNear(launch + gravity * t, body.Velocity, 1e-3f);
        }
    }

    /// <summary>
    /// A force acts over one step: 10 / 2 * 0.02 = 0.1. An impulse is divided by mass at once: 1 /
    /// 0.5 = 2. A velocity change ignores mass, so a mass of 5 leaves the vector as it is.
    /// </summary>
    public static TheoryData<ForceMode, Vector3, float, Vector3, Vector3> ForceModes => new()
    {
        // mode, vector, mass, velocity at once, velocity after one step
        { ForceMode.Force, new Vector3(10f, 0f, 5f), 2f, Vector3.Zero, new Vector3(0.1f, 0f, 0.05f) },
        { ForceMode.Impulse, new Vector3(1f, 2f, 0f), 0.5f, new Vector3(2f, 4f, 0f), new Vector3(2f, 4f, 0f) },
        { ForceMode.VelocityChange, new Vector3(1f, 2f, 0f), 5f, new Vector3(1f, 2f, 0f), new Vector3(1f, 2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_the_velocity_as_described(ForceMode mode, Vector3 push, float mass, Vector3 atOnce, Vector3 afterStep)
    {
        using var engine = PhysicsKit.NewEngine();
        var body = engine.Ball("pushed", Vector3.Zero, mass: mass);
        body.UseGravity = false;

        body.AddForce(push, mode);
        PhysicsKit.AssertNear(atOnce, body.Velocity, 1e-6f);

        engine.RunFrames(2); // the second frame takes the first 0.02 s step
        PhysicsKit.AssertNear(afterStep, body.Velocity, 1e-6f);
        // Five more steps must add nothing, which shows that a force lasts for one step only. If
        // it stayed on, the x velocity would reach 0.6 instead of 0.1.
        engine.RunFrames(PhysicsKit.FramesPerTenthSecond);
        PhysicsKit.AssertNear(afterStep, body.Velocity, 1e-6f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void A_kinematic_body_or_one_without_gravity_stays_put(bool kinematic, bool useGravity)
    {
        using var engine = PhysicsKit.NewEngine();
        var start = new Vector3(2f, 5f, 0f);
        var body = engine.Ball("floating", start);
        body.IsKinematic = kinematic;
        body.UseGravity = useGravity;

        // One second is long enough to tell: a body that fell freely would end 4.905 lower. The
        // comparisons below are exact, so even a tiny drift fails.
        engine.RunFrames(60);

        Assert.Equal(start, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Making_a_body_kinematic_in_flight_stops_it_where_it_is()
    {
        using var engine = PhysicsKit.NewEngine();
        var body = engine.Ball("shot", Vector3.Zero);
        body.Velocity = new Vector3(5f, 5f, 0f);
        engine.RunFrames(30);

        body.UseGravity = false;
        body.IsKinematic = true;
        var stoppedAt = body.Transform.Position;
        engine.RunFrames(60);

        Assert.Equal(stoppedAt, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // A kinematic body must not be moved by a velocity or an impulse given to it later, so
        // both are tried before the position is compared again.
        body.Velocity = new Vector3(1f, 0f, 0f);
        body.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        engine.RunFrames(10);
        Assert.Equal(stoppedAt, body.Transform.Position);
    }

    [Fact]
    public void Switching_gravity_off_in_flight_leaves_a_straight_line()
    {
        using var engine = PhysicsKit.NewEngine();
        var body = engine.Ball("shot", Vector3.Zero);
        body.Velocity = new Vector3(5f, 5f, 0f);
        engine.RunFrames(PhysicsKit.FramesPerTenthSecond * 3);

        body.UseGravity = false;
        var velocity = body.Velocity;
        var from = body.Transform.Position;
        // Thirty frames are 25 steps, or 0.5 s, which is where the factor 0.5 in the expected
        // position comes from. Velocity and position are read after gravity goes off, so the
        // earlier curve does not count.
        engine.RunFrames(PhysicsKit.FramesPerTenthSecond * 5);

        PhysicsKit.AssertNear(velocity, body.Velocity, 1e-5f);
        PhysicsKit.AssertNear(from + velocity * 0.5f, body.Transform.Position, 1e-4f);
    }

    [Fact]
    public void A_body_stuck_under_a_parent_moves_with_the_parent()
    {
        using var engine = PhysicsKit.NewEngine();
        var target = engine.StaticBox("target", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 1f));
        var arrow = engine.Ball("arrow", new Vector3(0f, 1f, 0f), radius: 0.1f);
        arrow.Velocity = new Vector3(10f, 0f, 0f);
        arrow.UseGravity = false;
        // After 0.2 s at 10 units per second the arrow is at x = 2, short of the target's face at
        // 4.5. No contact has touched its path when it is parented.
        engine.RunFrames(12);

        arrow.IsKinematic = true;
        arrow.Transform.SetParent(target.Transform);
        // The offset is taken after parenting, so the test asks only that the distance between the
        // two survives the parent's move.
        var offset = arrow.Transform.Position - target.Transform.Position;
        target.Transform.Position += new Vector3(3f, 0f, 0f);
        engine.RunFrames(3);

        PhysicsKit.AssertNear(target.Transform.Position + offset, arrow.Transform.Position, 1e-5f);
        var down = new Ray(arrow.Transform.Position + new Vector3(0f, 0f, -5f), Vector3.UnitZ);
        // The transform alone could follow the parent while the collider stayed behind. The ray
        // runs along Z through the arrow's new place and must hit the arrow's own collider there.
        Assert.True(engine.Physics.Raycast(down, 10f, out var hit));
        Assert.Same(arrow.Object.Collider(), hit.Collider);
    }

    [Fact]
    public void A_kinematic_body_carried_by_its_parent_holds_up_a_dynamic_one()
    {
        using var engine = PhysicsKit.NewEngine();
        var carrier = engine.CreateObject("carrier");
        var shelf = engine.CreateObject("shelf", carrier.Transform);
        shelf.AddComponent<RigidBody>().IsKinematic = true;
        shelf.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        // The carrier moves after the shelf's body and collider exist, so the shelf has to be
        // carried to x = 6 through its parent. Left at the origin, it would not be under the ball.
        carrier.Transform.Position = new Vector3(6f, 0f, 0f);
        var ball = engine.Ball("ball", new Vector3(6f, 1f, 0f));
        var heard = ball.Object.Listen();

        engine.RunFrames(90);

        // The shelf's top is at 0.1 and the ball's radius is 0.25, so it rests at about 0.35. The
        // fall takes under 0.4 s, leaving over a second to settle.
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.36f);
        // The ball stays on the shelf for many steps but hears of it once: a lasting touch is not
        // reported again at each step.
        Assert.Single(heard.Reports);
        Assert.Same(shelf.Collider(), heard.Reports[0].Contact.Other);
    }

    [Fact]
    public void Copies_of_a_template_fly_on_their_own()
    {
        using var engine = PhysicsKit.NewEngine();
        var template = SceneObject.CreateTemplate("shot");
        template.AddComponent<RigidBody>().Mass = 0.5f;
        template.AddComponent<SphereCollider>().Radius = 0.1f;

        var first = engine.Copy(template, new Vector3(0f, 0f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        var second = engine.Copy(template, new Vector3(0f, 10f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        first.AddForce(new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        second.AddForce(new Vector3(-2f, 0f, 0f), ForceMode.Impulse);
        engine.RunFrames(PhysicsKit.FramesPerTenthSecond * 10);

        // With mass 0.5 the impulses give 2 and -4 units per second, held for one second, while
        // both fall 0.5 * 9.81 = 4.905. The template must keep zero velocity and its place, so
        // copies share no motion state with it.
        PhysicsKit.AssertNear(new Vector3(2f, -4.905f, 0f), first.Transform.Position, 1e-3f);
        PhysicsKit.AssertNear(new Vector3(-4f, 10f - 4.905f, 0f), second.Transform.Position, 1e-3f);
        Assert.Equal(Vector3.Zero, template.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(1f, 4f)]
    public void Masses_share_the_momentum_of_a_head_on_hit(float movingMass, float restingMass)
    {
        using var engine = PhysicsKit.NewEngine();
        var moving = engine.Ball("moving", new Vector3(-3f, 0f, 0f), mass: movingMass);
        var resting = engine.Ball("resting", Vector3.Zero, mass: restingMass);
        moving.UseGravity = resting.UseGravity = false;
        moving.Velocity = new Vector3(5f, 0f, 0f);

        // The gap between the surfaces is 2.5, so the balls meet after 0.5 s and the other half
        // second lets the speeds even out. The expected speeds are 2.5, about 4.55 and 1.
        engine.RunFrames(60);

        // Jitter's contacts do not bounce by default: the two end up moving together.
        float together = 5f * movingMass / (movingMass + restingMass);
        Assert.Equal(together, moving.Velocity.X, 0.15f);
        Assert.Equal(together, resting.Velocity.X, 0.15f);
    }

    [Fact]
    public void A_frozen_body_is_not_turned_by_a_glancing_contact()
    {
        using var engine = PhysicsKit.NewEngine();
        engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f));
        var free = engine.Ball("free", new Vector3(-5f, 0.25f, 0f));
        var frozen = engine.Ball("frozen", new Vector3(5f, 0.25f, 0f));
        frozen.FreezeRotation = true;
        free.Velocity = frozen.Velocity = new Vector3(4f, 0f, 0f);

        engine.RunFrames(30);

        // The free ball is the control. It shows that the ground really turns a ball sliding at
        // this speed, without which the frozen ball's unchanged rotation would prove nothing.
        Assert.NotEqual(Quaternion.Identity, free.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
    }
}
