using System.Numerics;

namespace Roomfire.Platform.Physics;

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
