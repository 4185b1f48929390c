using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Roomfire.Platform.Physics;

/// <summary>
/// Whether two of the engine's shapes (convex polygons and circles) overlap, skins included as Aether counts
/// them, without allocating (Aether's own test allocates on every call). Separating axes for polygons; at a
/// polygon's corner a circle is measured to the corner point.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(Shape a, in ATransform xa, Shape b, in ATransform xb)
    {
        if (a is CircleShape ca)
        {
            var pa = Apply(xa, ca.Position);
            if (b is CircleShape cb) return CircleCircle(pa, ca.Radius, Apply(xb, cb.Position), cb.Radius);
            return PolygonCircle((PolygonShape)b, xb, pa, ca.Radius);
        }
        var polyA = (PolygonShape)a;
        if (b is CircleShape c) return PolygonCircle(polyA, xa, Apply(xb, c.Position), c.Radius);
        var polyB = (PolygonShape)b;
        float r = polyA.Radius + polyB.Radius;
        return !Separates(polyA, xa, polyB, xb, r) && !Separates(polyB, xb, polyA, xa, r);
    }

    private static AVec Apply(in ATransform x, AVec v) => new(x.q.R * v.X - x.q.i * v.Y + x.p.X, x.q.i * v.X + x.q.R * v.Y + x.p.Y);

    private static AVec Rotate(in ATransform x, AVec v) => new(x.q.R * v.X - x.q.i * v.Y, x.q.i * v.X + x.q.R * v.Y);

    /// <summary>Into the frame of <paramref name="x"/>.</summary>
    private static AVec Local(in ATransform x, AVec w)
    {
        float dx = w.X - x.p.X, dy = w.Y - x.p.Y;
        return new AVec(x.q.R * dx + x.q.i * dy, -x.q.i * dx + x.q.R * dy);
    }

    private static bool CircleCircle(AVec a, float ra, AVec b, float rb)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, r = ra + rb;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>True when an edge normal of <paramref name="a"/> separates every vertex of <paramref name="b"/> by more than r.</summary>
    private static bool Separates(PolygonShape a, in ATransform xa, PolygonShape b, in ATransform xb, float r)
    {
        var va = a.Vertices; var na = a.Normals; var vb = b.Vertices;
        for (int i = 0; i < va.Count; i++)
        {
            var n = Rotate(xa, na[i]);
            var p = Apply(xa, va[i]);
            float min = float.MaxValue;
            for (int j = 0; j < vb.Count; j++)
            {
                var q = Apply(xb, vb[j]);
                float d = n.X * (q.X - p.X) + n.Y * (q.Y - p.Y);
                if (d < min) min = d;
            }
            if (min > r) return true;
        }
        return false;
    }

    internal static bool PolygonCircle(PolygonShape poly, in ATransform xp, AVec centre, float radius)
    {
        var c = Local(xp, centre);
        float r = radius + poly.Radius;
        var v = poly.Vertices; var n = poly.Normals;
        int best = 0;
        float sep = float.MinValue;
        for (int i = 0; i < v.Count; i++)
        {
            float s = n[i].X * (c.X - v[i].X) + n[i].Y * (c.Y - v[i].Y);
            if (s > r) return false;
            if (s > sep) { sep = s; best = i; }
        }
        if (sep <= 0f) return true; // the centre is inside
        // Nearest point of the best edge: inside its span the separation stands, past an end the corner counts.
        var v1 = v[best]; var v2 = v[best + 1 < v.Count ? best + 1 : 0];
        float ex = v2.X - v1.X, ey = v2.Y - v1.Y;
        float t = ((c.X - v1.X) * ex + (c.Y - v1.Y) * ey) / MathF.Max(ex * ex + ey * ey, 1e-12f);
        if (t <= 0f) return CircleCircle(c, r, v1, 0f);
        if (t >= 1f) return CircleCircle(c, r, v2, 0f);
        return true;
    }
}
