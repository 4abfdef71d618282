/*
 * Checks how positions, vectors, directions, rotations and scales pass between local and world
 * space, and what changing the parent does to them. Most tests start from Rig, whose unequal scale
 * and quarter turn make a wrong order of scaling, turning and moving show up in the numbers.
 * Values are set through one space and read back through the other, with small tolerances for
 * rounding.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;

namespace Quiver.Engine.Tests.Core.Objects;

public sealed class TransformTests
{
    /// <summary>A parent at (10, 0, 0), turned +90° about z, scaled (2, 3, 1), with a child under it.</summary>
    private static (Transform Parent, Transform Child) Rig(GameEngine engine)
    {
        var parent = engine.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 3, 1);
        var child = engine.CreateObject("Child", parent).Transform;
        return (parent, child);
    }

    /// <summary>
    /// Scale comes first, then the turn, then the parent's position. Local (1, 1, 4) is scaled to
    /// (2, 3, 4), turned to (-3, 2, 4) and moved by 10 along x to (7, 2, 4).
    /// </summary>
    public static TheoryData<Vector3, Vector3> LocalToWorld => new()
    {
        { Vector3.Zero, new Vector3(10, 0, 0) },
        { new Vector3(1, 0, 0), new Vector3(10, 2, 0) },
        { new Vector3(0, 1, 0), new Vector3(7, 0, 0) },
        { new Vector3(1, 1, 4), new Vector3(7, 2, 4) },
        { new Vector3(-0.5f, 2, -1), new Vector3(4, -1, -1) },
    };

    [Theory]
    [MemberData(nameof(LocalToWorld))]
    public void World_and_local_positions_go_through_a_scaled_turned_parent(Vector3 local, Vector3 world)
    {
        using var engine = Loop.NewEngine();
        var (parent, child) = Rig(engine);

        child.LocalPosition = local;
        Vec.Near(world, child.Position);
        Vec.Near(world, parent.TransformPoint(local));

        // Moves the child well away first, so the check below can pass only if setting the world
        // position really rewrites the local one.
        child.LocalPosition = new Vector3(99, 99, 99);
        child.Position = world;
        Vec.Near(local, child.LocalPosition);
        Vec.Near(local, parent.InverseTransformPoint(world));
    }

    [Fact]
    public void Vectors_take_rotation_and_scale_directions_take_rotation_only()
    {
        using var engine = Loop.NewEngine();
        var (_, child) = Rig(engine);
        child.LocalPosition = new Vector3(5, 5, 5);
        child.LocalEulerAngles = new Vector3(0, 0, -90);
        child.LocalScale = new Vector3(0.5f, 1, 1);

        // The child's own turn cancels its parent's, so a direction comes out as it went in; scale still applies,
        // each factor along the axis it belongs to: the child's x half becomes the parent's y (three times).
        Vec.Near(new Vector3(1.5f, 0, 0), child.TransformVector(new Vector3(1, 0, 0)));
        // The child's turn takes y to x, where the parent doubles it, and the parent's turn takes
        // it back to y: hence 2.
        Vec.Near(new Vector3(0, 2, 0), child.TransformVector(new Vector3(0, 1, 0)));
        Vec.Near(new Vector3(0, 1, 0), child.TransformDirection(new Vector3(0, 1, 0)));
        Vec.Near(new Vector3(0, 1, 0), child.InverseTransformDirection(new Vector3(0, 1, 0)));
        Vec.SameTurn(Quaternion.Identity, child.Rotation);
        // Multiplies the scales factor by factor, 0.5 × 2 and 1 × 3, without regard to the turns;
        // that is why it differs from the 1.5 and 2 seen by vectors.
        Vec.Near(new Vector3(1, 3, 1), child.LossyScale);
        // A point also takes the child's position, unlike the vectors above; the line after it
        // goes the same way back.
        Vec.Near(child.Position + new Vector3(1.5f, 2, 0), child.TransformPoint(new Vector3(1, 1, 0)));
        Vec.Near(new Vector3(1, 1, 0), child.InverseTransformPoint(child.Position + new Vector3(1.5f, 2, 0)));
    }

    [Fact]
    public void Turns_compose_down_the_chain_and_a_world_rotation_can_be_set_under_a_parent()
    {
        using var engine = Loop.NewEngine();
        var (parent, child) = Rig(engine);
        child.LocalEulerAngles = new Vector3(0, 0, 30);

        // The parent's 90 and the child's 30 degrees add up, as both turn about z; the right side
        // then points to (cos 120°, sin 120°).
        Assert.Equal(120f, child.EulerAngles.Z, 0.01f);
        Vec.Near(new Vector3(-0.5f, MathF.Sqrt(3) / 2, 0), child.Right);

        // Sets the world rotation, so the parent's 90 degrees must be taken out of the local one
        // for the child to end up at exactly this turn.
        child.EulerAngles = new Vector3(0, 180, 0);
        Vec.SameTurn(Angles.FromEuler(0, 180, 0), child.Rotation);
        Vec.Near(new Vector3(0, 180, 0), child.EulerAngles, 1e-3f);
        Vec.Near(-Vector3.UnitX, child.Right);

        var loose = engine.CreateObject("Loose").Transform;
        loose.EulerAngles = new Vector3(0, 180, 0);
        loose.RotateSelf(Vector3.UnitZ, 90);
        // About its own z axis, which points toward the viewer after the half-turn: its right side goes up.
        Vec.Near(Vector3.UnitY, loose.Right);
        Vec.Near(new Vector3(0, 180, 90), loose.EulerAngles, 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_or_the_local_placement(bool keepWorld)
    {
        using var engine = Loop.NewEngine();
        var (parent, _) = Rig(engine);
        var loose = engine.CreateObject("Loose").Transform;
        loose.Position = new Vector3(4, 6, 0);
        loose.EulerAngles = new Vector3(0, 0, 30);
        loose.LocalScale = new Vector3(4, 6, 2);

        loose.SetParent(parent, keepWorld);

        if (keepWorld)
        {
            Vec.Near(new Vector3(4, 6, 0), loose.Position);
            Assert.Equal(30f, loose.EulerAngles.Z, 0.01f);
            Vec.Near(new Vector3(4, 6, 2), loose.LossyScale);
            // The world scale is kept by dividing by the parent's: (4, 6, 2) over (2, 3, 1).
            Vec.Near(new Vector3(2, 2, 2), loose.LocalScale);
        }
        else
        {
            Vec.Near(new Vector3(4, 6, 0), loose.LocalPosition);
            // The local numbers stay as they were, so the object moves in the world and its turn
            // grows from 30 to 30 + 90 degrees.
            Vec.Near(parent.TransformPoint(new Vector3(4, 6, 0)), loose.Position);
            Assert.Equal(120f, loose.EulerAngles.Z, 0.01f);
        }
        Assert.Same(parent, loose.Parent);
        Assert.Contains(loose, parent.Children);
        Assert.True(loose.IsChildOf(parent));

        // Detaching has to clear both sides of the link, the object's Parent and the old parent's
        // Children.
        loose.SetParent(null);
        Assert.DoesNotContain(loose, parent.Children);
        Assert.Null(loose.Parent);
    }
}
