using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Platform.UI;

/// <summary>Immediate-mode drawing for the GUI pass (OnGUI). Calls outside the pass are ignored.</summary>
public static class GUI
{
    [ThreadStatic] private static List<UiDrawItem>? collector;

    internal static void Begin(List<UiDrawItem> items) => collector = items;
    internal static void End() => collector = null;

    /// <summary>True while a GUI pass runs on this thread.</summary>
    public static bool InGuiPass => collector != null;

    /// <summary>A text in <paramref name="rect"/> (view pixels, origin top-left); font size in pixels.</summary>
    public static void Label(RectF rect, string text, float fontSize = 16f, Color? color = null, TextAnchor alignment = TextAnchor.UpperLeft, FontAsset? font = null)
    {
        if (collector == null || string.IsNullOrEmpty(text)) return;
        collector.Add(new UiDrawItem(UiDrawKind.Text, rect, color ?? Color.White, null, text, UiSizes.FontSize(fontSize), alignment, font ?? FontAsset.Default));
    }

    /// <summary>The size in view pixels <paramref name="text"/> takes when drawn (works outside the GUI pass and headless).</summary>
    public static Vector2 MeasureText(string text, float fontSize = 16f, FontAsset? font = null)
    {
        var measurer = Engine.HasCurrent ? Engine.Current.Ui.TextMeasurer : MonospaceTextMeasurer.Instance;
        try { return measurer.Measure(text ?? "", fontSize, font ?? FontAsset.Default); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"measuring a text failed, the monospace estimate is used: {ex.Message}");
            return MonospaceTextMeasurer.Instance.Measure(text ?? "", fontSize, font);
        }
    }

    /// <summary>A sprite (a plain rectangle when null) stretched over <paramref name="rect"/> (view pixels, origin top-left).</summary>
    public static void DrawTexture(RectF rect, Sprite? sprite, Color? color = null)
    {
        if (collector == null) return;
        collector.Add(new UiDrawItem(UiDrawKind.Image, rect, color ?? Color.White, sprite));
    }
}
