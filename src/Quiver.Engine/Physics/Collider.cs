using Quiver.Engine.Objects;

namespace Quiver.Engine.Physics;

/// <summary>A shape that takes part in contacts and ray casts.</summary>
public abstract class Collider : Component
{
}
