using System.Numerics;

namespace Roomfire.Platform;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>A 2D rigid body on its object; colliders on this object and on children without a body of their own belong to it.</summary>
public sealed class Rigidbody2D : Component
{
    public BodyType bodyType = BodyType.Dynamic;
    /// <summary>No rotation from contacts (characters).</summary>
    public bool freezeRotation = true;
    public float mass = 1f;
    public float linearDamping;
    /// <summary>Fast movers (bullets) get the continuous pass.</summary>
    public bool isBullet;

    [NoCopy] internal Vector2 pendingVelocity;
    [NoCopy] internal PhysicsBodyHandle? handle;

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get => handle != null ? handle.GetVelocity() : pendingVelocity;
        set { pendingVelocity = value; handle?.SetVelocity(value); }
    }

    public Vector2 position => transform.Position.XY();

    /// <summary>Places the body (and its object) at a world point; the same as moving the transform.</summary>
    public void MovePosition(Vector2 p) => transform.Position = new Vector3(p.X, p.Y, transform.Position.Z);

    /// <summary>Pushes a dynamic body for this step: force in mass times world units per second squared.</summary>
    public void AddForce(Vector2 force) => handle?.AddForce(force);

    public override void OnEnable() => Engine.Current.Physics.BodyEnabled(this);
    public override void OnDisable() => Engine.Current.Physics.BodyDisabled(this);
    public override void OnDestroy() => Engine.Current.Physics.BodyRemoved(this);
}

/// <summary>Base of the 2D colliders: offset in the object's local units, trigger flag, enabled flag.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    public Vector2 offset;

    [NoCopy] internal PhysicsFixtureHandle? handle;
    [NoCopy] internal bool physicsQueued;

    // Only the engine's own shapes exist (the world builds fixtures from them).
    private protected Collider2D() { }

    /// <summary>The body this collider belongs to: the nearest up the parent chain, or null (static).</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.Parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody2D>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    public override void OnEnable() => Engine.Current.Physics.ColliderEnabled(this);
    public override void OnDisable() => Engine.Current.Physics.ColliderDisabled(this);
    public override void OnDestroy() => Engine.Current.Physics.ColliderRemoved(this);

    /// <summary>Call after changing the shape, offset or trigger flag of an enabled collider.</summary>
    public void Refresh() => Engine.Current.Physics.ColliderChanged(this);

    /// <summary>Whether this collider, as placed in the physics world, contains the world point.</summary>
    public bool OverlapPoint(Vector2 point) => handle != null && handle.Contains(point);
}

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units (scaled by the world scale).</summary>
    public Vector2 size = new(1, 1);
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
}

/// <summary>A solid contact as seen by one side: <see cref="collider"/> is the other side.</summary>
public sealed class Collision2D
{
    public required Collider2D collider { get; init; }
    public required Collider2D otherCollider { get; init; }
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    /// <summary>A contact point in world units (zero when the contact has none, as at exit).</summary>
    public Vector2 point { get => pointValue; init => pointValue = value; }
    [NoCopy] internal Vector2 pointValue;
}

/// <summary>The result of a ray cast; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D? collider { get; init; }
    public Vector2 point { get; init; }
    public Vector2 normal { get; init; }
    public float distance { get; init; }
    public float fraction { get; init; }
    public Transform? transform => collider?.transform;
    public static implicit operator bool(RaycastHit2D h) => h.collider != null;
}

/// <summary>Static view of the running engine's physics queries and settings.</summary>
public static class Physics2D
{
    /// <summary>Whether rays report colliders that contain their start point (global, like the well-known engines).</summary>
    public static bool queriesStartInColliders
    {
        get => Engine.Current.Physics.QueriesStartInColliders;
        set => Engine.Current.Physics.QueriesStartInColliders = value;
    }

    /// <summary>Whether rays and overlap queries report triggers (global; on by default).</summary>
    public static bool queriesHitTriggers
    {
        get => Engine.Current.Physics.QueriesHitTriggers;
        set => Engine.Current.Physics.QueriesHitTriggers = value;
    }

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1)
        => Engine.Current.Physics.Raycast(origin, direction, distance, layerMask);

    /// <summary>A collider on a masked layer that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1) => Engine.Current.Physics.OverlapPoint(point, layerMask);

    /// <summary>A collider on a masked layer that overlaps the circle (world units), or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1)
        => Engine.Current.Physics.OverlapCircle(center, radius, layerMask);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => Engine.Current.Physics.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>The layer meets only the layers in the mask; every other pair with it is ignored.</summary>
    public static void SetLayerCollisionMask(int layer, int layerMask) => Engine.Current.Physics.SetLayerCollisionMask(layer, layerMask);

    public static int GetLayerCollisionMask(int layer) => Engine.Current.Physics.GetLayerCollisionMask(layer);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Engine.Current.Physics.GetIgnoreLayerCollision(layer1, layer2);
}
