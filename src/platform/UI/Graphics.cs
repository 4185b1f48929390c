using System.Numerics;

namespace Roomfire.Platform;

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

/// <summary>A sprite (or a plain rectangle without one) stretched over the rectangle, tinted.</summary>
public sealed class UIImage : Graphic
{
    public Sprite? sprite;
    /// <summary>Fit the sprite inside the rectangle keeping its proportions, centred.</summary>
    public bool preserveAspect;

    public UIImage() { raycastTarget = true; }

    /// <summary>Sizes the rectangle to the sprite's pixels (one pixel per reference unit).</summary>
    public void SetNativeSize()
    {
        var rt = rectTransform;
        if (sprite == null || rt == null) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.Width, sprite.Height);
    }

    /// <summary>The part of the (pixel) rectangle the sprite covers.</summary>
    internal RectF Fit(RectF r)
    {
        if (!preserveAspect || sprite == null || r.width <= 0 || r.height <= 0) return r;
        float aspect = (float)sprite.Width / sprite.Height;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new RectF(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new RectF(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}

/// <summary>A text aligned in the rectangle. Font size in reference units; not a raycast target by default.</summary>
public sealed class UIText : Graphic
{
    public string text = "";
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Null draws with <see cref="FontAsset.Default"/>.</summary>
    public FontAsset? font;
}
