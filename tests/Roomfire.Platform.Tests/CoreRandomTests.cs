/*
 * Checks the random source with fixed seeds, so each run sees the same numbers: whole and float
 * ranges, exact interval ends, and repeatable sequences. Most tests draw from a RandomSource of
 * their own; the last goes through the static Rng and the engine behind it.
 */
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>The shared generator: range ends, seeding.</summary>
public class CoreRandomTests
{
    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 0)]
    [InlineData(10, 11)]
    public void IntRangeExcludesMaxAndReachesEveryOtherValue(int min, int max)
    {
        var r = new RandomSource(5);
        var seen = new HashSet<int>();
        // At most four values are possible in the widest row, so 5000 draws leave practically no
        // chance of missing one.
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// A range without values returns its first argument, even when that is the larger: (7, 2)
    /// gives 7.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 2)]
    public void EmptyIntRangeGivesMin(int min, int max) => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void ValueAndFloatRangeStayInsideBothEnds()
    {
        var r = new RandomSource(9);
        for (int i = 0; i < 20000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(0.1f, 0.7f), 0.1f, 0.7f);
            Assert.InRange(r.Range(3f, -2f), -2f, 3f);
        }
    }

    // Value is k / 2^24 for a whole k in [0, 2^24], so 0 and 1 both come out exactly; the range arithmetic
    // must then land exactly on the ends, and never past them through rounding.
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-7.3f, 1e-3f)]
    [InlineData(1e7f, 1e7f + 3f)]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(4f, -4f)]
    [InlineData(2f, 2f)]
    public void FloatRangeEndsAreExact(float min, float max)
    {
        Assert.Equal(min, RandomSource.RangeAt(min, max, 0f));
        Assert.Equal(max, RandomSource.RangeAt(min, max, 1f));
        // The row (4, -4) runs downwards, so the limits are sorted before the comparison.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int k = 1; k < 64; k++)
        {
            float v = RandomSource.RangeAt(min, max, 1f - k / (float)(1 << 24));
            Assert.True(v >= lo && v <= hi, $"{v} outside [{lo}, {hi}]");
            // Guards the row from -3e38 to 3e38, whose width of 6e38 doesn't fit in a float.
            Assert.True(float.IsFinite(v));
        }
        Assert.Equal(1f, (1 << 24) / (float)(1 << 24)); // the top draw is exactly one
    }

    [Fact]
    public void SameSeedSameSequence_SeedRestarts()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // Stored as an array because the generator moves on with each draw; the sequence has to be
        // taken once and kept for the comparisons.
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0f, 100f)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0f, 100f)));
        a.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0f, 100f)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new RandomSource(43).Range(0f, 100f)));
    }

    [Fact]
    public void RngUsesTheEngineOfThisThread()
    {
        var e = new Engine(3) { HookErrors = HookErrorPolicy.Throw };
        int x = Rng.Range(0, 1000);
        // Rewinds the engine's generator to the seed it was built with, so the next draw through
        // Rng must repeat x.
        e.Random.Seed(3);
        Assert.Equal(x, Rng.Range(0, 1000));
    }
}
