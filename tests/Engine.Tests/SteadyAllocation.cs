namespace BerryBrute.Engine.Tests;

/// <summary>
/// Bytes a stretch of steady frames allocates on this thread. The runtime does some work of its
/// own once (a lock's first wait, a method compiled again) on whatever thread meets it first; on a
/// busy machine that can land in the stretch. Steady play allocates in every stretch alike, so a
/// stretch that allocated is run once more and the second decides.
/// </summary>
static class SteadyAllocation
{
    public static long Measure(Action stretch)
    {
        long bytes = 0;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) break;
        }
        return bytes;
    }
}
