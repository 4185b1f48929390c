using nkast.Aether.Physics2D.Collision;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Roomfire.Platform.Physics;

// The projectiles' cell index: every collider that is not a projectile's, filed in the tile-sized cells its bounds
// cover (cells centred on whole tiles, so a wall tile fills exactly one). A projectile's path walks the cells
// along it, row by row, so a step costs the few cells it crosses, not a search of the world. Colliders are filed
// at the step after they are built, moved or rebuilt (a level's map at its first step, not at its first shot),
// those on moving bodies again before projectiles fly when they crossed into other cells. Colliders wider than
// MaxSweepCells cells are tested by every path instead.
public sealed partial class PhysicsWorld
{
    private struct SweepNode
    {
        public PhysicsFixtureHandle? f;
        public int next;
    }

    /// <summary>Cells one collider may cover before it is kept in the wide list.</summary>
    private const int MaxSweepCells = 64;
    /// <summary>Widest path (physics units each side) walked through the cells; wider ones test every collider.</summary>
    private const float MaxSweepPad = 8f;
    /// <summary>Bounds are filed this far inside (physics units), past Aether's polygon skin, so a tile fills one cell.</summary>
    private const float SweepInset = 0.02f;

    private readonly Dictionary<long, int> sweepCells = new();
    private SweepNode[] sweepNodes = new SweepNode[64];
    private int sweepNodeCount, sweepFree = -1, sweepStamp;
    private readonly List<PhysicsFixtureHandle> sweepWide = new();
    private readonly List<PhysicsFixtureHandle> sweepDirtyList = new();

    private void MarkSweepDirty(PhysicsFixtureHandle f)
    {
        if (f.sweepDirty) return;
        f.sweepDirty = true;
        sweepDirtyList.Add(f);
    }

    /// <summary>Refiles the colliders built, moved or rebuilt since the last time (every step, and before projectiles fly).</summary>
    private void RefileSweepIndex()
    {
        for (int i = 0; i < sweepDirtyList.Count; i++)
        {
            var f = sweepDirtyList[i];
            f.sweepDirty = false;
            if (f.allIndex >= 0 && !f.owner.removed) SweepFile(f);
        }
        sweepDirtyList.Clear();
    }

    /// <summary>Before projectiles fly: also what Aether moved.</summary>
    private void UpdateSweepIndex()
    {
        RefileSweepIndex();
        for (int i = 0; i < movers.Count; i++)
        {
            var h = movers[i];
            if (h.type == BodyType.Static) continue;
            for (int k = 0; k < h.fixtures.Count; k++) SweepFile(h.fixtures[k]);
        }
    }

    private static int SweepCell(float v)
    {
        float c = MathF.Floor(v + 0.5f);
        return float.IsFinite(c) ? (int)Math.Clamp(c, -1_000_000f, 1_000_000f) : 0;
    }

    /// <summary>Files the collider under the cells its bounds cover now (nothing to do when they are the same cells).</summary>
    private void SweepFile(PhysicsFixtureHandle f)
    {
        FixtureBox(f, out AABB box);
        int x0 = SweepCell(box.LowerBound.X + SweepInset), y0 = SweepCell(box.LowerBound.Y + SweepInset);
        int x1 = Math.Max(x0, SweepCell(box.UpperBound.X - SweepInset)), y1 = Math.Max(y0, SweepCell(box.UpperBound.Y - SweepInset));
        if (f.sweepFiled && x0 == f.sweepX0 && y0 == f.sweepY0 && x1 == f.sweepX1 && y1 == f.sweepY1) return;
        SweepUnfile(f);
        f.sweepFiled = true;
        f.sweepX0 = x0; f.sweepY0 = y0; f.sweepX1 = x1; f.sweepY1 = y1;
        f.sweepWide = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxSweepCells;
        if (f.sweepWide) { sweepWide.Add(f); return; }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                long key = CellKey(x, y);
                int node = NewSweepNode();
                sweepNodes[node].f = f;
                sweepNodes[node].next = sweepCells.TryGetValue(key, out int head) ? head : -1;
                sweepCells[key] = node;
            }
    }

    private void SweepUnfile(PhysicsFixtureHandle f)
    {
        if (!f.sweepFiled) return;
        f.sweepFiled = false;
        if (f.sweepWide) { sweepWide.Remove(f); return; }
        for (int y = f.sweepY0; y <= f.sweepY1; y++)
            for (int x = f.sweepX0; x <= f.sweepX1; x++)
            {
                long key = CellKey(x, y);
                if (!sweepCells.TryGetValue(key, out int n)) continue;
                int prev = -1;
                while (n >= 0 && sweepNodes[n].f != f) { prev = n; n = sweepNodes[n].next; }
                if (n < 0) continue;
                int next = sweepNodes[n].next;
                if (prev >= 0) sweepNodes[prev].next = next;
                else if (next >= 0) sweepCells[key] = next;
                else sweepCells.Remove(key);
                sweepNodes[n].f = null;
                sweepNodes[n].next = sweepFree;
                sweepFree = n;
            }
    }

    private int NewSweepNode()
    {
        if (sweepFree >= 0)
        {
            int n = sweepFree;
            sweepFree = sweepNodes[n].next;
            return n;
        }
        if (sweepNodeCount == sweepNodes.Length) Array.Resize(ref sweepNodes, sweepNodes.Length * 2);
        return sweepNodeCount++;
    }

    /// <summary>
    /// The cells within <paramref name="pad"/> of the path from <paramref name="a"/> along <paramref name="d"/>:
    /// for each row, the part of the path inside the row's band (widened by the pad), widened again.
    /// </summary>
    private void VisitCells(AVec a, AVec d, float pad, PhysicsFixtureHandle f, int stamp, float radius)
    {
        float r = radius * InvUnits;
        int y0 = SweepCell(MathF.Min(a.Y, a.Y + d.Y) - pad), y1 = SweepCell(MathF.Max(a.Y, a.Y + d.Y) + pad);
        // A path wider than a few cells (a huge collider) would walk more cells than there are colliders.
        if (pad > MaxSweepPad)
        {
            for (int i = 0; i < allFixtures.Count; i++)
                if (allFixtures[i].sweepFiled) Consider(f, allFixtures[i], a, d, r, stamp, radius);
            return;
        }
        for (int y = y0; y <= y1; y++)
        {
            float t0 = 0f, t1 = 1f;
            if (MathF.Abs(d.Y) > 1e-9f)
            {
                float ta = (y - 0.5f - pad - a.Y) / d.Y, tb = (y + 0.5f + pad - a.Y) / d.Y;
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(0f, ta);
                t1 = MathF.Min(1f, tb);
                if (t0 > t1) continue;
            }
            float xa = a.X + d.X * t0, xb = a.X + d.X * t1;
            int x0 = SweepCell(MathF.Min(xa, xb) - pad), x1 = SweepCell(MathF.Max(xa, xb) + pad);
            for (int x = x0; x <= x1; x++)
            {
                if (!sweepCells.TryGetValue(CellKey(x, y), out int n)) continue;
                for (; n >= 0; n = sweepNodes[n].next) Consider(f, sweepNodes[n].f!, a, d, r, stamp, radius);
            }
        }
    }
}
