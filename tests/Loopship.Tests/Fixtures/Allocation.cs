namespace Loopship.Tests.Fixtures;

/// <summary>
/// Measures what a piece of steady-state work allocates on this thread. The runtime itself may allocate once in a
/// while on the calling thread (when it recompiles a hot method), so the work is measured a few times and the
/// smallest figure is returned: an allocation the work makes on every run shows in every attempt.
/// </summary>
internal static class Allocation
{
    public static long Smallest(Action work, int attempts = 5)
    {
        long best = long.MaxValue;
        for (int i = 0; i < attempts && best > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
