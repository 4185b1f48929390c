using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.UI;

/// <summary>
/// Placement of an interface object inside its parent rectangle, in canvas reference units (y up):
/// the anchors are fractions of the parent, the anchored position moves the pivot from the anchor point, and
/// the size delta is added to the span between the anchors (so with equal anchors it is the size).
/// The parent is the nearest ancestor with a <see cref="RectTransform"/>, or the canvas. The object's own
/// <see cref="Transform"/> plays no part in the layout.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);

    // Layout cache: valid while the parent rectangle and our own values are unchanged.
    [NoCopy] private int version = 1;
    [NoCopy] private int cachedVersion;
    [NoCopy] private Rect cachedParent, cachedRect;

    public Vector2 anchorMin { get => anchorMinValue; set { anchorMinValue = Finite(value, anchorMinValue); version++; } }
    public Vector2 anchorMax { get => anchorMaxValue; set { anchorMaxValue = Finite(value, anchorMaxValue); version++; } }
    public Vector2 pivot { get => pivotValue; set { pivotValue = Finite(value, pivotValue); version++; } }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set { anchoredPositionValue = Finite(value, anchoredPositionValue); version++; } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { sizeDeltaValue = Finite(value, sizeDeltaValue); version++; } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var d = value - offsetMin;
            sizeDelta = sizeDeltaValue - d;
            anchoredPosition = anchoredPositionValue + d * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var d = value - offsetMax;
            sizeDelta = sizeDeltaValue + d;
            anchoredPosition = anchoredPositionValue + d * pivotValue;
        }
    }

    /// <summary>The rectangle relative to the pivot, in reference units: x, y are the lower-left corner.</summary>
    public Rect rect
    {
        get
        {
            var r = GetCanvasRect();
            return new Rect(-pivotValue.X * r.width, -pivotValue.Y * r.height, r.width, r.height);
        }
    }

    /// <summary>Width and height in reference units; setting keeps the anchors and the pivot.</summary>
    public Vector2 size
    {
        get => GetCanvasRect().size;
        set
        {
            SetSizeWithCurrentAnchors(Axis.Horizontal, value.X);
            SetSizeWithCurrentAnchors(Axis.Vertical, value.Y);
        }
    }

    /// <summary>Makes the rectangle <paramref name="size"/> units long along the axis, whatever the anchor span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        if (!float.IsFinite(size)) return;
        var parent = ParentRect();
        var sd = sizeDeltaValue;
        if (axis == Axis.Horizontal) sd.X = size - parent.width * (anchorMaxValue.X - anchorMinValue.X);
        else sd.Y = size - parent.height * (anchorMaxValue.Y - anchorMinValue.Y);
        sizeDelta = sd;
    }

    /// <summary>The root canvas this rectangle lies under, or null.</summary>
    public Canvas? canvas => Canvas.RootOf(gameObject);

    /// <summary>The rectangle in canvas units: origin at the canvas's lower-left corner, y up.</summary>
    public Rect GetCanvasRect()
    {
        if (Canvas.IsRootCanvasObject(gameObject, out var own)) return own!.CanvasRect;
        return Layout(ParentRect());
    }

    /// <summary>The rectangle in view pixels, origin top-left, y down (as it is drawn). Empty when not under a canvas.</summary>
    public RectF GetScreenRect()
    {
        var c = canvas;
        return c == null ? default : c.ToScreen(GetCanvasRect());
    }

    /// <summary>Where the rectangle lies given its parent's canvas rectangle (cached).</summary>
    internal Rect Layout(Rect parent)
    {
        if (cachedVersion == version && cachedParent == parent) return cachedRect;
        var aMin = parent.min + anchorMinValue * parent.size;
        var aMax = parent.min + anchorMaxValue * parent.size;
        var size = aMax - aMin + sizeDeltaValue;
        var pivotAt = aMin + (aMax - aMin) * pivotValue + anchoredPositionValue;
        var min = pivotAt - size * pivotValue;
        cachedRect = new Rect(min.X, min.Y, size.X, size.Y);
        cachedParent = parent;
        cachedVersion = version;
        return cachedRect;
    }

    /// <summary>The canvas rectangle of the nearest ancestor with a rectangle, or the canvas; empty without a canvas.</summary>
    private Rect ParentRect()
    {
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            var o = t.gameObject;
            if (Canvas.IsRootCanvasObject(o, out var c)) return c!.CanvasRect;
            var rt = o.GetComponent<RectTransform>();
            if (rt != null) return rt.GetCanvasRect();
        }
        return default;
    }

    private static Vector2 Finite(Vector2 v, Vector2 previous) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : previous;
}
