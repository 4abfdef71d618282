using System.Numerics;
using Jitter2.Collision.Shapes;
using Quiver.Engine.Objects;

namespace Quiver.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts and ray casts, given in its object's local space and scaled by the object's
/// lossy scale (mirroring flips <see cref="Center"/>, not the shape). It moves with the <see cref="RigidBody"/> on the
/// same object; without one it is static and follows its transform when code moves it. A disabled collider, or one on
/// an inactive object, takes no part.
/// </summary>
public abstract class Collider : Component
{
    // A zero scale would hand Jitter a shape without volume, whose mass and inertia cannot be inverted.
    internal const float SmallestExtent = 1e-4f;

    private Vector3 _center;

    /// <summary>The body this collider is part of while it takes part in physics.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Its current Jitter shape; rebuilt when its size or its object's scale changes.</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A collider's centre must be finite.");
            _center = value;
            Body?.MarkShapesDirty();
        }
    }

    /// <summary>Makes the Jitter shape for an object of the given lossy scale, centre included.</summary>
    internal RigidBodyShape CreateShape(Vector3 scale)
    {
        var shape = CreateCenteredShape(Vector3.Abs(scale));
        var offset = _center * scale;
        return offset == Vector3.Zero ? shape : new TransformedShape(shape, JitterMath.ToJitter(offset));
    }

    /// <summary>The shape around the object's origin for a scale whose parts are all 0 or more.</summary>
    private protected abstract RigidBodyShape CreateCenteredShape(Vector3 scale);

    protected override void OnEnabled() => Engine.Physics.AddCollider(this);

    protected override void OnDisabled() => Engine.Physics.RemoveCollider(this);

    protected override void OnCopied()
    {
        Body = null;
        Shape = null;
    }
}
