namespace Quiver.Gameplay.Scenery;

/// <summary>Removes its object <see cref="destroyDelay"/> seconds after its first frame (short-lived effects).</summary>
public sealed class QuickDestroy : Component
{
    public float destroyDelay = 1.5f;

    protected override void OnFirstFrame() => Destroy(Object, destroyDelay);
}
