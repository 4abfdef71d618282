using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Hosting.Window;
using Raylib_cs;

namespace Quiver.Benchmark;

/// <summary>
/// The window benchmark's floor: the quads the game last drew (world and interface), kept as plain GPU texture ids,
/// corners and colours, and drawn again by a bare Raylib loop with no engine around it.
/// </summary>
internal sealed class BareLayers
{
    private Quad[] _quads = new Quad[512];
    private int _count;
    private Raylib_cs.Color _background;

    /// <summary>Takes down what the game's last frame drew (outside what is timed).</summary>
    public void Record(GameEngine engine, TextureCache textures)
    {
        _count = 0;
        var background = engine.Rendering.BackgroundColor;
        _background = new Raylib_cs.Color(background.R, background.G, background.B, background.A);
        foreach (ref readonly var item in engine.Rendering.BuildWorldList())
        {
            if (item.Kind == WorldItemKind.Text) continue;
            var uv0 = item.UvTopLeft;
            var uv1 = item.UvBottomRight;
            Add(new Quad(Id(item.Texture, textures), Premultiplied.Of(item.Tint),
                item.ScreenTopLeft, item.ScreenBottomLeft, item.ScreenBottomRight, item.ScreenTopRight,
                uv0, new Vector2(uv0.X, uv1.Y), uv1, new Vector2(uv1.X, uv0.Y)));
        }
        var ui = engine.Ui.BuildDrawList();
        var vertices = engine.Ui.Vertices;
        foreach (ref readonly var item in ui)
        {
            if (item.Kind == UiItemKind.Label) continue;
            var run = vertices.Slice(item.VertexStart, item.VertexCount);
            uint id = Id(item.Texture, textures);
            var tint = Premultiplied.Of(item.Color);
            for (int i = 0; i + 2 < run.Length; i += 3)
                Add(new Quad(id, tint, run[i].Position, run[i + 1].Position, run[i + 2].Position, run[i + 2].Position,
                    run[i].Uv, run[i + 1].Uv, run[i + 2].Uv, run[i + 2].Uv));
        }
    }

    /// <summary>One bare frame: clear, every quad in order, present.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var q = ref _quads[i];
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(q.Texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Tint.R, q.Tint.G, q.Tint.B, q.Tint.A);
            Corner(q.P0, q.Uv0);
            Corner(q.P1, q.Uv1);
            Corner(q.P2, q.Uv2);
            Corner(q.P3, q.Uv3);
            Rlgl.End();
        }
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
    }

    private static void Corner(Vector2 position, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    private static uint Id(Engine.Rendering.Texture? texture, TextureCache textures) =>
        texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(texture);

    private void Add(in Quad quad)
    {
        if (_count == _quads.Length) Array.Resize(ref _quads, 2 * _quads.Length);
        _quads[_count++] = quad;
    }

    private readonly record struct Quad(uint Texture, Raylib_cs.Color Tint, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3,
        Vector2 Uv0, Vector2 Uv1, Vector2 Uv2, Vector2 Uv3);
}
