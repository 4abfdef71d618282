using Quiver.Engine.Objects;

namespace Quiver.Engine.Rendering;

/// <summary>
/// A component that puts something into the world picture. It is drawn while it runs: its object is active,
/// it is enabled and its object is not being destroyed.
/// </summary>
public abstract class Visual : Component
{
    protected sealed override void OnEnabled() => Engine.Rendering.AddVisual(this);

    protected sealed override void OnDisabled() => Engine.Rendering.RemoveVisual(this);

    /// <summary>Adds this frame's items, seen by the given camera.</summary>
    internal abstract void Emit(WorldListBuilder list);
}
