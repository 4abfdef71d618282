/*
 * Carries a projectile's launch data, which the shooter writes onto a fresh copy of the weapon, as
 * DemoCharacter does right after copying.
 */
namespace Quiver.Gameplay.Combat;

/// <summary>Every projectile: launch, flight, tap detonation and what a contact means.</summary>
public sealed class MainLauncherController : Component
{
    public int ownerID;
    public Vector3 playerShootVector;
    public float enemyShootAngle;
    public float timeOfShot;
    public float collisionCheckDelay = 0.1f;
    public SceneObject? enemy;
    public SceneObject? player;
    public SceneObject? bloodFx;
    public SceneObject? explosionFx;
    public SceneObject? trailFx;
    public MasterWeaponManager.arrowTypes arrowType;
    /// <summary>
    /// Static, so a value written for one projectile is read by all the others too.
    /// </summary>
    public static int damage;
    public bool stopUpdate;
    public bool bypassCode;
    public Vector3 v;
    public float zDir;
    public float yDir;
    public bool isChecking;
}
