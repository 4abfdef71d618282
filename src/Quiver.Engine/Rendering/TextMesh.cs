namespace Quiver.Engine.Rendering;

/// <summary>Text in the world, placed at its object and always drawn upright and readable.</summary>
public sealed class TextMesh : Visual
{
    private string _text = "";
    private float _size = 1f;
    private string _suffix = "";
    private string? _joinedFrom;
    private string _joined = "";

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

    /// <summary>
    /// Drawn right after <see cref="Text"/> without being part of it (a unit such as "°"), so code that reads and
    /// writes the text sees only its own. The joined text is made once per new text, not per frame.
    /// </summary>
    public string Suffix
    {
        get => _suffix;
        set
        {
            _suffix = value ?? throw new ArgumentNullException(nameof(value));
            _joinedFrom = null;
        }
    }

    /// <summary>Where the text sits around its object's position.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>What is drawn: the text and its suffix.</summary>
    public string Shown()
    {
        if (_suffix.Length == 0) return _text;
        if (!ReferenceEquals(_joinedFrom, _text))
        {
            _joined = _text + _suffix;
            _joinedFrom = _text;
        }
        return _joined;
    }

    internal override void Emit(WorldListBuilder list)
    {
        if (_text.Length == 0) return;
        var t = Transform;
        list.AddText(CreationIndex, t.Position, Shown(), _size * MathF.Abs(t.LossyScale.Y), Color, OutlineColor, Alignment);
    }
}
