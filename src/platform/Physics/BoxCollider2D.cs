using System.Numerics;

namespace Roomfire.Platform.Physics;

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units (scaled by the world scale).</summary>
    public Vector2 size = new(1, 1);
}
