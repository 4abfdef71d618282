using System.Numerics;

namespace Quiver.Engine.Rendering;

public enum WorldItemKind
{
    /// <summary>A quad renderer's quad, turned and scaled with its object.</summary>
    Quad,

    /// <summary>A particle: a square that always faces the camera.</summary>
    Sprite,

    /// <summary>A line or lines of text, drawn upright at <see cref="WorldDrawItem.ScreenPosition"/>.</summary>
    Text,
}

/// <summary>
/// One thing for a host to draw in the world, already seen through the main camera. Screen values are window
/// pixels with y counted from the TOP edge, as window libraries draw. Quads and sprites give their four corners
/// both in the world and on the screen; the corners are the quad's own, so a quad turned half a turn about y has
/// its left corners on the right and shows mirrored: draw both faces. Texture coordinates have v counted down
/// from the image's top row (row = v × height); values outside 0..1 repeat.
/// </summary>
public struct WorldDrawItem
{
    public WorldItemKind Kind { get; internal set; }

    /// <summary>None draws the tint as a plain colour.</summary>
    public Texture? Texture { get; internal set; }

    /// <summary>The colour the texture is multiplied by (for text, the text's colour).</summary>
    public Color Tint { get; internal set; }

    /// <summary>Distance in front of the camera; the list runs from the largest to the smallest.</summary>
    public float Depth { get; internal set; }

    /// <summary>World centre of a quad or sprite, the anchor of a text.</summary>
    public Vector3 Position { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    public Vector3 TopLeft { get; internal set; }

    public Vector3 TopRight { get; internal set; }

    public Vector3 BottomRight { get; internal set; }

    public Vector3 BottomLeft { get; internal set; }

    public Vector2 ScreenTopLeft { get; internal set; }

    public Vector2 ScreenTopRight { get; internal set; }

    public Vector2 ScreenBottomRight { get; internal set; }

    public Vector2 ScreenBottomLeft { get; internal set; }

    /// <summary>Texture coordinate of the top-left corner; the others follow from it and <see cref="UvBottomRight"/>.</summary>
    public Vector2 UvTopLeft { get; internal set; }

    public Vector2 UvBottomRight { get; internal set; }

    public string? Text { get; internal set; }

    /// <summary>Height of one line of text in pixels.</summary>
    public float TextHeight { get; internal set; }

    /// <summary>The text's rim; fully transparent draws none.</summary>
    public Color OutlineColor { get; internal set; }

    public TextAlignment Alignment { get; internal set; }

    internal long Order;
    internal int SubOrder;
}
