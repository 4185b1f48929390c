using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Platform.Effects;

/// <summary>
/// The particles of the bursts in play, for drawing: one layer per sorting order, holding the bursts of that
/// order; each burst's particles are one array (see <see cref="ParticleBurst"/>), drawn in it with the world's
/// sprites of that order (after the ones of equal order and depth 0, and after its marks). Also lends the
/// bursts their arrays, so a burst made again and again (a pooled hit effect) allocates none.
/// </summary>
public sealed class ParticleLayers
{
    internal sealed class Layer(int sortingOrder)
    {
        public readonly int sortingOrder = sortingOrder;
        public readonly ulong key = SpriteOrder.SortKey(sortingOrder, 0f);
        public readonly List<ParticleBurst> bursts = new();
    }

    private readonly List<Layer> layers = new();
    // Arrays lent out and given back, by size class (powers of two).
    private readonly Stack<ParticleBurst.Particle[]>[] spare = new Stack<ParticleBurst.Particle[]>[16];

    internal IReadOnlyList<Layer> Layers => layers;

    /// <summary>Particles drawn now (every burst in play).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var l in layers) foreach (var b in l.bursts) n += b.AliveCount;
            return n;
        }
    }

    internal void Add(ParticleBurst b, int sortingOrder)
    {
        if (b.drawnIn != null) return;
        int i = 0;
        while (i < layers.Count && layers[i].sortingOrder < sortingOrder) i++;
        if (i == layers.Count || layers[i].sortingOrder != sortingOrder) layers.Insert(i, new Layer(sortingOrder));
        var l = layers[i];
        b.drawnIn = l;
        b.drawIndex = l.bursts.Count;
        l.bursts.Add(b);
    }

    internal void Remove(ParticleBurst b)
    {
        var l = b.drawnIn;
        if (l == null) return;
        int i = b.drawIndex;
        if (i >= 0 && i < l.bursts.Count && l.bursts[i] == b) l.bursts.SwapRemoveAt(i, static (x, k) => x.drawIndex = k);
        b.drawnIn = null;
        b.drawIndex = -1;
    }

    /// <summary>An array for at least <paramref name="n"/> particles (one lent out before, when there is one).</summary>
    internal ParticleBurst.Particle[] Rent(int n)
    {
        int c = SizeClass(n);
        if (c < spare.Length && spare[c] is { Count: > 0 } s) return s.Pop();
        return new ParticleBurst.Particle[Math.Max(4, 1 << Math.Min(c, 30))];
    }

    internal void GiveBack(ParticleBurst.Particle[] a)
    {
        if (a.Length == 0) return;
        int c = SizeClass(a.Length);
        if (1 << c != a.Length || c >= spare.Length) return; // not one of ours: left to the collector
        Array.Clear(a); // sprites are not held on to
        (spare[c] ??= new Stack<ParticleBurst.Particle[]>()).Push(a);
    }

    private static int SizeClass(int n)
    {
        int c = 2;
        while (1 << c < n) c++;
        return c;
    }

    /// <summary>Drops every burst and lent array (a scene load).</summary>
    public void Clear()
    {
        foreach (var l in layers) foreach (var b in l.bursts) { b.drawnIn = null; b.drawIndex = -1; }
        layers.Clear();
    }

    /// <summary>Appends a layer's particles that reach into the box (all when not culled) to the items.</summary>
    internal int Emit(Layer l, WorldDrawItem[] items, int at, bool culled, float x0, float y0, float x1, float y1)
    {
        foreach (var b in l.bursts)
        {
            var ps = b.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var sp = p.sprite;
                if (sp == null || !(p.color.a > 0f)) continue;
                if (culled)
                {
                    float reach = MathF.Max(sp.Width, sp.Height) / MathF.Max(sp.PixelsPerUnit, 1e-6f) * MathF.Abs(p.scale);
                    if (p.position.X + reach < x0 || p.position.X - reach > x1 || p.position.Y + reach < y0 || p.position.Y - reach > y1) continue;
                }
                items[at++] = new WorldDrawItem(sp, p.position.X, p.position.Y, p.rotation, p.scale, p.scale, p.color, false, false);
            }
        }
        return at;
    }
}
