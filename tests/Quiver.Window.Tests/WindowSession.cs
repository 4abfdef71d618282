using System.Numerics;
using System.Runtime.ExceptionServices;
using Quiver.Engine;
using Quiver.Engine.Assets;
using Quiver.Engine.Logging;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Gameplay.Content;
using Quiver.Hosting;
using Quiver.Hosting.Window;
using Quiver.Scripting;
using Image = Quiver.Engine.UI.Image;

namespace Quiver.Window.Tests;

/// <summary>
/// An engine in a real window, with the verbs the tests use: build a scene, run frames, capture the screen. Every
/// session runs on a worker thread of its own (<see cref="Run"/>), which makes all of its window's calls.
/// </summary>
internal sealed class WindowSession : IFrameRunner, IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log;
    private int _shots;

    /// <param name="beforeOpen">Runs on the engine before the window opens.</param>
    /// <param name="dataDirectory">The engine's data folder; none keeps everything in memory.</param>
    public WindowSession(WindowSettings? settings = null, IEnumerable<string>? script = null, long? frameLimit = null, Action<WindowSession>? beforeOpen = null,
        string? dataDirectory = null)
    {
        Engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = dataDirectory, ProductName = QuiverGame.ProductName });
        _log = new LogCapture(Engine.Log);
        try
        {
            beforeOpen?.Invoke(this);
            Host = WindowHost.Open(Engine, settings ?? new WindowSettings { Mute = true });
        }
        catch (WindowUnavailableException ex)
        {
            Engine.Dispose();
            _folder.Dispose();
            // The window library's own lines say why; they are trace lines, so they would be lost otherwise.
            throw new InvalidOperationException($"{ex.Message}{Environment.NewLine}{string.Join(Environment.NewLine, Lines.Select(l => l.Text))}", ex);
        }
        catch
        {
            Engine.Dispose();
            _folder.Dispose();
            throw;
        }
        var player = script is null ? null : new ScriptPlayer(InputScript.Parse(script.ToArray(), "test script"));
        Driver = new FrameDriver(Engine, player, frameLimit);
    }

    public GameEngine Engine { get; }

    public WindowHost Host { get; }

    public FrameDriver Driver { get; }

    /// <summary>Every line the engine's log wrote, with its level.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _log.Lines;

    public string Folder => _folder.Path;

    public IEnumerable<string> Errors => _log.Errors;

    /// <summary>Runs <paramref name="body"/> on a thread of its own and hands back its result or its exception.</summary>
    public static T Run<T>(Func<T> body)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { result = body(); }
            catch (Exception ex) { failure = ExceptionDispatchInfo.Capture(ex); }
        })
        { IsBackground = true, Name = "window test" };
        thread.Start();
        thread.Join();
        failure?.Throw();
        return result;
    }

    public static void Run(Action body) => Run(() => { body(); return true; });

    public void RunFrame() => Host.RunFrame(Driver);

    /// <summary>Runs one frame and reads back what it drew.</summary>
    public Picture Capture()
    {
        var path = _folder.File($"shot{_shots++}.png");
        Host.RequestScreenshot(path);
        this.RunFrames(1);
        return Picture.Load(path);
    }

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
        Engine.Dispose();
        _folder.Dispose();
    }

    // Scene parts -------------------------------------------------------------------------------------------------

    public Camera AddCamera(Color background, float size = 5f)
    {
        var obj = Engine.CreateObject("Main Camera");
        obj.Tag = Quiver.Engine.Rendering.Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.Size = size;
        camera.BackgroundColor = background;
        return camera;
    }

    public QuadRenderer AddQuad(string name, Vector3 position, float size, Texture? texture, Color tint, float turnAboutY = 0f)
    {
        var obj = Engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0f, turnAboutY, 0f);
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        var quad = obj.AddComponent<QuadRenderer>();
        quad.Material.MainTexture = texture;
        quad.Material.Tint = tint;
        return quad;
    }

    public Canvas AddCanvas() => Engine.CreateObject("Canvas").AddComponent<Canvas>();

    /// <summary>A rectangle node with both anchors and the pivot at <paramref name="anchor"/>.</summary>
    public RectNode AddNode(string name, Canvas canvas, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = Engine.CreateObject(name, canvas.Transform).AddComponent<RectNode>();
        node.AnchorMin = anchor;
        node.AnchorMax = anchor;
        node.Pivot = anchor;
        node.SizeDelta = size;
        node.AnchoredPosition = position;
        return node;
    }

    public Image AddImage(string name, Canvas canvas, Vector2 anchor, Vector2 position, Vector2 size, Color color, Texture? texture = null)
    {
        var image = AddNode(name, canvas, anchor, position, size).Object.AddComponent<Image>();
        image.Color = color;
        image.Texture = texture;
        return image;
    }

    /// <summary>A 64 × 64 texture of four quarters: red top-left, green top-right, blue bottom-left, yellow bottom-right.</summary>
    public static Texture Quarters() => SvgRasterizer.Rasterize("quarters", QuartersSvg, 64, 64);

    public static readonly Color Red = new(255, 0, 0);
    public static readonly Color Green = new(0, 255, 0);
    public static readonly Color Blue = new(0, 0, 255);
    public static readonly Color Yellow = new(255, 255, 0);

    private const string QuartersSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 2 2">
          <rect x="0" y="0" width="1" height="1" fill="#ff0000"/>
          <rect x="1" y="0" width="1" height="1" fill="#00ff00"/>
          <rect x="0" y="1" width="1" height="1" fill="#0000ff"/>
          <rect x="1" y="1" width="1" height="1" fill="#ffff00"/>
        </svg>
        """;
}
