/*
 * Each colour channel is scaled by alpha on upload: in 0x80FF0040 the alpha 0x80 stays, 0xFF
 * becomes 0x80 and 0x40 becomes 0x20.
 */
using Roomfire.Desktop.Rendering;
using Xunit;

namespace Roomfire.Desktop.Tests;

public class TextureTests
{
    [Theory]
    [InlineData(0xFF102030u, 0xFF102030u)]   // opaque unchanged
    [InlineData(0x00FFFFFFu, 0x00000000u)]   // invisible is black
    [InlineData(0x80FFFFFFu, 0x80808080u)]
    [InlineData(0x80FF0040u, 0x80800020u)]
    public void Texture_upload_premultiplies_alpha(uint straight, uint premultiplied)
    {
        Assert.Equal(premultiplied, TextureCache.Premultiply(straight));
    }
}
