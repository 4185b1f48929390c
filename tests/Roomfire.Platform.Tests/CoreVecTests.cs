/*
 * Pins the edge behaviour of the vector helpers: how close counts as equal, how smoothing nears
 * its target and how a limited step lands on it. The smoothing tests feed position and velocity
 * from one call into the next, since the caller holds the velocity and passes it by reference.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Vector helpers with subtle edges.</summary>
public class CoreVecTests
{
    /// <summary>
    /// The difference is squared before it is compared: 0.9e-5 gives 8.1e-11 and passes, 1.1e-5
    /// gives 1.21e-10 and does not.
    /// </summary>
    [Theory]
    [InlineData(0.9e-5f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(0f, true)]
    public void ApproximatelyUsesSquaredTolerance(float d, bool equal)
    {
        Assert.Equal(equal, Vec.Approximately(new Vector3(1, 2, 3), new Vector3(1 + d, 2, 3)));
        Assert.Equal(equal, Vec.Approximately(new Vector2(5, 0), new Vector2(5, d)));
    }

    [Theory]
    [InlineData(0.3f, 0.02f)]
    [InlineData(0.05f, 0.02f)]
    [InlineData(1f, 1f / 60)]
    [InlineData(0.1f, 0.1f)]
    public void SmoothDampReachesWithoutOvershoot(float smoothTime, float dt)
    {
        var x = Vector3.Zero;
        var target = new Vector3(10, -5, 0);
        var v = Vector3.Zero;
        float prev = (target - x).Length();
        // The loop runs for about 20 smooth times plus ten steps, so 0.3 with steps of 0.02 gets
        // around 310 rounds to arrive.
        for (int i = 0; i < (int)(20 * smoothTime / dt) + 10; i++)
        {
            x = Vec.SmoothDamp(x, target, ref v, smoothTime, dt);
            float d = (target - x).Length();
            Assert.True(d <= prev + 1e-5f, $"step {i}: moved away ({prev} -> {d})");
            // The start is zero, so the remaining way points along target until it is passed; then
            // the dot product turns negative.
            Assert.True(Vector3.Dot(target - x, target) >= -1e-4f, "overshot");
            prev = d;
        }
        Assert.True(prev < 1e-2f, $"did not arrive: {prev}");
    }

    [Fact]
    public void SmoothDampClampsOvershootFromAFastStart()
    {
        var v = new Vector3(1000, 0, 0);
        var x = Vec.SmoothDamp(Vector3.Zero, new Vector3(1, 0, 0), ref v, 0.3f, 0.1f);
        // At 1000 units per second a step of 0.1 would fly far past a target 1 unit away. It has
        // to land exactly, and the velocity must be cleared or the next step would leave again.
        Assert.Equal(new Vector3(1, 0, 0), x);
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void SmoothDampMatchesTheCriticallyDampedCurve()
    {
        // x(t) = target + (c + (v0 + w c) t) e^(-w t), w = 2 / smoothTime, c = x0 - target.
        const float smooth = 0.5f, dt = 0.005f;
        float w = 2f / smooth;
        var x = new Vector3(4, 0, 0);
        var v = new Vector3(-2, 0, 0);
        float c = 4f, v0 = -2f;
        for (int i = 1; i <= 200; i++)
        {
            x = Vec.SmoothDamp(x, Vector3.Zero, ref v, smooth, dt);
            float t = i * dt;
            // With w = 4 the bracket is 4 + 14t, so after 200 steps, at t = 1, the curve stands at
            // 18e^-4, about 0.33.
            float exact = (c + (v0 + w * c) * t) * MathF.Exp(-w * t);
            Kit.Near(exact, x.X, 0.01f);
        }
        // dt = 0 changes nothing.
        var v2 = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), Vec.SmoothDamp(new Vector3(3, 0, 0), Vector3.Zero, ref v2, 0.3f, 0f));
        Assert.Equal(new Vector3(1, 0, 0), v2);
    }

    /// <summary>
    /// The step is a distance without a sign, so 10 towards 0 by 4 gives 6. With equal ends the
    /// vector forms have no direction to normalise and must still return the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 10f, 10f)]
    [InlineData(0f, 10f, 15f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsStepsAndLands(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, Vec.MoveTowards(from, to, step));
        Kit.Near(new Vector3(expected, 0, 0), Vec.MoveTowards(new Vector3(from, 0, 0), new Vector3(to, 0, 0), step));
        var v2 = Vec.MoveTowards(new Vector2(0, from), new Vector2(0, to), step);
        Kit.Near(expected, v2.Y, 1e-5f);
    }

    [Fact]
    public void MoveTowardsDiagonalKeepsDirection()
    {
        var r = Vec.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 2.5f);
        // The way is 5 long (3-4-5 triangle), so a step of 2.5 covers half of each axis.
        Kit.Near(new Vector3(1.5f, 2f, 0), r, 1e-5f);
    }
}
