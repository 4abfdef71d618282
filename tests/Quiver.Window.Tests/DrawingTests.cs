using System.Numerics;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>
/// One scene drawn for 120 frames in a real 1280 × 720 window, captured by the screenshot option at its last frame
/// and read back from the PNG. The camera shows 72 pixels per world unit with the origin at the window's centre;
/// the canvas is at scale 1.
/// </summary>
public sealed class DrawnScene : IDisposable
{
    public static readonly Color Background = new(20, 30, 40);
    public static readonly Color Cyan = new(0, 255, 255);
    public static readonly Color Orange = new(255, 128, 0);
    public static readonly Color Magenta = new(255, 0, 255);

    private readonly TempFolder _folder = new();
    private readonly Lazy<(Picture Picture, List<string> Info)> _result;

    public DrawnScene() => _result = new(() => Draw(_folder.File("scene.png")));

    public Picture Picture => _result.Value.Picture;

    public List<string> Info => _result.Value.Info;

    public void Dispose()
    {
        _folder.Dispose();
    }

    private static (Picture, List<string>) Draw(string path) => WindowSession.Run(() =>
    {
        using var session = new WindowSession(new WindowSettings { Mute = true, ScreenshotPath = path, ScreenshotFrame = 119 }, frameLimit: 120);
        session.AddCamera(Background);
        var quarters = WindowSession.Quarters();
        session.AddQuad("upright", new Vector3(-5f, 1.5f, 0f), 3f, quarters, Color.White);
        session.AddQuad("mirrored", new Vector3(0f, 1.5f, 0f), 3f, quarters, Color.White, turnAboutY: 180f);
        session.AddQuad("scrolled", new Vector3(5f, 1.5f, 0f), 3f, quarters, Color.White).Material.TextureOffset = new Vector2(0.5f, 0f);
        session.AddQuad("veil", new Vector3(-5f, -2.5f, 0f), 2f, null, Color.White.WithAlpha(128));
        var words = session.Engine.CreateObject("words");
        words.Transform.Position = new Vector3(0f, -1f, 0f);
        var text = words.AddComponent<TextMesh>();
        text.Text = "HHHH";
        text.Color = Magenta;

        var canvas = session.AddCanvas();
        session.AddImage("picture", canvas, Vector2.Zero, new Vector2(40f, 40f), new Vector2(160f, 160f), Color.White, quarters);
        var bar = session.AddImage("bar", canvas, new Vector2(1f, 0f), new Vector2(-40f, 20f), new Vector2(160f, 60f), Cyan);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        var clock = session.AddImage("clock", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(120f, 120f), Orange);
        clock.FillMethod = FillMethod.Radial360;
        clock.FillAmount = 0.25f;
        var label = session.AddNode("title", canvas, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(500f, 80f)).Object.AddComponent<Label>();
        label.Text = "MMMM";
        label.FontSize = 60f;
        label.Alignment = TextAlignment.Left;
        label.Color = Color.White;

        session.Host.Run(session.Driver);
        Assert.Equal(120, session.Driver.NextFrame);
        Assert.Empty(session.Errors);
        var picture = Picture.Load(path);
        var info = session.Lines.Where(l => l.Level == Engine.Logging.LogLevel.Info).Select(l => l.Text).ToList();
        return (picture, info);
    });
}

public class DrawingTests : IClassFixture<DrawnScene>
{
    private readonly DrawnScene _scene;

    public DrawingTests(DrawnScene scene) => _scene = scene;

