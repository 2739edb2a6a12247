namespace Brimvale.Tests;

/// <summary>
/// Measures what a piece of steady-state work allocates on the test thread. The runtime may do one-off work on
/// that thread now and then (compiling a hot method again at a higher tier), so the work is measured a few times
/// and the smallest figure is kept: an allocation of the code itself shows up in every round.
/// </summary>
public static class Allocations
{
    public static long SteadyState(Action work, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0) break;
        }
        return least;
    }
}
