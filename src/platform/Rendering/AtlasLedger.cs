using Roomfire.Platform.Core;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// Which sprites occupy the atlas pages, held weakly, so pages filled by sprites made at run time and then
/// dropped can be given back. The pages are never compacted in place: when there are more pages than the
/// budget and at most half of their area still belongs to live sprites, all pages are dropped between frames
/// and the live sprites are packed again on their next draw. When most of the area is live the budget grows
/// instead, so a big working set is not re-uploaded every frame.
/// </summary>
public sealed class AtlasLedger
{
    private readonly List<(WeakReference<Sprite> sprite, long area)> packed = new();

    public AtlasLedger(int pageBudget) { PageBudget = Math.Max(1, pageBudget); }

    public int PageBudget { get; private set; }
    public int Entries => packed.Count;

    public void Packed(Sprite sprite, long area) => packed.Add((new WeakReference<Sprite>(sprite), area));

    public void Cleared() => packed.Clear();

    /// <summary>
    /// Gives back the space of a sprite its owner is done with, without waiting for the collector (the weak
    /// hold stays the net for sprites nobody releases). Drawn again, the sprite is packed anew.
    /// </summary>
    public void Released(Sprite sprite) =>
        packed.RemoveAll(p => !p.sprite.TryGetTarget(out var s) || ReferenceEquals(s, sprite));

    /// <summary>Area (texels, borders included) of the sprites still alive; forgets the dead ones.</summary>
    public long LiveArea()
    {
        long live = 0;
        packed.RemoveAll(p =>
        {
            if (!p.sprite.TryGetTarget(out _)) return true;
            live += p.area;
            return false;
        });
        return live;
    }

    /// <summary>True when the pages should be dropped now (between frames, nothing of them queued for drawing).</summary>
    public bool ShouldRepack(int pages, long pageArea)
    {
        if (pages <= PageBudget) return false;
        if (LiveArea() * 2 <= PageBudget * pageArea) return true;
        PageBudget = Math.Max(PageBudget * 2, pages);
        Log.Info($"sprite atlas: live sprites fill {pages} pages; the budget grows to {PageBudget}");
        return false;
    }
}
