/*
 * Checks how the engine copies an object tree, from a template or from a live object. Build makes
 * a template whose Holder refers to things inside the tree and outside it, and each test copies it
 * and compares the result with the originals kept in the Fixture. References into the copied tree
 * must lead to the copy's own objects, while those leading out stay shared. The tests also cover
 * placement, parents, active switches and copies requested through a component.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;

namespace Quiver.Engine.Tests.Core.Objects;

public sealed class CopyTests
{
    /// <summary>
    /// Holds one field for each kind of reference the copy has to handle: object, transform,
    /// component, array and list, next to plain values that are simply carried over.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Self;
        public SceneObject? ChildObject;
        public Transform? ChildTransform;
        public Marker? ChildMarker;
        public Marker? OwnMarker;
        public Marker? Outside;
        public SceneObject? OtherTemplate;
        public Marker?[] Markers = [];
        public List<Marker> MarkerList = new();
        public List<Marker> OutsideList = new();
        public int[] Numbers = [];
        public string Text = "";
        /// <summary>
        /// Raised by the OnCopied hook, to show which side of a copy receives it and how often.
        /// </summary>
        public int CopiedCalls;

        protected override void OnCopied() => CopiedCalls++;
    }

    private sealed class Marker : Component
    {
        public int Value;
    }

    /// <summary>
    /// Keeps the template's own parts, so that a test can tell a redirected reference from a shared
    /// one.
    /// </summary>
    private sealed record Fixture(SceneObject Root, SceneObject Child, Holder Holder, Marker OwnMarker, Marker ChildMarker, Marker Outside, SceneObject OtherTemplate);

    /// <summary>
    /// The Root tree and Other are templates, made without the engine; only Outsider is a live
    /// object in it. Tests rely on the exact scale, offset and inactive child set here.
    /// </summary>
    private static Fixture Build(GameEngine engine)
    {
        var root = SceneObject.CreateTemplate("Root");
        root.Tag = "arrow";
        root.Layer = 5;
        // The scale reaches the child's offset, so the child's world position shows whether scale,
        // turn and position are all applied.
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.CreateTemplate("Child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.SetActive(false);
        var holder = root.AddComponent<Holder>();
        var ownMarker = root.AddComponent<Marker>();
        var childMarker = child.AddComponent<Marker>();
        childMarker.Value = 7;
        var outsider = engine.CreateObject("Outsider").AddComponent<Marker>();
        var other = SceneObject.CreateTemplate("Other");

        holder.Self = root;
        holder.ChildObject = child;
        holder.ChildTransform = child.Transform;
        holder.ChildMarker = childMarker;
        holder.OwnMarker = ownMarker;
        holder.Outside = outsider;
        holder.OtherTemplate = other;
        // One inside reference, one outside and a null: the copy must redirect the first, share
        // the second and keep the third in its slot.
        holder.Markers = [childMarker, outsider, null];
        holder.MarkerList = [ownMarker, outsider];
        // Nothing in this list needs redirecting, which tests that the copy still gets a list of
        // its own.
        holder.OutsideList = [outsider];
        holder.Numbers = [1, 2, 3];
        holder.Text = "kept";
        return new Fixture(root, child, holder, ownMarker, childMarker, outsider, other);
    }

    [Fact]
    public void Copying_redirects_references_inside_the_copied_tree_and_shares_those_outside()
    {
        using var engine = Loop.NewEngine();
        var f = Build(engine);

        var copy = engine.Copy(f.Root, new Vector3(10, 0, 0), Quaternion.Identity);

        var holder = copy.GetComponent<Holder>()!;
        var child = copy.FindChild("Child")!;
        // The checks from here on compare with the copy's own parts, found through the copy, and
        // with the template's parts held in the fixture.
        Assert.NotSame(f.Holder, holder);
        Assert.Same(copy, holder.Self);
        Assert.Same(child, holder.ChildObject);
        Assert.Same(child.Transform, holder.ChildTransform);
        Assert.Same(child.GetComponent<Marker>(), holder.ChildMarker);
        Assert.Same(copy.GetComponent<Marker>(), holder.OwnMarker);
        Assert.Same(f.Outside, holder.Outside);
        Assert.Same(f.OtherTemplate, holder.OtherTemplate);
        Assert.Equal([child.GetComponent<Marker>(), f.Outside, null], holder.Markers);
        Assert.Equal([copy.GetComponent<Marker>()!, f.Outside], holder.MarkerList);

        // Collections that refer to objects belong to the copy; the template's are left as they were.
        Assert.NotSame(f.Holder.Markers, holder.Markers);
        Assert.NotSame(f.Holder.MarkerList, holder.MarkerList);
        Assert.NotSame(f.Holder.OutsideList, holder.OutsideList);
        Assert.Equal([f.Outside], holder.OutsideList);
        Assert.Equal([f.ChildMarker, f.Outside, null], f.Holder.Markers);
        Assert.Equal([f.OwnMarker, f.Outside], f.Holder.MarkerList);
        Assert.Same(f.Root, f.Holder.Self);

        Assert.Equal("kept", holder.Text);
        // Plain numbers are compared by content, not by array identity.
        Assert.Equal([1, 2, 3], holder.Numbers);
        Assert.Equal(7, child.GetComponent<Marker>()!.Value);
        // The hook runs once, on the copy's component; the template's component is not told.
        Assert.Equal(1, holder.CopiedCalls);
        Assert.Equal(0, f.Holder.CopiedCalls);
    }

    [Fact]
    public void A_copy_keeps_names_tags_switches_and_placement_and_leaves_the_template_alone()
    {
        using var engine = Loop.NewEngine();
        var f = Build(engine);
        var turn = Angles.FromEuler(0, 0, 90);

        var copy = engine.Copy(f.Root, new Vector3(10, 0, 0), turn);

        Assert.False(copy.IsTemplate);
        Assert.Equal(("Root", "arrow", 5), (copy.Name, copy.Tag, copy.Layer));
        var child = copy.FindChild("Child")!;
        // The child's own switch was off in the template and stays off, though its parent is
        // active in the copy.
        Assert.False(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(copy.ActiveInHierarchy);
        // The local offset (1, 0, 0) doubles to (2, 0, 0), turns by 90° about z to (0, 2, 0) and
        // moves by (10, 0, 0) to (10, 2, 0).
        Vec.Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Contains(copy, engine.Objects);
        Assert.DoesNotContain(f.Root, engine.Objects);
        Assert.True(f.Root.IsTemplate);
        Assert.Equal(Vector3.Zero, f.Root.Transform.Position);
        // The template carries the same tag, so finding the copy also shows that templates stay
        // out of the tag search.
        Assert.Same(copy, engine.FindWithTag("arrow"));
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_placement_and_a_live_object_can_be_copied()
    {
        using var engine = Loop.NewEngine();
        var f = Build(engine);
        var parent = engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 5, 0);
        f.Root.Transform.LocalPosition = new Vector3(1, 1, 0);

        // Given a parent and no position, the copy keeps the template's local (1, 1, 0), which
        // under a parent at (0, 5, 0) becomes (1, 6, 0) in the world.
        var under = engine.Copy(f.Root, parent.Transform);
        // The source is now a live object with a parent. The new copy gets no parent, and its
        // references must lead to its own tree, not to the one it was copied from.
        var again = engine.Copy(under);

        Assert.Same(parent.Transform, under.Transform.Parent);
        Vec.Near(new Vector3(1, 6, 0), under.Transform.Position);
        Assert.Null(again.Transform.Parent);
        Assert.Same(again, again.GetComponent<Holder>()!.Self);
        Assert.Same(again.FindChild("Child")!.GetComponent<Marker>(), again.GetComponent<Holder>()!.ChildMarker);
    }

    [Fact]
    public void Copying_a_component_copies_its_object_and_returns_the_copys_matching_component()
    {
        using var engine = Loop.NewEngine();
        var f = Build(engine);

        // The component stands for its whole object, so Root's child comes along and the
        // references between them are redirected.
        var holder = engine.Copy(f.Holder, Vector3.Zero, Quaternion.Identity);
        // Here the copied object is Child, which sits below Root. Only the tree from Child
        // downwards is copied, so the result has no parent and the given position is its world
        // position.
        var marker = engine.Copy(f.ChildMarker, new Vector3(0, 3, 0), Quaternion.Identity);

        Assert.Same(holder.Object, holder.Self);
        Assert.Same(holder.Object.FindChild("Child")!.GetComponent<Marker>(), holder.ChildMarker);
        Assert.NotSame(f.ChildMarker, marker);
        Assert.Equal(("Child", 7), (marker.Object.Name, marker.Value));
        Assert.Null(marker.Transform.Parent);
        Vec.Near(new Vector3(0, 3, 0), marker.Transform.Position);
    }
}
