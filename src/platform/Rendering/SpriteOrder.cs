namespace Roomfire.Platform.Rendering;

/// <summary>
/// Draw order of sprite renderers: sorting order (low first), then depth (higher z is further away, so first),
/// then creation (drawId). The order of the previous frame is kept and repaired, so a frame where nothing
/// moved in depth or changed order costs one pass over the renderers and no allocation. That pass also copies
/// what drawing needs (placement, tint, flips) into the entries, so the draw loop walks one packed array
/// instead of thousands of scattered objects.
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

    /// <summary>Brings the order up to date with the registry's renderers.</summary>
    public void Update(RenderRegistry registry)
    {
        var list = registry.sprites;
        bool rebuilt = false;
        if (registry != seenRegistry || registry.version != seenVersion)
        {
            seenRegistry = registry;
            seenVersion = registry.version;
            if (entries.Length < list.Count) entries = new Entry[Math.Max(list.Count, entries.Length * 2)];
            else if (count > list.Count) Array.Clear(entries, list.Count, count - list.Count);
            count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var r = list[i];
                var go = r.gameObject;
                entries[i] = new Entry { renderer = r, id = r.drawId, owner = go, transform = go.transform };
            }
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
