namespace Roomfire.Platform.UI;

/// <summary>A text aligned in the rectangle. Font size in reference units; not a raycast target by default.</summary>
public sealed class UIText : Graphic
{
    public string text = "";
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Null draws with <see cref="FontAsset.Default"/>.</summary>
    public FontAsset? font;
}
