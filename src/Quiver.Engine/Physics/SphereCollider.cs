/*
 * Turns a checked radius into a Jitter sphere, applying the object's scale only when the shape is
 * made.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quiver.Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale stretches its radius by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere collider's radius must be positive and finite.");
            _radius = value;
            // The existing shape keeps its old size, so the body must be told; without a body the
            // radius is just stored.
            Body?.MarkShapesDirty();
        }
    }

    private protected override RigidBodyShape CreateCenteredShape(Vector3 scale)
    {
        float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; SmallestExtent is the lower limit.
        return new SphereShape(MathF.Max(_radius * largest, SmallestExtent));
    }
}
