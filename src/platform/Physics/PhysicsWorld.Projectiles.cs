using Roomfire.Platform.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Roomfire.Platform.Physics;

// Projectile bodies (BodyType.Projectile) have no Aether body: a world of bullets each with its own body and
// fixture cost Aether about the square of their number. After Aether's step and its messages, each projectile
// moves by its velocity and the path of each of its colliders (a circle; a box by the circle through its
// corners) is swept against every other collider on a layer it meets, found through the cell index
// (PhysicsWorld.SweepIndex). What the path meets gets its enter in the order met, the projectile placed at the
// point of contact while the hooks run. A hook that stops it (changes its velocity, moves it, disables it) ends
// the path there; colliders met at that same point are still met. Then stays for what it still touches at the
// end and exits for what it left, a collider passed through in one step included (enter, then exit).
public sealed partial class PhysicsWorld
{
    private struct SweepHit
    {
        public float t, radius;
        public PhysicsFixtureHandle own, other;
    }

    /// <summary>Hits within this fraction of a step's path of the stopping one count as met at the same point.</summary>
    private const float SameContact = 1e-5f;

    private readonly List<PhysicsBodyHandle> projectiles = new();
    private readonly List<PhysicsBodyHandle> projectileSnapshot = new();
    private SweepHit[] sweepHits = new SweepHit[8];
    private int sweepHitCount;
    private readonly CircleShape sweepProbe = new(1f, 0f);

    /// <summary>Projectile bodies in the world (for diagnostics and tests).</summary>
    public int ProjectileCount => projectiles.Count;

    // Handles of removed projectiles and their colliders wait for the end of a step (when no message can name
    // them) and are then reused, so a pooled bullet that flies again allocates nothing here.
    private readonly List<PhysicsBodyHandle> retiredBodies = new(), freeBodies = new();
    private readonly List<PhysicsFixtureHandle> retiredFixtures = new(), freeFixtures = new();

    private PhysicsBodyHandle CreateProjectile(Rigidbody2D rb)
    {
        var v = rb.pendingVelocity;
        PhysicsBodyHandle h;
        if (freeBodies.Count > 0)
        {
            h = freeBodies[^1];
            freeBodies.RemoveAt(freeBodies.Count - 1);
            h.rigidbody = rb;
            h.transform = rb.transform;
            h.removed = false;
        }
        else h = new PhysicsBodyHandle(this, null!, rb, rb.transform) { projectile = true, type = BodyType.Projectile };
        h.velocity = new Vector2(Finite(v.X), Finite(v.Y));
        h.projectileIndex = projectiles.Count;
        rb.handle = h;
        projectiles.Add(h);
        return h;
    }

    private PhysicsFixtureHandle? ReuseProjectileFixture(Collider2D c, PhysicsBodyHandle owner)
    {
        if (freeFixtures.Count == 0) return null;
        var f = freeFixtures[^1];
        freeFixtures.RemoveAt(freeFixtures.Count - 1);
        f.id = nextFixtureId++;
        f.collider = c;
        f.owner = owner;
        return f;
    }

    private void RecycleProjectileHandles()
    {
        for (int i = 0; i < retiredFixtures.Count; i++)
        {
            var f = retiredFixtures[i];
            f.collider = null!;
            f.owner = null!;
            f.ownerIndex = -1;
            f.trigger = f.listening = false;
            f.sweepStamp = 0;
            freeFixtures.Add(f);
        }
        retiredFixtures.Clear();
        for (int i = 0; i < retiredBodies.Count; i++)
        {
            var h = retiredBodies[i];
            h.rigidbody = null;
            h.transform = null;
            h.fixtures.Clear();
            h.velocity = default;
            freeBodies.Add(h);
        }
        retiredBodies.Clear();
    }

    private void RemoveProjectile(PhysicsBodyHandle h)
    {
        if (h.projectileIndex < 0) return;
        projectiles.SwapRemoveAt(h.projectileIndex, static (p, i) => p.projectileIndex = i);
        h.projectileIndex = -1;
        retiredBodies.Add(h);
    }

