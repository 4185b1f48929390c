/*
 * Checks the static GUI.MeasureText against exact sizes, first with the measurer a new test engine
 * starts with, then with one that throws.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Platform.Tests;

public class UiTextMeasureTests
{
    private sealed class Broken : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, FontAsset? font) => throw new InvalidOperationException("glyphs lost");
    }

    /// <summary>
    /// For "ab\nlonger" at 20, the advance rounds 10.34 to 10, so the six-character line gives
    /// width 60; height 37 is one 20 step plus 17 for the last line.
    /// </summary>
    [Theory]
    // text, size -> width, height (whole-pixel advance of round(0.5172 x size) per character; lines one size apart)
    [InlineData("", 16f, 0f, 0f)]
    [InlineData("Start", 16f, 40f, 14f)]
    [InlineData("ab\nlonger", 20f, 60f, 37f)]
    [InlineData("x", 0f, 0f, 0f)]
    [InlineData("x", float.NaN, 0f, 0f)]
    public void Headless_texts_are_measured_as_the_bundled_monospace_font(string text, float size, float w, float h)
    {
        TestEngine.Create();
        Assert.Equal(new Vector2(w, h), GUI.MeasureText(text, size));
    }

    [Fact]
    public void A_failing_measurer_falls_back_to_the_estimate_with_a_message()
    {
        var e = TestEngine.Create();
        // Reaches the static call below through the engine just created, so creation must come
        // first.
        e.Ui.TextMeasurer = new Broken();
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
            Assert.Equal(new Vector2(40f, 14f), GUI.MeasureText("Start", 16f));
        Assert.Contains(lines, l => l.Contains("glyphs lost"));
    }
}
