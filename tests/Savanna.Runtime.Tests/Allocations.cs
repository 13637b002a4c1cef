namespace Savanna.Runtime.Tests;

/// <summary>Bytes a piece of steady work allocates on this thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The least any of <paramref name="rounds"/> runs of <paramref name="work"/> allocated. Work that
    /// allocates does so in every round; the runtime's own late compilation of a hot method, which tests
    /// running beside this one can delay into the measured span, shows in one round only.
    /// </summary>
    public static long LeastOf(int rounds, Action work)
    {
        long least = long.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