    /// <summary>A projectile collider's centre (world units) and the radius it is swept with.</summary>
    private static void ProjectileShape(PhysicsFixtureHandle f, out Vector2 centre, out float radius)
    {
        var c = f.collider;
        var ct = c.transform;
        var off = c.offset;
        centre = ct == f.owner.transform && off == Vector2.Zero
            ? ct.Position.XY()
            : ct.TransformPoint(new Vector3(Finite(off.X), Finite(off.Y), 0f)).XY();
        var s = ct.LossyScale;
        float sx = MathF.Abs(Finite(s.X)), sy = MathF.Abs(Finite(s.Y));
        if (c is BoxCollider2D box)
        {
            float w = MathF.Abs(Finite(box.size.X)) * sx, hgt = MathF.Abs(Finite(box.size.Y)) * sy;
            radius = 0.5f * MathF.Sqrt(w * w + hgt * hgt);
        }
        else radius = c is CircleCollider2D circle ? MathF.Abs(Finite(circle.radius)) * MathF.Max(sx, sy) : 0f;
        radius = MathF.Max(radius, MinShapeSize * 0.5f);
    }

    internal bool ProjectileContains(PhysicsFixtureHandle f, Vector2 point)
    {
        ProjectileShape(f, out var c, out float r);
        return Vector2.DistanceSquared(c, point) <= r * r;
    }

    private bool Meets(PhysicsFixtureHandle f, PhysicsFixtureHandle g)
        => (collideMask[f.layer] & (1 << g.layer)) != 0 && (collideMask[g.layer] & (1 << f.layer)) != 0;

    private void StepProjectiles(float dt)
    {
        if (projectiles.Count == 0) return;
        UpdateSweepIndex();
        int step = stepIndex;
        // Hooks may add and remove projectiles: new ones fly from the next step.
        projectileSnapshot.AddRange(projectiles);
        try
        {
            for (int i = 0; i < projectileSnapshot.Count; i++)
            {
                var h = projectileSnapshot[i];
                if (!h.removed) Sweep(h, dt, step);
            }
        }
        finally { projectileSnapshot.Clear(); }
    }

    private void Sweep(PhysicsBodyHandle h, float dt, int step)
    {
        var rb = h.rigidbody!;
        var t = h.transform!;
        var v = h.velocity;
        float damping = Finite(rb.linearDamping);
        if (damping > 0f) { v *= 1f / (1f + dt * damping); h.velocity = v; }
        var start = t.Position;
        var from = start.XY();
        var delta = v * dt;
        float len = delta.Length();
        if (len > MaxRayDistance) { delta *= MaxRayDistance / len; len = MaxRayDistance; }

        sweepHitCount = 0;
        for (int i = 0; i < h.fixtures.Count; i++) Gather(h.fixtures[i], delta);
        SortHits();

        bool stopped = false;
        float stopT = 1f;
        var at = from;
        for (int k = 0; k < sweepHitCount; k++)
        {
            var hit = sweepHits[k];
            if (stopped && hit.t > stopT + SameContact) break;
            var own = hit.own;
            var other = hit.other;
            if (own.allIndex < 0 || other.allIndex < 0 || other.owner.removed) continue;
            if (!stopped)
            {
                at = from + delta * hit.t;
                t.SetPositionSilently(new Vector3(at, start.Z), null);
            }
            var pair = GetOrAddPair(own, other);
            pair.entered = true;
            pair.seenStep = step;
            // The point of the front of the projectile's collider that touched.
            if (!pair.trigger) pair.point = len > 0f ? at + delta * (hit.radius / len) : at;
            Send(pair, MessageKind.Enter);
            if (h.removed) { ClearHits(); return; }
            if (!stopped && (h.velocity != v || Vector2.DistanceSquared(t.Position.XY(), at) > 1e-6f))
            {
                stopped = true;
                stopT = hit.t;
            }
        }
        ClearHits();
        if (!stopped) t.SetPositionSilently(new Vector3(from + delta, start.Z), null);
        StaysAndExits(h, step);
        Flush();
    }

