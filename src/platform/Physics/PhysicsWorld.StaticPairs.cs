using Roomfire.Platform.Core;
using nkast.Aether.Physics2D.Collision;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Roomfire.Platform.Physics;

// Triggers meet static and kinematic colliders too (a gun lying on a spawn point, a zone over a crate with a static
// body), but Aether makes contacts only where one body is dynamic. Those pairs are found here. Colliders with no
// rigid body at all are the static world: among themselves only two triggers meet (a zone beside a wall tile says
// nothing, so a map full of markers next to walls costs nothing). A non-dynamic fixture is tested again
// only when it was built, moved, refiltered or its body changed type, so a world at rest costs nothing per step.
// Non-dynamic triggers sit in a coarse grid, so a new or moved solid finds the triggers near it without a search
// of the whole tree (a level of thousands of walls loads in one pass).
public sealed partial class PhysicsWorld
{
    /// <summary>Grid cell of the non-dynamic trigger index, in physics units (two tiles).</summary>
    private const float GridCell = 2f;
    /// <summary>Triggers wider than this many cells are kept in one list and tested against every moved solid.</summary>
    private const int MaxGridCells = 256;

    private readonly List<PhysicsPair> manualPairs = new();
    private readonly List<PhysicsFixtureHandle> staticDirty = new();
    private readonly Dictionary<long, List<PhysicsFixtureHandle>> triggerGrid = new();
    private readonly List<PhysicsFixtureHandle> wideTriggers = new();
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate staticReport;
    private PhysicsFixtureHandle? evalFixture;
    private int evalStamp;

    /// <summary>
    /// The fixture's bounds where its body is now. Aether's own box on the fixture is not kept up to date once
    /// its body moves (a kinematic body driven by its velocity met nothing away from where it started).
    /// </summary>
    private static void FixtureBox(PhysicsFixtureHandle f, out AABB box)
    {
        f.owner.body.GetTransform(out ATransform xf);
        f.fixture.Shape.ComputeAABB(out box, ref xf, 0);
    }

    private static bool IsDynamic(PhysicsFixtureHandle h) => h.owner.body.BodyType == ABodyType.Dynamic;

    private void MarkStaticDirty(PhysicsFixtureHandle h)
    {
        if (h.owner.projectile) return;
        MarkSweepDirty(h);
        if (h.staticDirty) return;
        h.staticDirty = true;
        staticDirty.Add(h);
    }

    private void MarkStaticDirty(PhysicsBodyHandle b)
    {
        for (int i = 0; i < b.fixtures.Count; i++) MarkStaticDirty(b.fixtures[i]);
    }

