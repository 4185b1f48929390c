namespace Roomfire.Platform.Rendering;

/// <summary>
/// Draw order of sprite renderers: sorting order (low first), then depth (higher z is further away, so first),
/// then creation (drawId). Given the view, it holds the moving renderers and the static ones of the chunks in
/// view only (see <see cref="RenderRegistry"/>), so the rest of the map costs nothing.
///
/// The order is kept from frame to frame and repaired, never rebuilt for a change: the registry logs each
/// renderer that joins, leaves, settles into its chunk or starts moving again, and the order applies the log.
/// A member keeps its slot for as long as it is in the order; what is sorted is a small key per member (sort
/// key, creation, slot), not the member. A frame's pass over the members refreshes what drawing needs
/// (placement, tint, flips) and their keys; renderers that joined are sorted among themselves and merged in
/// with that pass's result, members that left drop out of it. So an added or removed sprite costs a hash
/// lookup and its share of a sort of the frame's newcomers (log k), not a sort of everything; a frame where
/// nothing moved in depth or changed order costs one pass and no allocation. The pass writes the drawn
/// members in order into one packed array, <see cref="Items"/>, which is what a backend draws.
/// </summary>
internal sealed class SpriteOrder
{
    internal struct Slot
    {
        /// <summary>Null for a free slot (its renderer left).</summary>
        public SpriteRenderer? renderer;
        // Kept here so the three objects are fetched side by side, not one after the other.
        public SceneObject owner;
        public Transform transform;
        public long id;
        /// <summary>Null when the renderer draws nothing this frame (disabled, inactive, no sprite, clear).</summary>
        public Sprite? sprite;
        public float x, y, rotation, scaleX, scaleY;
        public Color color;
        public bool flipX, flipY;
    }

    /// <summary>What is sorted: 24 bytes per member.</summary>
    internal struct Key
    {
        public ulong key;
        public long id;
        public int slot;
    }

    private struct KeyComparer : IComparer<Key>
    {
        public readonly int Compare(Key a, Key b) => a.key != b.key ? a.key.CompareTo(b.key) : a.id.CompareTo(b.id);
    }

    private static bool Before(in Key a, in Key b) => a.key < b.key || (a.key == b.key && a.id < b.id);

    private Slot[] slots = new Slot[64];
    private int slotCount;
    private int[] free = new int[16];
    private int freeCount;
    // Slots of members that left: free once the next pass has dropped their keys (reused sooner, a stale key
    // would read the newcomer as an old member).
    private int[] leaving = new int[16];
    private int leavingCount;
    private readonly Dictionary<SpriteRenderer, int> slotOf = new(ReferenceEqualityComparer.Instance);

    // The members in draw order, and the buffer the next order is merged into.
    private Key[] keys = new Key[64], spare = new Key[64];
    private int count;
    // Members that joined since the last pass (slots), in no order.
    private int[] joined = new int[16];
    private int joinedCount;
    private Key[] joinedKeys = new Key[16];

    private WorldDrawItem[] items = new WorldDrawItem[64];
    private int itemCount;

    private RenderRegistry? seenRegistry;
    private long seenChange;
    // Chunks held (x0, y0, x1, y1); all of them when not culled.
    private int cx0, cy0, cx1, cy1;
    private bool seenAll;
    /// <summary>Above this many chunks in view, the chunk table is walked instead of the view's range.</summary>
    private const long MaxRangeChunks = 4096;

    /// <summary>Members now (drawn or not).</summary>
    public int Count => count;
    /// <summary>The member at a place in draw order.</summary>
    public SpriteRenderer this[int index] => slots[keys[index].slot].renderer!;
    /// <summary>What was taken of the member at a place in draw order in the last pass.</summary>
    internal ref readonly Slot MemberAt(int index) => ref slots[keys[index].slot];

    /// <summary>The sprites to draw, back to front (members that draw nothing left out).</summary>
    public ReadOnlySpan<WorldDrawItem> Items => new(items, 0, itemCount);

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

