using System.Numerics;
using Quiver.Engine.Rendering;

namespace Quiver.Engine.UI;

public enum UiItemKind
{
    Image,
    Label,
}

/// <summary>A corner of a filled triangle: window pixels with y from the top, texture coordinates with v from the top row.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// One thing for a host to draw over the world, in drawing order. All rectangles are window pixels with y counted
/// from the TOP edge (<see cref="UiRect.Y"/> is the top), as window libraries draw.
/// </summary>
public struct UiDrawItem
{
    public UiItemKind Kind { get; internal set; }

    /// <summary>The element's whole rectangle.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The colour to draw with: the image's or label's colour, times a button's pressed or disabled look.</summary>
    public Color Color { get; internal set; }

    /// <summary>An image's texture; none draws the colour plainly.</summary>
    public Texture? Texture { get; internal set; }

    public FillMethod FillMethod { get; internal set; }

    /// <summary>For fills None and Horizontal, the part that shows, exactly; for Radial360 only its bounds.</summary>
    public UiRect FilledRect { get; internal set; }

    /// <summary>Texture coordinates of <see cref="FilledRect"/>'s top-left and bottom-right corners.</summary>
    public Vector2 UvTopLeft { get; internal set; }

    public Vector2 UvBottomRight { get; internal set; }

    /// <summary>The part that shows as triangles (three vertices each, counter-clockwise on the screen) in <see cref="UiSystem.Vertices"/>.</summary>
    public int VertexStart { get; internal set; }

    public int VertexCount { get; internal set; }

    public string? Text { get; internal set; }

    /// <summary>Height of a line of text in pixels.</summary>
    public float FontSize { get; internal set; }

    /// <summary>A label's rim; fully transparent draws none.</summary>
    public Color OutlineColor { get; internal set; }

    public TextAlignment Alignment { get; internal set; }
}
