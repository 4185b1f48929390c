/*
 * Compares ShapeOverlap.Test with Aether's Collision.TestOverlap on seeded random pairs of shapes.
 * The comparison is one-sided: an overlap that Aether sees must be seen by the engine too, while
 * the reverse may fail in a few corner cases.
 */
using Roomfire.Platform.Physics;
using Xunit;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Roomfire.Platform.Tests;

/// <summary>The engine's own overlap test against Aether's, on random boxes and circles near each other.</summary>
public class PhysicsShapeOverlapTests
{
    /// <summary>
    /// Circle radii and half sides of boxes run from 0.05 to 1.05, so no shape is degenerate, and
    /// centres lie off the origin so that the rotation of the transform matters too.
    /// </summary>
    private static Shape RandomShape(Random rng, bool circle)
    {
        if (circle) return new CircleShape(0.05f + (float)rng.NextDouble(), 0f) { Position = new AVec((float)rng.NextDouble() - 0.5f, 0f) };
        var verts = PolygonTools.CreateRectangle(0.05f + (float)rng.NextDouble(), 0.05f + (float)rng.NextDouble(),
            new AVec((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f), (float)(rng.NextDouble() * Math.PI));
        return new PolygonShape(verts, 0f);
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(false, true, 2)]
    [InlineData(true, false, 3)]
    [InlineData(true, true, 4)]
    public void Agrees_with_Aether_but_for_the_skin_at_corners(bool circleA, bool circleB, int seed)
    {
        // A fixed seed repeats the same pairs on each run, so the case number in a failure message
        // can be found again.
        var rng = new Random(seed);
        int both = 0, neither = 0, onlyOurs = 0;
        for (int i = 0; i < 4000; i++)
        {
            var a = RandomShape(rng, circleA);
            var b = RandomShape(rng, circleB);
            var xa = new ATransform(new AVec((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2), (float)(rng.NextDouble() * 6.3));
            var xb = new ATransform(new AVec((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2), (float)(rng.NextDouble() * 6.3));
            bool aether = Collision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
            bool ours = ShapeOverlap.Test(a, xa, b, xb);
            Assert.False(aether && !ours, $"case {i}: Aether sees an overlap that the engine misses");
            if (aether) both++; else if (ours) onlyOurs++; else neither++;
        }
        // Without enough pairs of both sorts, a test that gave one constant answer could slip
        // through.
        Assert.True(both > 300 && neither > 300, $"{both} overlapping, {neither} apart");
        // Square corners within the skin (0.02 units) count where Aether rounds them off.
        Assert.True(onlyOurs <= 8, $"{onlyOurs} cases seen only by the engine");
    }
}
