using Roomfire.Platform.Core;

namespace Roomfire.Platform.UI;

/// <summary>
/// Something the interface draws over its object's rectangle (the parent's rectangle when the object has no
/// <see cref="RectTransform"/>). Raycast targets take pointer presses; whatever is drawn later is on top.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Tint, alpha included.</summary>
    public Color color = Color.White;
    public bool raycastTarget;

    /// <summary>Extra tint a button lays over the colour (normal / pressed / disabled); white by default.</summary>
    [NoCopy] internal Color stateTint = Color.White;

    /// <summary>The colour drawn: <see cref="color"/> times the button state tint.</summary>
    public Color DrawColor => color * stateTint;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The root canvas above this graphic, or null.</summary>
    public Canvas? canvas => Canvas.RootOf(gameObject);
}