    public static TheoryData<string, int, int, Color> Probes() => new()
    {
        // A quad shows its texture upright: the image's top row at the quad's top, its left column at the left.
        { "upright quad, top left", 226, 198, WindowSession.Red },
        { "upright quad, top right", 334, 198, WindowSession.Green },
        { "upright quad, bottom left", 226, 306, WindowSession.Blue },
        { "upright quad, bottom right", 334, 306, WindowSession.Yellow },
        // Half a turn about y shows the back face, mirrored left to right.
        { "mirrored quad, top left", 586, 198, WindowSession.Green },
        { "mirrored quad, top right", 694, 198, WindowSession.Red },
        { "mirrored quad, bottom left", 586, 306, WindowSession.Yellow },
        { "mirrored quad, bottom right", 694, 306, WindowSession.Blue },
        // Offset by half the width: the left half shows the image's right half, the right half repeats its left half.
        { "scrolled quad, top left", 946, 198, WindowSession.Green },
        { "scrolled quad, top right", 1054, 198, WindowSession.Red },
        { "scrolled quad, bottom left", 946, 306, WindowSession.Yellow },
        { "scrolled quad, bottom right", 1054, 306, WindowSession.Blue },
        // Half-transparent white over the background: half of each.
        { "half-transparent quad", 280, 540, new Color(138, 143, 148) },
        { "textured interface image, top left", 80, 560, WindowSession.Red },
        { "textured interface image, top right", 160, 560, WindowSession.Green },
        { "textured interface image, bottom left", 80, 640, WindowSession.Blue },
        { "textured interface image, bottom right", 160, 640, WindowSession.Yellow },
        { "half-filled bar, filled part", 1100, 670, DrawnScene.Cyan },
        { "half-filled bar, empty part", 1220, 670, DrawnScene.Background },
        // A quarter of a radial fill: from straight up, clockwise to the right.
        { "quarter clock, top right", 670, 590, DrawnScene.Orange },
        { "quarter clock, top left", 610, 590, DrawnScene.Background },
        { "quarter clock, bottom right", 670, 650, DrawnScene.Background },
        { "quarter clock, bottom left", 610, 650, DrawnScene.Background },
        { "background", 900, 500, DrawnScene.Background },
    };

    [WindowTheory]
    [MemberData(nameof(Probes))]
    public void The_screenshot_shows_each_thing_where_it_was_placed(string what, int x, int y, Color expected)
    {
        Assert.Equal((1280, 720), (_scene.Picture.Width, _scene.Picture.Height));
        _scene.Picture.AssertColor(what, x, y, expected);
    }

    [WindowFact]
    public void A_left_aligned_label_is_drawn_in_its_colour_from_the_left_edge_of_its_rectangle()
    {
        var picture = _scene.Picture;
        // "MMMM" at 60 pixels is about 250 pixels wide; the rectangle runs from x 40 to 540, y 40 to 120.
        Assert.True(picture.Count(40, 40, 260, 80, Color.White) > 1000, "The label's text is missing from the left of its rectangle.");
        Assert.Equal(0, picture.Count(360, 40, 180, 80, Color.White));
        Assert.Equal(0, picture.Count(40, 0, 500, 38, Color.White));
    }

    [WindowFact]
    public void World_text_is_centred_on_its_position()
    {
        var picture = _scene.Picture;
        // The text's anchor is at (640, 432); one line is 72 pixels high.
        int left = picture.Count(500, 390, 140, 84, DrawnScene.Magenta);
        int right = picture.Count(640, 390, 140, 84, DrawnScene.Magenta);
        Assert.True(left > 500 && right > 500, $"Expected text on both sides of the anchor; found {left} pixels left of it and {right} right of it.");
        Assert.InRange((double)left / right, 0.7, 1.4);
        Assert.Equal(0, picture.Count(0, 390, 480, 84, DrawnScene.Magenta));
    }

    [WindowFact]
    public void The_log_names_the_font_and_the_screenshot()
    {
        Assert.Contains(_scene.Info, line => line.StartsWith("Text uses the ", StringComparison.Ordinal));
        Assert.Contains(_scene.Info, line => line.StartsWith("Saved a screenshot of frame 119 to ", StringComparison.Ordinal) && line.EndsWith("scene.png.", StringComparison.Ordinal));
    }
}
