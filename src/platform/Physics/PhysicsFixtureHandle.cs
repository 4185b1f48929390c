using Roomfire.Platform.Core;

using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Transform = Roomfire.Platform.Core.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Roomfire.Platform.Physics;

/// <summary>One collider's Aether fixture. The id keys overlap pairs and survives shape rebuilds.</summary>
internal sealed class PhysicsFixtureHandle : ITransformListener
{
    // Set anew when a projectile collider's handle is reused (the id is always a new one).
    internal int id;
    internal Collider2D collider;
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
    // The projectiles' cell index (Projectiles): the cells this fixture is filed in, and whether it waits for a refile.
    internal bool sweepFiled, sweepWide, sweepDirty;
    internal int sweepX0, sweepY0, sweepX1, sweepY1, sweepStamp;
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
        if (owner.projectile) return owner.world.ProjectileContains(this, worldPoint);
        var p = PhysicsWorld.ToPhys(worldPoint);
        return fixture.TestPoint(ref p);
    }

    public void TransformChanged(Transform t) => owner.world.ColliderTransformChanged(this);
}
