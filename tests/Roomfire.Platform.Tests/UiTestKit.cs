/*
 * Builds the small UI scenes that the tests share and feeds them pointer input. Setup creates the
 * engine and a first canvas, Rect and Panel add elements below it, and Tap plays a press over
 * several frames. Panels carry a UiRecorder, which writes what it receives to a list owned by the
 * test. The Near overloads compare results within a tolerance.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Writes "label:event" for each pointer event it gets into a shared list.</summary>
internal sealed class UiRecorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler, IBeginDragHandler, IEndDragHandler
{
    public string label = "?";
    /// <summary>
    /// The list belongs to the test and may be shared by several recorders, which puts their events
    /// in one order. While it is null nothing is written, but last is still updated.
    /// </summary>
    public List<string>? log;
    [NoCopy] public PointerEventData? last;

    /// <summary>
    /// The event object itself is kept, not a copy of its values.
    /// </summary>
    private void W(string what, PointerEventData e) { last = e; log?.Add($"{label}:{what}"); }
    public void OnPointerDown(PointerEventData e) => W("down", e);
    public void OnPointerUp(PointerEventData e) => W("up", e);
    public void OnDrag(PointerEventData e) => W("drag", e);
    public void OnPointerClick(PointerEventData e) => W("click", e);
    public void OnBeginDrag(PointerEventData e) => W("begin", e);
    public void OnEndDrag(PointerEventData e) => W("end", e);
}

internal sealed class UiCounter : Component
{
    public int hits;
    /// <summary>
    /// Being private, this cannot be called directly from outside; a caller has to reach it by
    /// name.
    /// </summary>
    private void Hit() => hits++;
}

internal static class UiKit
{
    /// <summary>A headless engine with a view of the given size and one canvas at the default reference 1280x720.</summary>
    public static (Engine e, Canvas canvas) Setup(int width = 1280, int height = 720)
    {
        // NewCanvas is given no engine, so the engine is created first.
        var e = TestEngine.Create();
        e.Rendering.ScreenWidth = width;
        e.Rendering.ScreenHeight = height;
        return (e, NewCanvas("canvas"));
    }

    public static Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        o.AddComponent<RectTransform>();
        return c;
    }

    /// <summary>
    /// With equal anchors the size is the element's own size, and pos is the pivot's offset from
    /// the anchor, with y up. Anchor and pivot (0.5, 1) with pos zero put the top edge at the
    /// parent's top.
    /// </summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = parent.AddChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A centred image of the given size and offset, with a recorder.</summary>
    public static UiRecorder Panel(SceneObject parent, string name, List<string> log, Vector2 pos, Vector2 size)
    {
        var rt = Rect(parent, name, new(0.5f), new(0.5f), new(0.5f), pos, size);
        // The recorder has no graphic of its own, so without this image a pointer would not hit
        // the panel.
        rt.gameObject.AddComponent<UIImage>();
        var r = rt.gameObject.AddComponent<UiRecorder>();
        r.label = name;
        r.log = log;
        return r;
    }

    /// <summary>Down at a point, optional moves, up at the last point; one frame each. Points are top-left pixels.</summary>
    public static void Tap(this Engine e, params Vector2[] points)
    {
        // At least one point is needed, as an empty array fails here. n points take n + 1 frames,
        // and a single point gives a press and release without a move.
        e.Input.PushPointerDown(points[0].X, points[0].Y);
        e.Frame(0.02f);
        for (int i = 1; i < points.Length; i++)
        {
            e.Input.PushPointerMove(points[i].X, points[i].Y);
            e.Frame(0.02f);
        }
        var end = points[^1];
        e.Input.PushPointerUp(end.X, end.Y);
        e.Frame(0.02f);
    }

    /// <summary>
    /// Each of the four values is checked on its own. NaN fails too, since comparing it with the
    /// tolerance is false.
    /// </summary>
    public static void Near(RectF expected, RectF actual, float tol = 0.01f)
        => Assert.True(MathF.Abs(expected.x - actual.x) <= tol && MathF.Abs(expected.y - actual.y) <= tol
                && MathF.Abs(expected.width - actual.width) <= tol && MathF.Abs(expected.height - actual.height) <= tol,
            $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tol)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The distance between the points counts, not each axis: being off by 0.01 on both axes is
    /// about 0.014 and fails the default tolerance.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f)
        => Assert.True((expected - actual).Length() <= tol, $"expected {expected}, got {actual}");
}
