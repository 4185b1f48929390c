using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Transform = Roomfire.Platform.Core.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Roomfire.Platform.Physics;

/// <summary>One Aether body: a rigid body's, or the static body of one chunk of the map that carries the colliders without one.</summary>
internal sealed class PhysicsBodyHandle : ITransformListener
{
    internal readonly PhysicsWorld world;
    internal readonly ABody body;
    /// <summary>Null for a chunk body.</summary>
    internal readonly Rigidbody2D? rigidbody;
    /// <summary>The rigid body's transform; null for a chunk body (it never moves).</summary>
    internal readonly Transform? transform;
    internal readonly List<PhysicsFixtureHandle> fixtures = new(1);
    /// <summary>Chunk bodies: the chunk's key and its corner in world units (the body's position).</summary>
    internal long chunkKey;
    internal Vector2 chunkOrigin;
    /// <summary>Fixtures already detached during a bulk removal but still on the Aether body.</summary>
    internal List<AFixture>? stale;
    internal int moverIndex = -1;
    internal bool removed;
    // Rigid body settings as last given to Aether (fields on Rigidbody2D are plain, so they are compared each step).
    internal BodyType type;
    internal bool freeze, bullet;
    internal float damping, mass;
    internal AVec lastWritten;

    internal PhysicsBodyHandle(PhysicsWorld world, ABody body, Rigidbody2D? rigidbody, Transform? transform)
    {
        this.world = world; this.body = body; this.rigidbody = rigidbody; this.transform = transform;
    }

    public Vector2 GetVelocity()
    {
        var v = body.LinearVelocity;
        return new Vector2(v.X, v.Y) * PhysicsWorld.UnitsPerMeter;
    }

    public void SetVelocity(Vector2 v)
    {
        if (removed || body.BodyType == ABodyType.Static) return;
        body.LinearVelocity = PhysicsWorld.ToPhys(v);
    }

    public void AddForce(Vector2 force)
    {
        if (removed || body.BodyType != ABodyType.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        body.ApplyForce(PhysicsWorld.ToPhys(force));
    }

    public void TransformChanged(Transform t) => world.BodyTransformChanged(this);
}

/// <summary>One collider's Aether fixture. The id keys overlap pairs and survives shape rebuilds.</summary>
internal sealed class PhysicsFixtureHandle : ITransformListener
{
    internal readonly int id;
    internal readonly Collider2D collider;
    /// <summary>Its body; a collider without a rigid body changes chunk when its object moves far enough.</summary>
    internal PhysicsBodyHandle owner;
    internal int ownerIndex = -1;
    internal AFixture fixture = null!;
    internal bool trigger, listening;
    internal int layer, allIndex = -1;
    /// <summary>Touching pairs this fixture is in (so removing it needs no search of every pair).</summary>
    internal readonly List<PhysicsPair> pairs = new(0);
    // Overlaps with other non-dynamic fixtures are found by the engine (Aether makes none): see StaticPairs.
    internal bool staticDirty, inGrid;
    internal int gridX0, gridY0, gridX1, gridY1, evalStamp;
    // Placement the fixture was built with, to see whether a transform change needs a rebuild.
    internal Vector2 builtCenter;
    internal float builtAngle;
    internal Vector3 builtScale;

    internal PhysicsFixtureHandle(int id, Collider2D collider, PhysicsBodyHandle owner)
    {
        this.id = id; this.collider = collider; this.owner = owner;
    }

    public bool Contains(Vector2 worldPoint)
    {
        if (owner.removed) return false;
        var p = PhysicsWorld.ToPhys(worldPoint);
        return fixture.TestPoint(ref p);
    }

