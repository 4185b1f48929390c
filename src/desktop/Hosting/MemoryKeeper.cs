namespace Roomfire.Desktop;

/// <summary>What the window does for memory after a draw.</summary>
internal enum MemoryStep { None, CollectAll, CollectYoung, TrimNative }

/// <summary>
/// When the window collects and trims. About half a second after each load (a new scene, or a draw with a
/// burst of allocation: a retry, a level's art), the garbage of building it is collected in full and handed
/// back: the loop itself allocates next to nothing, so no collection would come for minutes while the heap
/// stays at its loading size. In between, a young collection whenever <see cref="YoungBudget"/> has been
/// allocated: the runtime's own budget follows the CPU cache (16 MB here) and play allocates a few kilobytes
/// a frame, so the heap would swell for minutes before the first one; a young collection of a few megabytes
/// takes a millisecond or two. When the collector keeps more than <see cref="KeptForReuse"/> of emptied
/// regions for later, that collection is a full one that hands them back. The C heap is trimmed after the full collection and once a minute.
/// </summary>
internal sealed class MemoryKeeper
{
    public const int SettleDraws = 30;
    public const long LoadBurst = 1 << 20;
    public const long YoungBudget = 2 << 20;
    public const int TrimEveryDraws = 60 * 60;
    /// <summary>Committed beyond the heap's size after a collection; more, and the next young one is a full one.</summary>
    public const long KeptForReuse = 4 << 20;

    private int drawsSinceLoad, sceneSeen = -1, collectionsSeen, drawsSinceTrim;
    private long allocatedSeen, allocatedAtCollection;
    private bool started;

    /// <summary>One draw: the active scene, bytes allocated so far and collections so far (any generation).</summary>
    public MemoryStep AfterDraw(int scene, long allocated, int collections)
    {
        if (!started) { started = true; allocatedSeen = allocatedAtCollection = allocated; collectionsSeen = collections; }
        if (scene != sceneSeen || allocated - allocatedSeen > LoadBurst) { sceneSeen = scene; drawsSinceLoad = 0; }
        allocatedSeen = allocated;
        if (collections != collectionsSeen) { collectionsSeen = collections; allocatedAtCollection = allocated; }
        drawsSinceLoad++;
        drawsSinceTrim++;
        if (drawsSinceLoad == SettleDraws) { drawsSinceTrim = 0; return MemoryStep.CollectAll; }
        if (drawsSinceLoad > SettleDraws && allocated - allocatedAtCollection > YoungBudget)
        {
            // Counted as done: a collection the runtime skips must not be asked for on every later draw.
            allocatedAtCollection = allocated;
            return MemoryStep.CollectYoung;
        }
        if (drawsSinceTrim >= TrimEveryDraws) { drawsSinceTrim = 0; return MemoryStep.TrimNative; }
        return MemoryStep.None;
    }
}
