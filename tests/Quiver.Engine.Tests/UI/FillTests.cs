/*
 * Checks the triangles that UI images produce for partial fills and for capped pictures. Each
 * drawing test sets up an image in a UiScene, collects the draw list and measures the vertices
 * with the geometry helpers here: SignedArea for size and winding, Coverage and InTriangle for
 * where the fill lies, Inside for bounds. Images are placed from the bottom left, but draw
 * rectangles and vertices have y running down from the top, so expected positions and the sign of
 * an area depend on that flip.
 */
using System.Numerics;
using Quiver.Engine.Tests.Rendering;
using Quiver.Engine.UI;

namespace Quiver.Engine.Tests.UI;

public sealed class FillTests
{
    /// <summary>
    /// A radial fill sweeps an angle, so its share of the area is not always its amount. At 0.0625
    /// (22.5 degrees) in a 200 px square it is one triangle of 0.5 * 100 * 100 * tan, which over
    /// 40000 gives tan / 8, about 0.052 rather than 0.0625.
    /// </summary>
    private const float Tan22_5 = 0.41421356f;

    [Theory]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.3f, 400f, 100f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 400f, 100f, 0f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.35f, 400f, 100f, 0.35f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.35f, 400f, 100f, 0.35f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1f, 400f, 100f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 400f, 100f, 1f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0f, 200f, 200f, 0f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.0625f, 200f, 200f, Tan22_5 / 8f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.125f, 200f, 200f, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.25f, 300f, 120f, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.375f, 200f, 200f, 0.375f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.5f, 300f, 120f, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.625f, 200f, 200f, 0.625f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.75f, 300f, 120f, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.9375f, 200f, 200f, 1f - Tan22_5 / 8f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 1f, 300f, 120f, 1f)]
    public void A_fill_amount_draws_the_expected_share_of_the_area(FillMethod method, FillOrigin origin, float amount,
        float width, float height, float expectedShare)
    {
        using var scene = new UiScene();
        var image = scene.ImageAt("healthBar", scene.Canvas.Transform, 100f, 100f, width, height);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        scene.RunFrame();

        // One draw item is expected even for a fill amount of 0, whose triangles then add up to no
        // area.
        var item = Assert.Single(scene.Collect());
        var triangles = scene.Engine.Ui.Vertices.Slice(item.VertexStart, item.VertexCount).ToArray();

        Assert.Equal(0, triangles.Length % 3);
        float area = 0f;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            // The small allowance lets triangles with no area pass, along with rounding; a clearly
            // reversed one fails.
            float signed = SignedArea(triangles[i].Position, triangles[i + 1].Position, triangles[i + 2].Position);
            // Pixels run down from the top, so a triangle that turns counter-clockwise on the screen has negative area here.
            Assert.True(signed <= 1e-3f, $"Triangle {i / 3} turns clockwise on the screen.");
            area -= signed;
            for (int k = 0; k < 3; k++) Assert.True(Inside(item.Rect, triangles[i + k].Position), "A fill vertex lies outside its rectangle.");
        }
        Assert.Equal(expectedShare, area / (width * height), 3);
    }

    [Theory]
    [InlineData(FillOrigin.Left, 100f, 0f, 0.4f)]
    [InlineData(FillOrigin.Right, 340f, 0.6f, 1f)]
    public void A_horizontal_fill_grows_from_its_origin(FillOrigin origin, float left, float uStart, float uEnd)
    {
        using var scene = new UiScene();
        var image = scene.ImageAt("EnemyHealthBar", scene.Canvas.Transform, 100f, 100f, 400f, 50f);
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = origin;
        image.FillAmount = 0.4f;

        var item = Assert.Single(scene.Collect());

        // The y of 570 is the screen height less the image's bottom and height: 720 - 100 - 50.
        // The width is 0.4 * 400 = 160, so a fill from the right starts at 100 + 400 - 160 = 340.
        Assert.Equal(new UiRect(left, 570f, 160f, 50f), item.FilledRect);
        Approx.Equal(new Vector2(uStart, 0f), item.UvTopLeft, 1e-5f);
        Approx.Equal(new Vector2(uEnd, 1f), item.UvBottomRight, 1e-5f);
        // Each vertex must keep the u it would have in the full image. A fill therefore cuts the
        // picture off and does not squeeze it into the smaller width.
        foreach (var v in scene.Engine.Ui.Vertices)
            Assert.Equal((v.Position.X - 100f) / 400f, v.Uv.X, 5);
    }

    [Theory]
    [InlineData(0.125f, 0.5f, 0f, 0f, 0f)]
    [InlineData(0.25f, 1f, 0f, 0f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f, 0f)]
    [InlineData(0.625f, 1f, 1f, 0.5f, 0f)]
    [InlineData(0.75f, 1f, 1f, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    public void A_radial_fill_starts_straight_up_and_goes_clockwise(float amount, float topRight, float bottomRight, float bottomLeft, float topLeft)
    {
        using var scene = new UiScene();
        var image = scene.ImageAt("reliveBtn", scene.Canvas.Transform, 200f, 200f, 100f, 100f);
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;

        var item = Assert.Single(scene.Collect());
        var vertices = scene.Engine.Ui.Vertices.ToArray();

        // Sample each quarter of the square (as seen on the screen) and see how much of it the triangles cover.
        var r = item.Rect;
        // An amount of 0.125 is 45 degrees, the diagonal of the top right quarter, so half of that
        // quarter is covered. One decimal is enough: if all 40 samples on the diagonal count, the
        // result is 820 / 1600 = 0.5125, which still rounds to 0.5.
        Assert.Equal(topRight, Coverage(vertices, new UiRect(r.X + 50f, r.Y, 50f, 50f)), 1);
        Assert.Equal(bottomRight, Coverage(vertices, new UiRect(r.X + 50f, r.Y + 50f, 50f, 50f)), 1);
        Assert.Equal(bottomLeft, Coverage(vertices, new UiRect(r.X, r.Y + 50f, 50f, 50f)), 1);
        Assert.Equal(topLeft, Coverage(vertices, new UiRect(r.X, r.Y, 50f, 50f)), 1);
    }

    /// <summary>
    /// Estimates the covered share of the area by testing a 40 by 40 grid of points against each
    /// triangle in turn. A point stops at its first hit, so one on an edge shared by two triangles
    /// counts once.
    /// </summary>
    private static float Coverage(UiVertex[] triangles, UiRect area)
    {
        const int steps = 40;
        int covered = 0;
        for (int i = 0; i < steps; i++)
            for (int j = 0; j < steps; j++)
            {
                // The half step puts samples in the middle of their cells, away from the area's
                // own border, where a neighbouring quarter's triangles would also match.
                var p = new Vector2(area.X + (i + 0.5f) * area.Width / steps, area.Y + (j + 0.5f) * area.Height / steps);
                for (int t = 0; t < triangles.Length; t += 3)
                {
                    if (!InTriangle(p, triangles[t].Position, triangles[t + 1].Position, triangles[t + 2].Position)) continue;
                    covered++;
                    break;
                }
            }
        return covered / (float)(steps * steps);
    }

    /// <summary>
    /// The point is inside when its signed areas against the three edges do not disagree in sign.
    /// That works for either winding, and a zero, meaning a point on an edge line, goes with either
    /// side.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = SignedArea(p, a, b), d2 = SignedArea(p, b, c), d3 = SignedArea(p, c, a);
        bool anyNegative = d1 < 0f || d2 < 0f || d3 < 0f;
        bool anyPositive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(anyNegative && anyPositive);
    }

    /// <summary>
    /// NaN has its own row because ordinary comparisons with it are false and a plain clamp would
    /// let it through; it must read back as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.42f, 0.42f)]
    [InlineData(3f, 1f)]
    public void The_fill_amount_stays_between_0_and_1(float set, float read)
    {
        var image = Quiver.Engine.Objects.SceneObject.CreateTemplate("bar").AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(read, image.FillAmount);
    }

    [Theory]
    [InlineData(600f, 20f, 580f)]
    [InlineData(300f, 20f, 280f)]
    // The middle's own shape is 560 px wide at this height: squeezed to 180 it stays, to 100 the ends meet (a round
    // button), as they do where the ends alone fill the width.
    [InlineData(220f, 20f, 200f)]
    [InlineData(140f, 70f, 70f)]
    [InlineData(30f, 15f, 15f)]
    [InlineData(4f, 2f, 2f)]
    public void A_capped_picture_keeps_its_ends_and_stretches_only_its_middle(float width, float leftCapEnd, float rightCapStart)
    {
        using var scene = new UiScene();
        var image = scene.ImageAt("ProgressSp", scene.Canvas.Transform, 100f, 100f, width, 40f);
        image.Texture = new Quiver.Engine.Rendering.Texture("bar", 600, 40, new byte[600 * 40 * 4]);
        // The caps are given as a share of the texture's width. The picture is drawn at the
        // texture's own height of 40, so a 20 px cap stays 20 px wide while there is room: at
        // width 300 the middle runs from 20 to 280.
        image.CapShare = 20f / 600f;

        var item = Assert.Single(scene.Collect());
        var vertices = scene.Engine.Ui.Vertices.Slice(item.VertexStart, item.VertexCount).ToArray();

        // Where u reaches the cap's share, and where it leaves the other one, in pixels from the left edge.
        float capShare = 20f / 600f;
        Assert.Contains(vertices, v => MathF.Abs(v.Uv.X - capShare) < 1e-5f && MathF.Abs(v.Position.X - 100f - leftCapEnd) < 1e-3f);
        // Where the ends meet, both boundaries fall on the same x: at width 140 each is at 70.
        // Vertices with both u values must then exist there, since the texture's middle is left
        // out.
        Assert.Contains(vertices, v => MathF.Abs(v.Uv.X - (1f - capShare)) < 1e-5f && MathF.Abs(v.Position.X - 100f - rightCapStart) < 1e-3f);
        foreach (var v in vertices) Assert.True(Inside(item.Rect, v.Position), "A vertex lies outside the picture's rectangle.");
        float area = 0f;
        for (int i = 0; i < vertices.Length; i += 3) area -= SignedArea(vertices[i].Position, vertices[i + 1].Position, vertices[i + 2].Position);
        // The triangles must add up to the full rectangle, so a gap left between the caps and the
        // middle would show as missing area.
        Assert.Equal(width * 40f, area, 1);
    }

    /// <summary>
    /// Half the cross product of two edges. With y running down, (0,0), (1,0), (0,1) turns
    /// clockwise on the screen and gives +0.5; the opposite order gives -0.5, which is why the
    /// tests subtract it.
    /// </summary>
    private static float SignedArea(Vector2 a, Vector2 b, Vector2 c) =>
        0.5f * ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y));

    /// <summary>
    /// Allows a thousandth of a pixel on each side, so that rounding in computed vertices does not
    /// count as leaving the rectangle.
    /// </summary>
    private static bool Inside(UiRect rect, Vector2 p) =>
        p.X >= rect.XMin - 1e-3f && p.X <= rect.XMax + 1e-3f && p.Y >= rect.YMin - 1e-3f && p.Y <= rect.YMax + 1e-3f;
}
