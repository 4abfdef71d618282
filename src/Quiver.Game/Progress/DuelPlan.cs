using System.Globalization;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;
using static Quiver.Gameplay.Combat.EnemyController;

namespace Quiver.Gameplay.Progress;

/// <summary>Where a planned duel comes from.</summary>
public enum PlanSource { Ladder, Daily }

/// <summary>
/// A duel set up in advance, played by the open rules: the opponent's name and skill, the field (its shape and the
/// seed that makes the rest of it, so the duel is the same battle every time and on every machine), the weapons the
/// opponent takes, its health, and how few shots win the third star. <see cref="Active"/> is the plan of the duel
/// being played (kept across a restart); an ordinary duel from the menu has none.
/// </summary>
public sealed record DuelPlan(PlanSource Source, int Index, string Opponent, enemySkillLevels Skill, FieldShape Field, int Seed,
    ComputerAim.WeaponMix Weapons, int Health, int StarShots)
{
    /// <summary>The plan of the duel being played; none for an ordinary duel.</summary>
    public static DuelPlan? Active { get => active; set => active = value; }

    // Per thread, as the engine that plays it.
    [ThreadStatic] private static DuelPlan? active;

    static DuelPlan() => StaticResets.Track(static () => Active = null);

    public int Distance => Field.Distance;

    /// <summary>The duel's field: the first fair one of its shape from its seed on.</summary>
    public FieldPlan MakeField() => FieldGenerator.Generate(Seed, Field);

    /// <summary>How a recording names the plan: "ladder 5" or "daily 20260101".</summary>
    public string Label => (Source == PlanSource.Ladder ? "ladder " : "daily ") + Index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The plan a label names; none for the empty label or one that names no plan.</summary>
    public static DuelPlan? FromLabel(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var parts = label.Split(' ');
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return null;
        if (parts[0] == "ladder") return index >= 1 && index <= Ladder.Duels.Count ? Ladder.Duels[index - 1] : null;
        if (parts[0] != "daily") return null;
        int year = index / 10000, month = index / 100 % 100, day = index % 100;
        return year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month)
            ? DailyField.For(new DateOnly(year, month, day))
            : null;
    }

    /// <summary>Stars for a won duel: one for the win, one for not being hit, one for winning in <see cref="StarShots"/> shots or fewer.</summary>
    public int StarsFor(DuelRecord duel) => !duel.Won ? 0 : 1 + (duel.PlayerWasHit ? 0 : 1) + (duel.Shots <= StarShots ? 1 : 0);
}
