namespace Roomfire.Platform.Rendering;

/// <summary>
/// Draw order of sprite renderers: sorting order (low first), then depth (higher z is further away, so first),
/// then creation (drawId). The order of the previous frame is kept and repaired, so a frame where nothing
/// moved in depth or changed order costs one pass over the renderers and no allocation. That pass also copies
/// what drawing needs (placement, tint, flips) into the entries, so the draw loop walks one packed array
/// instead of thousands of scattered objects. Given the view, it takes the moving renderers and the static
/// ones of the chunks in view only (see <see cref="RenderRegistry"/>), so the rest of the map costs nothing.
/// </summary>
internal sealed class SpriteOrder
{
    internal struct Entry
    {
        public ulong key;
        public long id;
        public SpriteRenderer renderer;
        // Kept here so the three objects are fetched side by side, not one after the other.
        public SceneObject owner;
        public Transform transform;
        /// <summary>Null when the renderer draws nothing this frame (disabled, inactive, no sprite, clear).</summary>
        public Sprite? sprite;
        public float x, y, rotation, scaleX, scaleY;
        public Color color;
        public bool flipX, flipY;
    }

    private sealed class EntryComparer : IComparer<Entry>
    {
        public static readonly EntryComparer Instance = new();
        public int Compare(Entry a, Entry b) => a.key != b.key ? a.key.CompareTo(b.key) : a.id.CompareTo(b.id);
    }

    private Entry[] entries = new Entry[64];
    private int count;
    private int seenVersion = -1;
    private RenderRegistry? seenRegistry;
    // Chunks taken at the last rebuild (x0, y0, x1, y1); all of them when not culled.
    private int cx0, cy0, cx1, cy1;
    private bool seenAll;
    /// <summary>Above this many chunks in view, the chunk table is walked instead of the view's range.</summary>
    private const long MaxRangeChunks = 4096;

    public int Count => count;
    public SpriteRenderer this[int index] => entries[index].renderer;
    internal Entry[] Entries => entries;

    /// <summary>The primary key: sorting order in the high half, reversed depth in the low half.</summary>
    public static ulong SortKey(int sortingOrder, float z)
    {
        uint order = (uint)sortingOrder ^ 0x8000_0000u;
        return ((ulong)order << 32) | ~OrderedBits(z);
    }

    /// <summary>Float bits mapped so that unsigned comparison follows numeric order (NaN counts as 0, -0 as +0).</summary>
    internal static uint OrderedBits(float f)
    {
        if (float.IsNaN(f) || f == 0f) f = 0f;
        uint bits = BitConverter.SingleToUInt32Bits(f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    /// <summary>Brings the order up to date with all of the registry's renderers.</summary>
    public void Update(RenderRegistry registry) => Update(registry, all: true, 0, 0, 0, 0);

    /// <summary>Brings the order up to date with the moving renderers and the static ones near the view.</summary>
    public void Update(RenderRegistry registry, in ViewTransform view)
    {
        float k = view.PixelsPerUnit > 0f && float.IsFinite(view.PixelsPerUnit) ? view.PixelsPerUnit : 1f;
        float halfW = view.Width * 0.5f / k, halfH = view.Height * 0.5f / k;
        if (!float.IsFinite(view.CameraX) || !float.IsFinite(view.CameraY)) { Update(registry); return; }
        registry.Settle();
        float reach = registry.staticReach;
        Update(registry, all: false, view.CameraX - halfW - reach, view.CameraY - halfH - reach, view.CameraX + halfW + reach, view.CameraY + halfH + reach);
    }

    private void Update(RenderRegistry registry, bool all, float x0, float y0, float x1, float y1)
    {
        if (all) registry.Settle();
        int nx0 = RenderRegistry.ChunkIndex(x0), ny0 = RenderRegistry.ChunkIndex(y0);
        int nx1 = RenderRegistry.ChunkIndex(x1), ny1 = RenderRegistry.ChunkIndex(y1);
        bool rebuilt = false;
        if (registry != seenRegistry || registry.version != seenVersion || all != seenAll
            || (!all && (nx0 != cx0 || ny0 != cy0 || nx1 != cx1 || ny1 != cy1)))
        {
            seenRegistry = registry;
            seenVersion = registry.version;
            seenAll = all;
            (cx0, cy0, cx1, cy1) = (nx0, ny0, nx1, ny1);
            int old = count;
            count = 0;
            Take(registry.moving);
            long span = ((long)nx1 - nx0 + 1) * ((long)ny1 - ny0 + 1);
            if (all || span > MaxRangeChunks)
            {
                foreach (var (key, list) in registry.chunks)
                {
                    int kx = (int)(key >> 32), ky = (int)key;
                    if (all || (kx >= nx0 && kx <= nx1 && ky >= ny0 && ky <= ny1)) Take(list);
                }
            }
            else
            {
                for (int cy = ny0; cy <= ny1; cy++)
                    for (int cx = nx0; cx <= nx1; cx++)
                        if (registry.chunks.TryGetValue(((long)cx << 32) | (uint)cy, out var list)) Take(list);
            }
            if (old > count) Array.Clear(entries, count, old - count);
            rebuilt = true;
        }

        bool sorted = true;
        ulong prevKey = 0; long prevId = long.MinValue;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            var r = e.renderer;
            float z = 0f;
            e.sprite = null;
            if (!r.destroyed)
            {
                var go = e.owner;
                var t = e.transform;
                var p = t.Position;
                z = p.Z;
                var sp = r.sprite;
                if (sp != null && r.enabled && go.activeInHierarchy && r.color.a > 0f)
                {
                    var sc = t.LossyScale;
                    e.sprite = sp;
                    e.x = p.X; e.y = p.Y;
                    e.rotation = t.Rotation;
                    e.scaleX = sc.X; e.scaleY = sc.Y;
                    e.color = r.color;
                    e.flipX = r.flipX; e.flipY = r.flipY;
                }
            }
            e.key = SortKey(r.sortingOrder, z);
            if (i > 0 && (e.key < prevKey || (e.key == prevKey && e.id < prevId))) sorted = false;
            prevKey = e.key; prevId = e.id;
        }
        if (sorted) return;
        if (rebuilt || !InsertionSort(entries, count, maxMoves: count * 4 + 64))
            Array.Sort(entries, 0, count, EntryComparer.Instance);
    }

    private void Take(List<SpriteRenderer> list)
    {
        if (entries.Length < count + list.Count) Array.Resize(ref entries, Math.Max(count + list.Count, entries.Length * 2));
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var go = r.gameObject;
            entries[count++] = new Entry { renderer = r, id = r.drawId, owner = go, transform = go.transform };
        }
    }

    /// <summary>Sorts nearly sorted entries in place; false when it would take more than maxMoves (then the caller sorts).</summary>
    private static bool InsertionSort(Entry[] a, int n, int maxMoves)
    {
        var cmp = EntryComparer.Instance;
        int moves = 0;
        for (int i = 1; i < n; i++)
        {
            var x = a[i];
            int j = i - 1;
            while (j >= 0 && cmp.Compare(a[j], x) > 0)
            {
                a[j + 1] = a[j];
                j--;
                if (++moves > maxMoves) { a[j + 1] = x; return false; }
            }
            a[j + 1] = x;
        }
        return true;
    }
}
