using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.UI;

/// <summary>
/// The interface: canvases, pointer events to the topmost element, the immediate-mode GUI labels.
///
/// Order, back to front: canvases by sorting order then creation; inside a canvas, depth first through the
/// hierarchy (an object's graphics in component order, then its children in child order). The topmost graphic
/// under the pointer is the last one in that order. Only graphics that are enabled, on objects active in the
/// hierarchy, under an enabled active root canvas, take part.
///
/// Pointer (button 0), processed right after input sampling: on down, the hit graphic's object and its
/// ancestors are searched for the first object with a down handler (else a click handler): that object is the
/// press; drags go to the first object up from the hit with a drag handler; on up, the press gets the up handler
/// and, when the click handler up from the graphic under the pointer is still the press, the click.
/// Handlers on inactive objects or disabled components get nothing.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<Canvas> canvases = new();
    private long nextCanvasIndex;

    // One entry per drawn graphic, back to front; rebuilt by each traversal.
    private readonly List<(Graphic g, Rect rect, Canvas canvas, Rect? clip)> visible = new();

    private PointerEventData? press;
    private Vector2 lastPointer;
    private bool havePointer;

    private int overFrame = -1;
    private Vector2 overPoint;
    private bool overResult;

    /// <summary>How texts are measured (<see cref="GUI.MeasureText"/>): the window sets its glyphs' measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = MonospaceTextMeasurer.Instance;

    /// <summary>Pixels the pointer must travel from the press before a drag begins (0: at the first move).</summary>
    public float DragThreshold { get; set; }

    internal void Register(Canvas c)
    {
        if (c.registrationIndex >= 0) return;
        c.registrationIndex = nextCanvasIndex++;
        canvases.Add(c);
    }

    /// <summary>The press in progress (from pointer down to up), or null.</summary>
    public PointerEventData? CurrentPress => press;

    // ================= pointer =================

    internal void Process(Engine e)
    {
        canvases.RemoveAll(static c => c.destroyed);
        var input = e.Input;
        var pos = input.MousePosition.XY();
        var delta = havePointer ? pos - lastPointer : Vector2.Zero;
        lastPointer = pos;
        havePointer = true;

        if (input.GetMouseButtonDown(0) && press == null) PressDown(e, pos);
        else if (press != null && delta != Vector2.Zero) Move(e, press, pos, delta);

        if (input.GetMouseButtonUp(0) && press != null) Release(e, press, pos);
        else if (press != null && !input.GetMouseButton(0)) Release(e, press, pos); // lost the release somehow
        Navigate(e);
    }

    private void PressDown(Engine e, Vector2 pos)
    {
        var hit = Raycast(pos);
        var data = new PointerEventData
        {
            position = pos,
            pressPosition = pos,
            delta = Vector2.Zero,
            button = PointerButton.Left,
            eligibleForClick = true,
            clickTime = e.Time.RealTimeSinceStartup,
        };
        press = data;
        var go = hit?.gameObject;
        data.pointerCurrentRaycast = go;
        data.rawPointerPress = go;
        if (go == null) return;
        var downTarget = FindHandler<IPointerDownHandler>(go);
        if (downTarget != null)
        {
            data.pointerPress = downTarget;
            Execute<IPointerDownHandler>(e, downTarget, static (h, d) => h.OnPointerDown(d), data);
        }
        else data.pointerPress = FindHandler<IPointerClickHandler>(go);
        data.pointerDrag = FindHandler<IDragHandler>(go);
    }

    private void Move(Engine e, PointerEventData data, Vector2 pos, Vector2 delta)
    {
        data.position = pos;
        data.delta = delta;
        var drag = data.pointerDrag;
        if (drag == null) return;
        if (!data.dragging)
        {
            float threshold = DragThreshold;
            foreach (var c in drag.components)
                if (c is IDragThreshold t && c.isActiveAndEnabled && float.IsFinite(t.DragThresholdPixels)) threshold = MathF.Max(threshold, t.DragThresholdPixels);
            if ((pos - data.pressPosition).Length() < threshold) return;
            data.dragging = true;
            Execute<IBeginDragHandler>(e, drag, static (h, d) => h.OnBeginDrag(d), data);
            // A drag taken by another object ends the press of the first one (a button inside a dragged panel).
            if (data.pointerPress != null && data.pointerPress != drag)
            {
                Execute<IPointerUpHandler>(e, data.pointerPress, static (h, d) => h.OnPointerUp(d), data);
                data.eligibleForClick = false;
                data.pointerPress = null;
            }
        }
        Execute<IDragHandler>(e, drag, static (h, d) => h.OnDrag(d), data);
    }

    private void Release(Engine e, PointerEventData data, Vector2 pos)
    {
        press = null;
        data.delta = pos - data.position;
        data.position = pos;
        var over = Raycast(pos)?.gameObject;
        data.pointerCurrentRaycast = over;
        var pressed = data.pointerPress;
        if (pressed != null)
        {
            Execute<IPointerUpHandler>(e, pressed, static (h, d) => h.OnPointerUp(d), data);
            var clickTarget = over == null ? null : FindHandler<IPointerClickHandler>(over);
            if (data.eligibleForClick && clickTarget == pressed)
                Execute<IPointerClickHandler>(e, pressed, static (h, d) => h.OnPointerClick(d), data);
        }
        if (data.dragging && data.pointerDrag != null)
            Execute<IEndDragHandler>(e, data.pointerDrag, static (h, d) => h.OnEndDrag(d), data);
        data.dragging = false;
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with an enabled handler of type T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.transform; t != null; t = t.Parent)
        {
            var o = t.gameObject;
            if (!o.ActiveInHierarchy || o.destroyed) continue;
            foreach (var c in o.components)
                if (c is T && c.isActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>
    /// Calls every enabled T handler on the object (not its parents), each guarded like a hook. Drags call this
    /// every frame: the snapshot of the components is a pooled array and no closure is made.
    /// </summary>
    private static void Execute<T>(Engine e, SceneObject o, Action<T, PointerEventData> call, PointerEventData data) where T : class
    {
        if (o.destroyed || !o.ActiveInHierarchy) return;
        int n = o.components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        try
        {
            o.components.CopyTo(snapshot);
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (c is not T h || !c.isActiveAndEnabled) continue;
                if (e.HookErrors == HookErrorPolicy.Throw) { call(h, data); continue; }
                try { call(h, data); }
                catch (Exception ex) { Log.Error($"{c.GetType().Name} on \"{c.gameObject.Name}\": {ex}"); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    // ================= hits =================

    /// <summary>The topmost raycast-target graphic under the screen point (view pixels, bottom-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        CollectVisible();
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            var (g, r, c, clip) = visible[i];
            if (!g.raycastTarget) continue;
            if (r.width <= 0f || r.height <= 0f) continue;
            var p = screenPoint / c.ScaleFactor;
            // Items scrolled out of a clipping list are not there to be hit.
            if (clip is { } k && !k.Contains(p)) continue;
            if (r.Contains(p)) return g;
        }
        return null;
    }

    /// <summary>The pointer is over a raycast target of an active canvas (checked once per frame and position).</summary>
    public bool IsPointerOverUI
    {
        get
        {
            if (!Engine.HasCurrent) return false;
            var e = Engine.Current;
            var p = e.Input.MousePosition.XY();
            if (overFrame == e.Time.frameCount && overPoint == p) return overResult;
            overFrame = e.Time.frameCount;
            overPoint = p;
            return overResult = Raycast(p) != null;
        }
    }

    /// <summary>Active root canvases, back to front.</summary>
    // Reused: the draw list is built every frame, and the interface should allocate nothing while it idles.
    private readonly List<Canvas> sortedCanvases = new();

    private List<Canvas> SortedCanvases()
    {
        var list = sortedCanvases;
        list.Clear();
        foreach (var c in canvases)
            if (!c.destroyed && c.isActiveAndEnabled && c.IsRoot) list.Add(c);
        list.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationIndex.CompareTo(b.registrationIndex));
        return list;
    }

    private void CollectVisible()
    {
        visible.Clear();
        foreach (var c in SortedCanvases())
            Visit(c.gameObject, c.CanvasRect, c, isRoot: true, clip: null);
    }

    private void Visit(SceneObject o, Rect parentRect, Canvas canvas, bool isRoot, Rect? clip)
    {
        if (!o.ActiveInHierarchy || o.destroyed) return;
        var rect = parentRect;
        if (!isRoot)
        {
            var rt = o.GetComponent<RectTransform>();
            if (rt != null) rect = rt.Layout(parentRect);
        }
        foreach (var comp in o.components)
        {
            if (comp is Graphic g && g.isActiveAndEnabled) visible.Add((g, rect, canvas, clip));
            else if (comp is VerticalLayoutGroup group && group.isActiveAndEnabled) group.Arrange();
            else if (comp is HorizontalLayoutGroup row && row.isActiveAndEnabled) row.Arrange();
        }
        // A clipping list shows its content only inside its own rectangle.
        var inner = clip;
        foreach (var comp in o.components)
            if (comp is ScrollRect { clip: true } sr && sr.isActiveAndEnabled) inner = Intersect(inner, rect);
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, rect, canvas, isRoot: false, inner);
    }

    private static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x0 = MathF.Max(r.xMin, b.xMin), y0 = MathF.Max(r.yMin, b.yMin);
        float x1 = MathF.Min(r.xMax, b.xMax), y1 = MathF.Min(r.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static bool Overlaps(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    // ================= drawing =================

    /// <summary>Fills <paramref name="items"/> with the interface of every active canvas, back to front, then the GUI pass labels.</summary>
    public void BuildDrawList(Engine e, List<UiDrawItem> items)
    {
        items.Clear();
        CollectVisible();
        foreach (var (g, r, c, clip) in visible)
        {
            var px = c.ToScreen(r);
            RectF? clipPx = clip is { } k ? c.ToScreen(k) : null;
            // Wholly outside its list: nothing to draw.
            if (clipPx is { } cp && !Overlaps(px, cp)) continue;
            switch (g)
            {
                case UIImage img:
                    items.Add(new UiDrawItem(UiDrawKind.Image, img.Fit(px), img.DrawColor, img.sprite, clip: clipPx));
                    break;
                case UIText t when !string.IsNullOrEmpty(t.text):
                    items.Add(new UiDrawItem(UiDrawKind.Text, px, t.DrawColor, null, t.text,
                        UiSizes.FontSize(t.fontSize) * c.ScaleFactor, t.alignment, t.font ?? FontAsset.Default, clipPx));
                    break;
            }
        }
        visible.Clear();
        GUI.Begin(items);
        try { e.RunGuiPass(); }
        finally { GUI.End(); }
    }
}
