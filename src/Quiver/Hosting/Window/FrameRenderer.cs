using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Raylib_cs;

namespace Quiver.Hosting.Window;

/// <summary>
/// Draws a frame of the engine's picture: the background, the world list far to near, then the interface list
/// on top. Both lists come in window pixels from the top-left, already seen through the camera, so everything is
/// drawn flat with the library's screen projection; quads are drawn from their own corners (a mirrored quad
/// shows its back, so culling is off) and images from their fill triangles. Blending is premultiplied throughout.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly TextFont _font;
    private bool _blending = true;

    public FrameRenderer(TextFont font) => _font = font;

    public TextureCache Textures => _textures;

    public TextFont Font => _font;

    /// <summary>Draws between the library's frame start and end.</summary>
    public void Draw(GameEngine engine)
    {
        var background = engine.Rendering.BackgroundColor;
        Raylib.ClearBackground(new Raylib_cs.Color(background.R, background.G, background.B, background.A));
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        var world = engine.Rendering.BuildWorldList();
        for (int i = 0; i < world.Length; i++)
        {
            ref readonly var item = ref world[i];
            if (item.Kind == WorldItemKind.Text)
            {
                var anchor = item.ScreenPosition;
                SetBlending(true);
                _font.Draw(item.Text, anchor.X, anchor.Y, 0f, 0f, item.TextHeight, item.Alignment, Premultiplied.Of(item.Tint), Premultiplied.Of(item.OutlineColor));
            }
            else
            {
                DrawQuad(item);
            }
        }

        SetBlending(true);
        var ui = engine.Ui.BuildDrawList();
        var vertices = engine.Ui.Vertices;
        for (int i = 0; i < ui.Length; i++)
        {
            ref readonly var item = ref ui[i];
            if (item.Kind == UiItemKind.Label)
            {
                var box = item.Rect;
                _font.Draw(item.Text, box.X, box.Y, box.Width, box.Height, item.FontSize, item.Alignment, Premultiplied.Of(item.Color), Premultiplied.Of(item.OutlineColor));
            }
            else
            {
                DrawTriangles(item.Texture, item.Color, vertices.Slice(item.VertexStart, item.VertexCount));
            }
        }

        Raylib.EndBlendMode();
        _textures.EndFrame();
    }

    public void Dispose() => _textures.Dispose();

    private void DrawQuad(in WorldDrawItem item)
    {
        var uv0 = item.UvTopLeft;
        var uv1 = item.UvBottomRight;
        var topLeft = item.ScreenTopLeft;
        var topRight = item.ScreenTopRight;
        var bottomRight = item.ScreenBottomRight;
        var bottomLeft = item.ScreenBottomLeft;
        uint id;
        bool visibleOpaque = false;
        if (item.Texture is { } texture)
        {
            id = _textures.Get(texture, out var visible);
            visibleOpaque = visible.Opaque;
            // Software rendering pays for every pixel a quad covers, also the transparent ones: a quad is cut down to
            // the part of its picture that shows, along each axis on which it shows the picture once.
            if (!visible.IsWhole)
            {
                Trim(ref uv0.Y, ref uv1.Y, visible.Top, visible.Bottom, ref topLeft, ref topRight, ref bottomLeft, ref bottomRight);
                Trim(ref uv0.X, ref uv1.X, visible.Left, visible.Right, ref topLeft, ref bottomLeft, ref topRight, ref bottomRight);
            }
            if (WithinOneImage(uv0) && WithinOneImage(uv1))
            {
                uv0 = KeepOffEdges(uv0, texture);
                uv1 = KeepOffEdges(uv1, texture);
            }
        }
        else
        {
            id = Rlgl.GetTextureIdDefault();
            visibleOpaque = true;
        }
        // An opaque picture (or plain colour) at full tint covers what lies behind it: drawn without blending, each pixel is cheaper.
        SetBlending(!(visibleOpaque && item.Tint.A == 255));
        Begin(id, item.Tint, 4);
        Vertex(topLeft, uv0);
        Vertex(bottomLeft, new Vector2(uv0.X, uv1.Y));
        Vertex(bottomRight, uv1);
        Vertex(topRight, new Vector2(uv1.X, uv0.Y));
        Rlgl.End();
    }

    /// <summary>Switches blending on or off between quads; the batch drawn so far goes out first, under the old setting.</summary>
    private void SetBlending(bool on)
    {
        if (on == _blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    /// <summary>
    /// Moves the near edge (<paramref name="a0"/>, <paramref name="a1"/>, at coordinate <paramref name="c0"/>) and the far
    /// edge (<paramref name="b0"/>, <paramref name="b1"/>, at <paramref name="c1"/>) of a quad inwards to the visible band
    /// [<paramref name="from"/>, <paramref name="to"/>], when the quad spans at most one image along that axis.
    /// </summary>
    private static void Trim(ref float c0, ref float c1, float from, float to, ref Vector2 a0, ref Vector2 a1, ref Vector2 b0, ref Vector2 b1)
    {
        if (!(c0 < c1) || c0 < 0f || c1 > 1f) return;
        float start = Math.Max(c0, from);
        float end = Math.Min(c1, to);
        if (start <= c0 && end >= c1) return;
        if (end <= start) end = start;
        float span = c1 - c0;
        float s = (start - c0) / span;
        float e = (end - c0) / span;
        var na0 = Interpolation.Lerp(a0, b0, s);
        var na1 = Interpolation.Lerp(a1, b1, s);
        var nb0 = Interpolation.Lerp(a0, b0, e);
        var nb1 = Interpolation.Lerp(a1, b1, e);
        a0 = na0;
        a1 = na1;
        b0 = nb0;
        b1 = nb1;
        c0 = start;
        c1 = end;
    }

    /// <summary>Each triangle goes in as a quad whose last corner repeats, so the batch never changes its mode.</summary>
    private void DrawTriangles(Engine.Rendering.Texture? texture, Engine.Rendering.Color color, ReadOnlySpan<UiVertex> vertices)
    {
        if (vertices.Length < 3) return;
        Begin(TextureId(texture), color, vertices.Length / 3 * 4);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            Vertex(vertices[i].Position, ImageUv(vertices[i].Uv, texture));
            Vertex(vertices[i + 1].Position, ImageUv(vertices[i + 1].Uv, texture));
            Vertex(vertices[i + 2].Position, ImageUv(vertices[i + 2].Uv, texture));
            Vertex(vertices[i + 2].Position, ImageUv(vertices[i + 2].Uv, texture));
        }
        Rlgl.End();
    }

    private static Vector2 ImageUv(Vector2 uv, Engine.Rendering.Texture? texture) =>
        texture is not null && WithinOneImage(uv) ? KeepOffEdges(uv, texture) : uv;

    private static bool WithinOneImage(Vector2 uv) => uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f;

    /// <summary>
    /// Textures repeat (scrolling layers need it), so filtering at an image's very edge would blend in the opposite
    /// edge and draw a thin line along it; a picture shown once samples no closer than half a texel to its edges.
    /// </summary>
    private static Vector2 KeepOffEdges(Vector2 uv, Engine.Rendering.Texture texture)
    {
        float hx = 0.5f / texture.Width;
        float hy = 0.5f / texture.Height;
        return new Vector2(Math.Clamp(uv.X, hx, 1f - hx), Math.Clamp(uv.Y, hy, 1f - hy));
    }

    /// <summary>
    /// Starts a run of quads with a texture and colour. Everything goes in as quads, the batch's own mode: starting
    /// another mode would open a draw call on the default texture and drop the one set.
    /// </summary>
    private static void Begin(uint texture, Engine.Rendering.Color color, int vertexCount)
    {
        var tint = Premultiplied.Of(color);
        Rlgl.CheckRenderBatchLimit(vertexCount);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
    }

    private uint TextureId(Engine.Rendering.Texture? texture) => texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(texture);

    private static void Vertex(Vector2 position, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }
}
