namespace Quiver.Gameplay.Battlefield;

/// <summary>
/// One weapon of the open rules: how heavy it is (heavier weapons leave slower and drift less in the wind), how hard
/// it hits, and for the bomb the blast that hurts by distance.
/// </summary>
public sealed record WeaponSpec(
    string Name,
    float Mass,
    float SpeedShare,
    int Damage,
    float BlastRadius,
    int BlastDamage)
{
    /// <summary>The share of the wind's pull this weapon feels: the wind pushes as hard on each, so mass resists it.</summary>
    public float WindShare => Weapons.ReferenceMass / Mass;

    /// <summary>The fastest this weapon leaves the bow, in units per second.</summary>
    public float TopSpeed => Weapons.BowTopSpeed * SpeedShare;

    /// <summary>Damage of the blast at <paramref name="distance"/> from its centre: full at the centre, none at the rim.</summary>
    public int BlastDamageAt(float distance)
    {
        if (BlastRadius <= 0f || distance >= BlastRadius) return 0;
        float share = 1f - Math.Max(0f, distance) / BlastRadius;
        return (int)MathF.Round(BlastDamage * share, MidpointRounding.AwayFromZero);
    }
}

/// <summary>The three weapons an archer chooses between before a shot.</summary>
public static class Weapons
{
    /// <summary>The projectiles' mass in the classic match, against which the wind's pull is measured.</summary>
    public const float ReferenceMass = 0.09f;

    /// <summary>The bow's full-power launch speed for the reference mass: (100 + 30) / 50 / 0.09.</summary>
    public const float BowTopSpeed = 130f / 50f / ReferenceMass;

    /// <summary>The slowest shot the bow gives (the least power that shoots, 15 %).</summary>
    public const float BowLeastSpeed = 45f / 50f / ReferenceMass;

    public static readonly WeaponSpec Arrow = new("ARROW", 0.09f, 1f, 25, 0f, 0);
    public static readonly WeaponSpec Axe = new("AXE", 0.12f, 0.94f, 35, 0f, 0);
    public static readonly WeaponSpec Bomb = new("BOMB", 0.15f, 0.9f, 0, 3f, 40);

    /// <summary>In the order of the keys 1, 2 and 3.</summary>
    public static readonly IReadOnlyList<WeaponSpec> All = [Arrow, Axe, Bomb];
}
