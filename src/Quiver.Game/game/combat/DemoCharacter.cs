using Quiver.Engine.Audio;

namespace Quiver.Gameplay.Combat;

/// <summary>An archer that shoots random weapons by itself, outside any match.</summary>
public sealed class DemoCharacter : Component
{
    public float baseShootAngle = 61.5f;
    public float shootAngleError;
    public SceneObject[] weapons = [];
    public SceneObject? enemyTurnPivot;
    public SceneObject? enemyShootPosition;
    public AudioClip[] shootSfx = [];
    public AudioClip[] hitSfx = [];
    public bool canShoot;
}
