namespace Roomfire.Platform.Tests;

/// <summary>Bytes a repeated piece of work allocates on this thread, measured over several windows.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes <paramref name="run"/> allocated in any of <paramref name="windows"/> runs. Work that
    /// allocates every time shows in all of them; the runtime's own one-off work while other tests run beside
    /// this one (tiering, shared caches) shows in one at most.
    /// </summary>
    public static long Fewest(Action run, int windows = 4)
    {
        long fewest = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
