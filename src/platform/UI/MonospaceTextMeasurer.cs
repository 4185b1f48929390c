using System.Numerics;

namespace Roomfire.Platform.UI;

/// <summary>
/// Text sizes without a renderer (headless runs, tests), from the bundled monospace font's proportions: every
/// character advances the same whole number of pixels, lines are one font size apart, the last line as tall as
/// its glyphs. Within a pixel or two of what the window measures for the default font, so layouts agree.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    /// <summary>Advance of one character over the font size (the bundled DejaVu Sans Mono Bold).</summary>
    public const float Advance = 0.5172f;
    /// <summary>Height of one line of glyphs over the font size.</summary>
    public const float LineHeight = 0.815f;

    public static readonly MonospaceTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize, FontAsset? font)
    {
        float size = UiSizes.FontSize(fontSize);
        if (string.IsNullOrEmpty(text) || size <= 0f) return Vector2.Zero;
        int lines = 1, longest = 0, run = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; longest = Math.Max(longest, run); run = 0; }
            else if (c != '\r' && !char.IsLowSurrogate(c)) run++;
        }
        longest = Math.Max(longest, run);
        return new Vector2(longest * MathF.Round(Advance * size), (lines - 1) * size + MathF.Round(LineHeight * size + 1f));
    }
}
