namespace Quiver.Gameplay.Tests.Harness;

/// <summary>
/// The tests that count a frame's allocations. A collection started by another test's thread moves this thread's
/// count by kilobytes with nothing allocated, so these run alone, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "measured alone: allocations";
}
