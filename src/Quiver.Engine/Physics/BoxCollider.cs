/*
 * Validates and stores a box's local edge lengths, from which the owning body makes a Jitter box
 * whenever it rebuilds its shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quiver.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> gives its full edge lengths in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!JitterMath.IsFinite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box collider's size must be positive and finite on every axis.");
            // The Jitter shape stays as it was until the body's next SyncFromTransform sees the
            // dirty flag.
            _size = value;
            Body?.MarkShapesDirty();
        }
    }

    private protected override RigidBodyShape CreateCenteredShape(Vector3 scale)
    {
        // Size (2, 1, 1) at scale (0.5, 0, 1) gives edges (1, 0.0001, 1).
        var size = Vector3.Max(_size * scale, new Vector3(SmallestExtent));
        return new BoxShape(JitterMath.ToJitter(size));
    }
}
