namespace Strikepoint.Engine.Tests;

/// <summary>
/// Test classes that measure allocation run in this collection, alone and after the rest: with other tests
/// stepping worlds on other threads, one-time costs (a type's first set-up, a shared pool's growth) can land
/// inside a measured window at random. Alone, that is rare; <see cref="AllocationProbe"/> measures in rounds for the
/// rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationChecks
{
    public const string Name = "Allocation checks";
}

/// <summary>Measures what a piece of steady work allocates on this thread.</summary>
public static class AllocationProbe
{
    /// <summary>The least a round of <paramref name="work"/> allocates over <paramref name="rounds"/> rounds. Work that
    /// allocates does so in every round; a one-off cost of the runtime's that lands in a measured window now and then
    /// (seen: 3-7 KB in one window of a run, in checks whose every single call allocates nothing) spoils only one.</summary>
    public static long LeastOf(int rounds, Action work)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
