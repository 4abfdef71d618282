/*
 * Checks the list of world items that a frame hands over for drawing: its order, what is left out,
 * and the corners, texture coordinates, colours and text sizes in it. The tests fill a WorldScene
 * with quads or text, run a frame through FrameAndCollect and inspect the returned items. Expected
 * pixels follow from the view: its height in units is twice the camera size, so 720 pixels at size
 * 5 give 72 per unit. Screen y runs down while world y runs up, which is why signs flip between
 * the two.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;

namespace Quiver.Engine.Tests.Rendering;

public sealed class WorldListTests
{
    [Fact]
    public void Items_run_far_to_near_with_ties_in_creation_order()
    {
        using var scene = new WorldScene();
        // With the camera at z = −10 the depth is z + 10, so "sky" lies at 30 and "near" at 8,
        // while "behindCamera" comes to −1 and must not appear. The two tiles share one depth on
        // purpose, to show how ties are settled.
        var quads = new[]
        {
            scene.Quad("sky", new Vector3(0f, 0f, 20f)),
            scene.Quad("near", new Vector3(0f, 0f, -2f)),
            scene.Quad("tileA", new Vector3(1f, 0f, 0.5f)),
            scene.Quad("hills", new Vector3(0f, 0f, 10f)),
            scene.Quad("tileB", new Vector3(2f, 0f, 0.5f)),
            scene.Quad("behindCamera", new Vector3(0f, 0f, -11f)),
            scene.Quad("switchedOff", new Vector3(0f, 0f, 1f)),
            scene.Quad("inactive", new Vector3(0f, 0f, 1f)),
        };
        // Created after the tiles at the same depth, so it must come after them: text and quads
        // are sorted together in one order.
        var text = scene.Engine.CreateObject("label");
        text.Transform.Position = new Vector3(0f, 0f, 0.5f);
        text.AddComponent<TextMesh>().Text = "42%";
        quads[6].Enabled = false;
        quads[7].Object.SetActive(false);
        // Switching a renderer off and on again keeps its place among equals.
        quads[2].Enabled = false;
        quads[2].Enabled = true;

        var items = scene.FrameAndCollect();

        Assert.Equal(["sky", "hills", "tileA", "tileB", "42%", "near"], items.Select(i => NameOf(i, quads)).ToArray());
        Assert.Equal([30f, 20f, 10.5f, 10.5f, 10.5f, 8f], items.Select(i => i.Depth).ToArray());
    }

    [Fact]
    public void A_destroyed_renderer_is_not_drawn_in_the_frame_it_is_destroyed()
    {
        using var scene = new WorldScene();
        var quad = scene.Quad("arrow", Vector3.Zero);
        Assert.Single(scene.FrameAndCollect());

        scene.Engine.Destroy(quad.Object);

        // The list is built directly, without another frame, because a frame in between could hide
        // a destroyed quad that lingers until the next update.
        Assert.Empty(scene.Engine.Rendering.BuildWorldList().ToArray());
    }

    // The view of a 1280 × 720 window with a camera of size 5 at x = 0 spans ±8.89 across and ±5 up.
    public static TheoryData<string, Vector3, Vector3, Vector3, bool> Views => new()
    {
        { "in the middle", new(0f, 0f, 0f), Vector3.Zero, Vector3.One, true },
        { "an edge inside the right border", new(9.3f, 0f, 0f), Vector3.Zero, Vector3.One, true },
        { "a long strip reaching in from the right", new(25f, 0f, 0f), Vector3.Zero, new(40f, 1f, 1f), true },
        { "a strip turned upright reaching down into the top", new(0f, 19f, 0f), new(0f, 0f, 90f), new(30f, 1f, 1f), true },
        { "wholly right of the view", new(20f, 0f, 0f), Vector3.Zero, Vector3.One, false },
        { "wholly below the view", new(0f, -7f, 0f), Vector3.Zero, Vector3.One, false },
        { "a strip lying above the view", new(0f, 7f, 0f), Vector3.Zero, new(40f, 1f, 1f), false },
    };

    /// <summary>
    /// What counts is the extent of a quad, not its centre. The long strip is centred at x = 25 but
    /// 40 wide, so it reaches in to x = 5; the upright one is centred at y = 19 and 30 long, so its
    /// lower end is at 4, under the top border at 5. The edge case spans 8.8 to 9.8 and overlaps
    /// the border at 8.89 by less than a tenth of a unit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void Quads_wholly_outside_the_view_are_left_out(string what, Vector3 position, Vector3 euler, Vector3 scale, bool drawn)
    {
        using var scene = new WorldScene();
        scene.Quad(what, position, euler, scale);

        Assert.Equal(drawn ? 1 : 0, scene.FrameAndCollect().Length);

        // The view follows the camera: the same quad seen from 100 units to its left is out of sight.
        scene.Camera.Transform.Position += new Vector3(-100f, 0f, 0f);
        // The view now spans about −108.9 to −91.1, while the leftmost quad edge in the rows is at
        // −20.
        Assert.Empty(scene.FrameAndCollect());
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_drawn()
    {
        using var scene = new WorldScene();
        scene.Quad("ground", Vector3.Zero);
        // The camera keeps running and the quad stays in front of it; losing the tag alone is
        // enough to empty the list.
        scene.Camera.Object.Tag = SceneObject.DefaultTag;

        Assert.Empty(scene.FrameAndCollect());
    }

    public static TheoryData<Vector3, float, float> Turns => new()
    {
        // Euler turn, sign of (top-right x − top-left x) on screen, sign of (top y − bottom y) on screen (y down).
        { Vector3.Zero, 1f, -1f },
        { new Vector3(0f, 180f, 0f), -1f, -1f },
        { new Vector3(0f, 0f, 180f), -1f, 1f },
        { new Vector3(180f, 0f, 0f), 1f, 1f },
    };

    /// <summary>
    /// The corners belong to the quad and turn with it. A half turn about y swaps left and right on
    /// screen, one about x swaps top and bottom, and one about z swaps both. The quad must be
    /// listed in all four cases, so one seen from behind is not dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void A_quad_gives_its_own_corners_so_a_half_turn_shows_it_mirrored(Vector3 euler, float acrossSign, float upSign)
    {
        using var scene = new WorldScene(1280, 720, 5f);
        scene.Quad("bird", new Vector3(1f, 2f, 0f), euler, new Vector3(2f, 1f, 1f));

        var item = Assert.Single(scene.FrameAndCollect());

        float pixelsPerUnit = 72f;
        // One unit right and two up from the middle is 640 + 72 = 712 across and 360 − 144 = 216
        // down.
        var center = new Vector2(640f + 1f * pixelsPerUnit, 360f - 2f * pixelsPerUnit);
        Approx.Equal(center, item.ScreenPosition, 0.01f);
        Assert.Equal(acrossSign * 2f * pixelsPerUnit, item.ScreenTopRight.X - item.ScreenTopLeft.X, 2);
        Assert.Equal(upSign * 1f * pixelsPerUnit, item.ScreenTopLeft.Y - item.ScreenBottomLeft.Y, 2);
        Approx.Equal(item.ScreenTopRight - item.ScreenTopLeft, item.ScreenBottomRight - item.ScreenBottomLeft, 0.01f);
        // Position is the middle of the quad, so it halves the diagonal between opposite corners.
        Approx.Equal(item.Position, (item.TopLeft + item.BottomRight) * 0.5f, 1e-4f);
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2> AtlasFrames => new()
    {
        // Material offset and scale (v up from the image's bottom) → draw-list coordinates (v down from the top row).
        { Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.One },
        { new Vector2(0f, 0.75f), new Vector2(0.25f, 0.25f), Vector2.Zero, new Vector2(0.25f, 0.25f) },
        { new Vector2(0.75f, 0f), new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f), Vector2.One },
        { new Vector2(2.5f, 0f), Vector2.One, new Vector2(2.5f, 0f), new Vector2(3.5f, 1f) },
    };

    /// <summary>
    /// The top v is 1 − (offset.Y + scale.Y) and the bottom v is 1 − offset.Y. For offset 0.75 and
    /// scale 0.25 that gives 0 and 0.25, the top row of the image; for offset 0 it gives 0.75 and
    /// 1. The last row shows that u may run past 1, from 2.5 to 3.5, without being wrapped back.
    /// </summary>
    [Theory]
    [MemberData(nameof(AtlasFrames))]
    public void The_material_picks_the_part_of_the_texture_that_shows(Vector2 offset, Vector2 scale, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        using var scene = new WorldScene();
        var quad = scene.Quad("explosion", Vector3.Zero);
        var sheet = Texture.Solid("sheet", Color.White, 4, 4);
        quad.Material.MainTexture = sheet;
        quad.Material.TextureOffset = offset;
        quad.Material.TextureScale = scale;
        quad.Material.Tint = Color.FromHex("#FF000080");

        var item = Assert.Single(scene.FrameAndCollect());

        Assert.Same(sheet, item.Texture);
        Assert.Equal(Color.FromHex("#FF000080"), item.Tint);
        Approx.Equal(uvTopLeft, item.UvTopLeft, 1e-6f);
        Approx.Equal(uvBottomRight, item.UvBottomRight, 1e-6f);
    }

    [Fact]
    public void Copies_of_a_renderer_each_get_their_own_material()
    {
        using var scene = new WorldScene();
        var texture = Texture.Solid("clouds", Color.White);
        var template = SceneObject.CreateTemplate("cloud");
        var templateRenderer = template.AddComponent<QuadRenderer>();
        templateRenderer.Material.MainTexture = texture;
        templateRenderer.Material.TextureOffset = new Vector2(0.1f, 0f);

        var first = scene.Engine.Copy(template, Vector3.Zero, Quaternion.Identity).GetComponent<QuadRenderer>()!;
        var second = scene.Engine.Copy(template, Vector3.One, Quaternion.Identity).GetComponent<QuadRenderer>()!;
        // Has to be copied before the first material is changed below; taken later, it would start
        // from the changed offset and the check on it would fail.
        var copyOfCopy = scene.Engine.Copy(first.Object).GetComponent<QuadRenderer>()!;
        first.Material.TextureOffset = new Vector2(0.6f, 0f);
        first.Material.Tint = Color.Black;

        Assert.Equal(new Vector2(0.1f, 0f), second.Material.TextureOffset);
        Assert.Equal(new Vector2(0.1f, 0f), templateRenderer.Material.TextureOffset);
        Assert.Equal(new Vector2(0.1f, 0f), copyOfCopy.Material.TextureOffset);
        Assert.Equal(Color.White, second.Material.Tint);
        // Only the material is separate for each copy; the texture it points to is shared.
        Assert.Same(texture, second.Material.MainTexture);
        Assert.NotSame(first.Material, second.Material);
    }

    [Fact]
    public void World_text_is_sized_by_its_line_height_and_scale()
    {
        using var scene = new WorldScene(1280, 720, 6f);
        var obj = scene.Engine.CreateObject("power");
        obj.Transform.Position = new Vector3(-3f, 1.5f, 0f);
        obj.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var text = obj.AddComponent<TextMesh>();
        text.Text = "57";
        text.Size = 1.2f;
        text.Color = Color.FromHex("#203040");

        var item = Assert.Single(scene.FrameAndCollect());

        Assert.Equal(WorldItemKind.Text, item.Kind);
        Assert.Equal("57", item.Text);
        Assert.Equal(Color.FromHex("#203040"), item.Tint);
        // The alignment was not set above, so this pins down the default.
        Assert.Equal(TextAlignment.Center, item.Alignment);
        // A view of 12 units on 720 pixels gives 60 pixels per unit, so the line height is 1.2 ×
        // 0.5 × 60 = 36 pixels.
        Assert.Equal(1.2f * 0.5f * 60f, item.TextHeight, 3);
        Approx.Equal(new Vector2(640f - 3f * 60f, 360f - 1.5f * 60f), item.ScreenPosition, 0.01f);
    }

    /// <summary>
    /// Draw items of quads carry no name, so the quad is found by its exact position. The IsRunning
    /// filter is needed because "switchedOff" and "inactive" share a place, and Single throws
    /// unless exactly one quad matches, so running quads must stand in different places.
    /// </summary>
    private static string NameOf(WorldDrawItem item, QuadRenderer[] quads) =>
        item.Kind == WorldItemKind.Text ? item.Text! : quads.Single(q => q.Transform.Position == item.Position && q.IsRunning).Object.Name;
}
