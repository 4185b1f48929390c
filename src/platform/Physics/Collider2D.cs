using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Physics;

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