    public void TransformChanged(Transform t) => owner.world.ColliderTransformChanged(this);
}

/// <summary>Two fixtures that touch: enter delivered or pending, last step seen, contact point.</summary>
internal sealed class PhysicsPair
{
    internal PhysicsFixtureHandle a = null!, b = null!;
    internal SceneObject? bodyObjA, bodyObjB;
    internal bool trigger, entered, removed;
    /// <summary>Found by the engine's own test (both sides non-dynamic), not by an Aether contact.</summary>
    internal bool manual;
    internal int seenStep, index, manualIndex = -1, evalStamp;
    internal Vector2 point;
    internal Collision2D? forA, forB;
}

/// <summary>
/// The engine's 2D physics, through Aether.Physics2D at <see cref="UnitsPerMeter"/> world units per physics unit.
///
/// Colliders get their fixtures at the next safe point after they are enabled (start of the next step or the next
/// query), so fields set right after AddComponent count. Later shape changes need <see cref="Collider2D.Refresh"/>.
/// Overlaps are read from Aether's touching contacts after each step and diffed against the previous step:
/// enter on the first step, stay on later ones, exit when gone or when a side is disabled or removed.
/// Exits from disabling are delivered at once unless messages are being delivered; then they follow in order.
/// Changes asked for while Aether is locked are applied after the step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>World units per physics unit: one tile. The only place the two scales meet.</summary>
    public const float UnitsPerMeter = 32f;
    private const float InvUnits = 1f / UnitsPerMeter;
    private const float Deg2Rad = Angle.Deg2Rad;
    /// <summary>Smallest box side or circle diameter in world units (degenerate shapes break Aether's mass maths).</summary>
    private const float MinShapeSize = 0.01f;
    /// <summary>Longest ray in world units ("infinite" rays are cut here).</summary>
    public const float MaxRayDistance = 100_000f;

    private enum MessageKind : byte { Enter, Stay, Exit }
    private readonly record struct Message(PhysicsPair Pair, MessageKind Kind);

    private readonly Engine engine;
    private readonly AWorld world = new(AVec.Zero);
    private readonly bool[,] ignore = new bool[32, 32];
    private readonly int[] collideMask = new int[32];

    /// <summary>Side of a chunk of the static world, in tiles: colliders without a rigid body share one body per chunk.</summary>
    public const int ChunkTiles = 16;

    private readonly List<PhysicsBodyHandle> movers = new();
    private readonly Dictionary<long, PhysicsBodyHandle> chunks = new();
    private readonly List<PhysicsBodyHandle> staleChunks = new();
    private int bulkRemoval;
    private readonly List<PhysicsFixtureHandle> allFixtures = new();
    private readonly List<Collider2D> pendingColliders = new();
    private readonly Dictionary<long, PhysicsPair> pairs = new();
    private readonly List<PhysicsPair> pairList = new();
    private readonly List<Message> messages = new();
    // Exits from disabling or removing a collider: delivered at once, even from inside another hook, so that
    // they reach the object before its destruction steps run.
    private readonly List<PhysicsPair> urgentExits = new();
    // Ended pairs are reused once no queued message can refer to them (end of a step).
    private readonly List<PhysicsPair> retired = new(), pairPool = new();
    private readonly List<Action> deferred = new();
    private int nextFixtureId, stepIndex;
    private bool delivering, writingBack;

