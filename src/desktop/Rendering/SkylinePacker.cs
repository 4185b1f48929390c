namespace Roomfire.Desktop.Rendering;

/// <summary>
/// Places rectangles in one atlas page as they come (skyline, bottom-left): the page keeps the height of its
/// filled part per column run, and a rectangle goes where its top ends lowest. Sprites of mixed heights fill a
/// page far better than rows of the tallest one would, so a level's art fits a smaller page (on software GL a
/// page is process memory).
/// </summary>
internal sealed class SkylinePacker
{
    // Column runs left to right: from x, width wide, filled up to y.
    private readonly List<(int x, int width, int y)> sky = new();

    public SkylinePacker(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a page needs a positive size");
        Width = width;
        Height = height;
        sky.Add((0, width, 0));
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Area of the rectangles placed so far.</summary>
    public long UsedArea { get; private set; }

    /// <summary>Finds room for a w x h rectangle and takes it; false (and nothing taken) when the page has none.</summary>
    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        int best = -1, bestTop = int.MaxValue, bestWidth = int.MaxValue, bestY = 0;
        for (int i = 0; i < sky.Count; i++)
        {
            if (sky[i].x + w > Width) break;
            int top = RestingHeight(i, w);
            if (top + h > Height) continue;
            // Lowest top first; among equals the narrowest run, which leaves the wide ones for wide sprites.
            if (top + h < bestTop || (top + h == bestTop && sky[i].width < bestWidth))
            {
                best = i;
                bestTop = top + h;
                bestWidth = sky[i].width;
                bestY = top;
            }
        }
        if (best < 0) return false;
        x = sky[best].x;
        y = bestY;
        Take(best, w, bestTop);
        UsedArea += (long)w * h;
        return true;
    }

    /// <summary>The height a w-wide rectangle rests at when its left edge is at run i.</summary>
    private int RestingHeight(int i, int w)
    {
        int x0 = sky[i].x, end = x0 + w, top = 0;
        for (int j = i; j < sky.Count && sky[j].x < end; j++) top = Math.Max(top, sky[j].y);
        return top;
    }

    private void Take(int i, int w, int top)
    {
        int x0 = sky[i].x, end = x0 + w;
        sky.Insert(i, (x0, w, top));
        // Runs under the new one shrink from the left or go.
        int j = i + 1;
        while (j < sky.Count && sky[j].x < end)
        {
            var r = sky[j];
            int rEnd = r.x + r.width;
            if (rEnd <= end) { sky.RemoveAt(j); continue; }
            sky[j] = (end, rEnd - end, r.y);
            break;
        }
        // Neighbours at the same height become one run (a page has a few dozen runs at most).
        for (int k = Math.Max(0, i - 1); k + 1 < sky.Count;)
        {
            if (sky[k].y != sky[k + 1].y) { k++; continue; }
            sky[k] = (sky[k].x, sky[k].width + sky[k + 1].width, sky[k].y);
            sky.RemoveAt(k + 1);
        }
    }
}
