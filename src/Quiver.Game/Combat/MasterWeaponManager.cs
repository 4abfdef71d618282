using Quiver.Gameplay.Battlefield;

namespace Quiver.Gameplay.Combat;

/// <summary>The weapon kinds and their damage table; the values are fixed for the whole run.</summary>
public sealed class MasterWeaponManager : Component
{
    public enum arrowTypes { Arrow = 0, Grenade = 1, Sword = 2, Axe = 3, Bomb = 4 }

    public static readonly int arrowDamage = 25;
    public static readonly int axeDamage = 30;
    public static readonly int bombDamage = 20;
    public static readonly int bombExplosionDamage = 40;
    public static readonly float bombExplosionRadius = 3.0f;
    public static readonly int grenadeDamage = 35;
    public static readonly int swordDamage = 50;

    /// <summary>The open rules' weapon for a projectile kind; kinds the open rules do not hand out fly as arrows.</summary>
    public static WeaponSpec SpecOf(arrowTypes kind) => kind switch
    {
        arrowTypes.Axe => Weapons.Axe,
        arrowTypes.Bomb => Weapons.Bomb,
        _ => Weapons.Arrow,
    };
}
