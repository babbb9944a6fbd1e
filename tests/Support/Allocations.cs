namespace SafeCrossing.Tests.Support;

/// <summary>
/// Bytes a piece of work allocates on this thread, as the least of a few runs: the runtime's own
/// one-off work (a late compilation, a thread-pool hand-over) must not read as the engine's.
/// </summary>
public static class Allocations
{
    public static long Least(Action work, int runs = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
