namespace Roomfire.Desktop.Hosting;

/// <summary>What the window does for memory after a draw.</summary>
internal enum MemoryStep { None, CollectAll, CollectYoung, TrimNative }

/// <summary>
/// When the window collects and trims. A full collection never comes during play: only about half a second after
/// each scene load (a retry included), when the garbage of building it is collected and handed back (the loop
/// itself allocates next to nothing, so no collection would come for minutes while the heap stays at its
/// loading size), and a few draws into each pause (the pause menu is on screen; a hitch there is not seen).
/// In between, a young collection whenever <see cref="YoungBudget"/> has been allocated: the runtime's own budget
/// follows the CPU cache (16 MB here), so the heap would swell for minutes before the first one; a young
/// collection of a couple of megabytes with few survivors takes well under a millisecond. The C heap is trimmed
/// after each full collection and once a minute.
/// </summary>
internal sealed class MemoryKeeper
{
    public const int SettleDraws = 30;
    /// <summary>Draws of a pause before its full collection (the menu has been drawn by then).</summary>
    public const int PauseDraws = 10;
    public const long YoungBudget = 2 << 20;
    public const int TrimEveryDraws = 60 * 60;

    private int drawsSinceLoad, loadsSeen = -1, collectionsSeen, drawsSinceTrim, drawsPaused;
    private long allocatedAtCollection;
    private bool started;

    /// <summary>One draw: scene loads so far, whether play is paused, bytes allocated so far and collections so far (any generation).</summary>
    public MemoryStep AfterDraw(int loads, bool paused, long allocated, int collections)
    {
        if (!started) { started = true; allocatedAtCollection = allocated; collectionsSeen = collections; }
        if (loads != loadsSeen) { loadsSeen = loads; drawsSinceLoad = 0; }
        if (collections != collectionsSeen) { collectionsSeen = collections; allocatedAtCollection = allocated; }
        drawsSinceLoad++;
        drawsSinceTrim++;
        drawsPaused = paused ? drawsPaused + 1 : 0;
        if (drawsSinceLoad == SettleDraws || (drawsPaused == PauseDraws && drawsSinceLoad > SettleDraws))
        {
            drawsSinceTrim = 0;
            return MemoryStep.CollectAll;
        }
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
