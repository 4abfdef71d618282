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
        session.Capture().AssertColor("the first pixels", 640, 360, WindowSession.Red);

        for (int i = 0; i < paint.Pixels.Length; i += 4)
        {
            paint.Pixels[i] = 0;
            paint.Pixels[i + 2] = 255;
        }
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
        var kept = session.AddQuad("kept", new Vector3(-6f, 0f, 0f), 1f, Texture.Solid("kept", WindowSession.Red), Color.White);
        session.Frames(2);
        var textures = session.Host.Renderer.Textures;
        Assert.True(textures.Contains(paint));

        quad.Object.SetActive(false);
        session.Frames(TextureCache.IdleFramesBeforeRelease + 60);
        Assert.False(textures.Contains(paint));
        Assert.True(textures.Contains(kept.Material.MainTexture!));

        quad.Object.SetActive(true);
        session.Capture().AssertColor("the texture drawn again", 640, 360, WindowSession.Green);
        Assert.True(textures.Contains(paint));
    });
}
