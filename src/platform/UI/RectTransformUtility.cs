using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Platform.UI;

/// <summary>Conversions between view pixels and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point (view pixels, origin bottom-left, y up) in <paramref name="rect"/>'s local coordinates:
    /// measured from its pivot, in its reference units, y up. False (and zero) when the rectangle has no size or
    /// lies under no canvas. <paramref name="cam"/> is the press event's camera; overlay canvases ignore it.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!rect.IsAlive() || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return false;
        var canvas = rect.canvas;
        if (canvas == null) return false;
        var r = rect.GetCanvasRect();
        if (r.width <= 0f || r.height <= 0f) return false;
        var p = screenPoint / canvas.ScaleFactor;
        localPoint = p - (r.min + r.size * rect.pivot);
        return true;
    }

    /// <summary>True when the screen point (bottom-left origin) lies inside the rectangle, edges included.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (!rect.IsAlive()) return false;
        var canvas = rect.canvas;
        if (canvas == null) return false;
        return rect.GetCanvasRect().Contains(screenPoint / canvas.ScaleFactor);
    }
}
