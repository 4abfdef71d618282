using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Screens;

/// <summary>
/// Builds screen templates: trees of template objects with rectangles, images, labels and buttons, laid out on the
/// 1280 × 720 canvas (canvas units, y up, positions relative to an anchor point of the parent).
/// </summary>
internal sealed class TemplateKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    private readonly GameEngine _engine;

    public TemplateKit(GameEngine engine) => _engine = engine;

    public GameEngine Engine => _engine;

    public string? GameVersion => _engine.Options.GameVersion;

    /// <summary>A screen's root: a rectangle filling the canvas, carrying the screen component.</summary>
    public T Screen<T>(string name) where T : Menu, new()
    {
        var root = SceneObject.CreateTemplate(name);
        Stretch(root.AddComponent<RectNode>());
        return root.AddComponent<T>();
    }

    /// <summary>A rectangle filling its parent.</summary>
    public RectNode Fill(string name, Transform parent)
    {
        var node = Child(name, parent).AddComponent<RectNode>();
        Stretch(node);
        return node;
    }

    /// <summary>A rectangle anchored at one point of its parent, placed by its pivot.</summary>
    public RectNode Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = Child(name, parent).AddComponent<RectNode>();
        UiKit.Place(node, anchor, position, size, pivot);
        return node;
    }

    public Image Picture(string name, Transform parent, string art, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var image = Node(name, parent, anchor, position, size, pivot).Object.AddComponent<Image>();
        image.Texture = UiArt.Texture(_engine, art);
        return image;
    }

    /// <summary>A picture that lets presses through to the game beneath (a HUD's bars and badges, where aiming may begin).</summary>
    public Image Ornament(string name, Transform parent, string art, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var image = Picture(name, parent, art, anchor, position, size, pivot);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A plain colour over the whole screen; it takes every press, so nothing beneath it can be pressed.</summary>
    public Image Shade(Transform parent, Color color)
    {
        var image = Fill("Shade", parent).Object.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public Label Text(string name, Transform parent, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.Center)
    {
        var label = Node(name, parent, anchor, position, size).Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// A button with its picture and caption (and an icon left of the caption when given), bound to an operation of
    /// the screen, with the click sound.
    /// </summary>
    public Button Button(string name, Transform parent, string art, string caption, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Component target, string operation, string? icon = null)
    {
        var picture = Picture(name, parent, art, anchor, position, size);
        // The buttons' art has round ends 40 of its 320 pixels wide; they stay round on a button of any width.
        picture.CapShare = 40f / 320f;
        var obj = picture.Object;
        var button = obj.AddComponent<Button>();
        button.Bind(target, operation);
        obj.AddComponent<CustomButton>();
        // The caption sits a little above the middle: the art's lower edge is its shadow.
        float captionLeft = 0f;
        if (icon is not null)
        {
            float side = size.Y * 0.56f;
            Picture("Icon", obj.Transform, icon, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f + 6f, 4f), new Vector2(side, side));
            captionLeft = size.Y * 0.5f;
        }
        if (caption.Length > 0)
            Text("Caption", obj.Transform, caption, fontSize, Color.White, Center, new Vector2(captionLeft * 0.5f, 4f), new Vector2(size.X - captionLeft - 24f, size.Y - 24f));
        return button;
    }

    public Texture TextureOf(string art) => UiArt.Texture(_engine, art);

    private static SceneObject Child(string name, Transform parent)
    {
        var obj = SceneObject.CreateTemplate(name);
        obj.Transform.SetParent(parent, keepWorldPlacement: false);
        return obj;
    }

    private static void Stretch(RectNode node)
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.Pivot = Center;
        node.SizeDelta = Vector2.Zero;
        node.AnchoredPosition = Vector2.Zero;
    }
}
