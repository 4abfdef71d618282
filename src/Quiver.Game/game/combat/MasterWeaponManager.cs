/*
 * Lists the weapon kinds and keeps their damage figures in writable statics, so a change applies
 * to every user and lasts beyond the scene.
 */
namespace Quiver.Gameplay.Combat;

/// <summary>The weapon kinds and their damage table.</summary>
public sealed class MasterWeaponManager : Component
{
    public enum arrowTypes { Arrow = 0, Grenade = 1, Sword = 2, Axe = 3, Bomb = 4 }

    public static int arrowDamage = 25;
    public static int axeDamage = 30;
    public static int bombDamage = 20;
    public static int bombExplosionDamage = 40;
    public static float bombExplosionRadius = 3.0f;
    public static int grenadeDamage = 35;
    public static int swordDamage = 50;
}
