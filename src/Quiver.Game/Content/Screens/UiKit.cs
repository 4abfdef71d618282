using Quiver.Engine.Rendering;
using Quiver.Engine.UI;

namespace Quiver.Gameplay.Content.Screens;

/// <summary>Small helpers that scene builders use to lay out screen-space user interface.</summary>
internal static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static Canvas AddCanvas(GameEngine engine, string name, Transform? parent = null) =>
        engine.CreateObject(name, parent).AddComponent<Canvas>();

    /// <summary>A node anchored at one point of its parent, placed by its pivot.</summary>
    public static RectNode Node(GameEngine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = engine.CreateObject(name, parent).AddComponent<RectNode>();
        Place(node, anchor, position, size, pivot);
        return node;
    }

    /// <summary>Anchors a node at one point of its parent and places it there by its pivot (the middle unless given).</summary>
    public static void Place(RectNode node, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        node.AnchorMin = anchor;
        node.AnchorMax = anchor;
        node.Pivot = pivot ?? Center;
        node.SizeDelta = size;
        node.AnchoredPosition = position;
    }

    public static Image Image(GameEngine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Texture? texture)
    {
        var image = Node(engine, name, parent, anchor, position, size).Object.AddComponent<Image>();
        image.Texture = texture;
        return image;
    }

    public static Label Label(GameEngine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Node(engine, name, parent, anchor, position, size).Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }
}
