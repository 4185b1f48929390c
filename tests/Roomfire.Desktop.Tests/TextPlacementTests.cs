using Roomfire.Desktop.Rendering;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Desktop.Tests;

/// <summary>Button labels side by side share one baseline, whatever letters they hold.</summary>
public class TextPlacementTests
{
    private static FontAsset? Font()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "../../../../../assets/fonts/DejaVuSansMono-Bold.ttf");
        return File.Exists(path) ? new FontAsset("DejaVuSansMono-Bold", File.ReadAllBytes(path)) : null;
    }

    [SkippableTheory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_descender_does_not_lift_a_label(float anchorY)
    {
        var font = Font();
        Skip.If(font == null, "the bundled font is not found from the test folder");
        var glyphs = SpriteBatchRenderer.FontsOf(font)!.GetFont(20);
        // The ink of these ends at different heights ("easy" and "yes" reach below the line, "normal" and "no" do not).
        Assert.NotEqual(glyphs.MeasureString("easy").Y, glyphs.MeasureString("normal").Y);
        var rect = new RectF(0, 0, 120, 44);
        var tops = new[] { "easy", "normal", "yes", "no" }.Select(t => SpriteBatchRenderer.TextTop(rect, anchorY, t, glyphs.LineHeight)).Distinct();
        Assert.Single(tops);
        // Two lines take two line heights: the pair sits one line higher than a single line when centred.
        float one = SpriteBatchRenderer.TextTop(rect, anchorY, "no", glyphs.LineHeight);
        float two = SpriteBatchRenderer.TextTop(rect, anchorY, "no\nno", glyphs.LineHeight);
        Assert.Equal(MathF.Round(anchorY * glyphs.LineHeight), one - two, 0.5f);
    }
}
