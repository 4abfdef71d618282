namespace Quiver.Gameplay;

/// <summary>
/// The resets of the game's process-wide pieces, each registered by its own class the first time it is touched, so
/// the lowest pieces can register without knowing what the whole reset (<c>GameState.Reset</c>) calls.
/// </summary>
internal static class StaticResets
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers how to clear one piece of static state (each closed singleton class registers itself).</summary>
    internal static void Track(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    internal static void RunAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
