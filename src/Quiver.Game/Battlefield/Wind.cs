using Quiver.Engine.Randomness;

namespace Quiver.Gameplay.Battlefield;

/// <summary>The wind of one turn: a pull along x on a shot of the reference mass, in units/s² (positive blows right).</summary>
public static class Wind
{
    /// <summary>A wind within ±<paramref name="limit"/>, in whole tenths, so the number shown is the number that pushes.</summary>
    public static float Draw(RandomSource random, float limit)
    {
        int tenths = (int)MathF.Round(limit * 10f);
        return random.Range(-tenths, tenths + 1) / 10f;
    }

    /// <summary>The pull of <paramref name="wind"/> on a shot of <paramref name="weapon"/>.</summary>
    public static float PullOn(WeaponSpec weapon, float wind) => wind * weapon.WindShare;
}
