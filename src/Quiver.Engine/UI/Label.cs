using Quiver.Engine.Rendering;

namespace Quiver.Engine.UI;

/// <summary>Text in a user-interface rectangle. It lets presses through unless <see cref="UiElement.RaycastTarget"/> is set.</summary>
public sealed class Label : UiElement
{
    private string _text = "";
    private float _fontSize = 32f;

    public Label() : base(raycastTarget: false) { }

    public string Text
    {
        get => _text;
        set => _text = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be a positive number.");
            _fontSize = value;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>A rim around the letters, so text over the busy world stays readable; fully transparent draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Transparent;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
