using System.Numerics;
using Quiver.Engine.Objects;

namespace Quiver.Engine.UI;

/// <summary>
/// The root of a user-interface tree, drawn over the world (canvases created later over earlier ones). It lays
/// its tree out on a reference resolution and scales it to the window by one factor, the largest that fits the
/// reference into the window, so a layout looks the same at any window size. The canvas keeps its transform at
/// the window's bottom-left corner with that scale, so the world position of any node in it is in window pixels
/// with y from the bottom. A canvas inside another canvas's tree is a root of its own.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1280f, 720f);

    /// <summary>The size, in canvas units, that the layout is made for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            _referenceResolution = value;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Engine.Screen;
            return MathF.Min(screen.Width / _referenceResolution.X, screen.Height / _referenceResolution.Y);
        }
    }

    /// <summary>The window's size in canvas units: the rectangle the canvas's children are laid out in.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = Engine.Screen;
            float f = ScaleFactor;
            return new Vector2(screen.Width / f, screen.Height / f);
        }
    }

    /// <summary>The whole window, in pixels.</summary>
    public UiRect ScreenRect => new(0f, 0f, Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>Puts the canvas's transform at the window's corner, unturned, at the current scale.</summary>
    internal void Place()
    {
        var t = Transform;
        float f = ScaleFactor;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.Rotation = Quaternion.Identity;
        t.Position = Vector3.Zero;
        t.LocalScale = new Vector3(Divide(f, parentScale.X), Divide(f, parentScale.Y), Divide(1f, parentScale.Z));
    }

    protected override void OnEnabled()
    {
        Place();
        Engine.Ui.AddCanvas(this);
    }

    protected override void OnDisabled() => Engine.Ui.RemoveCanvas(this);

    private static float Divide(float a, float b) => b == 0f ? a : a / b;
}
