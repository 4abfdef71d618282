/*
 * Covers what a raycast reports and which colliders it may see: nearest hit, length limit, layer
 * mask, colliders taken out of play, and colliders moved, resized or rescaled by code. Most scenes
 * start from the same row of three unit boxes along +x, so the name of the box that was hit tells
 * which ones were skipped. Several tests change the scene and cast again without running a frame,
 * which requires the query itself to take in pending changes.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;

namespace Quiver.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private static readonly Ray AlongX = new(Vector3.Zero, Vector3.UnitX);

    /// <summary>Unit boxes centred at x = 3, 6 and 9 on the ray along +x, created in that order.</summary>
    private static SceneObject[] Row(GameEngine engine) =>
    [
        engine.StaticBox("near", new Vector3(3f, 0f, 0f), Vector3.One),
        engine.StaticBox("middle", new Vector3(6f, 0f, 0f), Vector3.One),
        engine.StaticBox("far", new Vector3(9f, 0f, 0f), Vector3.One),
    ];

    /// <summary>
    /// The unit box at x = 3 has its near face at 2.5, and the sphere of radius 1 at x = -4 has its
    /// near side at -3. The normal points back towards the ray's origin in both directions.
    /// </summary>
    [Fact]
    public void The_nearest_collider_is_hit_with_point_normal_and_distance()
    {
        using var engine = PhysicsKit.NewEngine();
        var boxes = Row(engine);
        var sphere = engine.CreateObject("sphere");
        sphere.Transform.Position = new Vector3(-4f, 0f, 0f);
        sphere.AddComponent<SphereCollider>().Radius = 1f;

        Assert.True(engine.Physics.Raycast(AlongX, float.PositiveInfinity, out var hit));
        Assert.Same(boxes[0].Collider(), hit.Collider);
        PhysicsKit.AssertNear(new Vector3(2.5f, 0f, 0f), hit.Point, 1e-4f);
        PhysicsKit.AssertNear(-Vector3.UnitX, hit.Normal, 1e-4f);
        Assert.Equal(2.5f, hit.Distance, 1e-4f);

        Assert.True(engine.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitX), 100f, out hit));
        Assert.Same(sphere.Collider(), hit.Collider);
        Assert.Equal(3f, hit.Distance, 1e-4f);
        PhysicsKit.AssertNear(Vector3.UnitX, hit.Normal, 1e-4f);
    }

    /// <summary>
    /// The near box starts 2.5 along the ray, so 2.4 falls short and 2.6 reaches it. Zero is a
    /// valid length that finds nothing here, unlike a negative one, which is refused with an error.
    /// </summary>
    [Theory]
    [InlineData(2.4f, null)]
    [InlineData(2.6f, "near")]
    [InlineData(0f, null)]
    [InlineData(float.PositiveInfinity, "near")]
    public void Max_distance_limits_the_cast(float maxDistance, string? expected)
    {
        using var engine = PhysicsKit.NewEngine();
        Row(engine);

        bool found = engine.Physics.Raycast(AlongX, maxDistance, out var hit);

        Assert.Equal(expected is not null, found);
        if (found) Assert.Equal(expected, hit.Collider.Object.Name);
    }

    /// <summary>
    /// The ways a collider can leave play; in all but the last, the ray is cast before another
    /// frame runs.
    /// </summary>
    public enum Removal { ColliderDisabled, ObjectInactive, ParentInactive, DestroyRequested, DestroyedLastFrame }

    [Theory]
    [InlineData(Removal.ColliderDisabled)]
    [InlineData(Removal.ObjectInactive)]
    [InlineData(Removal.ParentInactive)]
    [InlineData(Removal.DestroyRequested)]
    [InlineData(Removal.DestroyedLastFrame)]
    public void Colliders_out_of_play_are_not_seen(Removal removal)
    {
        using var engine = PhysicsKit.NewEngine();
        var boxes = Row(engine);
        var holder = engine.CreateObject("holder");
        // The holder stands at the origin, unscaled, so taking the box as a child leaves it in
        // place on the ray.
        boxes[0].Transform.SetParent(holder.Transform);
        engine.RunFrames(1);

        switch (removal)
        {
            case Removal.ColliderDisabled: boxes[0].Collider().Enabled = false; break;
            case Removal.ObjectInactive: boxes[0].SetActive(false); break;
            case Removal.ParentInactive: holder.SetActive(false); break;
            // Destroy is only requested here and no frame follows, yet the ray must already pass
            // through the box.
            case Removal.DestroyRequested: engine.Destroy(boxes[0]); break;
            case Removal.DestroyedLastFrame: engine.Destroy(boxes[0]); engine.RunFrames(1); break;
        }

        Assert.True(engine.Physics.Raycast(AlongX, 50f, out var hit));
        Assert.Equal("middle", hit.Collider.Object.Name);
    }

    /// <summary>
    /// Bit n of the mask stands for layer n. With near on layer 3 and far on layer 5, ~(1 &lt;&lt;
    /// 3) drops only near so middle is hit first, 1 &lt;&lt; 5 leaves only far, and 1 &lt;&lt; 4
    /// matches none of the boxes.
    /// </summary>
    [Theory]
    [InlineData(~0, "near")]
    [InlineData(~(1 << 3), "middle")]
    [InlineData(1 << 5, "far")]
    [InlineData(1 << 4, null)]
    public void The_layer_mask_picks_the_layers_seen(int mask, string? expected)
    {
        using var engine = PhysicsKit.NewEngine();
        var boxes = Row(engine);
        boxes[0].Layer = 3;
        boxes[2].Layer = 5;

        bool found = engine.Physics.Raycast(AlongX, 50f, out var hit, mask);

        Assert.Equal(expected is not null, found);
        if (found) Assert.Equal(expected, hit.Collider.Object.Name);
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_hit_where_it_now_is()
    {
        using var engine = PhysicsKit.NewEngine();
        var boxes = Row(engine);
        engine.RunFrames(3);

        // No frame runs between this move and the cast. The far box now spans x = 0.5 to 1.5, so
        // it comes before near, at distance 0.5.
        boxes[2].Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.True(engine.Physics.Raycast(AlongX, 50f, out var hit));
        Assert.Equal("far", hit.Collider.Object.Name);
        Assert.Equal(0.5f, hit.Distance, 1e-4f);

        var mover = engine.CreateObject("mover");
        boxes[2].Transform.SetParent(mover.Transform);
        // Moving only the parent lifts the far box to (1, 5, 0). The ray along the x axis must
        // then find near again, and a ray at y = 5 must find far, which shows that the old place
        // is given up as well as the new one taken.
        mover.Transform.Position = new Vector3(0f, 5f, 0f);
        engine.RunFrames(2);
        Assert.True(engine.Physics.Raycast(AlongX, 50f, out hit));
        Assert.Equal("near", hit.Collider.Object.Name);
        Assert.True(engine.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), Vector3.UnitX), 50f, out hit));
        Assert.Equal("far", hit.Collider.Object.Name);
    }

    /// <summary>
    /// The ray starts at the centre of the near box. That box is passed over instead of being
    /// reported at distance 0, and the next one along is returned.
    /// </summary>
    [Fact]
    public void A_collider_holding_the_origin_is_not_seen()
    {
        using var engine = PhysicsKit.NewEngine();
        Row(engine);

        Assert.True(engine.Physics.Raycast(new Ray(new Vector3(3f, 0f, 0f), Vector3.UnitX), 50f, out var hit));
        Assert.Equal("middle", hit.Collider.Object.Name);
    }

    /// <summary>
    /// The distance is 10 minus the top of the shape. A box with centre y = 1 under scale y = 2 has
    /// its centre at 2 and half height 1, so its top is at 3 and the distance 7; with scale y = -2
    /// the centre goes to -2, the top to -1 and the distance to 11. A sphere stays round and takes
    /// the largest scale: 0.5 * 3 = 1.5 gives 8.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float> Shapes => new()
    {
        // shape, its size (a sphere's radius in x), its centre, the object's scale, distance from y = 10 down to it
        { "box", new Vector3(1f, 1f, 1f), Vector3.Zero, Vector3.One, 9.5f },
        { "box", new Vector3(1f, 3f, 1f), Vector3.Zero, Vector3.One, 8.5f },
        { "box", new Vector3(1f, 1f, 1f), new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f), 7f },
        { "box", new Vector3(1f, 1f, 1f), new Vector3(0f, 1f, 0f), new Vector3(-1f, -2f, 1f), 11f },
        { "sphere", new Vector3(0.5f, 0f, 0f), Vector3.Zero, new Vector3(1f, 3f, 1f), 8.5f },
        { "sphere", new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f), Vector3.One, 7f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Colliders_are_sized_and_placed_in_local_space_and_follow_later_changes(string shape, Vector3 size, Vector3 center, Vector3 scale, float distance)
    {
        using var engine = PhysicsKit.NewEngine();
        var parent = engine.CreateObject("parent");
        var obj = engine.CreateObject("shape", parent.Transform);
        Collider collider = shape == "box" ? obj.AddComponent<BoxCollider>() : obj.AddComponent<SphereCollider>();
        // Lets the collider join the world with its default size first, so the changes below have
        // to update an existing shape and not merely set up a new one.
        engine.RunFrames(2);

        // Changed after the collider joined the world, and the scale given by the parent.
        if (collider is BoxCollider box) box.Size = size;
        else ((SphereCollider)collider).Radius = size.X;
        collider.Center = center;
        parent.Transform.LocalScale = scale;

        Assert.True(engine.Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), 50f, out var hit));
        Assert.Equal(distance, hit.Distance, 1e-3f);
    }

    [Fact]
    public void A_collider_follows_a_change_of_scale_alone()
    {
        using var engine = PhysicsKit.NewEngine();
        var parent = engine.CreateObject("parent");
        var box = engine.CreateObject("box", parent.Transform);
        box.AddComponent<BoxCollider>();
        var down = new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY);
        engine.RunFrames(2);
        Assert.True(engine.Physics.Raycast(down, 50f, out var hit));
        Assert.Equal(9.5f, hit.Distance, 1e-3f);

        // Here frames run between the casts and neither position nor size is touched, so the scale
        // is the only sign of change. The half height grows from 0.5 to 1.5 and the distance drops
        // from 9.5 to 8.5.
        parent.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        engine.RunFrames(1);

        Assert.True(engine.Physics.Raycast(down, 50f, out hit));
        Assert.Equal(8.5f, hit.Distance, 1e-3f);
    }
}