    /// <summary>Stays for the pairs still touching at the path's end (those entered in this step have had their enter), exits for the rest.</summary>
    private void StaysAndExits(PhysicsBodyHandle h, int step)
    {
        for (int i = 0; i < h.fixtures.Count; i++)
        {
            var f = h.fixtures[i];
            if (f.pairs.Count == 0) continue;
            ProjectileShape(f, out var c, out float r);
            // In the order met; an ended pair leaves the list, so the next one takes its place.
            for (int k = 0; k < f.pairs.Count;)
            {
                var p = f.pairs[k];
                var g = p.a == f ? p.b : p.a;
                if (g.allIndex >= 0 && !g.owner.removed && Meets(f, g) && Touches(c, r, g))
                {
                    k++;
                    if (p.seenStep == step) continue;
                    p.seenStep = step;
                    messages.Add(new Message(p, MessageKind.Stay));
                }
                else RemovePair(p);
            }
        }
    }

    private bool Touches(Vector2 centre, float radius, PhysicsFixtureHandle g)
    {
        sweepProbe.Radius = radius * InvUnits;
        var xa = new ATransform(ToPhys(centre), 0f);
        g.owner.body.GetTransform(out ATransform xb);
        return ShapeOverlap.Test(sweepProbe, xa, g.fixture.Shape, xb);
    }

    /// <summary>Every collider the path of <paramref name="f"/> meets this step and does not touch already.</summary>
    private void Gather(PhysicsFixtureHandle f, Vector2 delta)
    {
        if (f.allIndex < 0) return;
        ProjectileShape(f, out var centre, out float radius);
        var a = ToPhys(centre);
        var d = new AVec(delta.X * InvUnits, delta.Y * InvUnits);
        float r = radius * InvUnits;
        int stamp = ++sweepStamp;
        VisitCells(a, d, r + SweepInset + 1e-3f, f, stamp, radius);
        for (int i = 0; i < sweepWide.Count; i++) Consider(f, sweepWide[i], a, d, r, stamp, radius);
    }

    private void Consider(PhysicsFixtureHandle f, PhysicsFixtureHandle g, AVec a, AVec d, float r, int stamp, float radius)
    {
        if (g.sweepStamp == stamp) return;
        g.sweepStamp = stamp;
        if (g.allIndex < 0 || g.owner.removed || !Meets(f, g)) return;
        // Touching already: its stay or exit comes after the path.
        if (pairs.ContainsKey(PairKey(f, g))) return;
        g.owner.body.GetTransform(out ATransform xf);
        if (!ShapeSweep.Enter(g.fixture.Shape, xf, a, d, r, out float t)) return;
        if (sweepHitCount == sweepHits.Length) Array.Resize(ref sweepHits, sweepHits.Length * 2);
        sweepHits[sweepHitCount++] = new SweepHit { t = t, radius = radius, own = f, other = g };
    }

    /// <summary>Nearest first; at one distance, by creation (the lower fixture id first), as overlap queries do.</summary>
    private void SortHits()
    {
        for (int i = 1; i < sweepHitCount; i++)
        {
            var x = sweepHits[i];
            int j = i - 1;
            while (j >= 0 && Before(x, sweepHits[j])) { sweepHits[j + 1] = sweepHits[j]; j--; }
            sweepHits[j + 1] = x;
        }
    }

    private static bool Before(in SweepHit x, in SweepHit y)
        => x.t != y.t ? x.t < y.t : x.other.id != y.other.id ? x.other.id < y.other.id : x.own.id < y.own.id;

    private void ClearHits()
    {
        // Drop the references so removed fixtures are not kept alive by the buffer.
        Array.Clear(sweepHits, 0, sweepHitCount);
        sweepHitCount = 0;
    }
}