    // The view's box in world units, for culling decals (none when every chunk is taken).
    private bool culled;
    private float vx0, vy0, vx1, vy1;

    /// <summary>Brings the order up to date with all of the registry's renderers.</summary>
    public void Update(RenderRegistry registry)
    {
        culled = false;
        Update(registry, all: true, 0, 0, 0, 0);
    }

    /// <summary>Brings the order up to date with the moving renderers and the static ones near the view.</summary>
    public void Update(RenderRegistry registry, in ViewTransform view)
    {
        float k = view.PixelsPerUnit > 0f && float.IsFinite(view.PixelsPerUnit) ? view.PixelsPerUnit : 1f;
        float halfW = view.Width * 0.5f / k, halfH = view.Height * 0.5f / k;
        if (!float.IsFinite(view.CameraX) || !float.IsFinite(view.CameraY)) { Update(registry); return; }
        registry.Settle();
        (culled, vx0, vy0, vx1, vy1) = (true, view.CameraX - halfW, view.CameraY - halfH, view.CameraX + halfW, view.CameraY + halfH);
        float reach = registry.staticReach;
        Update(registry, all: false, view.CameraX - halfW - reach, view.CameraY - halfH - reach, view.CameraX + halfW + reach, view.CameraY + halfH + reach);
    }

    private void Update(RenderRegistry registry, bool all, float x0, float y0, float x1, float y1)
    {
        if (all) registry.Settle();
        int nx0 = RenderRegistry.ChunkIndex(x0), ny0 = RenderRegistry.ChunkIndex(y0);
        int nx1 = RenderRegistry.ChunkIndex(x1), ny1 = RenderRegistry.ChunkIndex(y1);
        if (registry != seenRegistry || all != seenAll || seenChange < registry.changeBase)
            Rebuild(registry, all, nx0, ny0, nx1, ny1);
        else
        {
            ApplyChanges(registry);
            if (!all && (nx0 != cx0 || ny0 != cy0 || nx1 != cx1 || ny1 != cy1)) MoveRange(registry, nx0, ny0, nx1, ny1);
        }
        registry.Consumed(seenChange);
        Refresh(registry.Decals, registry.Particles);
    }

    // ================= membership =================

    private bool Held(long chunkKey)
    {
        if (seenAll) return true;
        int kx = (int)(chunkKey >> 32), ky = (int)chunkKey;
        return kx >= cx0 && kx <= cx1 && ky >= cy0 && ky <= cy1;
    }

    private void Join(SpriteRenderer r)
    {
        if (slotOf.ContainsKey(r)) return;
        int s;
        if (freeCount > 0) s = free[--freeCount];
        else
        {
            if (slotCount == slots.Length) Array.Resize(ref slots, slots.Length * 2);
            s = slotCount++;
        }
        var go = r.gameObject;
        slots[s] = new Slot { renderer = r, owner = go, transform = go.transform, id = r.drawId };
        slotOf[r] = s;
        if (joinedCount == joined.Length) Array.Resize(ref joined, joined.Length * 2);
        joined[joinedCount++] = s;
    }

    private void Leave(SpriteRenderer r)
    {
        if (!slotOf.Remove(r, out int s)) return;
        // The slot is skipped by the next pass (its key) or the newcomers' merge, then reused.
        slots[s] = default;
        if (leavingCount == leaving.Length) Array.Resize(ref leaving, leaving.Length * 2);
        leaving[leavingCount++] = s;
    }

    private void ApplyChanges(RenderRegistry registry)
    {
        var log = registry.changes;
        for (int i = (int)(seenChange - registry.changeBase); i < log.Count; i++)
        {
            var c = log[i];
            switch (c.kind)
            {
                case RenderRegistry.ChangeKind.Joined:
                case RenderRegistry.ChangeKind.Unsettled: Join(c.renderer); break;
                case RenderRegistry.ChangeKind.Left: Leave(c.renderer); break;
                case RenderRegistry.ChangeKind.Settled:
                    if (!Held(c.chunkKey)) Leave(c.renderer);
                    break;
            }
        }
        seenChange = registry.changeBase + log.Count;
    }

