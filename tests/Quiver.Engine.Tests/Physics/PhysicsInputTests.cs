/*
 * Pins down how physics answers wrong use: bad numbers, layers and rays throw an ArgumentException
 * or a type derived from it, while a second rigid body on one object is reported through the
 * engine log and does not throw. The bad values sit in one table of named actions, each run
 * against a fresh engine, so a new rule needs only a new row.
 */
using System.Numerics;
using Quiver.Engine.Logging;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;

namespace Quiver.Engine.Tests.Physics;

public sealed class PhysicsInputTests
{
    /// <summary>
    /// Each action builds whatever object it needs and then makes the one bad call. Both happen
    /// inside the assertion, so an ArgumentException from the setup would also pass; keep the setup
    /// values valid.
    /// </summary>
    public static TheoryData<string, Action<GameEngine>> BadValues => new()
    {
        { "mass 0", e => e.Ball("b", Vector3.Zero).Mass = 0f },
        { "negative mass", e => e.Ball("b", Vector3.Zero).Mass = -1f },
        { "mass NaN", e => e.Ball("b", Vector3.Zero).Mass = float.NaN },
        { "flat box", e => e.CreateObject("o").AddComponent<BoxCollider>().Size = new Vector3(1f, 0f, 1f) },
        { "negative box", e => e.CreateObject("o").AddComponent<BoxCollider>().Size = new Vector3(1f, -1f, 1f) },
        { "radius 0", e => e.CreateObject("o").AddComponent<SphereCollider>().Radius = 0f },
        { "infinite radius", e => e.CreateObject("o").AddComponent<SphereCollider>().Radius = float.PositiveInfinity },
        { "centre NaN", e => e.CreateObject("o").AddComponent<SphereCollider>().Center = new Vector3(float.NaN, 0f, 0f) },
        { "velocity infinite", e => e.Ball("b", Vector3.Zero).Velocity = new Vector3(float.PositiveInfinity, 0f, 0f) },
        { "force NaN", e => e.Ball("b", Vector3.Zero).AddForce(new Vector3(0f, float.NaN, 0f), ForceMode.Impulse) },
        { "unknown force mode", e => e.Ball("b", Vector3.Zero).AddForce(Vector3.One, (ForceMode)7) },
        { "gravity NaN", e => e.Physics.Gravity = new Vector3(0f, float.NaN, 0f) },
        { "no substeps", e => e.Physics.Substeps = 0 },
        { "layer 32", e => e.CreateObject("o").Layer = 32 },
        { "layer -1", e => e.CreateObject("o").Layer = -1 },
        { "matrix layer 32", e => e.Physics.SetLayerCollision(32, 0, false) },
        { "matrix layer -1", e => e.Physics.GetLayerCollision(0, -1) },
        { "negative ray length", e => e.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), -1f, out _) },
        { "ray length NaN", e => e.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), float.NaN, out _) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Bad_values_are_refused_with_a_clear_error(string what, Action<GameEngine> act)
    {
        using var engine = PhysicsKit.NewEngine();
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, whereas the
        // Throws used for the ray without a direction demands exactly ArgumentException.
        var error = Assert.ThrowsAny<ArgumentException>(() => act(engine));
        Assert.False(string.IsNullOrWhiteSpace(error.Message), what);
    }

    [Fact]
    public void A_ray_without_a_direction_is_refused()
    {
        using var engine = PhysicsKit.NewEngine();
        // A default Ray has a zero direction vector, so there is no line to follow.
        Assert.Throws<ArgumentException>(() => engine.Physics.Raycast(default, 10f, out _));
    }

    [Fact]
    public void A_second_rigid_body_on_an_object_is_an_error_and_the_first_keeps_working()
    {
        using var engine = PhysicsKit.NewEngine();
        var errors = new List<string>();
        // Subscribed before the second body is added, because a line written earlier would be
        // missed.
        engine.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        var first = engine.Ball("ball", Vector3.Zero);
        first.Object.AddComponent<RigidBody>();

        first.Velocity = new Vector3(1f, 0f, 0f);
        first.UseGravity = false;
        // Sixty frames make one second, so at 1 unit per second without gravity the first body
        // must end at x = 1.
        engine.RunFrames(PhysicsKit.FramesPerTenthSecond * 10);

        Assert.Contains(errors, line => line.Contains("already has a running rigid body", StringComparison.Ordinal));
        PhysicsKit.AssertNear(new Vector3(1f, 0f, 0f), first.Transform.Position, 1e-4f);
    }
}
