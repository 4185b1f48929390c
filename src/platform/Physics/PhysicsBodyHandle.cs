using Roomfire.Platform.Core;

using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Roomfire.Platform.Core.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Roomfire.Platform.Physics;

/// <summary>
/// One Aether body: a rigid body's, or the static body of one chunk of the map that carries the colliders without
/// one. A projectile body has no Aether body at all (<see cref="projectile"/>; <see cref="body"/> is unset).
/// </summary>
internal sealed class PhysicsBodyHandle : ITransformListener
{
    internal readonly PhysicsWorld world;
    internal readonly ABody body;
    /// <summary>A <see cref="BodyType.Projectile"/> body: moved and swept by the engine, velocity kept here.</summary>
    internal bool projectile;
    internal Vector2 velocity;
    internal int projectileIndex = -1;
    /// <summary>Null for a chunk body.</summary>
    internal Rigidbody2D? rigidbody; // set anew when a projectile's handle is reused
    /// <summary>The rigid body's transform; null for a chunk body (it never moves).</summary>
    internal Transform? transform;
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
        if (projectile) return velocity;
        var v = body.LinearVelocity;
        return new Vector2(v.X, v.Y) * PhysicsWorld.UnitsPerMeter;
    }

    public void SetVelocity(Vector2 v)
    {
        if (removed) return;
        if (projectile) { velocity = new Vector2(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f); return; }
        if (body.BodyType == ABodyType.Static) return;
        body.LinearVelocity = PhysicsWorld.ToPhys(v);
    }

    public void AddForce(Vector2 force)
    {
        // A projectile, like a kinematic body, goes by its velocity alone.
        if (removed || projectile || body.BodyType != ABodyType.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        body.ApplyForce(PhysicsWorld.ToPhys(force));
    }

    public void TransformChanged(Transform t) => world.BodyTransformChanged(this);
}
