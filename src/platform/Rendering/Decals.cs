using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// Marks that stay on the map (blood splats and pools, scorches, rubble): sprites without a scene object,
/// kept in one array per sorting order and drawn from it in the order they were made, with the world's sprites
/// of that order (after the ones of equal order and depth 0). Each order holds at most <see cref="Capacity"/>
/// marks: past it the oldest fade out over <see cref="FadeSeconds"/> of game time and go, so a fight that never
/// ends leaves a bounded world. Fading ones that pile up beyond a quarter of the cap go at once.
/// A scene load clears them.
/// </summary>
public sealed class Decals
{
    /// <summary>Marks kept per sorting order before the oldest fade (a level's fight leaves a few hundred).</summary>
    public int Capacity
    {
        get => capacity;
        set => capacity = Math.Max(1, value);
    }

    /// <summary>Game seconds a mark takes to fade once it is past the cap.</summary>
    public float FadeSeconds { get; set; } = 1.5f;

    private int capacity = 1024;
    private readonly List<Layer> layers = new();
    /// <summary>Game time, set by the engine each frame.</summary>
    internal float now;

    internal sealed class Layer(int sortingOrder, bool under)
    {
        public readonly int sortingOrder = sortingOrder;
        /// <summary>Laid down: drawn before the live sprites of its order rather than after them.</summary>
        public readonly bool under = under;
        public readonly ulong key = SpriteOrder.SortKey(sortingOrder, 0f);
        public Mark[] ring = new Mark[16];
        // Serial numbers of the oldest live mark and of the next one; a mark's place is its serial modulo the ring.
        public long head, tail;
        // The marks [head, head + fading) are fading.
        public int fading;
        public int Count => (int)(tail - head);
        public ref Mark At(long serial) => ref ring[(int)(serial % ring.Length)];
    }

    internal struct Mark
    {
        public Sprite sprite;
        public float x, y, rotation, scaleX, scaleY;
        public Color color;
        public bool flipX, flipY;
        public float fadeFrom;
        /// <summary>Distance from the position to the sprite's farthest edge, for culling.</summary>
        public float reach;
    }

