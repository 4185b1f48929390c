using Roomfire.Platform.Core;
using Roomfire.Platform.Effects;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// Draw order of sprite renderers: sorting order (low first), then depth (higher z is further away, so first),
/// then creation (drawId). Given the view, it holds the moving renderers and the static ones of the chunks in
/// view only (see <see cref="RenderRegistry"/>), so the rest of the map costs nothing, and of those it writes only
/// the ones reaching into the view's box (whole chunks are held, so about half of them would be drawn off-screen).
///
/// The order is kept from frame to frame and repaired, never rebuilt for a change: the registry logs each
/// renderer that joins, leaves, settles into its chunk or starts moving again, and the order applies the log.
/// A member keeps its slot while it is in the order; what is sorted is a small key per member (sort key,
/// creation, slot), not the member. One pass in draw order reads every member (placement, tint, key), merges
/// the frame's newcomers in (sorted among themselves), puts the decal and particle layers among them and writes the packed
/// items a backend draws (<see cref="Items"/>); members that left drop out of it. So an added or removed sprite
/// costs a hash lookup and its share of the newcomers' small sort (log k), not a sort of everything. Only a
/// member whose depth or sorting order moved it out of place makes the keys be sorted again (nearly sorted:
/// insertion, else a full sort of the keys) and the items written in a second pass. A frame where nothing
/// changed costs one pass and no allocation.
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
    }

    /// <summary>What is sorted: 24 bytes per member.</summary>
    internal struct Key
    {
        public ulong key;
        public long id;
        public int slot;
    }

    // The runtime's sorts with a comparer make a delegate on every call; these sort in place and allocate nothing.
    private struct KeyComparer : IComparer<Key>
    {
        public readonly int Compare(Key a, Key b) => a.key != b.key ? a.key.CompareTo(b.key) : a.id.CompareTo(b.id);
    }

    /// <summary>Sorts a[0..n): insertion for a few, else a heap sort (keys are unique, so stability does not matter).</summary>
    private static void Sort<T, C>(T[] a, int n, C cmp) where C : struct, IComparer<T>
    {
        if (n <= 24)
        {
            for (int i = 1; i < n; i++)
            {
                var x = a[i];
                int j = i - 1;
                while (j >= 0 && cmp.Compare(a[j], x) > 0) { a[j + 1] = a[j]; j--; }
                a[j + 1] = x;
            }
            return;
        }
        for (int i = n / 2 - 1; i >= 0; i--) SiftDown(a, i, n, cmp);
        for (int end = n - 1; end > 0; end--)
        {
            (a[0], a[end]) = (a[end], a[0]);
            SiftDown(a, 0, end, cmp);
        }
    }

    private static void SiftDown<T, C>(T[] a, int i, int n, C cmp) where C : struct, IComparer<T>
    {
        var x = a[i];
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && cmp.Compare(a[c + 1], a[c]) > 0) c++;
            if (cmp.Compare(a[c], x) <= 0) break;
            a[i] = a[c];
            i = c;
        }
        a[i] = x;
    }

    private static bool Before(in Key a, in Key b) => a.key < b.key || (a.key == b.key && a.id < b.id);

    private Slot[] slots = new Slot[64], spareSlots = new Slot[64];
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
        // Measured from where the camera sits in the view: pixel-perfect, that is a whole pixel, not the middle.
        (culled, vx0, vx1) = (true, view.CameraX - view.CentreX / k, view.CameraX + (view.Width - view.CentreX) / k);
        (vy0, vy1) = (view.CameraY - (view.Height - view.CentreY) / k, view.CameraY + view.CentreY / k);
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

    /// <summary>A member that joined since the last pass, read and keyed, waiting to be merged in.</summary>
    private struct Newcomer
    {
        public Key key;
        public bool draws;
        public WorldDrawItem item;
    }

    private struct NewcomerComparer : IComparer<Newcomer>
    {
        public readonly int Compare(Newcomer a, Newcomer b) => new KeyComparer().Compare(a.key, b.key);
    }

    private Newcomer[] newcomers = new Newcomer[16];

    /// <summary>
    /// One pass in draw order: reads every member (placement, tint, key), merges the newcomers in, puts the decal
    /// layers among them and writes the items. Only when a member's key moved it out of order (a change of depth
    /// or sorting order) are the keys sorted again and the items written in a second pass.
    /// </summary>
    private void Refresh(Decals decals, ParticleLayers particles)
    {
        (this.decals, this.particles) = (decals, particles);
        int nj = TakeNewcomers();
        int need = count + nj + particles.Count;
        foreach (var l in decals.Layers) need += l.Count;
        if (items.Length < need) Array.Resize(ref items, Math.Max(need, items.Length * 2));
        if (spare.Length < count + nj) spare = new Key[Math.Max(count + nj, keys.Length * 2)];

        int w = 0, m = 0, j = 0, li = 0, pi = 0, jumps = 0, prev = -2;
        bool sorted = true, havePrev = false;
        Key last = default;
        for (int i = 0; i < count; i++)
        {
            int s = keys[i].slot;
            if (slots[s].renderer == null) continue;
            if (s != prev + 1) jumps++;
            prev = s;
            var k = new Key { key = Take(in slots[s], out var item, out bool draws), id = slots[s].id, slot = s };
            if (havePrev && !Before(last, k)) sorted = false;
            last = k;
            havePrev = true;
            if (sorted)
            {
                while (j < nj && Before(newcomers[j].key, k)) Emit(ref w, ref m, ref li, ref pi, in newcomers[j++]);
                m = EmitLayers(k.key, ref li, ref pi, m);
                if (draws) items[m++] = item;
            }
            spare[w++] = k;
        }
        if (sorted) while (j < nj) Emit(ref w, ref m, ref li, ref pi, in newcomers[j++]);
        else while (j < nj) spare[w++] = newcomers[j++].key;
        Array.Clear(newcomers, 0, nj); // their sprites are not held on to
        (keys, spare) = (spare, keys);
        count = w;
        FreeLeaving();

        if (!sorted)
        {
            if (!InsertionSort(keys, count, maxMoves: count * 4 + 64)) Sort(keys, count, new KeyComparer());
            m = li = pi = 0;
            for (int i = 0; i < count; i++)
            {
                m = EmitLayers(keys[i].key, ref li, ref pi, m);
                Take(in slots[keys[i].slot], out var item, out bool draws);
                if (draws) items[m++] = item;
            }
        }
        m = EmitLayers(ulong.MaxValue, ref li, ref pi, m, all: true);
        // Sprites of the items beyond the drawn ones are not held on to.
        if (itemCount > m) Array.Clear(items, m, itemCount - m);
        itemCount = m;

        // Slots far out of draw order make the pass jump about in memory: lay them out in order again.
        if (count > 64 && jumps > count / 4) Relayout();
    }

    private void Emit(ref int w, ref int m, ref int li, ref int pi, in Newcomer n)
    {
        m = EmitLayers(n.key.key, ref li, ref pi, m);
        spare[w++] = n.key;
        if (n.draws) items[m++] = n.item;
    }

    // The frame's decals and particles, set by the pass.
    private Decals decals = null!;
    private ParticleLayers particles = null!;

    /// <summary>
    /// Writes the decal and particle layers whose key lies below <paramref name="below"/> (all of them with
    /// <paramref name="all"/>): they go after members of an equal key (a laid-down decal layer before them), a decal
    /// layer before the particles of its order.
    /// </summary>
    private int EmitLayers(ulong below, ref int li, ref int pi, int m, bool all = false)
    {
        var layers = decals.Layers;
        var bursts = particles.Layers;
        while (true)
        {
            bool decal = li < layers.Count && (all || layers[li].key < below || (layers[li].under && layers[li].key == below)), burst = pi < bursts.Count && (all || bursts[pi].key < below);
            if (decal && (!burst || layers[li].key <= bursts[pi].key)) m = decals.Emit(layers[li++], items, m, culled, vx0, vy0, vx1, vy1);
            else if (burst) m = particles.Emit(bursts[pi++], items, m, culled, vx0, vy0, vx1, vy1);
            else return m;
        }
    }

    /// <summary>Reads and keys the members that joined, sorted among themselves; returns how many.</summary>
    private int TakeNewcomers()
    {
        if (newcomers.Length < joinedCount) newcomers = new Newcomer[Math.Max(joinedCount, newcomers.Length * 2)];
        int n = 0;
        for (int i = 0; i < joinedCount; i++)
        {
            int s = joined[i];
            if (slots[s].renderer == null) continue; // left again before its first pass
            ref var c = ref newcomers[n++];
            c.key = new Key { key = Take(in slots[s], out c.item, out c.draws), id = slots[s].id, slot = s };
        }
        joinedCount = 0;
        if (n > 1) Sort(newcomers, n, new NewcomerComparer());
        return n;
    }

    private void FreeLeaving()
    {
        if (leavingCount == 0) return;
        if (free.Length < freeCount + leavingCount) Array.Resize(ref free, Math.Max(freeCount + leavingCount, free.Length * 2));
        Array.Copy(leaving, 0, free, freeCount, leavingCount);
        freeCount += leavingCount;
        leavingCount = 0;
    }

    /// <summary>Puts the members' slots in draw order, so the next passes read them one after the other.</summary>
    private void Relayout()
    {
        // As big as the slots: newcomers fill the laid-out array up to its end before it grows.
        if (spareSlots.Length < slots.Length) spareSlots = new Slot[slots.Length];
        for (int i = 0; i < count; i++)
        {
            ref var k = ref keys[i];
            spareSlots[i] = slots[k.slot];
            k.slot = i;
            slotOf[spareSlots[i].renderer!] = i;
        }
        Array.Clear(slots, 0, slotCount);
        (slots, spareSlots) = (spareSlots, slots);
        slotCount = count;
        freeCount = 0;
    }

    /// <summary>
    /// Reads a member: what it draws (false when nothing: disabled, inactive, no sprite, clear, or wholly outside
    /// the view's box) and its sort key. A member outside the view keeps its key and place in the order.
    /// </summary>
    private ulong Take(in Slot e, out WorldDrawItem item, out bool draws)
    {
        var r = e.renderer!;
        float z = 0f;
        item = default;
        draws = false;
        if (!r.destroyed)
        {
            var t = e.transform;
            var p = t.Position;
            z = p.Z;
            var sp = r.sprite;
            if (sp != null && r.enabled && e.owner.activeInHierarchy && r.color.a > 0f)
            {
                var sc = t.LossyScale;
                if (culled && Outside(sp, p.X, p.Y, t.Rotation, sc.X, sc.Y, r.flipX, r.flipY)) return SortKey(r.sortingOrder, z);
                item = new WorldDrawItem(sp, p.X, p.Y, t.Rotation, sc.X, sc.Y, r.color, r.flipX, r.flipY);
                draws = true;
            }
        }
        return SortKey(r.sortingOrder, z);
    }

    /// <summary>
    /// True when the sprite's box lies wholly outside the view's: its pivot, flips and scale as the backend places
    /// it, a rotated one by the circle through its farthest corner. Odd placements (not finite) are left to the backend.
    /// </summary>
    private bool Outside(Sprite sp, float x, float y, float rotation, float scaleX, float scaleY, bool flipX, bool flipY)
    {
        float unit = 1f / sp.PixelsPerUnit;
        float w = sp.Width * unit * MathF.Abs(scaleX), h = sp.Height * unit * MathF.Abs(scaleY);
        float px = sp.Pivot.X, py = sp.Pivot.Y;
        if (flipX ^ (scaleX < 0f)) px = 1f - px;
        if (flipY ^ (scaleY < 0f)) py = 1f - py;
        float left = px * w, right = w - left, below = py * h, above = h - below;
        if (rotation != 0f)
        {
            float ex = MathF.Max(MathF.Abs(left), MathF.Abs(right)), ey = MathF.Max(MathF.Abs(below), MathF.Abs(above));
            left = right = below = above = MathF.Sqrt(ex * ex + ey * ey);
        }
        // Comparisons with NaN are false: such an item stays in the list.
        return x + right < vx0 || x - left > vx1 || y + above < vy0 || y - below > vy1;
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
