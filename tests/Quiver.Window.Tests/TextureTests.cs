/*
 * Checks on screen that quads show their textures' current pixels, and in the renderer's cache
 * that an idle GPU copy is released. Each window test runs inside WindowSession.Run, so one thread
 * opens, uses and disposes the session. A frame has to run between a change to the scene and the
 * check of its effect. The area test needs no window and works on plain byte arrays.
 */
using System.Numerics;
using Quiver.Engine.Rendering;
using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>The GPU copies of textures: kept current with their pixels, and given back when out of use.</summary>
public class TextureTests
{
    private static readonly Color Background = new(20, 30, 40);

    [WindowFact]
    public void A_texture_whose_pixels_change_is_drawn_with_its_new_pixels() => WindowSession.Run(() =>
    {
        using var session = new WindowSession();
        session.AddCamera(Background);
        var paint = Texture.Solid("paint", WindowSession.Red, 4, 4);
        session.AddQuad("board", Vector3.Zero, 4f, paint, Color.White);
        // Runs a frame with the red pixels first, so the later capture has to replace a copy
        // already in use.
        session.Capture().AssertColor("the first pixels", 640, 360, WindowSession.Red);

        for (int i = 0; i < paint.Pixels.Length; i += 4)
        {
            paint.Pixels[i] = 0;
            paint.Pixels[i + 2] = 255;
        }
        // The loop wrote into the array in place, turning red (255, 0, 0) into blue (0, 0, 255);
        // this call announces the change.
        paint.MarkChanged();
        session.Capture().AssertColor("the changed pixels", 640, 360, WindowSession.Blue);
    });

    [WindowFact]
    public void A_texture_out_of_use_gives_back_its_GPU_copy_and_is_uploaded_again_when_drawn() => WindowSession.Run(() =>
    {
        using var session = new WindowSession();
        session.AddCamera(Background);
        var paint = Texture.Solid("paint", WindowSession.Green, 4, 4);
        var quad = session.AddQuad("board", Vector3.Zero, 4f, paint, Color.White);
        // Stays active and in view at x = -6, clear of the board (-2 to 2), to show that a texture
        // still drawn keeps its copy.
        var kept = session.AddQuad("kept", new Vector3(-6f, 0f, 0f), 1f, Texture.Solid("kept", WindowSession.Red), Color.White);
        session.RunFrames(2);
        var textures = session.Host.Renderer.Textures;
        Assert.True(textures.Contains(paint));

        quad.Object.SetActive(false);
        // The 60 extra frames keep the check from hanging on the exact frame of the release.
        session.RunFrames(TextureCache.IdleFramesBeforeRelease + 60);
        Assert.False(textures.Contains(paint));
        Assert.True(textures.Contains(kept.Material.MainTexture!));

        quad.Object.SetActive(true);
        session.Capture().AssertColor("the texture drawn again", 640, 360, WindowSession.Green);
        Assert.True(textures.Contains(paint));
    });

    // A 10 × 10 picture: the rectangle outside which it is wholly transparent, three texels wider on each side.
    public static TheoryData<string, (int X, int Y)[], byte, float[]> Areas => new()
    {
        { "one pixel near the top", [(5, 2)], 255, [0.2f, 0f, 0.9f, 0.6f] },
        { "two pixels in opposite corners", [(0, 9), (9, 0)], 128, [0f, 0f, 1f, 1f] },
        { "nothing at all", [], 0, [0f, 0f, 1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void A_picture_knows_the_area_outside_which_it_is_wholly_transparent(string what, (int X, int Y)[] shown, byte alpha, float[] expected)
    {
        var pixels = new byte[10 * 10 * 4];
        // Only alpha is set: (5, 2) writes byte (2 * 10 + 5) * 4 + 3 = 103. Its area runs from (5
        // - 3) / 10 = 0.2 to (5 + 1 + 3) / 10 = 0.9 across, and from 2 - 3, held at 0, to (2 + 1 +
        // 3) / 10 = 0.6 down.
        foreach (var (x, y) in shown) pixels[(y * 10 + x) * 4 + 3] = alpha;
        var area = VisibleArea.Of(new Texture(what, 10, 10, pixels));
        Assert.Equal(expected, new[] { area.Left, area.Top, area.Right, area.Bottom });
        Assert.False(area.Opaque);

        Assert.Equal(new VisibleArea(0f, 0f, 1f, 1f, true), VisibleArea.Of(Texture.Solid("opaque", WindowSession.Red, 10, 10)));
    }

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void A_quad_cut_to_its_visible_part_shows_the_same_picture(float turnAboutY) => WindowSession.Run(() =>
    {
        using var session = new WindowSession();
        session.AddCamera(Background);
        // Transparent but for a red lower half.
        var half = new Texture("half", 8, 8, new byte[8 * 8 * 4]);
        // Rows run from the top, so byte 8 * 4 * 4 = 128 starts row 4, the first of the lower
        // half.
        for (int i = 8 * 4 * 4; i < half.Pixels.Length; i += 4)
        {
            half.Pixels[i] = 255;
            half.Pixels[i + 3] = 255;
        }
        // The picture is the same left to right, so the expected colours hold for the half turn
        // too.
        session.AddQuad("half", Vector3.Zero, 4f, half, Color.White, turnAboutY);

        var picture = session.Capture();
        // The camera shows 10 units over 720 pixels: the quad spans 288 pixels about the centre.
        picture.AssertColor("the red half", 640, 360 + 72, WindowSession.Red);
        // The quad reaches 144 pixels from the centre, so this point is 14 inside its edges and
        // catches too tight a cut.
        picture.AssertColor("the red half's lower corner", 640 - 130, 360 + 130, WindowSession.Red);
        picture.AssertColor("the transparent half", 640, 360 - 72, Background);
        picture.AssertColor("the transparent half's upper corner", 640 + 130, 360 - 130, Background);
    });
}
