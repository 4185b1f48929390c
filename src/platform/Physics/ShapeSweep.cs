using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Roomfire.Platform.Physics;

/// <summary>
/// When a circle moving along a segment first touches one of the engine's shapes (convex polygons and circles,
/// skins included as <see cref="ShapeOverlap"/> counts them): the segment against the shape grown by the circle's
/// radius, its sides pushed out and its corners rounded. Physics units; without allocating.
/// </summary>
internal static class ShapeSweep
{
    /// <summary>
    /// Whether the circle of radius <paramref name="r"/> moving from <paramref name="a"/> by <paramref name="d"/>
    /// touches the shape within the move; <paramref name="t"/> is the fraction of the move at first touch (0 when
    /// it touches at the start).
    /// </summary>
    public static bool Enter(Shape shape, in ATransform xf, AVec a, AVec d, float r, out float t)
    {
        if (shape is CircleShape c)
        {
            var centre = Apply(xf, c.Position);
            return RayCircle(a.X - centre.X, a.Y - centre.Y, d, c.Radius + r, out t);
        }
        var poly = (PolygonShape)shape;
        t = 0f;
        if (ShapeOverlap.PolygonCircle(poly, xf, a, r)) return true;
        var p = Local(xf, a);
        var dl = new AVec(xf.q.R * d.X + xf.q.i * d.Y, -xf.q.i * d.X + xf.q.R * d.Y);
        float grown = r + poly.Radius, best = float.MaxValue;
        var v = poly.Vertices; var n = poly.Normals;
        for (int i = 0; i < v.Count; i++)
        {
            var v1 = v[i];
            var v2 = v[i + 1 < v.Count ? i + 1 : 0];
            // The side pushed out by the grown radius, crossed from outside.
            float s0 = n[i].X * (p.X - v1.X) + n[i].Y * (p.Y - v1.Y), ds = n[i].X * dl.X + n[i].Y * dl.Y;
            if (s0 > grown && ds < 0f)
            {
                float ti = (s0 - grown) / -ds;
                if (ti <= 1f && ti < best)
                {
                    float qx = p.X + dl.X * ti - v1.X, qy = p.Y + dl.Y * ti - v1.Y;
                    float ex = v2.X - v1.X, ey = v2.Y - v1.Y;
                    float u = (qx * ex + qy * ey) / MathF.Max(ex * ex + ey * ey, 1e-12f);
                    if (u >= 0f && u <= 1f) best = ti;
                }
            }
            // The rounded corner.
            if (RayCircle(p.X - v1.X, p.Y - v1.Y, dl, grown, out float tc) && tc < best) best = tc;
        }
        if (best > 1f) return false;
        t = best;
        return true;
    }

    /// <summary>A point at offset (mx, my) from a circle's centre, moving by d: when it first lies within radius R.</summary>
    private static bool RayCircle(float mx, float my, AVec d, float radius, out float t)
    {
        t = 0f;
        float c = mx * mx + my * my - radius * radius;
        if (c <= 0f) return true;
        float b = mx * d.X + my * d.Y;
        if (b >= 0f) return false; // moving away
        float aa = d.X * d.X + d.Y * d.Y;
        float disc = b * b - aa * c;
        if (disc < 0f || aa < 1e-12f) return false;
        t = (-b - MathF.Sqrt(disc)) / aa;
        return t <= 1f;
    }

    private static AVec Apply(in ATransform x, AVec v) => new(x.q.R * v.X - x.q.i * v.Y + x.p.X, x.q.i * v.X + x.q.R * v.Y + x.p.Y);

    private static AVec Local(in ATransform x, AVec w)
    {
        float dx = w.X - x.p.X, dy = w.Y - x.p.Y;
        return new AVec(x.q.R * dx + x.q.i * dy, -x.q.i * dx + x.q.R * dy);
    }
}
