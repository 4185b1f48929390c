/*
 * Holds a circle collider's radius; call Refresh after changing it while enabled.
 */
namespace Roomfire.Platform.Physics;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
}
