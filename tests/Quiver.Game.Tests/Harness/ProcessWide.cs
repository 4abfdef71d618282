namespace Quiver.Gameplay.Tests.Harness;

/// <summary>
/// The tests that start the program (<c>GameSession.Run</c>) or read the crash reporter, which is the process's own:
/// it hooks the process's unhandled-exception event and writes into the data folder of the engine that started it
/// last, so a run side by side with another could write its report into the other's folder. These run alone, after
/// the rest; every other game test runs in parallel, each engine on its own thread with its own game state.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide: the program and the crash reporter";
}
