namespace Quiver.Gameplay.Combat;

/// <summary>One dot of the trajectory preview: shrinks, and goes after a second or on release.</summary>
public sealed class trajectoryPointController : Component
{
    public Vector3 StartingScale;
    public Vector3 targetScale;
}
