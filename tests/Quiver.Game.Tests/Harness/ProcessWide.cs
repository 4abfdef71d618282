namespace Quiver.Gameplay.Tests.Harness;

/// <summary>
/// The tests that read the crash reporter or what it writes. It is the process's own: it hooks the process's
/// unhandled-exception event and writes into the data folder of the engine that started it last, and every harness
/// resets it, so side by side with other runs its state and its reports could be another test's. These run alone,
/// after the rest; every other game test runs in parallel, each engine on its own thread with its own game state.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide: the crash reporter";
}
