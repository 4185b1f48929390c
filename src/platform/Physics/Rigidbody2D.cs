using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Physics;

/// <summary>A 2D rigid body on its object; colliders on this object and on children without a body of their own belong to it.</summary>
public sealed class Rigidbody2D : Component
{
    public BodyType bodyType = BodyType.Dynamic;
    /// <summary>No rotation from contacts (characters).</summary>
    public bool freezeRotation = true;
    public float mass = 1f;
    public float linearDamping;
    /// <summary>Aether's continuous pass for a fast dynamic body; bullets are better as <see cref="BodyType.Projectile"/>.</summary>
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
