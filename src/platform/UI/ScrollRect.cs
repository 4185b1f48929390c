using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.UI;

/// <summary>
/// A vertical scrolling list: its object is the viewport, <see cref="content"/> a taller rectangle inside it
/// whose top is kept between the viewport's top and the point where the content's bottom meets the viewport's
/// bottom. Drags (past <see cref="dragThreshold"/> pixels, so taps on the items still click) and the mouse wheel
/// over the viewport move it. With <see cref="clip"/> nothing under the viewport is drawn or hit outside it.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDragThreshold
{
    public RectTransform? content;
    public bool clip = true;
    /// <summary>Reference units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    public float dragThreshold = 10f;

    public float DragThresholdPixels => dragThreshold;

    /// <summary>How far the content can move: its height beyond the viewport's (0 when it fits).</summary>
    public float MaxScroll
    {
        get
        {
            var own = gameObject.GetComponent<RectTransform>();
            if (own == null || !content.IsAlive()) return 0;
            content!.gameObject.GetComponent<VerticalLayoutGroup>()?.Arrange();
            return MathF.Max(0, content.GetCanvasRect().height - own.GetCanvasRect().height);
        }
    }

    /// <summary>The scroll position: 0 shows the top of the content, <see cref="MaxScroll"/> its bottom.</summary>
    public float Position
    {
        get => content.IsAlive() ? content!.anchoredPosition.Y : 0;
        set
        {
            if (!content.IsAlive()) return;
            float y = float.IsFinite(value) ? Math.Clamp(value, 0, MaxScroll) : 0;
            var p = content!.anchoredPosition;
            if (p.Y != y) content.anchoredPosition = new Vector2(p.X, y);
        }
    }

    /// <summary>Scrolls the least that shows all of <paramref name="item"/> (its top when it is taller than the viewport).</summary>
    public void ScrollIntoView(RectTransform item)
    {
        var own = gameObject.GetComponent<RectTransform>();
        if (own == null || !item.IsAlive()) return;
        var v = own.GetCanvasRect();
        var r = item.GetCanvasRect();
        if (r.yMin < v.yMin) Position += v.yMin - r.yMin;
        r = item.GetCanvasRect();
        if (r.yMax > v.yMax) Position -= r.yMax - v.yMax;
    }

    public override void OnEnable()
    {
        // The content hangs from the viewport's top edge.
        if (!content.IsAlive()) return;
        if (content!.anchorMin.Y != 1 || content.anchorMax.Y != 1) { content.anchorMin = new Vector2(content.anchorMin.X, 1); content.anchorMax = new Vector2(content.anchorMax.X, 1); }
        if (content.pivot.Y != 1) content.pivot = new Vector2(content.pivot.X, 1);
        Position = Position;
    }

    public override void Update()
    {
        float wheel = Engine.Current.Input.MouseScrollDelta;
        var own = gameObject.GetComponent<RectTransform>();
        if (wheel == 0 || own == null) return;
        if (!RectTransformUtility.RectangleContainsScreenPoint(own, Engine.Current.Input.MousePosition.XY())) return;
        Position -= wheel * scrollSensitivity;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        var canvas = Canvas.RootOf(gameObject);
        float scale = canvas?.ScaleFactor ?? 1f;
        // Dragging up (y up) moves the content up, showing what lies further down.
        Position += e.delta.Y / scale;
    }

    public void OnEndDrag(PointerEventData e) { }
}
