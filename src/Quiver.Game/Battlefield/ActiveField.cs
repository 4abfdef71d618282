namespace Quiver.Gameplay.Battlefield;

/// <summary>
/// The field of the open duel being played, kept below the combat rules so that the scenery can follow it too; none
/// in a classic duel and in the hunt.
/// </summary>
public static class ActiveField
{
    // Per thread, as the engine is: two loops on two threads keep apart.
    [ThreadStatic] private static FieldPlan? _plan;

    public static FieldPlan? plan { get => _plan; set => _plan = value; }

    public static bool IsOpen => _plan is not null;
}
