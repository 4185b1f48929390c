using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roomfire.Platform.Physics;

// Rays and overlap queries (they build pending colliders first, so a collider added this frame is found).
public sealed partial class PhysicsWorld
{
    /// <summary>Longest ray in world units ("infinite" rays are cut here).</summary>
    public const float MaxRayDistance = 100_000f;

    // Query state read by the cached delegates (no closures per call).
    private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate rayCallback;
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate pointCallback;
    private int queryMask;
    private AVec queryPoint, rayPoint, rayNormal;
    private float rayFraction;
    private PhysicsFixtureHandle? queryHit;
    private readonly CircleShape probeCircle = new(1f, 0f);
    private ATransform probeTransform;

    /// <summary>Whether rays report the collider that contains their start point (at distance 0).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Whether rays and overlap queries report triggers (zones, spawn points, sensors). On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// The nearest collider (triggers included) along the ray within <paramref name="distance"/> world units, on a
    /// layer in <paramref name="layerMask"/>. The direction need not be normalised. With
    /// <see cref="QueriesStartInColliders"/> a collider containing the origin is hit at distance 0.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return default;
        var dir = direction / len;
        if (!(distance > 0f)) distance = 0f;
        if (distance > MaxRayDistance) distance = MaxRayDistance;
        BuildPending();
        var p1 = ToPhys(origin);
        if (QueriesStartInColliders)
        {
            var inside = FirstContaining(p1, layerMask);
            if (inside != null)
                return new RaycastHit2D { collider = inside.collider, point = origin, normal = -dir, distance = 0f, fraction = 0f };
        }
        if (distance <= 0f) return default;
        queryMask = layerMask;
        // Aether walks its tree in no particular order, clipping the ray only at each hit it reports: a long ray
        // visits every node along its whole length first. Cast near to far in pieces (each twice the last); the
        // first piece with a hit holds the nearest one. Pieces overlap a little so a surface on a seam is not missed.
        float start = 0f, piece = RayPiece;
        while (true)
        {
            float end = distance - start > piece * 1.5f ? start + piece : distance;
            queryHit = null;
            rayFraction = 1f;
            world.RayCast(rayCallback, start > 0f ? ToPhys(origin + dir * start) : p1, ToPhys(origin + dir * end));
            var hit = queryHit;
            queryHit = null;
            if (hit != null)
            {
                float d = start + rayFraction * (end - start);
                return new RaycastHit2D
                {
                    collider = hit.collider, point = FromPhys(rayPoint), normal = new Vector2(rayNormal.X, rayNormal.Y),
                    distance = d, fraction = d / distance,
                };
            }
            if (end >= distance) return default;
            start = end - RayPieceOverlap;
            piece *= 2f;
        }
    }

    /// <summary>First piece of a long ray, world units (a chunk of the map).</summary>
    private const float RayPiece = ChunkTiles * UnitsPerMeter;
    private const float RayPieceOverlap = 1f;

    // Reports come in tree order: keep the nearest and clip the ray to it.
    private float RayReport(AFixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not PhysicsFixtureHandle h || !Queried(h)) return -1f;
        // A ray from inside reports nothing for that fixture; one that starts on its surface is treated alike.
        if (fraction <= 0f && !QueriesStartInColliders) return -1f;
        queryHit = h;
        rayPoint = point;
        rayNormal = normal;
        rayFraction = fraction;
        return fraction;
    }

    /// <summary>Whether a query with the current mask sees this fixture (its layer, triggers only when asked).</summary>
    private bool Queried(PhysicsFixtureHandle h)
        => (queryMask & (1 << h.layer)) != 0 && (QueriesHitTriggers || !h.trigger) && h.allIndex >= 0;

    /// <summary>The collider on a masked layer that contains the point (lowest creation id when several), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return null;
        BuildPending();
        return FirstContaining(ToPhys(point), layerMask)?.collider;
    }

    /// <summary>A collider on a masked layer that overlaps the circle (lowest creation id when several), or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(radius)) return null;
        BuildPending();
        radius = MathF.Max(MathF.Abs(radius), MinShapeSize * 0.5f) * InvUnits;
        probeCircle.Radius = radius;
        var c = ToPhys(center);
        probeTransform = new ATransform(c, 0f);
        queryPoint = c;
        queryMask = layerMask;
        queryHit = null;
        var aabb = new AABB(new AVec(c.X - radius, c.Y - radius), new AVec(c.X + radius, c.Y + radius));
        world.QueryAABB(CircleReport, ref aabb);
        var hit = queryHit;
        queryHit = null;
        return hit?.collider;
    }

    private bool CircleReport(AFixture fixture)
    {
        if (fixture.Tag is not PhysicsFixtureHandle h || !Queried(h)) return true;
        if (queryHit != null && queryHit.id < h.id) return true;
        fixture.Body.GetTransform(out ATransform xf);
        if (ShapeOverlap.Test(probeCircle, probeTransform, fixture.Shape, xf)) queryHit = h;
        return true;
    }

    private PhysicsFixtureHandle? FirstContaining(AVec p, int layerMask)
    {
        queryPoint = p;
        queryMask = layerMask;
        queryHit = null;
        const float e = 1e-4f;
        var aabb = new AABB(new AVec(p.X - e, p.Y - e), new AVec(p.X + e, p.Y + e));
        world.QueryAABB(pointCallback, ref aabb);
        var hit = queryHit;
        queryHit = null;
        return hit;
    }

    private bool PointReport(AFixture fixture)
    {
        if (fixture.Tag is not PhysicsFixtureHandle h || !Queried(h)) return true;
        if (queryHit != null && queryHit.id < h.id) return true;
        if (fixture.TestPoint(ref queryPoint)) queryHit = h;
        return true;
    }
}
