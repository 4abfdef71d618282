namespace Quiver.Engine.Rendering;

/// <summary>Where text sits in its box, or around its anchor point.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
