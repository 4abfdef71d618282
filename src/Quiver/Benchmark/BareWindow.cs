/*
 * Measures how soon a bare Raylib process can show the game's frame, using a folder as the link
 * between two processes. In the game's process, Save writes the frame as PNG files and a text
 * list, and Measure then starts the same program again on that folder. The child's Run reads the
 * list, loads font and textures, draws up to 60 frames and prints one prefixed line, which Measure
 * finds and parses. Save and Run share the list's format: the size, the font, then one layer a
 * line in drawing order, its fields separated by spaces. Line and Escape write those fields, and
 * Draw reads them by fixed index, so both sides must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Quiver.Engine;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Hosting.Window;
using Raylib_cs;

namespace Quiver.Benchmark;

/// <summary>
/// The floor of the start-up figures: a process that opens the same window with Raylib alone, loads the pictures of the
/// game's first frame from PNG files and the same font, draws that frame's layers for a second, then prints when its
/// first frame was shown and its peak resident memory. The window benchmark writes the layers (<see cref="Save"/>) and
/// runs it as a child process (<c>--bench-bare-window FOLDER</c>, not shown in the help).
/// </summary>
internal static class BareWindow
{
    /// <summary>
    /// Marks the result among whatever else the child prints; Run writes it and Measure searches
    /// for it.
    /// </summary>
    private const string Prefix = "bare window: ";
    private const string LayersFile = "layers.txt";

    /// <summary>Writes what the game's last frame drew as PNG files and a list of layers into the folder.</summary>
    public static unsafe void Save(GameEngine engine, string? fontPath, string folder)
    {
        Directory.CreateDirectory(folder);
        // One file for each distinct texture, however many layers use it; the count at the time
        // gives the name, so the first is 0.png.
        var names = new Dictionary<Engine.Rendering.Texture, string>();
        var lines = new List<string>
        {
            Line("size", engine.Screen.Width, engine.Screen.Height),
            "font " + (fontPath ?? "-"),
        };
        foreach (ref readonly var item in engine.Rendering.BuildWorldList())
        {
            // The two zeros stand where a label has its box's width and height, so both kinds of
            // text have their size at field 5 and their colour from field 7.
            if (item.Kind == WorldItemKind.Text)
                lines.Add(Line("text", item.ScreenPosition.X, item.ScreenPosition.Y, 0, 0, item.TextHeight, (int)item.Alignment, Rgba(item.Tint)) + " " + Escape(item.Text));
            else
                lines.Add(Line("quad", Png(item.Texture), item.ScreenTopLeft, item.ScreenBottomLeft, item.ScreenBottomRight, item.ScreenTopRight,
                    item.UvTopLeft, new Vector2(item.UvTopLeft.X, item.UvBottomRight.Y), item.UvBottomRight, new Vector2(item.UvBottomRight.X, item.UvTopLeft.Y), Rgba(item.Tint)));
        }
        var vertices = engine.Ui.Vertices;
        foreach (ref readonly var item in engine.Ui.BuildDrawList())
        {
            if (item.Kind == UiItemKind.Label)
            {
                var box = item.Rect;
                lines.Add(Line("text", box.X, box.Y, box.Width, box.Height, item.FontSize, (int)item.Alignment, Rgba(item.Color)) + " " + Escape(item.Text));
                continue;
            }
            var run = vertices.Slice(item.VertexStart, item.VertexCount);
            string png = Png(item.Texture);
            for (int i = 0; i + 2 < run.Length; i += 3)
                lines.Add(Line("quad", png, run[i].Position, run[i + 1].Position, run[i + 2].Position, run[i + 2].Position,
                    run[i].Uv, run[i + 1].Uv, run[i + 2].Uv, run[i + 2].Uv, Rgba(item.Color)));
        }
        File.WriteAllLines(Path.Combine(folder, LayersFile), lines);

        string Png(Engine.Rendering.Texture? texture)
        {
            // A dash in place of a file name means no texture, and Run and Draw both check for it.
            if (texture is null) return "-";
            if (names.TryGetValue(texture, out var name)) return name;
            name = $"{names.Count}.png";
            names.Add(texture, name);
            var pixels = texture.Pixels.ToArray();
            // Raylib reads the pixels through a raw pointer, so the array is pinned to keep the
            // garbage collector from moving it during the export. The finally block releases it
            // even when the export throws.
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                var image = new Raylib_cs.Image { Data = (void*)handle.AddrOfPinnedObject(), Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                using var path = Path.Combine(folder, name).ToUtf8Buffer();
                Raylib.ExportImage(image, path.AsPointer());
            }
            finally
            {
                handle.Free();
            }
            return name;
        }
    }

    /// <summary>The child process: the bare loop over the saved layers.</summary>
    public static unsafe int Run(TextWriter output, string folder)
    {
        var lines = File.ReadAllLines(Path.Combine(folder, LayersFile));
        var size = Fields(lines[0]);
        int width = (int)Number(size[1]), height = (int)Number(size[2]);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // Raylib applies these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Quiver bare loop");
        // Nothing has been printed at this point, so Measure finds no result line and returns
        // null.
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);

        // Takes the whole rest of the line instead of splitting it, so a font path with spaces
        // survives.
        var fontPath = lines[1]["font ".Length..];
        var font = Raylib.GetFontDefault();
        if (fontPath != "-")
        {
            var points = TextFont.Codepoints();
            // The code points only need to stay pinned during the load, which rasterises those
            // glyphs at TextFont.LoadSize.
            fixed (int* p = points)
            {
                using var name = fontPath.ToUtf8Buffer();
                font = Raylib.LoadFontEx(name.AsPointer(), TextFont.LoadSize, p, points.Length);
            }
        }
        var textures = new Dictionary<string, Texture2D>();
        var layers = new List<string[]>();
        foreach (var line in lines.Skip(2))
        {
            var fields = Fields(line);
            // Loads each picture once, at its first layer, and before the frame loop, so the
            // loading counts towards the first frame's time. It needs the open window, whose
            // graphics context holds the textures.
            if (fields[0] == "quad" && fields[1] != "-" && !textures.ContainsKey(fields[1]))
            {
                using var path = Path.Combine(folder, fields[1]).ToUtf8Buffer();
                var texture = Raylib.LoadTexture(path.AsPointer());
                Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                textures.Add(fields[1], texture);
            }
            layers.Add(fields);
        }

        double firstFrame = 0;
        // Sixty frames at the target of 60 a second last about one second; closing the window ends
        // the loop sooner.
        for (int frame = 0; frame < 60 && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Rlgl.DisableBackfaceCulling();
            foreach (var f in layers) Draw(f, textures, font);
            Raylib.EndDrawing();
            // Taken after EndDrawing, when the first frame has been presented, and counted from
            // the start of this child process.
            if (frame == 0) firstFrame = BenchReport.SecondsSinceProcessStart();
        }
        foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
        // The default font belongs to Raylib, which frees it itself, so only a loaded one is
        // unloaded. This and the textures must go before CloseWindow ends the graphics context.
        if (fontPath != "-") Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{firstFrame:R} {BenchReport.PeakResidentBytes()}"));
        return 0;
    }

    /// <summary>Runs the bare window on the saved layers in a child process; its first frame in seconds from its start and its peak memory.</summary>
    public static (double FirstFrameSeconds, long PeakBytes)? Measure(string folder)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under "dotnet Quiver.dll" the host is dotnet and the program its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        start.ArgumentList.Add("--bench-bare-window");
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start);
        if (child is null) return null;
        // Read to the end before waiting: a child blocked on a full output pipe would never exit.
        var text = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            // Trim drops the carriage return that a Windows line end leaves after the split. "bare
            // window: 0.25 50000000" gives 0.25 seconds and 50000000 bytes.
            var parts = line[Prefix.Length..].Trim().Split(' ');
            return (double.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        return null;
    }

    /// <summary>
    /// Draws one layer from its fields. A text has x, y, width, height, size, alignment and four
    /// colour channels in fields 1 to 10, then its words. A quad has its picture in field 1, four
    /// corners in 2 to 9, four texture coordinates in 10 to 17 and its colour in 18 to 21.
    /// </summary>
    private static unsafe void Draw(string[] f, Dictionary<string, Texture2D> textures, Font font)
    {
        if (f[0] == "text")
        {
            var tint = Colour(f, 7);
            float size = Number(f[5]);
            // The words were split at their spaces too, so the fields from 11 on are joined again.
            var text = Unescape(string.Join(' ', f.Skip(11)));
            var box = new Vector2(Number(f[1]), Number(f[2]));
            Raylib.DrawTextEx(font, text, box, size, 0f, tint);
            return;
        }
        uint id = f[1] == "-" ? Rlgl.GetTextureIdDefault() : textures[f[1]].Id;
        var c = Colour(f, 18);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int k = 0; k < 4; k++)
        {
            // For the last corner, k = 3, this reads fields 16 and 17, and the position below
            // comes from 8 and 9.
            Rlgl.TexCoord2f(Number(f[10 + 2 * k]), Number(f[11 + 2 * k]));
            Rlgl.Vertex2f(Number(f[2 + 2 * k]), Number(f[3 + 2 * k]));
        }
        Rlgl.End();
    }

    private static Raylib_cs.Color Colour(string[] f, int at) =>
        new((byte)Number(f[at]), (byte)Number(f[at + 1]), (byte)Number(f[at + 2]), (byte)Number(f[at + 3]));

    private static object[] Rgba(Engine.Rendering.Color c) => [c.R, c.G, c.B, c.A];

    /// <summary>
    /// Joins the values into one line, spreading a vector over two fields and a nested array over
    /// one field per element. Draw's indexes count these flattened fields: Line("size", 1280, 720)
    /// gives "size 1280 720".
    /// </summary>
    private static string Line(string kind, params object[] values)
    {
        var parts = new List<string> { kind };
        foreach (var value in values)
        {
            switch (value)
            {
                case Vector2 v: parts.Add(Text(v.X)); parts.Add(Text(v.Y)); break;
                case object[] many: parts.AddRange(many.Select(static m => Convert.ToString(m, CultureInfo.InvariantCulture)!)); break;
                case float x: parts.Add(Text(x)); break;
                default: parts.Add(Convert.ToString(value, CultureInfo.InvariantCulture)!); break;
            }
        }
        return string.Join(' ', parts);
    }

    /// <summary>
    /// The round-trip format reads back as the same float, and the invariant culture keeps a
    /// decimal comma out of the file.
    /// </summary>
    private static string Text(float x) => x.ToString("R", CultureInfo.InvariantCulture);

    private static float Number(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Empty entries are kept, so joining a text's fields again restores runs of several spaces.
    /// </summary>
    private static string[] Fields(string line) => line.Split(' ');

    /// <summary>
    /// A layer must stay on one line, so line feeds are written as a backslash and an n.
    /// Backslashes are doubled first, or the one added for a line feed would be doubled as well.
    /// Null becomes an empty text.
    /// </summary>
    private static string Escape(string? text) => (text ?? "").Replace("\\", "\\\\").Replace("\n", "\\n");

    private static string Unescape(string text) => text.Replace("\\n", "\n").Replace("\\\\", "\\");
}
