namespace Quiver.Engine.Rendering;

/// <summary>Text in the world, placed at its object and always drawn upright and readable.</summary>
public sealed class TextMesh : Visual
{
    private string _text = "";
    private float _size = 1f;

    public string Text
    {
        get => _text;
        set => _text = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Height of one line in world units, before the object's scale.</summary>
    public float Size
    {
        get => _size;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A text's size must be a positive number of world units.");
            _size = value;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>A rim around the letters, so text over the busy world stays readable; fully transparent draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Transparent;

    /// <summary>Where the text sits around its object's position.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    internal override void Emit(WorldListBuilder list)
    {
        if (_text.Length == 0) return;
        var t = Transform;
        list.AddText(CreationIndex, t.Position, _text, _size * MathF.Abs(t.LossyScale.Y), Color, OutlineColor, Alignment);
    }
}
