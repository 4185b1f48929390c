using System.Numerics;

namespace Roomfire.Platform;

internal sealed class PhysicsBodyHandle
{
    public Vector2 GetVelocity() => default;
    public void SetVelocity(Vector2 v) { }
}

internal sealed class PhysicsFixtureHandle { }

/// <summary>
/// The engine's 2D physics, through Aether.Physics2D at <see cref="UnitsPerMeter"/> world units per physics unit.
/// Changes asked for inside physics callbacks are applied after the step.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>World units per physics unit: one tile.</summary>
    public const float UnitsPerMeter = 32f;

    private readonly Engine engine;
    private readonly bool[,] ignore = new bool[32, 32];

    internal PhysicsWorld(Engine engine) { this.engine = engine; }

    public bool QueriesStartInColliders { get; set; } = true;

    internal void Step(float dt) { }

    internal void BodyEnabled(Rigidbody2D rb) { }
    internal void BodyDisabled(Rigidbody2D rb) { }
    internal void BodyRemoved(Rigidbody2D rb) { }
    internal void ColliderEnabled(Collider2D c) { }
    internal void ColliderDisabled(Collider2D c) { }
    internal void ColliderRemoved(Collider2D c) { }
    internal void ColliderChanged(Collider2D c) { }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask) => default;

    public void IgnoreLayerCollision(int a, int b, bool value) { ignore[a, b] = value; ignore[b, a] = value; }
    public bool GetIgnoreLayerCollision(int a, int b) => ignore[a, b];
}
