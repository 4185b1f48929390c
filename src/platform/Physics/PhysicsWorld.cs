using Roomfire.Platform.Core;

using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Roomfire.Platform.Physics;

/// <summary>
/// The engine's 2D physics, through Aether.Physics2D at <see cref="UnitsPerMeter"/> world units per physics unit.
///
/// Colliders get their fixtures at the next safe point after they are enabled (start of the next step or the next
/// query), so fields set right after AddComponent count. Later shape changes need <see cref="Collider2D.Refresh"/>.
/// Overlaps are read from Aether's touching contacts after each step and diffed against the previous step:
/// enter on the first step, stay on later ones, exit when gone or when a side is disabled or removed.
/// Exits from disabling are delivered at once unless messages are being delivered; then they follow in order.
/// Changes asked for while Aether is locked are applied after the step.
///
/// The parts: this file (the step, deferred changes, unit conversion), <c>Bodies</c> (rigid bodies, chunk bodies,
/// fixtures), <c>Pairs</c> (touching pairs and the messages they deliver), <c>StaticPairs</c> (pairs Aether does
/// not make), <c>Layers</c> (the layer matrix), <c>Queries</c> (rays and overlap tests).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>World units per physics unit: one tile. The only place the two scales meet.</summary>
    public const float UnitsPerMeter = 32f;
    private const float InvUnits = 1f / UnitsPerMeter;
    private const float Deg2Rad = Angle.Deg2Rad;

    private readonly Engine engine;
    private readonly AWorld world = new(AVec.Zero);

    /// <summary>Side of a chunk of the static world, in tiles: colliders without a rigid body share one body per chunk.</summary>
    public const int ChunkTiles = 16;

    // Changes asked for while Aether was locked, run at the next safe point.
    private readonly List<Action> deferred = new();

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

    // The step: pending colliders, body settings, Aether, write-back, pairs, messages.

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        RunDeferred();
        BuildPending();
        SyncBodies();
        ChangeKinds();
        world.Step(dt);
        MarkMovedKinematics();
        WriteBack();
        CollectPairs();
        RefileSweepIndex();
        Flush();
        DeliverExits();
        StepProjectiles(dt);
        RunDeferred();
        RecyclePairs();
    }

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
}
