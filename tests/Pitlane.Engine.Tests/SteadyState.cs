namespace Pitlane.Tests;

/// <summary>
/// Measures what a stretch of frames allocates on the test's thread once the game has settled. The runtime itself
/// now and then allocates on the calling thread (a method compiled on first use or recompiled mid-loop), once and
/// never again; a frame that allocates does so every time. So the stretch runs up to a few times and the least it
/// allocated counts: a real per-frame allocation shows in every run.
/// </summary>
public static class SteadyState
{
    public static long AllocatedBytes(Action stretch, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
