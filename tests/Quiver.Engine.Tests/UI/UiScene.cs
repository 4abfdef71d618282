using System.Numerics;
using Quiver.Engine.Logging;
using Quiver.Engine.Objects;
using Quiver.Engine.UI;

namespace Quiver.Engine.Tests.UI;

/// <summary>An engine with one canvas, and the pointer verbs a person uses (positions in pixels, y from the bottom).</summary>
internal sealed class UiScene : IFrameRunner, IDisposable
{
    public UiScene(int width = 1280, int height = 720)
    {
        Engine = new GameEngine(new EngineOptions { Seed = 1 });
        Engine.Screen.Resize(width, height);
        Engine.Log.LineWritten += (level, line) =>
        {
            if (level == LogLevel.Error) Errors.Add(line);
        };
        Canvas = AddCanvas("Canvas");
    }

    public GameEngine Engine { get; }

    public Canvas Canvas { get; }

    public List<string> Errors { get; } = new();

    public Canvas AddCanvas(string name) => Engine.CreateObject(name).AddComponent<Canvas>();

    /// <summary>A node with fixed anchors at <paramref name="anchor"/>, centred pivot unless given.</summary>
    public RectNode Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = Engine.CreateObject(name, parent).AddComponent<RectNode>();
        node.AnchorMin = anchor;
        node.AnchorMax = anchor;
        node.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        node.SizeDelta = size;
        node.AnchoredPosition = position;
        return node;
    }

    /// <summary>An image node placed by its rectangle's bottom-left corner in canvas units.</summary>
    public Image ImageAt(string name, Transform parent, float x, float y, float width, float height)
    {
        var node = Node(name, parent, Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);
        return node.Object.AddComponent<Image>();
    }

    public Button ButtonAt(string name, Transform parent, float x, float y, float width, float height)
    {
        var image = ImageAt(name, parent, x, y, width, height);
        return image.Object.AddComponent<Button>();
    }

    public void RunFrame() => Engine.RunFrame(HeadlessRunner.FrameSeconds);

    public UiDrawItem[] Collect() => Engine.Ui.BuildDrawList().ToArray();

    public void Dispose() => Engine.Dispose();
}

/// <summary>A component with operations for buttons to call.</summary>
public sealed class ClickCounter : Component
{
    public int Clicks { get; private set; }

    public void OnVsComputer() => Clicks++;

    private void ClickRestartBtn() => Clicks += 10;

    public int NotAnOperation() => Clicks;

    public void Fail() => throw new InvalidOperationException("the click handler broke");
}
