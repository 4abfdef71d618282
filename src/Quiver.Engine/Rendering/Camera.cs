using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;

namespace Quiver.Engine.Rendering;

/// <summary>
/// An orthographic camera. It looks along its object's forward axis (+z unturned); <see cref="Size"/> is half the
/// height of the view in world units and the width follows the window's aspect. Screen points are window pixels
/// with y counted from the bottom edge.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _size = 5f;
    private float _nearPlane = 0.3f;
    private float _farPlane = 1000f;

    /// <summary>Half the height of the view in world units.</summary>
    public float Size
    {
        get => _size;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A camera's size must be a positive number of world units.");
            _size = value;
        }
    }

    /// <summary>What the window shows where nothing is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(49, 77, 121);

    /// <summary>Distance in front of the camera where drawing starts and pointer rays begin.</summary>
    public float NearPlane
    {
        get => _nearPlane;
        set
        {
            if (!(value >= 0f) || value >= _farPlane) throw new ArgumentOutOfRangeException(nameof(value), value, "The near plane must be at 0 or more and in front of the far plane.");
            _nearPlane = value;
        }
    }

    /// <summary>Distance in front of the camera where drawing stops.</summary>
    public float FarPlane
    {
        get => _farPlane;
        set
        {
            if (!(value > _nearPlane) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The far plane must lie beyond the near plane.");
            _farPlane = value;
        }
    }

    /// <summary>Width over height of the view, from the window.</summary>
    public float Aspect => Engine.Screen.Aspect;

    /// <summary>A world point to window pixels (y from the bottom); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = ToView(world);
        var screen = Engine.Screen;
        float halfHeight = _size;
        float halfWidth = _size * screen.Aspect;
        return new Vector3(
            (view.X / halfWidth + 1f) * 0.5f * screen.Width,
            (view.Y / halfHeight + 1f) * 0.5f * screen.Height,
            view.Z);
    }

    /// <summary>The ray through a window pixel (y from the bottom): it starts on the near plane and runs along the camera's forward axis.</summary>
    public Ray ScreenPointToRay(Vector2 pixels)
    {
        var screen = Engine.Screen;
        float halfHeight = _size;
        float halfWidth = _size * screen.Aspect;
        var view = new Vector3(
            (pixels.X / screen.Width * 2f - 1f) * halfWidth,
            (pixels.Y / screen.Height * 2f - 1f) * halfHeight,
            _nearPlane);
        var rotation = Transform.Rotation;
        return new Ray(Transform.Position + Rotations.Rotate(view, rotation), Rotations.Rotate(Vector3.UnitZ, rotation));
    }

    /// <summary>How many window pixels one world unit covers.</summary>
    public float PixelsPerUnit => Engine.Screen.Height / (2f * _size);

    /// <summary>A world point in the camera's own axes: x right, y up, z the distance in front.</summary>
    internal Vector3 ToView(Vector3 world) =>
        Rotations.Rotate(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    protected override void OnEnabled() => Engine.Rendering.AddCamera(this);

    protected override void OnDisabled() => Engine.Rendering.RemoveCamera(this);
}
