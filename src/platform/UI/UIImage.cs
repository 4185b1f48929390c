using System.Numerics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Platform.UI;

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
