using Quiver.Engine.Rendering;

namespace Quiver.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole rectangle.</summary>
    None,

    /// <summary>A part of the width, growing from <see cref="Image.FillOrigin"/>.</summary>
    Horizontal,

    /// <summary>A sector about the centre, starting straight up and going clockwise.</summary>
    Radial360,
}

/// <summary>Which side a horizontal fill grows from.</summary>
public enum FillOrigin
{
    Left,
    Right,
}

/// <summary>A picture or a plain colour in a user-interface rectangle, of which a part can be shown (a bar, a clock).</summary>
public sealed class Image : UiElement
{
    private float _fillAmount = 1f;
    private float _capShare;

    public Image() : base(raycastTarget: true) { }

    /// <summary>None draws <see cref="Color"/> as a plain colour.</summary>
    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    public FillMethod FillMethod { get; set; }

    /// <summary>
    /// The share of the texture's width, at each end, that keeps its shape when the picture is stretched sideways
    /// (the rounded ends of a bar); only the middle stretches. 0 stretches the whole picture. Whole pictures only.
    /// </summary>
    public float CapShare
    {
        get => _capShare;
        set => _capShare = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 0.5f);
    }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>How much of the fill shows, 0 to 1 (values outside are brought into that range).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
