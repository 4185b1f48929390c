using System.Numerics;
using Roomfire.Platform.UI;

namespace Roomfire.Desktop.Rendering;

/// <summary>Text sizes from the glyphs the window draws with (FontStashSharp), at the whole pixel size it draws.</summary>
public sealed class FontStashTextMeasurer : ITextMeasurer
{
    public static readonly FontStashTextMeasurer Instance = new();

    private FontStashTextMeasurer() { }

    public Vector2 Measure(string text, float fontSize, FontAsset? font)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize >= 1f)) return Vector2.Zero;
        var fonts = SpriteBatchRenderer.FontsOf(font ?? FontAsset.Default);
        if (fonts == null) return MonospaceTextMeasurer.Instance.Measure(text, fontSize, font);
        var size = fonts.GetFont(MathF.Round(MathF.Min(fontSize, 512f))).MeasureString(text);
        return new Vector2(size.X, size.Y);
    }
}
