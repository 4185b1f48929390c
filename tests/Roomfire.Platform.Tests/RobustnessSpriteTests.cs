/*
 * Checks that the Sprite constructor refuses unusable pixel data by name, but replaces an unusable
 * scale with 1.
 */
using System.Numerics;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

public class RobustnessSpriteTests
{
    [Fact]
    public void Missing_pixels_or_a_size_that_overflows_are_refused_with_the_sprites_name()
    {
        Assert.Contains("\"ghost\"", Assert.Throws<ArgumentNullException>(() => new Sprite("ghost", 2, 2, null!)).Message);
        // 65536 * 65536 is 2^32, which wraps to 0 in an int and would then match the empty array's
        // length.
        var ex = Assert.Throws<ArgumentException>(() => new Sprite("huge", 65536, 65536, Array.Empty<uint>()));
        Assert.Contains("\"huge\"", ex.Message);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-2f)]
    public void A_broken_pixels_per_unit_becomes_one(float ppu)
    {
        var s = new Sprite("s", 4, 2, new uint[8], pixelsPerUnit: ppu);
        Assert.Equal(1f, s.PixelsPerUnit);
        // At one pixel per unit the size in units equals the size in pixels.
        Assert.Equal(new Vector2(4, 2), s.Size);
    }
}
