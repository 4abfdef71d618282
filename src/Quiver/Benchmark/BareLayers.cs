/*
 * Flattens one finished frame into an array and replays it through Raylib, so that a timing of the
 * replay holds only the drawing. Record must run first: it turns world items, then interface
 * items, into Quad entries in drawing order, so the interface lands on top. Draw then replays the
 * first _count entries as often as it is called, sending texts to the recorded font and the rest
 * to Rlgl without asking the engine again. The entries hold bare texture ids, so the textures must
 * stay loaded between the two calls.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Hosting.Window;
using Raylib_cs;

namespace Quiver.Benchmark;

/// <summary>
/// The window benchmark's floor: what the game last drew (world and interface), kept as plain GPU texture ids, corners,
/// colours and texts, and drawn again by a bare Raylib loop with no engine around it (texts with the same font).
/// </summary>
internal sealed class BareLayers
{
    /// <summary>
    /// Keeps its grown size from one recording to the next; entries from _count on are leftovers
    /// that Draw does not read.
    /// </summary>
    private Quad[] _quads = new Quad[512];
    private int _count;
    private Raylib_cs.Color _background;
    private TextFont? _font;

    /// <summary>Takes down what the game's last frame drew (outside what is timed).</summary>
    public void Record(GameEngine engine, TextureCache textures, TextFont font)
    {
        _font = font;
        _count = 0;
        var background = engine.Rendering.BackgroundColor;
        _background = new Raylib_cs.Color(background.R, background.G, background.B, background.A);
        foreach (ref readonly var item in engine.Rendering.BuildWorldList())
        {
            if (item.Kind == WorldItemKind.Text)
            {
                var at = item.ScreenPosition;
                // P1 stays zero here, because a world text has a position but no box, unlike the
                // labels below.
                Add(new Quad { Text = item.Text, P0 = at, Size = item.TextHeight, Alignment = item.Alignment, Tint = Premultiplied.Of(item.Tint), Outline = Premultiplied.Of(item.OutlineColor) });
                continue;
            }
            var uv0 = item.UvTopLeft;
            var uv1 = item.UvBottomRight;
            // Corners run top left, bottom left, bottom right, top right, and the texture
            // coordinates must follow the same order: from (0,0) and (1,1) come (0,0), (0,1),
            // (1,1), (1,0).
            Add(new Quad(Id(item.Texture, textures), Premultiplied.Of(item.Tint),
                item.ScreenTopLeft, item.ScreenBottomLeft, item.ScreenBottomRight, item.ScreenTopRight,
                uv0, new Vector2(uv0.X, uv1.Y), uv1, new Vector2(uv1.X, uv0.Y)));
        }
        var ui = engine.Ui.BuildDrawList();
        var vertices = engine.Ui.Vertices;
        foreach (ref readonly var item in ui)
        {
            if (item.Kind == UiItemKind.Label)
            {
                var box = item.Rect;
                Add(new Quad
                {
                    Text = item.Text,
                    P0 = new Vector2(box.X, box.Y),
                    P1 = new Vector2(box.Width, box.Height),
                    Size = item.FontSize,
                    Alignment = item.Alignment,
                    Tint = Premultiplied.Of(item.Color),
                    Outline = Premultiplied.Of(item.OutlineColor),
                });
                continue;
            }
            var run = vertices.Slice(item.VertexStart, item.VertexCount);
            uint id = Id(item.Texture, textures);
            var tint = Premultiplied.Of(item.Color);
            // Each triangle becomes a quad whose last two corners coincide, so one drawing path
            // serves both. Six vertices give two entries; one or two left over at the end are
            // skipped.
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
        // Goes with the tints, which Record stored already multiplied by their alpha; changing one
        // without the other would alter see-through colours.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var q = ref _quads[i];
            if (q.Text is not null)
            {
                _font!.Draw(q.Text, q.P0.X, q.P0.Y, q.P1.X, q.P1.Y, q.Size, q.Alignment, q.Tint, q.Outline);
                continue;
            }
            // Flushes the batch if four more vertices would not fit, and has to come before Begin
            // so that no quad is split.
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
        // Rlgl gives a vertex the texture coordinate current at that moment, so it is set before
        // the position.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    /// <summary>
    /// Raylib's default texture is a single white pixel, so an item without a picture shows its
    /// plain tint.
    /// </summary>
    private static uint Id(Engine.Rendering.Texture? texture, TextureCache textures) =>
        texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(texture);

    private void Add(in Quad quad)
    {
        if (_count == _quads.Length) Array.Resize(ref _quads, 2 * _quads.Length);
        _quads[_count++] = quad;
    }

    /// <summary>A quad by its corners, or a text (then P0 is its box's corner and P1 the box's size).</summary>
    private readonly record struct Quad(uint Texture, Raylib_cs.Color Tint, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3,
        Vector2 Uv0, Vector2 Uv1, Vector2 Uv2, Vector2 Uv3)
    {
        /// <summary>
        /// Decides how Draw treats the entry: when it is not null the entry is a text, and the
        /// texture and the remaining corners are ignored.
        /// </summary>
        public string? Text { get; init; }
        public float Size { get; init; }
        public TextAlignment Alignment { get; init; }
        public Raylib_cs.Color Outline { get; init; }
    }
}
