namespace Quiver.Gameplay.Hunt;

/// <summary>Releases flocks of one to three birds from the left or right edge at random moments.</summary>
public sealed class BirdSpawner : Component
{
    public SceneObject[] birds = [];
    public bool canSpawn;
}
