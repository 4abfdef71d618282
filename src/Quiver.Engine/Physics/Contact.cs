using System.Numerics;
using Quiver.Engine.Objects;

namespace Quiver.Engine.Physics;

/// <summary>The report of a touch that has just begun: the other collider, its object and tag, and the world contact points.</summary>
public sealed class Contact
{
    public Contact(Collider own, Collider other, IReadOnlyList<Vector3> points)
    {
        Own = own;
        Other = other;
        Points = points;
    }

    /// <summary>This side's collider.</summary>
    public Collider Own { get; }

    public Collider Other { get; }

    public SceneObject OtherObject => Other.Object;

    public string OtherTag => Other.Object.Tag;

    public IReadOnlyList<Vector3> Points { get; }
}
