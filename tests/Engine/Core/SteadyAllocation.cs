namespace QuartzHaven.Engine.Tests;

/// <summary>
/// Bytes a stretch of frames allocates on the calling thread once it is steady. A stretch is measured up to three
/// times and the least is returned: work that allocates in every frame shows in every stretch, while a one-off
/// that a busy test run sets off in the middle of one (a collection, a lazily made runtime structure) does not
/// repeat.
/// </summary>
public static class SteadyAllocation
{
    public static long Of(Action stretch)
    {
        var least = long.MaxValue;
        for (var attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
