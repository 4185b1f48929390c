using Roomfire.Platform.Core;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roomfire.Platform.Physics;

// Touching pairs (from Aether's contacts and the engine's own static test) and the enter, stay and exit
// messages they deliver.
public sealed partial class PhysicsWorld
{
    private enum MessageKind : byte { Enter, Stay, Exit }
    private readonly record struct Message(PhysicsPair Pair, MessageKind Kind);

    private readonly Dictionary<long, PhysicsPair> pairs = new();
    private readonly List<PhysicsPair> pairList = new();
    private readonly List<Message> messages = new();
    // Exits from disabling or removing a collider: delivered at once, even from inside another hook, so that
    // they reach the object before its destruction steps run.
    private readonly List<PhysicsPair> urgentExits = new();
    // Ended pairs are reused once no queued message can refer to them (end of a step).
    private readonly List<PhysicsPair> retired = new(), pairPool = new();
    private int stepIndex;
    private bool delivering;

    // Message state read by the cached delegates below (no closures per call).
    private Collider2D msgOther = null!;
    private Collision2D msgCollision = null!;
    private readonly Action<Component> triggerEnter, triggerStay, triggerExit, collisionEnter, collisionStay, collisionExit;

    /// <summary>Touching pairs right now (for diagnostics and tests).</summary>
    public int OverlapCount => pairList.Count;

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
        RecycleProjectileHandles();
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
            if (pair.seenStep != step && !pair.swept) RemovePair(pair);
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
        pair.swept = fa.owner.projectile || fb.owner.projectile;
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
        pairList.SwapRemoveAt(pair.index, static (p, i) => p.index = i);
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

    // Messages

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
}
