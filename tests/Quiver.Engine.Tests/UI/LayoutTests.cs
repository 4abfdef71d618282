/*
 * Checks how anchors, pivots, size deltas and anchored positions become pixel rectangles. A test
 * builds nodes in a UiScene, through its Node helper or by hand, changes a value, the parent or
 * the window, and compares the node's rectangle, its Transform or the collected draw list with
 * numbers worked out beforehand. The expected pixels follow from a 1280 × 720 canvas scaled by the
 * smaller of width / 1280 and height / 720. Node coordinates count y from the bottom, draw items
 * from the top.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Tests.Rendering;
using Quiver.Engine.UI;

namespace Quiver.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The node hangs from the bottom centre, so its pixel x is width / 2 plus 200 scaled units. At
    /// 1920 × 1080 the factor is 1.5: x is 960 + 300 = 1260 and y is 600. In the 1000 × 720 and 800
    /// × 1200 windows the width is the tighter side and sets the factor.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 720)]
    [InlineData(800, 1200)]
    public void Writing_a_nodes_world_height_moves_it_in_pixels_and_keeps_its_x(int width, int height)
    {
        using var scene = new UiScene(width, height);
        var marker = scene.Node("uiEnemyInfoPanel", scene.Canvas.Transform, new Vector2(0.5f, 0f), new Vector2(200f, 400f), new Vector2(120f, 60f));
        marker.Object.AddComponent<Image>();
        scene.RunFrame();
        float f = scene.Canvas.ScaleFactor;
        var before = marker.Transform.Position;
        Assert.Equal(width / 2f + 200f * f, before.X, 2);
        Assert.Equal(400f * f, before.Y, 2);

        // The game's way: read the world position, replace y, write it back.
        marker.Transform.Position = before with { Y = 160f };
        // Read before another frame runs, so the write has to reach the rectangle at once and not
        // at the next layout pass.
        Assert.Equal(160f, marker.ScreenRect.Center.Y, 2);
        scene.RunFrame();

        // The frame in between lays the node out again; the written height must survive it, and x
        // must not drift.
        Assert.Equal(160f, marker.Transform.Position.Y, 2);
        Assert.Equal(before.X, marker.Transform.Position.X, 2);
        Approx.Equal(new Vector2(before.X, 160f), marker.ScreenRect.Center, 0.01f);
        // Anchored positions are in canvas units: at a factor of 1.5, 160 pixels read back as
        // about 106.67, while x is still the 200 it was given.
        Approx.Equal(new Vector2(200f, 160f / f), marker.AnchoredPosition, 0.01f);
        var drawn = Assert.Single(scene.Collect());
        // Draw items count y from the top, so at 1080 pixels high the centre lies at 1080 - 160 =
        // 920.
        Assert.Equal(height - 160f, drawn.Rect.Center.Y, 2);
    }

    /// <summary>
    /// No frame runs here, so both properties must convert on access. LocalPosition counts from the
    /// canvas's bottom-left corner and AnchoredPosition from the anchor, here the top-right one:
    /// 1280 - 50 = 1230 and 720 - 50 = 670.
    /// </summary>
    [Fact]
    public void Writing_a_nodes_local_position_is_read_back_as_its_anchored_position()
    {
        using var scene = new UiScene();
        var node = scene.Node("fill", scene.Canvas.Transform, new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(40f, 40f));
        Assert.Equal(new Vector3(1230f, 670f, 0f), node.Transform.LocalPosition);

        node.Transform.LocalPosition = new Vector3(1000f, 600f, 0f);

        // The anchor stays at (1280, 720), so the new offset is 1000 - 1280 = -280 and 600 - 720 =
        // -120.
        Approx.Equal(new Vector2(-280f, -120f), node.AnchoredPosition, 1e-4f);
        node.AnchoredPosition = new Vector2(-10f, -10f);
        Assert.Equal(new Vector3(1270f, 710f, 0f), node.Transform.LocalPosition);
    }

    /// <summary>
    /// Factors are 1.5 at 1920 × 1080 and 2560 × 1080, 1 at 1280 × 1024 and 0.5 at 640 × 360. In
    /// the first row the right edge is 1920 - 20 × 1.5 = 1890, and a width of 300 puts x at 1590.
    /// The last row stretches: a size delta of -40 takes 60 pixels off each dimension, 30 per side.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, int, int, UiRect> Resizes => new()
    {
        // Anchor min, anchor max, pivot, anchored position, size delta; new window; expected pixels (y from the bottom).
        { new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-20f, 20f), new(200f, 100f), 1920, 1080, new UiRect(1590f, 30f, 300f, 150f) },
        { new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-20f, 20f), new(200f, 100f), 1280, 1024, new UiRect(1060f, 20f, 200f, 100f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(20f, -20f), new(100f, 50f), 1280, 1024, new UiRect(20f, 954f, 100f, 50f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(20f, -20f), new(100f, 50f), 2560, 1080, new UiRect(30f, 975f, 150f, 75f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 100f), new(300f, 80f), 640, 360, new UiRect(245f, 210f, 150f, 40f) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(-40f, -40f), 2560, 1080, new UiRect(30f, 30f, 2500f, 1020f) },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void Anchored_positions_hold_when_the_window_is_resized(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchored, Vector2 sizeDelta, int width, int height, UiRect expected)
    {
        using var scene = new UiScene();
        var node = scene.Engine.CreateObject("panel", scene.Canvas.Transform).AddComponent<RectNode>();
        node.AnchorMin = anchorMin;
        node.AnchorMax = anchorMax;
        node.Pivot = pivot;
        node.SizeDelta = sizeDelta;
        node.AnchoredPosition = anchored;
        node.Object.AddComponent<Image>();
        // A first layout at 1280 × 720 gives the resize something to replace; a rectangle kept
        // from this frame would fail below.
        scene.RunFrame();

        scene.Engine.Screen.Resize(width, height);
        scene.RunFrame();

        Approx.Equal(anchored, node.AnchoredPosition, 1e-3f);
        AssertRect(expected, node.ScreenRect);
        var drawn = Assert.Single(scene.Collect());
        // Flipping y turns the top edge into the new origin: in the first row 1080 - (30 + 150) =
        // 900.
        AssertRect(expected with { Y = height - expected.YMax }, drawn.Rect);
    }

    /// <summary>
    /// The template is built outside the canvas, so its stretched root gets a size to fill when the
    /// copy is placed. At a factor of 1.5 the button is 120 pixels wide and 15 from the corner: x
    /// is 1920 - 15 - 120 = 1785 and y is 1080 - 15 - 120 = 945.
    /// </summary>
    [Fact]
    public void A_copied_screen_takes_its_layout_from_the_canvas_it_is_placed_under()
    {
        using var scene = new UiScene(1920, 1080);
        var template = SceneObject.CreateTemplate("PauseScreen");
        var root = template.AddComponent<RectNode>();
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        var buttonObject = SceneObject.CreateTemplate("PauseBtn");
        buttonObject.Transform.SetParent(template.Transform);
        var button = buttonObject.AddComponent<RectNode>();
        button.AnchorMin = Vector2.One;
        button.AnchorMax = Vector2.One;
        button.Pivot = Vector2.One;
        button.SizeDelta = new Vector2(80f, 80f);
        button.AnchoredPosition = new Vector2(-10f, -10f);

        var copy = scene.Engine.Copy(template, scene.Canvas.Transform);
        scene.RunFrame();

        AssertRect(new UiRect(0f, 0f, 1920f, 1080f), copy.GetComponent<RectNode>()!.ScreenRect);
        AssertRect(new UiRect(1785f, 945f, 120f, 120f), copy.FindChild("PauseBtn")!.GetComponent<RectNode>()!.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1200)]
    public void A_copied_node_moved_by_code_before_any_layout_pass_keeps_its_place_in_the_new_parent(int width, int height)
    {
        using var scene = new UiScene(width, height);
        var template = SceneObject.CreateTemplate("GameVsScreen");
        var root = template.AddComponent<RectNode>();
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        var markerTemplate = SceneObject.CreateTemplate("EnemyInfo");
        markerTemplate.Transform.SetParent(template.Transform);
        var node = markerTemplate.AddComponent<RectNode>();
        node.AnchorMin = new Vector2(1f, 0.5f);
        node.AnchorMax = new Vector2(1f, 0.5f);
        node.Pivot = new Vector2(1f, 0.5f);
        node.SizeDelta = new Vector2(180f, 64f);
        node.AnchoredPosition = new Vector2(-16f, 0f);
        scene.RunFrame();

        // In the frame of the copy, before the interface lays anything out, code sets the marker's world height.
        var copy = scene.Engine.Copy(template, scene.Canvas.Transform);
        var marker = copy.FindChild("EnemyInfo")!.Transform;
        // The read has to give the right x already, because the same statement writes it back; a
        // value from before placement would be fixed into the anchored position.
        marker.Position = marker.Position with { Y = 300f };
        scene.RunFrame();

        float f = scene.Canvas.ScaleFactor;
        Assert.Equal(width - 16f * f, marker.Position.X, 0.01f);
        Assert.Equal(300f, marker.Position.Y, 0.01f);
        // Position is the pivot, on the right edge at half height. At 1920 × 1200 the factor is
        // 1.5, so the rectangle starts at 1920 - 294 = 1626 and 300 - 48 = 252 and measures 270 ×
        // 96.
        AssertRect(new UiRect(width - 196f * f, 300f - 32f * f, 180f * f, 64f * f), marker.Object.GetComponent<RectNode>()!.ScreenRect);
    }

    /// <summary>
    /// With stretched anchors the size is the parent's size plus the delta, so a width of 300
    /// inside 600 needs a delta of -300. The shift of -150 then moves the centre from 640 to 490,
    /// and the fill covers x 340 to 640, the left half of the bar.
    /// </summary>
    [Fact]
    public void Setting_the_size_adjusts_the_size_delta_under_stretched_anchors()
    {
        using var scene = new UiScene();
        var background = scene.Node("progressBg", scene.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 40f));
        var fill = scene.Engine.CreateObject("progressSp", background.Transform).AddComponent<RectNode>();
        fill.AnchorMin = new Vector2(0f, 0f);
        fill.AnchorMax = new Vector2(1f, 1f);
        fill.SizeDelta = Vector2.Zero;

        fill.Size = new Vector2(300f, 40f);
        fill.AnchoredPosition = new Vector2(-150f, 0f);

        Assert.Equal(new Vector2(-300f, 0f), fill.SizeDelta);
        Assert.Equal(new UiRect(-150f, -20f, 300f, 40f), fill.Rect);
        AssertRect(new UiRect(340f, 340f, 300f, 40f), fill.ScreenRect);
    }

    [Fact]
    public void An_element_without_a_rectangle_is_not_drawn_and_says_so_once()
    {
        using var scene = new UiScene();
        var loose = scene.Engine.CreateObject("loadingText", scene.Canvas.Transform);
        loose.AddComponent<Label>().Text = "loading";
        // The canvas has a rectangle of its own, so this image is drawn and proves that the faulty
        // label does not stop the rest.
        scene.Canvas.Object.AddComponent<Image>();

        scene.RunFrame();
        var first = scene.Collect();
        var second = scene.Collect();

        var backdrop = Assert.Single(first);
        Assert.Equal(new UiRect(0f, 0f, 1280f, 720f), backdrop.Rect);
        Assert.Single(second);
        // One error after a frame and two collections: the report is made once, not per draw list.
        var error = Assert.Single(scene.Errors);
        Assert.Contains("Label on 'loadingText' has no RectNode", error);
    }

    /// <summary>
    /// Compares corner and size within 0.01 pixel, since scaled values carry float rounding.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Approx.Equal(expected.Min, actual.Min, 0.01f);
        Approx.Equal(expected.Size, actual.Size, 0.01f);
    }
}
