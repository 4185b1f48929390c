using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Physics;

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
