/*
 * Checks that SkylinePacker places rectangles inside its page, without overlap, and keeps UsedArea
 * equal to what it accepted. Fill offers sizes in order and keeps only the accepted ones, and
 * AssertInsideAndApart then compares every pair of them. The remaining tests pin down refusals and
 * the exact positions chosen beside a tall rectangle.
 */
using Roomfire.Desktop.Rendering;
using Xunit;

namespace Roomfire.Desktop.Tests;

public class SkylinePackerTests
{
    private static List<(int x, int y, int w, int h)> Fill(SkylinePacker p, IEnumerable<(int w, int h)> sizes)
    {
        var placed = new List<(int, int, int, int)>();
        foreach (var (w, h) in sizes)
            if (p.TryPack(w, h, out int x, out int y)) placed.Add((x, y, w, h));
        return placed;
    }

    private static void AssertInsideAndApart(SkylinePacker p, List<(int x, int y, int w, int h)> placed)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            Assert.True(a.x >= 0 && a.y >= 0 && a.x + a.w <= p.Width && a.y + a.h <= p.Height, $"{a} leaves the page");
            for (int j = i + 1; j < placed.Count; j++)
            {
                var b = placed[j];
                // Shared edges are allowed: a rectangle at x 0, 8 wide, is apart from one starting
                // at x 8.
                bool apart = a.x + a.w <= b.x || b.x + b.w <= a.x || a.y + a.h <= b.y || b.y + b.h <= a.y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
    }

    [Fact]
    public void Sprites_of_mixed_sizes_fill_most_of_a_page_without_overlapping()
    {
        var rng = new Random(5);
        // The seed keeps the mix repeatable. Sides average 31, so 2000 sprites cover about seven
        // times the page and many must be refused.
        var sizes = Enumerable.Range(0, 2000).Select(_ => (rng.Next(3, 60), rng.Next(3, 60))).ToList();
        var p = new SkylinePacker(512, 512);
        var placed = Fill(p, sizes);
        AssertInsideAndApart(p, placed);
        // Rows of the tallest sprite reach about 60% with such a mix.
        Assert.True(p.UsedArea > 0.85 * 512 * 512, $"only {p.UsedArea / (512.0 * 512):P0} of the page used");
        Assert.Equal(placed.Sum(r => (long)r.w * r.h), p.UsedArea);
    }

    /// <summary>
    /// An empty side, a negative side, one too wide, one too tall. The 5 by 33 case would fit on
    /// its side, so it also shows that rectangles are not turned.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, -1)]
    [InlineData(65, 5)]
    [InlineData(5, 33)]
    public void A_rectangle_that_cannot_fit_is_refused(int w, int h)
    {
        var p = new SkylinePacker(64, 32);
        Assert.False(p.TryPack(w, h, out _, out _));
        Assert.Equal(0, p.UsedArea);
    }

    [Fact]
    public void A_full_page_refuses_and_keeps_what_it_holds()
    {
        var p = new SkylinePacker(32, 32);
        // Sixteen 8 by 8 squares are exactly 1024 pixels, so a single wasted one would fail the
        // count.
        var placed = Fill(p, Enumerable.Repeat((8, 8), 16));
        Assert.Equal(16, placed.Count);
        Assert.False(p.TryPack(1, 1, out _, out _));
        Assert.Equal(32 * 32, p.UsedArea);
        AssertInsideAndApart(p, placed);
    }

    [Fact]
    public void A_low_gap_beside_a_tall_sprite_is_used()
    {
        var p = new SkylinePacker(64, 64);
        Assert.True(p.TryPack(16, 60, out _, out _));
        // 48 is exactly the width left beside the tall sprite, 64 - 16.
        Assert.True(p.TryPack(48, 8, out int x, out int y));
        Assert.Equal((16, 0), (x, y));
        // The 48-wide run at 8 takes small ones before anything goes above the tall sprite.
        Assert.True(p.TryPack(20, 20, out x, out y));
        Assert.Equal((16, 8), (x, y));
    }
}
