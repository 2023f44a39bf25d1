namespace Wisp.Engine.Hosting;

/// <summary>
/// Measures what a piece of steady-state work allocates on the calling thread. One-off runtime work
/// (a method compiled again at a higher tier, a cache filled on first use) can land inside any one
/// measurement; an allocation the work really makes shows in every one, so the quietest of a few
/// runs is what counts.
/// </summary>
public static class AllocationProbe
{
    /// <summary>Bytes allocated by the quietest of <paramref name="runs"/> runs of <paramref name="work"/>.</summary>
    public static long Least(Action work, int runs = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < runs && least > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
