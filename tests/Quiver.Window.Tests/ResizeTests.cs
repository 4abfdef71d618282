using System.Numerics;
using Quiver.Engine.Rendering;
using Raylib_cs;
using Color = Quiver.Engine.Rendering.Color;

namespace Quiver.Window.Tests;

/// <summary>
/// A window resized while it runs: the engine's screen follows, the canvas scales its 1280 × 720 layout by the
/// factor that fits it in the window and keeps each corner's element at its corner, and the camera keeps its
/// view height, so a square stays square.
/// </summary>
public class ResizeTests
{
    private static readonly Color Background = new(20, 30, 40);
    private static readonly Color Magenta = new(255, 0, 255);
    private static readonly Color Cyan = new(0, 255, 255);
    private static readonly Color Red = new(255, 0, 0);

    [WindowTheory]
    [InlineData(800, 600)] // narrower than 16:9: the width sets the canvas's scale
    [InlineData(1200, 500)] // wider: the height sets it
    public void After_a_resize_the_interface_keeps_to_its_anchors_and_the_world_keeps_its_shape(int width, int height) => WindowSession.Run(() =>
    {
        using var session = new WindowSession();
        session.AddCamera(Background);
        session.AddQuad("square", Vector3.Zero, 2f, null, Red);
        var canvas = session.AddCanvas();
        session.AddImage("top right", canvas, Vector2.One, new Vector2(-20f, -20f), new Vector2(100f, 100f), Magenta);
        session.AddImage("bottom left", canvas, Vector2.Zero, new Vector2(20f, 20f), new Vector2(100f, 100f), Cyan);

        session.RunFrames(2);
        CheckLayout(session.Capture(), 1280, 720);

        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 120 && (session.Engine.Screen.Width, session.Engine.Screen.Height) != (width, height); i++) session.RunFrames(1);
        Assert.Equal((width, height), (session.Engine.Screen.Width, session.Engine.Screen.Height));
        CheckLayout(session.Capture(), width, height);
    });

    private static void CheckLayout(Picture picture, int width, int height)
    {
        Assert.Equal((width, height), (picture.Width, picture.Height));
        float scale = MathF.Min(width / 1280f, height / 720f);
        int corner = (int)(70f * scale); // the middle of a 100-unit box 20 units in from the corner
        int margin = (int)(10f * scale);
        picture.AssertColor("top-right image", width - corner, corner, Magenta);
        picture.AssertColor("outside the top-right image", width - corner, (int)(120f * scale) + margin, Background);
        picture.AssertColor("bottom-left image", corner, height - corner, Cyan);
        picture.AssertColor("outside the bottom-left image", (int)(120f * scale) + margin, height - corner, Background);

        // The camera shows 10 units of height whatever the window, so the 2-unit square is a fifth of the height across.
        int half = height / 10;
        int cx = width / 2;
        int cy = height / 2;
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            picture.AssertColor("inside the square", cx + dx * half * 4 / 5, cy + dy * half * 4 / 5, Red);
            picture.AssertColor("outside the square", cx + dx * half * 6 / 5, cy + dy * half * 6 / 5, Background);
        }
    }
}
