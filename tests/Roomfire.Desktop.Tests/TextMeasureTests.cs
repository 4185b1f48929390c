using Roomfire.Desktop.Rendering;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Desktop.Tests;

/// <summary>Headless layouts measure texts with the monospace estimate; it must agree with the window's glyphs.</summary>
public class TextMeasureTests
{
    private static FontAsset? Font()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "../../../../../assets/fonts/DejaVuSansMono-Bold.ttf");
        return File.Exists(path) ? new FontAsset("DejaVuSansMono-Bold", File.ReadAllBytes(path)) : null;
    }

    [SkippableTheory]
    [InlineData("Start", 16f)]
    [InlineData("WASD / arrows or drag: move", 14f)]
    [InlineData("Level 12 - very_beginner", 32f)]
    [InlineData("two\nlines", 20f)]
    [InlineData("a\nb\nc", 100f)]
    public void The_headless_estimate_matches_the_glyphs(string text, float size)
    {
        var font = Font();
        Skip.If(font == null, "the bundled font is not found from the test folder");
        var real = FontStashTextMeasurer.Instance.Measure(text, size, font);
        var guess = MonospaceTextMeasurer.Instance.Measure(text, size, font);
        Assert.InRange(guess.X - real.X, -2f, 2f);
        // Heights follow the glyphs drawn (descenders reach lower): a quarter of the size either way.
        Assert.InRange(guess.Y - real.Y, -0.25f * size, 0.25f * size);
    }
}