    /// <summary>The view reaches other chunks: the static renderers of those it left go, those of the new ones come.</summary>
    private void MoveRange(RenderRegistry registry, int nx0, int ny0, int nx1, int ny1)
    {
        long oldSpan = ((long)cx1 - cx0 + 1) * ((long)cy1 - cy0 + 1), newSpan = ((long)nx1 - nx0 + 1) * ((long)ny1 - ny0 + 1);
        if (oldSpan > MaxRangeChunks || newSpan > MaxRangeChunks) { Rebuild(registry, false, nx0, ny0, nx1, ny1); return; }
        for (int cy = cy0; cy <= cy1; cy++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                if (cx >= nx0 && cx <= nx1 && cy >= ny0 && cy <= ny1) continue;
                if (registry.chunks.TryGetValue(((long)cx << 32) | (uint)cy, out var list))
                    foreach (var r in list) Leave(r);
            }
        for (int cy = ny0; cy <= ny1; cy++)
            for (int cx = nx0; cx <= nx1; cx++)
            {
                if (cx >= cx0 && cx <= cx1 && cy >= cy0 && cy <= cy1) continue;
                if (registry.chunks.TryGetValue(((long)cx << 32) | (uint)cy, out var list))
                    foreach (var r in list) Join(r);
            }
        (cx0, cy0, cx1, cy1) = (nx0, ny0, nx1, ny1);
    }

    /// <summary>Starts over: every member taken anew (another registry, a gap in the log, a change of culling).</summary>
    private void Rebuild(RenderRegistry registry, bool all, int nx0, int ny0, int nx1, int ny1)
    {
        Array.Clear(slots, 0, slotCount);
        slotCount = freeCount = leavingCount = count = joinedCount = 0;
        slotOf.Clear();
        seenRegistry = registry;
        seenAll = all;
        seenChange = registry.changeBase + registry.changes.Count;
        (cx0, cy0, cx1, cy1) = (nx0, ny0, nx1, ny1);
        foreach (var r in registry.moving) Join(r);
        long span = ((long)nx1 - nx0 + 1) * ((long)ny1 - ny0 + 1);
        if (all || span > MaxRangeChunks)
        {
            foreach (var (key, list) in registry.chunks)
                if (Held(key)) foreach (var r in list) Join(r);
        }
        else
        {
            for (int cy = ny0; cy <= ny1; cy++)
                for (int cx = nx0; cx <= nx1; cx++)
                    if (registry.chunks.TryGetValue(((long)cx << 32) | (uint)cy, out var list))
                        foreach (var r in list) Join(r);
        }
    }

    // ================= the frame's pass =================

