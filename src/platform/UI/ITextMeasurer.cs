using System.Numerics;

namespace Roomfire.Platform.UI;

/// <summary>The size a text takes when drawn: the window's glyphs, or <see cref="MonospaceTextMeasurer"/> headless.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in view pixels of <paramref name="text"/> at <paramref name="fontSize"/> pixels (null font: the default).</summary>
    Vector2 Measure(string text, float fontSize, FontAsset? font);
}
