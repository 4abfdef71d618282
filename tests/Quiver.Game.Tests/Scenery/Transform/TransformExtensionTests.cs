/*
 * Checks the extension methods that change one axis of a transform's position or angles, and those
 * that add a child from a template or destroy children. The position and rotation tests are driven
 * by tables pairing a setter with the result it should give. Child supplies a transform whose
 * local and world values differ, and Near compares vectors with a small tolerance. The later tests
 * cover when copying and destroying take effect and what a template refuses.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;
using EngineTransform = Quiver.Engine.Objects.Transform;

namespace Quiver.Gameplay.Tests.Scenery.Transform;

public sealed class TransformExtensionTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A child at local (1, 2, 3) under a parent that is moved, turned about z and scaled, so local and world differ
    /// in every axis: a world setter that wrote the local position (or the other way round) shows.
    /// </summary>
    private EngineTransform Child()
    {
        var parent = _game.Engine.CreateObject("parent").Transform;
        parent.Position = new Vector3(10f, -4f, 2f);
        parent.Rotation = Angles.FromEuler(0f, 0f, 30f);
        parent.LocalScale = new Vector3(2f, 0.5f, 3f);
        var child = _game.Engine.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        child.LocalRotation = Angles.FromEuler(10f, 20f, 40f);
        return child;
    }

    /// <summary>
    /// Rotation and scale bring rounding errors, so vectors count as equal within a distance of
    /// 0.001. The row's name goes into the message to show which setter failed.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each row holds a name, the setter, whether it works in local space, and a function from the
    /// old position to the expected one. Offsets are negative, so a setter that assigned the offset
    /// instead of adding it would fail.
    /// </summary>
    public static TheoryData<string, Action<EngineTransform>, bool, Func<Vector3, Vector3>> Positions => new()
    {
        { "SetLocalX", t => t.SetLocalX(7f), true, p => p with { X = 7f } },
        { "SetLocalY", t => t.SetLocalY(7f), true, p => p with { Y = 7f } },
        { "SetLocalZ", t => t.SetLocalZ(7f), true, p => p with { Z = 7f } },
        { "SetLocalXOffset", t => t.SetLocalXOffset(-0.5f), true, p => p with { X = p.X - 0.5f } },
        { "SetLocalYOffset", t => t.SetLocalYOffset(-0.5f), true, p => p with { Y = p.Y - 0.5f } },
        { "SetLocalZOffset", t => t.SetLocalZOffset(-0.5f), true, p => p with { Z = p.Z - 0.5f } },
        { "SetWorldX", t => t.SetWorldX(7f), false, p => p with { X = 7f } },
        { "SetWorldY", t => t.SetWorldY(7f), false, p => p with { Y = 7f } },
        { "SetWorldZ", t => t.SetWorldZ(7f), false, p => p with { Z = 7f } },
        { "SetWorldXOffset", t => t.SetWorldXOffset(-0.5f), false, p => p with { X = p.X - 0.5f } },
        { "SetWorldYOffset", t => t.SetWorldYOffset(-0.5f), false, p => p with { Y = p.Y - 0.5f } },
        { "SetWorldZOffset", t => t.SetWorldZOffset(-0.5f), false, p => p with { Z = p.Z - 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Each_position_setter_changes_one_axis_of_its_space_and_leaves_the_other_two(
        string name, Action<EngineTransform> set, bool local, Func<Vector3, Vector3> expected)
    {
        var child = Child();
        // The position is read in the setter's own space. A world setter on this turned and scaled
        // child may change several local axes, so only the matching space shows one axis changing.
        var before = local ? child.LocalPosition : child.Position;
        var rotationBefore = child.Rotation;

        set(child);

        Near(expected(before), local ? child.LocalPosition : child.Position, name);
        Assert.Equal(rotationBefore, child.Rotation);
    }

    [Fact]
    public void The_vector_offsets_return_a_changed_copy()
    {
        // Vector3 is a value type, so the extensions can't change the caller's variable; the last
        // assertion pins that down.
        var v = new Vector3(1f, 2f, 3f);

        Assert.Equal(new Vector3(1.5f, 2f, 3f), v.SetXOffset(0.5f));
        Assert.Equal(new Vector3(1f, 1.5f, 3f), v.SetYOffset(-0.5f));
        Assert.Equal(new Vector3(1f, 2f, 4f), v.SetZOffset(1f));
        Assert.Equal(new Vector3(1f, 2f, 3f), v);
    }

    /// <summary>
    /// Starting from (10, 20, 40), results are read back within 0 to 360: Y offset by -30 gives
    /// -10, read as 350, and Z offset by 330 gives 370, read as 10.
    /// </summary>
    public static TheoryData<string, Action<EngineTransform>, Vector3> Rotations => new()
    {
        { "SetEulerAnglesX", t => t.SetEulerAnglesX(25f), new Vector3(25f, 20f, 40f) },
        { "SetEulerAnglesY", t => t.SetEulerAnglesY(25f), new Vector3(10f, 25f, 40f) },
        { "SetEulerAnglesZ", t => t.SetEulerAnglesZ(25f), new Vector3(10f, 20f, 25f) },
        { "SetEulerAnglesXOffset", t => t.SetEulerAnglesXOffset(5f), new Vector3(15f, 20f, 40f) },
        { "SetEulerAnglesYOffset", t => t.SetEulerAnglesYOffset(-30f), new Vector3(10f, 350f, 40f) },
        { "SetEulerAnglesZOffset", t => t.SetEulerAnglesZOffset(330f), new Vector3(10f, 20f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Each_rotation_setter_changes_one_world_angle(string name, Action<EngineTransform> set, Vector3 expected)
    {
        // The object has no parent, so its world angles are the ones set here and the table needs
        // no conversion.
        var obj = _game.Engine.CreateObject("turned").Transform;
        obj.Rotation = Angles.FromEuler(10f, 20f, 40f);

        set(obj);

        Near(expected, obj.EulerAngles, name);
    }

    [Fact]
    public void The_rotation_setters_work_on_the_world_rotation_of_a_child()
    {
        var child = Child();

        child.SetEulerAnglesZ(5f);

        Assert.Equal(5f, child.EulerAngles.Z, 0.01f);
        // The parent is turned and unevenly scaled, so a setter that wrote the local angle instead
        // would leave 5 here and fail.
        Assert.NotEqual(5f, child.LocalEulerAngles.Z, 0.01f);
    }

    [Theory]
    [InlineData(360f)]
    [InlineData(-360f)]
    [InlineData(720f)]
    public void A_whole_turn_about_z_leaves_the_rotation_as_it_was(float offset)
    {
        // Components can change sign after a whole turn, so the check uses the absolute dot
        // product, which is 1 for equal rotations, instead of comparing the quaternions directly.
        var child = Child();
        var before = child.Rotation;

        child.SetEulerAnglesZOffset(offset);

        // q and −q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(before, child.Rotation)) > 0.99999f, $"{before} became {child.Rotation}");
    }

    /// <summary>Counts its creation hook, to show a copy is fully made before it is renamed and handed back.</summary>
    private sealed class Made : Component
    {
        public int Created;

        protected override void OnCreated() => Created++;
    }

    /// <summary>
    /// Only null falls back to the template's name; an empty string is a name like any other and is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(null, "Arrow")]
    [InlineData("", "")]
    [InlineData("PlayerProjectile", "PlayerProjectile")]
    public void A_child_from_a_template_keeps_the_templates_local_placement_and_takes_the_name_unless_none_is_given(string? name, string expected)
    {
        var template = SceneObject.CreateTemplate("Arrow");
        template.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        template.Transform.LocalRotation = Angles.FromEuler(0f, 0f, 90f);
        template.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        template.AddComponent<Made>();
        var parent = _game.Engine.CreateObject("quiver").Transform;
        parent.Position = new Vector3(5f, 5f, 0f);

        var copy = parent.AddChildFromTemplate(template.Transform, name);

        Assert.Equal(expected, copy.Object.Name);
        Assert.Same(parent, copy.Parent);
        Assert.False(copy.Object.IsTemplate);
        // Exactly one call shows that the hook ran for the copy and was not run again by parenting
        // or renaming.
        Assert.Equal(1, copy.Object.GetComponent<Made>()!.Created);
        Near(new Vector3(1f, 2f, 0f), copy.LocalPosition, "local position");
        // The parent is neither turned nor scaled, so the world position is the plain sum (5, 5,
        // 0) + (1, 2, 0).
        Near(new Vector3(6f, 7f, 0f), copy.Position, "world position");
        Near(new Vector3(0f, 0f, 90f), copy.LocalEulerAngles, "local angles");
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.LocalScale);
        // Naming the copy must not rename the template, which later copies would inherit.
        Assert.Equal("Arrow", template.Name);
    }

    [Fact]
    public void DestroyChildren_takes_every_direct_child_with_its_own_children_at_the_end_of_the_frame()
    {
        var engine = _game.Engine;
        var parent = engine.CreateObject("parent").Transform;
        var children = Enumerable.Range(0, 3).Select(i => engine.CreateObject("child" + i, parent)).ToArray();
        // The grandchild hangs under the middle child and is never named in the destroy call, so
        // it can only go along with its parent.
        var grandchild = engine.CreateObject("grandchild", children[1].Transform);

        parent.DestroyChildren();

        // Destruction is only requested at this point: the children still exist until the frame
        // ends, and code running in the same frame can still reach them.
        Assert.All(children, c => Assert.True(c.Exists && c.IsDestroyRequested));
        _game.RunFrames(1);
        Assert.All(children, c => Assert.False(c.Exists));
        Assert.False(grandchild.Exists);
        Assert.True(parent.Object.Exists);
        Assert.Equal(0, parent.ChildCount);
    }

    /// <summary>
    /// Both calls must throw on a template; the second does so even though the object to copy is a
    /// valid template itself.
    /// </summary>
    [Fact]
    public void A_template_has_no_children_to_destroy_or_add_by_copying()
    {
        var template = SceneObject.CreateTemplate("template").Transform;
        var other = SceneObject.CreateTemplate("other").Transform;

        Assert.Throws<InvalidOperationException>(template.DestroyChildren);
        Assert.Throws<InvalidOperationException>(() => template.AddChildFromTemplate(other, "x"));
    }
}