    // Message and query state read by the cached delegates below (no closures per call).
    private Collider2D msgOther = null!;
    private Collision2D msgCollision = null!;
    private readonly Action<Component> triggerEnter, triggerStay, triggerExit, collisionEnter, collisionStay, collisionExit;
    private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate rayCallback;
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate pointCallback;
    private int queryMask;
    private AVec queryPoint, rayPoint, rayNormal;
    private float rayFraction;
    private PhysicsFixtureHandle? queryHit;
    private readonly CircleShape probeCircle = new(1f, 0f);
    private ATransform probeTransform;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < 32; i++) collideMask[i] = -1;
        triggerEnter = c => c.OnTriggerEnter2D(msgOther);
        triggerStay = c => c.OnTriggerStay2D(msgOther);
        triggerExit = c => c.OnTriggerExit2D(msgOther);
        collisionEnter = c => c.OnCollisionEnter2D(msgCollision);
        collisionStay = c => c.OnCollisionStay2D(msgCollision);
        collisionExit = c => c.OnCollisionExit2D(msgCollision);
        rayCallback = RayReport;
        pointCallback = PointReport;
        staticReport = StaticReport;
    }

    /// <summary>Whether rays report the collider that contains their start point (at distance 0).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Whether rays and overlap queries report triggers (zones, spawn points, sensors). On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Touching pairs right now (for diagnostics and tests).</summary>
    public int OverlapCount => pairList.Count;

    /// <summary>Aether bodies in the world (for diagnostics and tests).</summary>
    public int BodyCount => world.BodyList.Count;

    /// <summary>Colliders that have their fixture now (for diagnostics and tests).</summary>
    public int FixtureCount => allFixtures.Count;

    internal static AVec ToPhys(Vector2 v)
    {
        float x = float.IsFinite(v.X) ? v.X * InvUnits : 0f, y = float.IsFinite(v.Y) ? v.Y * InvUnits : 0f;
        return new AVec(x, y);
    }

    private static Vector2 FromPhys(AVec v) => new(v.X * UnitsPerMeter, v.Y * UnitsPerMeter);

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    // ================= the step =================

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        RunDeferred();
        BuildPending();
        SyncBodies();
        world.Step(dt);
        MarkMovedKinematics();
        WriteBack();
        CollectPairs();
        Flush();
        DeliverExits();
        RunDeferred();
        RecyclePairs();
    }

    private void RecyclePairs()
    {
        if (delivering || messages.Count > 0 || urgentExits.Count > 0) return;
        for (int i = 0; i < retired.Count; i++)
        {
            var p = retired[i];
            p.a = p.b = null!;
            p.bodyObjA = p.bodyObjB = null;
            p.forA = p.forB = null;
            p.entered = p.removed = p.manual = false;
            p.manualIndex = -1;
            p.point = default;
            pairPool.Add(p);
        }
        retired.Clear();
    }

    private void SyncBodies()
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var h = movers[i];
            var rb = h.rigidbody!;
            var body = h.body;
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

    private void CollectPairs()
    {
        int step = ++stepIndex;
        var head = world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not PhysicsFixtureHandle fa || c.FixtureB.Tag is not PhysicsFixtureHandle fb) continue;
            var pair = GetOrAddPair(fa, fb);
            // A pair the engine tracked while both sides were non-dynamic is Aether's again.
            if (pair.manual) Unmanage(pair);
            pair.seenStep = step;
            if (!pair.trigger) pair.point = ContactPoint(c);
            messages.Add(new Message(pair, pair.entered ? MessageKind.Stay : MessageKind.Enter));
        }
        CollectStaticPairs(step);
        for (int i = pairList.Count - 1; i >= 0; i--)
        {
            var pair = pairList[i];
            if (pair.seenStep != step) RemovePair(pair);
        }
    }

    private static long PairKey(PhysicsFixtureHandle a, PhysicsFixtureHandle b)
        => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private PhysicsPair GetOrAddPair(PhysicsFixtureHandle fa, PhysicsFixtureHandle fb)
    {
        if (fa.id > fb.id) (fa, fb) = (fb, fa);
        long key = ((long)fa.id << 32) | (uint)fb.id;
        if (pairs.TryGetValue(key, out var pair)) return pair;
        if (pairPool.Count > 0) { pair = pairPool[^1]; pairPool.RemoveAt(pairPool.Count - 1); }
        else pair = new PhysicsPair();
        pair.a = fa;
        pair.b = fb;
        pair.trigger = fa.trigger || fb.trigger;
        pair.index = pairList.Count;
        pair.bodyObjA = BodyObject(fa);
        pair.bodyObjB = BodyObject(fb);
        pair.seenStep = -1;
        pairs.Add(key, pair);
        pairList.Add(pair);
        fa.pairs.Add(pair);
        fb.pairs.Add(pair);
        return pair;
    }

    private static SceneObject? BodyObject(PhysicsFixtureHandle f)
    {
        var rb = f.owner.rigidbody;
        if (rb == null) return null;
        var o = rb.gameObject;
        return o == f.collider.gameObject ? null : o;
    }

    private static Vector2 ContactPoint(Contact c)
    {
        if (c.Manifold.PointCount == 0) return default;
        c.GetWorldManifold(out _, out FixedArray2<AVec> points);
        return FromPhys(points[0]);
    }

    /// <summary>Ends a pair; an exit is queued only when its enter was delivered.</summary>
    private void RemovePair(PhysicsPair pair, bool urgent = false)
    {
        if (pair.removed) return;
        pair.removed = true;
        pairs.Remove(PairKey(pair.a, pair.b));
        if (pair.manual) Unmanage(pair);
        pair.a.pairs.Remove(pair);
        pair.b.pairs.Remove(pair);
        int last = pairList.Count - 1;
        var moved = pairList[last];
        pairList[pair.index] = moved;
        moved.index = pair.index;
        pairList.RemoveAt(last);
        retired.Add(pair);
        if (!pair.entered) return;
        if (urgent) urgentExits.Add(pair);
        else messages.Add(new Message(pair, MessageKind.Exit));
    }

    private void RemovePairsOf(PhysicsFixtureHandle f)
    {
        // RemovePair takes each pair out of f's list.
        while (f.pairs.Count > 0) RemovePair(f.pairs[^1], urgent: true);
    }

    // ================= messages =================

    /// <summary>Delivers queued messages; messages queued by the hooks themselves are delivered in the same pass.</summary>
    private void Flush()
    {
        if (delivering || messages.Count == 0) return;
        delivering = true;
        try
        {
            for (int i = 0; i < messages.Count; i++)
            {
                var m = messages[i];
                var p = m.Pair;
                switch (m.Kind)
                {
                    case MessageKind.Enter:
                        if (p.removed || p.entered) continue;
                        p.entered = true;
                        break;
                    case MessageKind.Stay:
                        if (p.removed || !p.entered) continue;
                        break;
                }
                Send(p, m.Kind);
            }
        }
        finally
        {
            messages.Clear();
            delivering = false;
        }
    }

    private void DeliverExits()
    {
        // First in, first out; each pair leaves the list before its hooks run, so nested calls never repeat it.
        while (urgentExits.Count > 0)
        {
            var p = urgentExits[0];
            urgentExits.RemoveAt(0);
            Send(p, MessageKind.Exit);
        }
    }

    private void Send(PhysicsPair p, MessageKind kind)
    {
        var ca = p.a.collider;
        var cb = p.b.collider;
        if (p.trigger)
        {
            var call = kind switch { MessageKind.Enter => triggerEnter, MessageKind.Stay => triggerStay, _ => triggerExit };
            SendTrigger(ca.gameObject, p.bodyObjA, cb, call);
            SendTrigger(cb.gameObject, p.bodyObjB, ca, call);
        }
        else
        {
            var call = kind switch { MessageKind.Enter => collisionEnter, MessageKind.Stay => collisionStay, _ => collisionExit };
            var point = kind == MessageKind.Exit ? default : p.point;
            // One record per side and pair, refreshed each step (hooks that keep it see the latest point).
            var forA = p.forA ??= new Collision2D { collider = cb, otherCollider = ca };
            forA.pointValue = point;
            SendCollision(ca.gameObject, p.bodyObjA, forA, call);
            var forB = p.forB ??= new Collision2D { collider = ca, otherCollider = cb };
            forB.pointValue = point;
            SendCollision(cb.gameObject, p.bodyObjB, forB, call);
        }
    }

    private void SendTrigger(SceneObject own, SceneObject? bodyObj, Collider2D other, Action<Component> call)
    {
        SendTo(own, other, null, call);
        if (bodyObj != null) SendTo(bodyObj, other, null, call);
    }

    private void SendCollision(SceneObject own, SceneObject? bodyObj, Collision2D col, Action<Component> call)
    {
        SendTo(own, null, col, call);
        if (bodyObj != null) SendTo(bodyObj, null, col, call);
    }

    private void SendTo(SceneObject o, Collider2D? other, Collision2D? col, Action<Component> call)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            // Re-set before each call: a hook may run queries or deliver nothing, but never another message.
            if (other != null) msgOther = other; else msgCollision = col!;
            engine.Guard(c, call);
        }
    }

    // ================= bodies and colliders =================

    private bool Locked(Action retry)
    {
        if (!world.IsLocked) return false;
        deferred.Add(retry);
        return true;
    }

    // The retry is made only when needed: a lambda over the argument in the caller would be allocated on every call.
    private void Defer<T>(Action<T> retry, T arg) => deferred.Add(() => retry(arg));

    private void RunDeferred()
    {
        for (int i = 0; i < deferred.Count; i++) deferred[i]();
        deferred.Clear();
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
        if (h.moverIndex >= 0)
        {
            int last = movers.Count - 1;
            var moved = movers[last];
            movers[h.moverIndex] = moved;
            moved.moverIndex = h.moverIndex;
            movers.RemoveAt(last);
            h.moverIndex = -1;
        }
        world.Remove(h.body);
    }

    private void ApplyMass(PhysicsBodyHandle h)
    {
        var rb = h.rigidbody;
        if (rb == null) return;
        h.mass = rb.mass;
        if (h.body.BodyType != ABodyType.Dynamic || h.fixtures.Count == 0) return;
        float m = float.IsFinite(rb.mass) && rb.mass > 1e-4f ? rb.mass : 1e-4f;
        h.body.Mass = m;
    }

    private void Attach(Collider2D c, PhysicsBodyHandle owner)
    {
        var h = new PhysicsFixtureHandle(nextFixtureId++, c, owner);
        Build(h);
        h.ownerIndex = owner.fixtures.Count;
        owner.fixtures.Add(h);
        h.allIndex = allFixtures.Count;
        allFixtures.Add(h);
        c.handle = h;
        if (c.transform != owner.transform)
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
        var owner = h.owner;
        if (!owner.removed)
        {
            // A scene unload empties whole chunks: their bodies go at once instead of fixture by fixture.
            if (bulkRemoval > 0 && owner.rigidbody == null) { (owner.stale ??= new()).Add(h.fixture); if (owner.stale.Count == 1) staleChunks.Add(owner); }
            else owner.body.Remove(h.fixture);
        }
        TakeFromOwner(h);
        if (h.listening) { h.collider.transform.RemoveListener(h); h.listening = false; }
        int last = allFixtures.Count - 1;
        var moved = allFixtures[last];
        allFixtures[h.allIndex] = moved;
        moved.allIndex = h.allIndex;
        allFixtures.RemoveAt(last);
        h.allIndex = -1;
        if (h.collider.handle == h) h.collider.handle = null;
        if (owner.rigidbody == null) { if (owner.fixtures.Count == 0) RemoveBody(owner); }
        else if (!owner.removed) ApplyMass(owner);
    }

    private static void TakeFromOwner(PhysicsFixtureHandle h)
    {
        var list = h.owner.fixtures;
        int i = h.ownerIndex, last = list.Count - 1;
        if (i < 0 || i > last || list[i] != h) { list.Remove(h); h.ownerIndex = -1; return; }
        var moved = list[last];
        list[i] = moved;
        moved.ownerIndex = i;
        list.RemoveAt(last);
        h.ownerIndex = -1;
    }

    /// <summary>New Aether fixture for the same handle: pairs carry on if the new shape still touches.</summary>
    private void Rebuild(PhysicsFixtureHandle h)
    {
        var owner = h.owner;
        if (owner.removed) return;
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

    // ================= layers =================

    public void IgnoreLayerCollision(int a, int b, bool value)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            Log.Error($"IgnoreLayerCollision: layers must be 0..31 (got {a}, {b})");
            return;
        }
        if (Locked(() => IgnoreLayerCollision(a, b, value))) return;
        ignore[a, b] = value; ignore[b, a] = value;
        if (value) { collideMask[a] &= ~(1 << b); collideMask[b] &= ~(1 << a); }
        else { collideMask[a] |= 1 << b; collideMask[b] |= 1 << a; }
        for (int i = 0; i < allFixtures.Count; i++)
        {
            var h = allFixtures[i];
            if (h.layer == a || h.layer == b) ApplyFilter(h);
        }
    }

    /// <summary>The layer meets only the layers in <paramref name="mask"/> (and they meet it); every other pair is ignored.</summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        if ((uint)layer >= 32)
        {
            Log.Error($"SetLayerCollisionMask: layers must be 0..31 (got {layer})");
            return;
        }
        for (int i = 0; i < 32; i++) IgnoreLayerCollision(layer, i, (mask & (1 << i)) == 0);
    }

    public int GetLayerCollisionMask(int layer) => (uint)layer < 32 ? collideMask[layer] : 0;

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && ignore[a, b];

    // ================= queries =================

    /// <summary>
    /// The nearest collider (triggers included) along the ray within <paramref name="distance"/> world units, on a
    /// layer in <paramref name="layerMask"/>. The direction need not be normalised. With
    /// <see cref="QueriesStartInColliders"/> a collider containing the origin is hit at distance 0.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return default;
        var dir = direction / len;
        if (!(distance > 0f)) distance = 0f;
        if (distance > MaxRayDistance) distance = MaxRayDistance;
        BuildPending();
        var p1 = ToPhys(origin);
        if (QueriesStartInColliders)
        {
            var inside = FirstContaining(p1, layerMask);
            if (inside != null)
                return new RaycastHit2D { collider = inside.collider, point = origin, normal = -dir, distance = 0f, fraction = 0f };
        }
        if (distance <= 0f) return default;
        queryMask = layerMask;
        // Aether walks its tree in no particular order, clipping the ray only at each hit it reports: a long ray
        // visits every node along its whole length first. Cast near to far in pieces (each twice the last); the
        // first piece with a hit holds the nearest one. Pieces overlap a little so a surface on a seam is not missed.
        float start = 0f, piece = RayPiece;
        while (true)
        {
            float end = distance - start > piece * 1.5f ? start + piece : distance;
            queryHit = null;
            rayFraction = 1f;
            world.RayCast(rayCallback, start > 0f ? ToPhys(origin + dir * start) : p1, ToPhys(origin + dir * end));
            var hit = queryHit;
            queryHit = null;
            if (hit != null)
            {
                float d = start + rayFraction * (end - start);
                return new RaycastHit2D
                {
                    collider = hit.collider, point = FromPhys(rayPoint), normal = new Vector2(rayNormal.X, rayNormal.Y),
                    distance = d, fraction = d / distance,
                };
            }
            if (end >= distance) return default;
            start = end - RayPieceOverlap;
            piece *= 2f;
        }
    }

    /// <summary>First piece of a long ray, world units (a chunk of the map).</summary>
    private const float RayPiece = ChunkTiles * UnitsPerMeter;
    private const float RayPieceOverlap = 1f;

    // Reports come in tree order: keep the nearest and clip the ray to it.
    private float RayReport(AFixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not PhysicsFixtureHandle h || !Queried(h)) return -1f;
        // A ray from inside reports nothing for that fixture; one that starts on its surface is treated alike.
        if (fraction <= 0f && !QueriesStartInColliders) return -1f;
        queryHit = h;
        rayPoint = point;
        rayNormal = normal;
        rayFraction = fraction;
        return fraction;
    }

    /// <summary>Whether a query with the current mask sees this fixture (its layer, triggers only when asked).</summary>
    private bool Queried(PhysicsFixtureHandle h)
        => (queryMask & (1 << h.layer)) != 0 && (QueriesHitTriggers || !h.trigger) && h.allIndex >= 0;

    /// <summary>The collider on a masked layer that contains the point (lowest creation id when several), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return null;
        BuildPending();
        return FirstContaining(ToPhys(point), layerMask)?.collider;
    }

    /// <summary>A collider on a masked layer that overlaps the circle (lowest creation id when several), or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(radius)) return null;
        BuildPending();
        radius = MathF.Max(MathF.Abs(radius), MinShapeSize * 0.5f) * InvUnits;
        probeCircle.Radius = radius;
        var c = ToPhys(center);
        probeTransform = new ATransform(c, 0f);
        queryPoint = c;
        queryMask = layerMask;
        queryHit = null;
        var aabb = new AABB(new AVec(c.X - radius, c.Y - radius), new AVec(c.X + radius, c.Y + radius));
        world.QueryAABB(CircleReport, ref aabb);
        var hit = queryHit;
        queryHit = null;
        return hit?.collider;
    }

    private bool CircleReport(AFixture fixture)
    {
        if (fixture.Tag is not PhysicsFixtureHandle h || !Queried(h)) return true;
        if (queryHit != null && queryHit.id < h.id) return true;
        fixture.Body.GetTransform(out ATransform xf);
        if (ShapeOverlap.Test(probeCircle, probeTransform, fixture.Shape, xf)) queryHit = h;
        return true;
    }

    private PhysicsFixtureHandle? FirstContaining(AVec p, int layerMask)
    {
        queryPoint = p;
        queryMask = layerMask;
        queryHit = null;
        const float e = 1e-4f;
        var aabb = new AABB(new AVec(p.X - e, p.Y - e), new AVec(p.X + e, p.Y + e));
        world.QueryAABB(pointCallback, ref aabb);
        var hit = queryHit;
        queryHit = null;
        return hit;
    }

    private bool PointReport(AFixture fixture)
    {
        if (fixture.Tag is not PhysicsFixtureHandle h || !Queried(h)) return true;
        if (queryHit != null && queryHit.id < h.id) return true;
        if (fixture.TestPoint(ref queryPoint)) queryHit = h;
        return true;
    }
}
