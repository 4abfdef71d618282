using Quiver.Engine.Audio;

namespace Quiver.Gameplay.Hunt;

/// <summary>One bird: flies straight across, bursts into feathers when hit, counts in the hunt.</summary>
public sealed class BirdsController : Component
{
    public float birdSpeed = 5f;
    public float speedRandomness;
    public Vector3 startingPosition;
    public SceneObject? featherFx;
    public AudioClip? hitSfx;

    public void die() => throw new NotImplementedException();
}