    /// <summary>Marks alive now, over every order (fading ones included).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var l in layers) { Drop(l); n += l.Count; }
            return n;
        }
    }

    /// <summary>Marks alive now at one sorting order.</summary>
    public int CountAt(int sortingOrder)
    {
        int n = 0;
        foreach (var l in layers)
            if (l.sortingOrder == sortingOrder) { Drop(l); n += l.Count; }
        return n;
    }

    /// <summary>
    /// A mark as the template would show it at this spot: the sprite, tint, order and flips of the template's
    /// own sprite renderer, the template's scale, the given rotation in degrees. Nothing (a dead id) when the
    /// template is not a plain picture (see <see cref="CanStamp"/>).
    /// </summary>
    public DecalId Stamp(SceneObject template, Vector3 position, float rotation)
    {
        if (!CanStamp(template)) return default;
        var r = template.GetComponent<SpriteRenderer>()!;
        var s = template.transform.LocalScale;
        return Add(r.sprite!, position.XY(), rotation, new Vector2(s.X, s.Y), r.color, r.sortingOrder, r.flipX, r.flipY);
    }

    /// <summary>
    /// The template is a plain picture a mark can stand for: one object, no children, a sprite renderer with a
    /// sprite and no other component (anything else would lose its behaviour as a mark).
    /// </summary>
    public static bool CanStamp(SceneObject? template)
    {
        if (template == null || template.transform.ChildCount > 0) return false;
        var r = template.GetComponent<SpriteRenderer>();
        if (r?.sprite == null) return false;
        foreach (var c in template.components)
            if (c != r) return false;
        return true;
    }

    /// <summary>
    /// A live sprite laid down as a mark, exactly as the world pass draws it now (placement, rotation, lossy
    /// scale with its mirroring, tint, flips, order), so its object can go with no change on screen. Such marks
    /// lie under the live sprites of their order (one dying now over one laid down before keeps its place) and,
    /// among themselves, in the order they were laid down. Nothing (a dead id) for a renderer that draws
    /// nothing now or stands off the depth-0 plane, whose place a mark could not keep.
    /// </summary>
    public DecalId LayDown(SpriteRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var go = renderer.gameObject;
        if (renderer.destroyed || go == null || !renderer.enabled || !go.activeInHierarchy || renderer.sprite == null || !(renderer.color.a > 0f))
            return default;
        var t = go.transform;
        var p = t.Position;
        if (p.Z != 0f) return default;
        var sc = t.LossyScale;
        return Add(renderer.sprite, p.XY(), t.Rotation, new Vector2(sc.X, sc.Y), renderer.color, renderer.sortingOrder, renderer.flipX, renderer.flipY, under: true);
    }

    public DecalId Add(Sprite sprite, Vector2 position, float rotation, Vector2 scale, Color color, int sortingOrder, bool flipX = false, bool flipY = false)
        => Add(sprite, position, rotation, scale, color, sortingOrder, flipX, flipY, under: false);

    private DecalId Add(Sprite sprite, Vector2 position, float rotation, Vector2 scale, Color color, int sortingOrder, bool flipX, bool flipY, bool under)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return default;
        var l = Find(sortingOrder, under) ?? NewLayer(sortingOrder, under);
        Drop(l);
        int margin = Math.Max(1, capacity / 4);
        // Past the cap the oldest start fading; too many fading at once, the oldest of them go now.
        while (l.Count - l.fading >= capacity && l.fading < l.Count)
        {
            l.At(l.head + l.fading).fadeFrom = now;
            l.fading++;
        }
        while (l.Count >= capacity + margin) Pop(l);
        if (l.Count == l.ring.Length) Grow(l, Math.Min(capacity + margin, l.ring.Length * 2));
        long serial = l.tail++;
        l.At(serial) = new Mark
        {
            sprite = sprite, x = position.X, y = position.Y, rotation = float.IsFinite(rotation) ? rotation : 0f,
            scaleX = scale.X, scaleY = scale.Y, color = color, flipX = flipX, flipY = flipY, fadeFrom = float.PositiveInfinity,
            reach = Reach(sprite, scale),
        };
        return new DecalId(l, serial);
    }

    /// <summary>The mark is still there (not faded out, not cleared).</summary>
    public bool IsLive(DecalId id) => id.layer is { } l && Drop(l) >= 0 && id.serial >= l.head && id.serial < l.tail;

    /// <summary>Rescales a live mark (a pool that grows); false when it is gone.</summary>
    public bool SetScale(DecalId id, Vector2 scale)
    {
        if (!IsLive(id)) return false;
        ref var m = ref id.layer!.At(id.serial);
        m.scaleX = scale.X;
        m.scaleY = scale.Y;
        m.reach = Reach(m.sprite, scale);
        return true;
    }

    /// <summary>A live mark as it draws now (its fade in the tint's alpha); false when it is gone.</summary>
    public bool TryGet(DecalId id, out WorldDrawItem mark)
    {
        mark = default;
        if (!IsLive(id)) return false;
        var l = id.layer!;
        ref readonly var m = ref l.At(id.serial);
        mark = new WorldDrawItem(m.sprite, m.x, m.y, m.rotation, m.scaleX, m.scaleY, Tint(l, id.serial), m.flipX, m.flipY);
        return true;
    }

    /// <summary>The marks of one sorting order as they draw now, oldest first (a copy, for tools and tests).</summary>
    public List<WorldDrawItem> Snapshot(int sortingOrder)
    {
        var all = new List<WorldDrawItem>();
        foreach (var l in layers)
        {
            if (l.sortingOrder != sortingOrder) continue;
            var items = new WorldDrawItem[l.Count];
            int n = Emit(l, items, 0, false, 0, 0, 0, 0);
            all.AddRange(items.Take(n));
        }
        return all;
    }

    /// <summary>Takes every mark away (a scene load does).</summary>
    public void Clear()
    {
        foreach (var l in layers)
        {
            Array.Clear(l.ring);
            l.head = l.tail;
            l.fading = 0;
        }
    }

    private Layer? Find(int sortingOrder, bool under)
    {
        foreach (var l in layers) if (l.sortingOrder == sortingOrder && l.under == under) return l;
        return null;
    }

    private Layer NewLayer(int sortingOrder, bool under)
    {
        var l = new Layer(sortingOrder, under);
        int at = 0;
        // In draw order: by sorting order, the laid-down layer of an order before its other one.
        while (at < layers.Count && (layers[at].sortingOrder < sortingOrder || (layers[at].sortingOrder == sortingOrder && !under))) at++;
        layers.Insert(at, l);
        return l;
    }

    private static void Grow(Layer l, int size)
    {
        var ring = new Mark[Math.Max(size, l.Count + 1)];
        for (long s = l.head; s < l.tail; s++) ring[(int)(s % ring.Length)] = l.At(s);
        l.ring = ring;
    }

    private static void Pop(Layer l)
    {
        l.At(l.head) = default;
        l.head++;
        if (l.fading > 0) l.fading--;
    }

    /// <summary>Removes the fading marks whose fade is over; returns 0.</summary>
    private int Drop(Layer l)
    {
        float fade = FadeSeconds;
        while (l.fading > 0 && !(now - l.At(l.head).fadeFrom < fade)) Pop(l);
        return 0;
    }

    /// <summary>The mark's tint, its alpha thinned by the fade once it is past the cap.</summary>
    private Color Tint(Layer l, long serial)
    {
        ref readonly var m = ref l.At(serial);
        var c = m.color;
        if (serial < l.head + l.fading && FadeSeconds > 0f) c.a *= Math.Clamp(1f - (now - m.fadeFrom) / FadeSeconds, 0f, 1f);
        return c;
    }

    private static float Reach(Sprite sprite, Vector2 scale)
    {
        float r = MathF.Max(sprite.Width, sprite.Height) / sprite.PixelsPerUnit * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return float.IsFinite(r) ? r : float.MaxValue;
    }

    internal IReadOnlyList<Layer> Layers => layers;

    /// <summary>Appends a layer's marks that reach into the box (all when not culled) to the items, oldest first.</summary>
    internal int Emit(Layer l, WorldDrawItem[] items, int at, bool culled, float x0, float y0, float x1, float y1)
    {
        Drop(l);
        for (long s = l.head; s < l.tail; s++)
        {
            ref readonly var m = ref l.At(s);
            if (culled && (m.x + m.reach < x0 || m.x - m.reach > x1 || m.y + m.reach < y0 || m.y - m.reach > y1)) continue;
            var c = Tint(l, s);
            if (!(c.a > 0f)) continue;
            items[at++] = new WorldDrawItem(m.sprite, m.x, m.y, m.rotation, m.scaleX, m.scaleY, c, m.flipX, m.flipY);
        }
        return at;
    }
}

/// <summary>A mark of <see cref="Decals"/>; the default one is never live.</summary>
public readonly struct DecalId
{
    internal readonly Decals.Layer? layer;
    internal readonly long serial;

    internal DecalId(Decals.Layer layer, long serial)
    {
        this.layer = layer;
        this.serial = serial;
    }
}