    /// <summary>Kinematic bodies moved by their velocity in this step.</summary>
    private void MarkMovedKinematics()
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var h = movers[i];
            if (h.type != BodyType.Kinematic) continue;
            if (h.body.LinearVelocity != AVec.Zero || h.body.AngularVelocity != 0f) MarkStaticDirty(h);
        }
    }

    private void Unmanage(PhysicsPair p)
    {
        p.manual = false;
        if (p.manualIndex < 0) return;
        manualPairs.SwapRemoveAt(p.manualIndex, static (q, i) => q.manualIndex = i);
        p.manualIndex = -1;
    }

    private void Manage(PhysicsPair p)
    {
        if (p.manual) return;
        p.manual = true;
        p.manualIndex = manualPairs.Count;
        manualPairs.Add(p);
    }

    /// <summary>Tests the changed fixtures again, then reports every engine-found pair for this step.</summary>
    private void CollectStaticPairs(int step)
    {
        for (int i = 0; i < staticDirty.Count; i++)
        {
            var f = staticDirty[i];
            f.staticDirty = false;
            if (f.allIndex < 0 || f.owner.removed) continue;
            Reevaluate(f);
        }
        staticDirty.Clear();
        for (int i = manualPairs.Count - 1; i >= 0; i--)
        {
            var p = manualPairs[i];
            // A side that became dynamic hands the pair back to Aether, which makes the contact a step later:
            // until it does, the pair is kept while it still overlaps.
            if ((IsDynamic(p.a) || IsDynamic(p.b)) && !StillOverlaps(p)) { Unmanage(p); continue; }
            p.seenStep = step;
            messages.Add(new Message(p, p.entered ? MessageKind.Stay : MessageKind.Enter));
        }
    }

    private void Reevaluate(PhysicsFixtureHandle f)
    {
        GridRemove(f);
        if (IsDynamic(f)) return;
        if (f.trigger) GridAdd(f);
        int stamp = ++evalStamp;
        f.evalStamp = stamp;
        evalFixture = f;
        FixtureBox(f, out AABB box);
        if (f.trigger) world.QueryAABB(staticReport, ref box);
        else
        {
            CellRange(box, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (triggerGrid.TryGetValue(CellKey(x, y), out var list))
                        for (int k = 0; k < list.Count; k++) Consider(f, list[k], stamp);
            for (int k = 0; k < wideTriggers.Count; k++) Consider(f, wideTriggers[k], stamp);
        }
        evalFixture = null;
        // Engine-found pairs of f that no longer overlap end (exit at this step's delivery).
        for (int k = f.pairs.Count - 1; k >= 0; k--)
        {
            if (k >= f.pairs.Count) continue;
            var p = f.pairs[k];
            if (p.manual && p.evalStamp != stamp) RemovePair(p);
        }
    }

    private bool StaticReport(AFixture fixture)
    {
        if (fixture.Tag is PhysicsFixtureHandle g) Consider(evalFixture!, g, evalFixture!.evalStamp);
        return true;
    }

    private void Consider(PhysicsFixtureHandle f, PhysicsFixtureHandle g, int stamp)
    {
        if (g == f || g.evalStamp == stamp || g.allIndex < 0 || g.owner.removed) return;
        g.evalStamp = stamp;
        if (!(f.trigger || g.trigger) || IsDynamic(g)) return;
        if (!(f.trigger && g.trigger) && f.owner.rigidbody == null && g.owner.rigidbody == null) return;
        // Fixtures of one rigid body never meet; colliders sharing a chunk body are separate objects and do.
        if (f.owner == g.owner && f.owner.rigidbody != null) return;
        if ((collideMask[f.layer] & (1 << g.layer)) == 0 || (collideMask[g.layer] & (1 << f.layer)) == 0) return;
        f.owner.body.GetTransform(out ATransform xa);
        g.owner.body.GetTransform(out ATransform xb);
        if (!ShapeOverlap.Test(f.fixture.Shape, xa, g.fixture.Shape, xb)) return;
        var p = GetOrAddPair(f, g);
        Manage(p);
        p.evalStamp = stamp;
    }

    private bool StillOverlaps(PhysicsPair p)
    {
        var f = p.a; var g = p.b;
        if ((collideMask[f.layer] & (1 << g.layer)) == 0 || (collideMask[g.layer] & (1 << f.layer)) == 0) return false;
        f.owner.body.GetTransform(out ATransform xa);
        g.owner.body.GetTransform(out ATransform xb);
        return ShapeOverlap.Test(f.fixture.Shape, xa, g.fixture.Shape, xb);
    }

    private static long CellKey(int x, int y) => ((long)x << 32) | (uint)y;

    private static void CellRange(in AABB box, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Cell(box.LowerBound.X); y0 = Cell(box.LowerBound.Y);
        x1 = Cell(box.UpperBound.X); y1 = Cell(box.UpperBound.Y);
    }

    private static int Cell(float v)
    {
        float c = MathF.Floor(v / GridCell);
        return float.IsFinite(c) ? (int)Math.Clamp(c, -1_000_000f, 1_000_000f) : 0;
    }

    private void GridAdd(PhysicsFixtureHandle f)
    {
        FixtureBox(f, out AABB box);
        CellRange(box, out f.gridX0, out f.gridY0, out f.gridX1, out f.gridY1);
        f.inGrid = true;
        if ((long)(f.gridX1 - f.gridX0 + 1) * (f.gridY1 - f.gridY0 + 1) > MaxGridCells) { wideTriggers.Add(f); return; }
        for (int y = f.gridY0; y <= f.gridY1; y++)
            for (int x = f.gridX0; x <= f.gridX1; x++)
            {
                long key = CellKey(x, y);
                if (!triggerGrid.TryGetValue(key, out var list)) triggerGrid[key] = list = new List<PhysicsFixtureHandle>(2);
                list.Add(f);
            }
    }

    private void GridRemove(PhysicsFixtureHandle f)
    {
        if (!f.inGrid) return;
        f.inGrid = false;
        if ((long)(f.gridX1 - f.gridX0 + 1) * (f.gridY1 - f.gridY0 + 1) > MaxGridCells) { wideTriggers.Remove(f); return; }
        for (int y = f.gridY0; y <= f.gridY1; y++)
            for (int x = f.gridX0; x <= f.gridX1; x++)
            {
                long key = CellKey(x, y);
                // Empty cells stay: a trigger moving every step would otherwise make a list per cell per step.
                if (triggerGrid.TryGetValue(key, out var list)) list.Remove(f);
            }
    }
}
