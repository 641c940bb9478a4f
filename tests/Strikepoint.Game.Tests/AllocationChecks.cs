namespace Strikepoint.Game.Tests;

/// <summary>
/// Test classes that measure allocation run in this collection, alone and after the rest: with other tests
/// stepping worlds on other threads, one-time costs (a type's first set-up, a shared pool's growth) can land
/// inside a measured window at random. Alone, the same run measures the same bytes every time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationChecks
{
    public const string Name = "Allocation checks";
}
