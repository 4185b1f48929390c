using Roomfire.Platform.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Transform = Roomfire.Platform.Core.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Roomfire.Platform.Physics;

// Rigid bodies, the static chunk bodies of colliders without one, and the fixtures built from colliders.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBodyHandle> movers = new();
    private readonly Dictionary<long, PhysicsBodyHandle> chunks = new();
    private readonly List<PhysicsBodyHandle> staleChunks = new();
    private int bulkRemoval;
    private readonly List<PhysicsFixtureHandle> allFixtures = new();
    private readonly List<Collider2D> pendingColliders = new();
    private int nextFixtureId;
    // Rigid bodies whose kind crossed between Aether's and the projectile's, made anew before the step.
    private List<Rigidbody2D>? kindChanged;
    private bool writingBack;

    /// <summary>Smallest box side or circle diameter in world units (degenerate shapes break Aether's mass maths).</summary>
    private const float MinShapeSize = 0.01f;

    private void SyncBodies()
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var h = movers[i];
            var rb = h.rigidbody!;
            var body = h.body;
            if (rb.bodyType == BodyType.Projectile) { (kindChanged ??= new()).Add(rb); continue; }
            if (rb.bodyType != h.type)
            {
                h.type = rb.bodyType;
                body.BodyType = Map(h.type);
                if (h.type != BodyType.Static) { body.SleepingAllowed = false; body.Awake = true; }
                ApplyMass(h);
                MarkStaticDirty(h);
            }
            if (rb.freezeRotation != h.freeze) { h.freeze = rb.freezeRotation; body.FixedRotation = h.freeze; }
            if (rb.linearDamping != h.damping) { h.damping = rb.linearDamping; body.LinearDamping = MathF.Max(0f, Finite(h.damping)); }
            if (rb.isBullet != h.bullet) { h.bullet = rb.isBullet; body.IsBullet = h.bullet; }
            if (rb.mass != h.mass) ApplyMass(h);
        }
        for (int i = 0; i < projectiles.Count; i++)
        {
            var rb = projectiles[i].rigidbody!;
            if (rb.bodyType != BodyType.Projectile) (kindChanged ??= new()).Add(rb);
        }
    }

    /// <summary>Bodies that changed between Aether's kinds and the projectile kind get made anew.</summary>
    private void ChangeKinds()
    {
        if (kindChanged == null || kindChanged.Count == 0) return;
        for (int i = 0; i < kindChanged.Count; i++)
        {
            var rb = kindChanged[i];
            if (rb.destroyed || rb.handle == null) continue;
            BodyDisabled(rb);
            BodyEnabled(rb);
            BuildPending();
        }
        kindChanged.Clear();
    }

    private void WriteBack()
    {
        writingBack = true;
        try
        {
            for (int i = 0; i < movers.Count; i++)
            {
                var h = movers[i];
                if (h.type == BodyType.Static) continue;
                var p = h.body.Position;
                if (p == h.lastWritten && h.freeze) continue;
                h.lastWritten = p;
                var t = h.transform!; // movers are rigid bodies
                float? rot = h.freeze ? null : h.body.Rotation / Deg2Rad;
                t.SetPositionSilently(new Vector3(p.X * UnitsPerMeter, p.Y * UnitsPerMeter, t.Position.Z), rot);
            }
        }
        finally { writingBack = false; }
    }

    private static ABodyType Map(BodyType t) => t switch
    {
        BodyType.Kinematic => ABodyType.Kinematic,
        BodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    internal void BodyEnabled(Rigidbody2D rb)
    {
        if (world.IsLocked) { Defer(BodyEnabled, rb); return; }
        if (rb.destroyed || !rb.isActiveAndEnabled) return;
        var h = rb.handle ?? CreateRigidBody(rb);
        // Colliders below that now belong to this body: leave their old body, get rebuilt on this one.
        Adopt(rb.gameObject, rb, h);
        DeliverExits();
    }

    private void Adopt(SceneObject o, Rigidbody2D rb, PhysicsBodyHandle h)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider2D c || c.destroyed || !c.isActiveAndEnabled) continue;
            if (c.handle != null && c.handle.owner == h) continue;
            if (c.handle != null) Detach(c.handle);
            Queue(c);
        }
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (OwnBody(child, null) != null) continue; // its colliders belong to that body
            Adopt(child, rb, h);
        }
    }

    internal void BodyDisabled(Rigidbody2D rb)
    {
        if (world.IsLocked) { Defer(BodyDisabled, rb); return; }
        var h = rb.handle;
        if (h == null) return;
        rb.pendingVelocity = h.GetVelocity();
        for (int i = h.fixtures.Count - 1; i >= 0; i--) Detach(h.fixtures[i]);
        RemoveBody(h);
        rb.handle = null;
        DeliverExits();
    }

    internal void BodyRemoved(Rigidbody2D rb)
    {
        if (world.IsLocked) { Defer(BodyRemoved, rb); return; }
        BodyDisabled(rb);
        // Colliders still enabled fall back to the next body up or to their own static body (next safe point,
        // once the body is marked removed).
        Requeue(rb.gameObject, rb);
    }

    private void Requeue(SceneObject o, Rigidbody2D removed)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider2D c && !c.destroyed && c.isActiveAndEnabled && c.handle == null) Queue(c);
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            var own = OwnBody(child, removed);
            if (own != null) continue;
            Requeue(child, removed);
        }
    }

    internal void ColliderEnabled(Collider2D c)
    {
        if (c.handle != null || c.destroyed) return;
        Queue(c);
    }

    internal void ColliderDisabled(Collider2D c)
    {
        if (world.IsLocked) { Defer(ColliderDisabled, c); return; }
        if (c.handle == null) return;
        Detach(c.handle);
        DeliverExits();
    }

    internal void ColliderRemoved(Collider2D c) => ColliderDisabled(c);

    internal void ColliderChanged(Collider2D c)
    {
        if (world.IsLocked) { Defer(ColliderChanged, c); return; }
        var h = c.handle;
        if (h == null)
        {
            if (c.isActiveAndEnabled && !c.destroyed) Queue(c);
            return;
        }
        var rb = NearestBody(c);
        bool sameOwner = h.owner.rigidbody == rb;
        if (!sameOwner || h.trigger != c.isTrigger || !c.isActiveAndEnabled)
        {
            Detach(h);
            if (c.isActiveAndEnabled) Queue(c);
            DeliverExits();
            return;
        }
        Rebuild(h);
    }

    /// <summary>After a re-parent: colliders below <paramref name="o"/> whose nearest body changed move to it.</summary>
    internal void ParentChanged(SceneObject o)
    {
        // A body on o itself still carries everything below it (a body under another body does not follow it).
        if (OwnBody(o, null) != null) return;
        if (world.IsLocked) { Defer(ParentChanged, o); return; }
        Rehome(o);
    }

    private void Rehome(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider2D { handle: { } h } c && h.owner.rigidbody != NearestBody(c)) ColliderChanged(c);
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (OwnBody(child, null) == null) Rehome(child);
        }
    }

    internal void LayerChanged(SceneObject o)
    {
        if (world.IsLocked) { Defer(LayerChanged, o); return; }
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider2D { handle: { } h }) ApplyFilter(h);
    }

    private void Queue(Collider2D c)
    {
        if (c.physicsQueued) return;
        c.physicsQueued = true;
        pendingColliders.Add(c);
    }

    /// <summary>Gives queued colliders their fixtures (a safe point: the world is unlocked).</summary>
    private void BuildPending()
    {
        if (pendingColliders.Count == 0 || world.IsLocked) return;
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.physicsQueued = false;
            if (c.destroyed || c.handle != null || !c.isActiveAndEnabled) continue;
            var rb = NearestBody(c);
            PhysicsBodyHandle owner;
            if (rb != null)
            {
                if (!rb.isActiveAndEnabled) continue; // waits for its body to be enabled
                owner = rb.handle ?? CreateRigidBody(rb);
            }
            else owner = ChunkFor(c.transform);
            Attach(c, owner);
        }
        pendingColliders.Clear();
    }

    /// <summary>The rigid body on this object itself (not removed, not <paramref name="except"/>).</summary>
    private static Rigidbody2D? OwnBody(SceneObject o, Rigidbody2D? except)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Rigidbody2D rb && !rb.destroyed && rb != except) return rb;
        return null;
    }

    private static Rigidbody2D? NearestBody(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.Parent)
        {
            var rb = OwnBody(t.gameObject, null);
            if (rb != null) return rb;
        }
        return null;
    }

    private PhysicsBodyHandle CreateRigidBody(Rigidbody2D rb)
    {
        if (rb.bodyType == BodyType.Projectile) return CreateProjectile(rb);
        var t = rb.transform;
        var body = world.CreateBody(ToPhys(t.Position.XY()), Finite(t.Rotation) * Deg2Rad, Map(rb.bodyType));
        var h = new PhysicsBodyHandle(this, body, rb, t)
        {
            type = rb.bodyType, freeze = rb.freezeRotation, bullet = rb.isBullet, damping = rb.linearDamping,
        };
        body.Tag = h;
        body.FixedRotation = h.freeze;
        body.IsBullet = h.bullet;
        body.LinearDamping = MathF.Max(0f, Finite(h.damping));
        // Bodies at rest would fall asleep and miss new sensors.
        body.SleepingAllowed = false;
        if (rb.bodyType != BodyType.Static) body.LinearVelocity = ToPhys(rb.pendingVelocity);
        h.lastWritten = body.Position;
        rb.handle = h;
        h.moverIndex = movers.Count;
        movers.Add(h);
        t.AddListener(h);
        ApplyMass(h);
        return h;
    }

    /// <summary>Chunk of a world point: <see cref="ChunkTiles"/> tiles square, by floor division.</summary>
    private static long ChunkKey(Vector2 p, out int cx, out int cy)
    {
        const float size = ChunkTiles * UnitsPerMeter;
        float fx = MathF.Floor(Finite(p.X) / size), fy = MathF.Floor(Finite(p.Y) / size);
        cx = (int)Math.Clamp(fx, -1_000_000f, 1_000_000f);
        cy = (int)Math.Clamp(fy, -1_000_000f, 1_000_000f);
        return ((long)cx << 32) | (uint)cy;
    }

    /// <summary>The static body of the chunk holding the transform's position (made on first use).</summary>
    private PhysicsBodyHandle ChunkFor(Transform t)
    {
        long key = ChunkKey(t.Position.XY(), out int cx, out int cy);
        if (chunks.TryGetValue(key, out var h)) return h;
        var origin = new Vector2(cx, cy) * (ChunkTiles * UnitsPerMeter);
        var body = world.CreateBody(ToPhys(origin), 0f, ABodyType.Static);
        h = new PhysicsBodyHandle(this, body, null, null) { type = BodyType.Static, chunkKey = key, chunkOrigin = origin };
        body.Tag = h;
        chunks.Add(key, h);
        return h;
    }

    private void RemoveBody(PhysicsBodyHandle h)
    {
        if (h.removed) return;
        h.removed = true;
        h.transform?.RemoveListener(h);
        if (h.rigidbody == null) chunks.Remove(h.chunkKey);
        h.stale = null;
        if (h.projectile) { RemoveProjectile(h); return; }
        if (h.moverIndex >= 0)
        {
            movers.SwapRemoveAt(h.moverIndex, static (m, i) => m.moverIndex = i);
            h.moverIndex = -1;
        }
        world.Remove(h.body);
    }

    private void ApplyMass(PhysicsBodyHandle h)
    {
        var rb = h.rigidbody;
        if (rb == null) return;
        h.mass = rb.mass;
        if (h.projectile || h.body.BodyType != ABodyType.Dynamic || h.fixtures.Count == 0) return;
        float m = float.IsFinite(rb.mass) && rb.mass > 1e-4f ? rb.mass : 1e-4f;
        h.body.Mass = m;
    }

    private void Attach(Collider2D c, PhysicsBodyHandle owner)
    {
        var h = owner.projectile ? ReuseProjectileFixture(c, owner) : null;
        h ??= new PhysicsFixtureHandle(nextFixtureId++, c, owner);
        Build(h);
        h.ownerIndex = owner.fixtures.Count;
        owner.fixtures.Add(h);
        h.allIndex = allFixtures.Count;
        allFixtures.Add(h);
        c.handle = h;
        if (c.transform != owner.transform && !owner.projectile)
        {
            c.transform.AddListener(h);
            h.listening = true;
        }
        ApplyMass(owner);
    }

    /// <summary>Removes the fixture; its pairs end (exits queued, delivered by the caller's Flush).</summary>
    private void Detach(PhysicsFixtureHandle h)
    {
        RemovePairsOf(h);
        GridRemove(h);
        SweepUnfile(h);
        var owner = h.owner;
        if (!owner.removed && !owner.projectile)
        {
            // A scene unload empties whole chunks: their bodies go at once instead of fixture by fixture.
            if (bulkRemoval > 0 && owner.rigidbody == null) { (owner.stale ??= new()).Add(h.fixture); if (owner.stale.Count == 1) staleChunks.Add(owner); }
            else owner.body.Remove(h.fixture);
        }
        TakeFromOwner(h);
        if (h.listening) { h.collider.transform.RemoveListener(h); h.listening = false; }
        allFixtures.SwapRemoveAt(h.allIndex, static (f, i) => f.allIndex = i);
        h.allIndex = -1;
        if (h.collider.handle == h) h.collider.handle = null;
        if (owner.projectile) retiredFixtures.Add(h);
        if (owner.rigidbody == null) { if (owner.fixtures.Count == 0) RemoveBody(owner); }
        else if (!owner.removed) ApplyMass(owner);
    }

    private static void TakeFromOwner(PhysicsFixtureHandle h)
    {
        var list = h.owner.fixtures;
        int i = h.ownerIndex, last = list.Count - 1;
        if (i < 0 || i > last || list[i] != h) list.Remove(h);
        else list.SwapRemoveAt(i, static (f, k) => f.ownerIndex = k);
        h.ownerIndex = -1;
    }

    /// <summary>New Aether fixture for the same handle: pairs carry on if the new shape still touches.</summary>
    private void Rebuild(PhysicsFixtureHandle h)
    {
        var owner = h.owner;
        if (owner.removed) return;
        // A projectile's shape is read at each step: nothing is built.
        if (owner.projectile) { Build(h); return; }
        owner.body.Remove(h.fixture);
        if (owner.rigidbody == null)
        {
            // A collider without a body that moved to another chunk goes to that chunk's body.
            var chunk = ChunkFor(h.collider.transform);
            if (chunk != owner)
            {
                TakeFromOwner(h);
                if (owner.fixtures.Count == 0) RemoveBody(owner);
                h.owner = chunk;
                h.ownerIndex = chunk.fixtures.Count;
                chunk.fixtures.Add(h);
            }
        }
        Build(h);
        ApplyMass(h.owner);
    }

    /// <summary>Removals of many objects at once (a scene unload): chunk bodies emptied by it go whole.</summary>
    internal void BeginBulkRemoval() => bulkRemoval++;

    internal void EndBulkRemoval()
    {
        if (--bulkRemoval > 0) return;
        for (int i = 0; i < staleChunks.Count; i++)
        {
            var c = staleChunks[i];
            if (c.removed || c.stale == null) continue;
            foreach (var f in c.stale) c.body.Remove(f);
            c.stale = null;
        }
        staleChunks.Clear();
    }

    private void Placement(PhysicsFixtureHandle h, out Vector2 center, out float angle, out Vector3 scale)
    {
        var c = h.collider;
        var ct = c.transform;
        var bt = h.owner.transform;
        var offset = new Vector3(Finite(c.offset.X), Finite(c.offset.Y), 0f);
        Vector2 rel = ct.TransformPoint(offset).XY() - (bt != null ? bt.Position.XY() : h.owner.chunkOrigin);
        float bodyRotation = bt != null ? bt.Rotation : 0f;
        float br = Finite(bodyRotation) * Deg2Rad;
        float cos = MathF.Cos(br), sin = MathF.Sin(br);
        center = new Vector2(rel.X * cos + rel.Y * sin, -rel.X * sin + rel.Y * cos) * InvUnits;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y)) center = Vector2.Zero;
        angle = Finite(ct.Rotation - bodyRotation) * Deg2Rad;
        scale = ct.LossyScale;
    }

    private void Build(PhysicsFixtureHandle h)
    {
        var c = h.collider;
        if (h.owner.projectile)
        {
            h.trigger = c.isTrigger;
            ApplyFilter(h);
            return;
        }
        Placement(h, out var center, out float angle, out var scale);
        float sx = MathF.Abs(Finite(scale.X)), sy = MathF.Abs(Finite(scale.Y));
        // Chunk bodies need no mass: with density 0 Aether skips their fixtures when it sums mass, which it does
        // over every fixture of the body on each add and remove.
        float density = h.owner.rigidbody != null ? 1f : 0f;
        Shape shape;
        if (c is BoxCollider2D box)
        {
            float w = MathF.Max(MathF.Abs(Finite(box.size.X)) * sx, MinShapeSize);
            float hgt = MathF.Max(MathF.Abs(Finite(box.size.Y)) * sy, MinShapeSize);
            var verts = PolygonTools.CreateRectangle(w * 0.5f * InvUnits, hgt * 0.5f * InvUnits, new AVec(center.X, center.Y), angle);
            shape = new PolygonShape(verts, density);
        }
        else
        {
            float r = c is CircleCollider2D circle ? MathF.Abs(Finite(circle.radius)) * MathF.Max(sx, sy) : 0f;
            r = MathF.Max(r, MinShapeSize * 0.5f);
            shape = new CircleShape(r * InvUnits, density) { Position = new AVec(center.X, center.Y) };
        }
        var f = h.owner.body.CreateFixture(shape);
        f.Tag = h;
        f.IsSensor = c.isTrigger;
        // Zero friction: circles slide along walls instead of sticking.
        f.Friction = 0f;
        f.Restitution = 0f;
        h.fixture = f;
        h.trigger = c.isTrigger;
        h.builtCenter = center;
        h.builtAngle = angle;
        h.builtScale = scale;
        ApplyFilter(h);
        MarkStaticDirty(h);
    }

    private void ApplyFilter(PhysicsFixtureHandle h)
    {
        int layer = h.collider.gameObject.Layer;
        h.layer = layer;
        if (h.owner.projectile) return; // the projectile pass reads the layer
        var cats = (Category)(1 << layer);
        var with = (Category)collideMask[layer];
        bool changed = false;
        if (h.fixture.CollisionCategories != cats) { h.fixture.CollisionCategories = cats; changed = true; }
        if (h.fixture.CollidesWith != with) { h.fixture.CollidesWith = with; changed = true; }
        if (changed) MarkStaticDirty(h);
    }

    internal void BodyTransformChanged(PhysicsBodyHandle h)
    {
        if (writingBack || h.removed) return;
        // Checked before building the retry: this runs for every move of a body's transform.
        if (world.IsLocked) { DeferBodyMove(h); return; }
        var t = h.transform!; // only rigid bodies listen to their transform
        h.body.SetTransform(ToPhys(t.Position.XY()), Finite(t.Rotation) * Deg2Rad);
        h.lastWritten = h.body.Position;
        if (h.body.BodyType != ABodyType.Static) h.body.Awake = true;
        MarkStaticDirty(h);
        // A new scale on the body's own object reshapes its colliders there.
        for (int i = h.fixtures.Count - 1; i >= 0; i--)
        {
            var f = h.fixtures[i];
            if (f.collider.transform == t && f.builtScale != t.LossyScale) Rebuild(f);
        }
    }

    internal void ColliderTransformChanged(PhysicsFixtureHandle h)
    {
        if (writingBack || h.owner.removed || h.collider.handle != h) return;
        if (world.IsLocked) { DeferColliderMove(h); return; }
        Placement(h, out var center, out float angle, out var scale);
        // A circle looks the same however it is turned: a turning torso does not rebuild its circle.
        bool turned = h.collider is not CircleCollider2D && MathF.Abs(angle - h.builtAngle) > 1e-5f;
        if (Vector2.DistanceSquared(center, h.builtCenter) > 1e-10f || turned || scale != h.builtScale)
            Rebuild(h);
    }

    // The retries live in their own methods so the common unlocked path allocates no closure.
    private void DeferBodyMove(PhysicsBodyHandle h) => deferred.Add(() => BodyTransformChanged(h));
    private void DeferColliderMove(PhysicsFixtureHandle h) => deferred.Add(() => ColliderTransformChanged(h));
}
