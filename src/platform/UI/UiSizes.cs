namespace Roomfire.Platform.UI;

internal static class UiSizes
{
    /// <summary>A usable font size: negative, NaN and infinite sizes draw nothing (0).</summary>
    public static float FontSize(float size) => float.IsFinite(size) && size > 0f ? size : 0f;
}