    /// <summary>Takes what drawing needs from every member, repairs the order, merges the newcomers, fills the items.</summary>
    private void Refresh(Decals decals, ParticleLayers particles)
    {
        int n = 0;
        bool sorted = true;
        for (int i = 0; i < count; i++)
        {
            int s = keys[i].slot;
            if (slots[s].renderer == null) continue;
            ref var k = ref keys[n];
            k = new Key { key = Take(ref slots[s]), id = slots[s].id, slot = s };
            if (n > 0 && !Before(keys[n - 1], k)) sorted = false;
            n++;
        }
        count = n;
        if (!sorted && !InsertionSort(keys, count, maxMoves: count * 4 + 64))
            keys.AsSpan(0, count).Sort(new KeyComparer());

        if (joinedCount > 0) MergeJoined();
        if (leavingCount > 0)
        {
            if (free.Length < freeCount + leavingCount) Array.Resize(ref free, Math.Max(freeCount + leavingCount, free.Length * 2));
            Array.Copy(leaving, 0, free, freeCount, leavingCount);
            freeCount += leavingCount;
            leavingCount = 0;
        }

        // Decal and particle layers go in among the members by their order, after members of an equal key (a
        // decal layer before the particles of its order).
        var layers = decals.Layers;
        var bursts = particles.Layers;
        int need = count + particles.Count;
        foreach (var l in layers) need += l.Count;
        if (items.Length < need) Array.Resize(ref items, Math.Max(need, items.Length * 2));
        int m = 0, li = 0, pi = 0;
        for (int i = 0; i < count; i++)
        {
            ulong key = keys[i].key;
            while (true)
            {
                bool decal = li < layers.Count && layers[li].key < key, burst = pi < bursts.Count && bursts[pi].key < key;
                if (decal && (!burst || layers[li].key <= bursts[pi].key)) m = decals.Emit(layers[li++], items, m, culled, vx0, vy0, vx1, vy1);
                else if (burst) m = particles.Emit(bursts[pi++], items, m, culled, vx0, vy0, vx1, vy1);
                else break;
            }
            ref readonly var e = ref slots[keys[i].slot];
            if (e.sprite == null) continue;
            items[m++] = new WorldDrawItem(e.sprite, e.x, e.y, e.rotation, e.scaleX, e.scaleY, e.color, e.flipX, e.flipY);
        }
        while (li < layers.Count || pi < bursts.Count)
        {
            if (li < layers.Count && (pi >= bursts.Count || layers[li].key <= bursts[pi].key)) m = decals.Emit(layers[li++], items, m, culled, vx0, vy0, vx1, vy1);
            else m = particles.Emit(bursts[pi++], items, m, culled, vx0, vy0, vx1, vy1);
        }
        // Sprites of the items beyond the drawn ones are not held on to.
        if (itemCount > m) Array.Clear(items, m, itemCount - m);
        itemCount = m;
    }

    private void MergeJoined()
    {
        if (joinedKeys.Length < joinedCount) joinedKeys = new Key[Math.Max(joinedCount, joinedKeys.Length * 2)];
        int j = 0;
        for (int i = 0; i < joinedCount; i++)
        {
            int s = joined[i];
            if (slots[s].renderer == null) continue; // left again before its first pass
            joinedKeys[j++] = new Key { key = Take(ref slots[s]), id = slots[s].id, slot = s };
        }
        joinedCount = 0;
        if (j == 0) return;
        var add = joinedKeys.AsSpan(0, j);
        add.Sort(new KeyComparer());

        int total = count + j;
        if (spare.Length < total) spare = new Key[Math.Max(total, keys.Length * 2)];
        int a = 0, b = 0, w = 0;
        while (a < count && b < j) spare[w++] = Before(add[b], keys[a]) ? add[b++] : keys[a++];
        while (a < count) spare[w++] = keys[a++];
        while (b < j) spare[w++] = add[b++];
        (keys, spare) = (spare, keys);
        count = total;
    }

    /// <summary>Reads the renderer into its slot; returns its sort key.</summary>
    private static ulong Take(ref Slot e)
    {
        var r = e.renderer!;
        float z = 0f;
        e.sprite = null;
        if (!r.destroyed)
        {
            var t = e.transform;
            var p = t.Position;
            z = p.Z;
            var sp = r.sprite;
            if (sp != null && r.enabled && e.owner.activeInHierarchy && r.color.a > 0f)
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
        return SortKey(r.sortingOrder, z);
    }

    /// <summary>Sorts nearly sorted keys in place; false when it would take more than maxMoves (then the caller sorts).</summary>
    private static bool InsertionSort(Key[] a, int n, int maxMoves)
    {
        int moves = 0;
        for (int i = 1; i < n; i++)
        {
            var x = a[i];
            int j = i - 1;
            while (j >= 0 && Before(x, a[j]))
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
