/*
 * Holds settled physics frames to zero heap allocation, and checks when a mirrored collider needs
 * a new shape. Each test builds its scene with PhysicsKit and runs warm-up frames so that
 * first-time work is over. Only then does it read the thread's allocation counter, around the
 * measured frames.
 */
using System.Numerics;
using Quiver.Engine.Physics;
using Quiver.Engine.Tests.Core;

namespace Quiver.Engine.Tests.Physics;

[Collection(MeasuredAlone.Name)]
public sealed class PhysicsAllocationTests
{
    [Fact]
    public void Steps_without_a_new_touch_allocate_nothing()
    {
        using var engine = PhysicsKit.NewEngine();
        engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f), tag: "ground");
        engine.StaticBox("wall", new Vector3(18f, 3f, 0f), new Vector3(0.3f, 6f, 4f), tag: "wall");
        var resting = engine.Ball("resting", new Vector3(-5f, 0.25f, 0f));
        var shot = engine.Ball("shot", new Vector3(-10f, 1f, 0f), radius: 0.1f, mass: 0.1f);
        shot.ContinuousCollision = true;
        shot.Velocity = new Vector3(12f, 8f, 0f);
        var moved = engine.StaticBox("moved", new Vector3(0f, 8f, 0f), Vector3.One);
        resting.Object.Listen();
        engine.RunFrames(10); // the resting ball's touch is reported here

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 30; frame++)
        {
            // Moving a static collider each frame puts transform changes inside the measured
            // stretch. At y = 8 the box stays clear of the shot, whose arc peaks near y = 4.3, so
            // no new touch arises.
            moved.Transform.Position = new Vector3(frame * 0.1f, 8f, 0f);
            engine.RunFrame(HeadlessRunner.FrameSeconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(shot.Transform.Position.Y > 1f, "The shot should still be in flight.");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_turned_round_by_a_negative_scale_keeps_its_shapes_unless_a_centre_is_off_its_origin(bool offCentre)
    {
        using var engine = PhysicsKit.NewEngine();
        var bird = engine.StaticBox("bird", new Vector3(0f, 3f, 0f), new Vector3(1f, 0.5f, 1f));
        if (offCentre) bird.GetComponent<BoxCollider>()!.Center = new Vector3(0.3f, 0f, 0f);
        bird.Transform.LocalScale = new Vector3(1.15f, 0.86f, 1f);
        engine.RunFrames(6);
        // One turn there and back first, so the measured turn runs code the JIT has already settled.
        bird.Transform.LocalScale = new Vector3(-1.15f, 0.86f, 1f);
        engine.RunFrames(6);
        bird.Transform.LocalScale = new Vector3(1.15f, 0.86f, 1f);
        engine.RunFrames(60);
        long made = engine.Physics.ShapesMade;

        long before = GC.GetAllocatedBytesForCurrentThread();
        bird.Transform.LocalScale = new Vector3(-1.15f, 0.86f, 1f);
        engine.RunFrames(6);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A box centred on its origin is its own mirror image, so its shape still fits. A centre
        // at 0.3 lands on the other side, which costs exactly one new shape.
        Assert.Equal(offCentre ? made + 1 : made, engine.Physics.ShapesMade);
        if (!offCentre) Assert.Equal(0, allocated);
        // Either way a ray finds the box where its turned collider now is.
        float x = offCentre ? -0.3f * 1.15f : 0f;
        // Off centre, x is -0.345 and the turned box spans -0.92 to 0.23. Unturned it would span
        // -0.23 to 0.92, so this ray would miss a collider that had not been mirrored.
        Assert.True(engine.Physics.Raycast(new Quiver.Engine.Mathematics.Ray(new Vector3(x, 3f, -5f), Vector3.UnitZ), 10f, out var hit));
        Assert.Same(bird, hit.Collider.Object);
    }
}
