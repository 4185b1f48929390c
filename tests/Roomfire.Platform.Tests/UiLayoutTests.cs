/*
 * Checks the arithmetic that turns anchors, pivot, position and size into rectangles, and screen
 * points back into local ones. GetScreenRect gives view pixels with y down from the top,
 * GetCanvasRect gives reference units with y up from the bottom, and rect is measured from the
 * pivot. The canvas scale links pixels to reference units and is 1 in a 1280x720 view.
 * RectTransformUtility takes screen points with y up from the bottom.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Platform.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// The scale is (w / 1280)^(1 - match) * (h / 720)^match. For 1280x1024 the ratios are 1 and
    /// 1.4222, so a match of 0.5 gives the square root, 1.1926. At 2560x720 it gives 1.4142, where
    /// a plain average of 2 and 1 would give 1.5.
    /// </summary>
    [Theory]
    // view w, h, match -> scale
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(1280, 1024, 0f, 1f)]
    [InlineData(1280, 1024, 1f, 1.422222f)]
    [InlineData(1280, 1024, 0.5f, 1.192570f)]
    [InlineData(2560, 720, 0.5f, 1.414214f)]
    public void Canvas_scale_blends_width_and_height_ratios_in_log_space(int w, int h, float match, float expected)
    {
        var (_, canvas) = UiKit.Setup(w, h);
        canvas.matchWidthOrHeight = match;
        UiKit.Near(expected, canvas.ScaleFactor, 1e-4f);
        UiKit.Near(w / expected, canvas.CanvasRect.width, 0.01f);
    }

    [Fact]
    public void Canvas_with_a_bad_reference_resolution_uses_scale_one()
    {
        var (_, canvas) = UiKit.Setup(1920, 1080);
        // Neither 0 nor NaN can serve as a divisor, so the scale must fall back to 1 and not
        // follow the view's ratio of 1.5.
        canvas.referenceResolution = new Vector2(0, float.NaN);
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    /// <summary>
    /// A size is the anchor span plus sizeDelta. In the sixth row the anchors span the bottom edge:
    /// width 1280 - 100 = 1180, left 50, top 720 - 12 - 28 = 680. Larger views multiply by the
    /// scale, so 200x50 becomes 300x75 at 1.5.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, view -> screen rect (top-left origin pixels)
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 100, 1280, 720, 590, 310, 100, 100)]
    [InlineData(0, 0, 0, 0, .5f, .5f, 290, 290, 520, 520, 1280, 720, 30, 170, 520, 520)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 200, 50, 1280, 720, 1070, 10, 200, 50)]
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -40, -20, 1280, 720, 20, 10, 1240, 700)]
    [InlineData(0, 0, 1, 0, .5f, 0, 0, 12, -100, 28, 1280, 720, 50, 680, 1180, 28)]
    [InlineData(0, 0, 0, 0, .5f, .5f, 290, 290, 520, 520, 1920, 1080, 45, 255, 780, 780)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 200, 50, 1920, 1080, 1605, 15, 300, 75)]
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -40, -20, 1920, 1080, 30, 15, 1860, 1050)]
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 100, 1280, 1024, 580.3715f, 452.3715f, 119.257f, 119.257f)]
    public void Screen_rect_follows_anchors_pivot_position_and_size(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float posX, float posY, float sdX, float sdY,
        int w, int h, float ex, float ey, float ew, float eh)
    {
        var (_, canvas) = UiKit.Setup(w, h);
        var rt = UiKit.Rect(canvas.gameObject, "r", new(aminX, aminY), new(amaxX, amaxY), new(pivX, pivY), new(posX, posY), new(sdX, sdY));
        UiKit.Near(new RectF(ex, ey, ew, eh), rt.GetScreenRect());
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Parent_chain_lays_out_inside_the_parent_and_skips_plain_objects(int w, int h, float s)
    {
        var (_, canvas) = UiKit.Setup(w, h);
        var panel = UiKit.Rect(canvas.gameObject, "panel", new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(400, 300));
        var inner = UiKit.Rect(panel.gameObject, "inner", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20));
        var plain = inner.gameObject.AddChild("plain"); // no rectangle: passes the parent's through
        // Anchored to the bottom right of inner, as plain has no rectangle of its own. At scale 1
        // inner ends at (410, 310), so 5 units inwards the corner spans x 355 to 405 and y 265 to
        // 305.
        var corner = UiKit.Rect(plain, "corner", new(1, 0), new(1, 0), new(1, 0), new(-5, 5), new(50, 40));

        UiKit.Near(new RectF(20 * s, 20 * s, 400 * s, 300 * s), panel.GetScreenRect());
        UiKit.Near(new RectF(30 * s, 30 * s, 380 * s, 280 * s), inner.GetScreenRect());
        UiKit.Near(new RectF(355 * s, 265 * s, 50 * s, 40 * s), corner.GetScreenRect());
        // Local rectangles are in reference units, relative to the pivot.
        Assert.Equal(new Rect(-50, 0, 50, 40), corner.rect);
        Assert.Equal(new Rect(-190, -140, 380, 280), inner.rect);
    }

    [Fact]
    public void Layout_follows_changes_of_values_parent_and_view()
    {
        var (e, canvas) = UiKit.Setup();
        var a = UiKit.Rect(canvas.gameObject, "a", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 200));
        var b = UiKit.Rect(canvas.gameObject, "b", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(50, 50));
        Assert.Equal(new Rect(10, 10, 50, 50), b.GetCanvasRect());

        b.anchoredPosition = new(20, 10);
        Assert.Equal(new Rect(20, 10, 50, 50), b.GetCanvasRect());

        // Reparenting keeps anchoredPosition, not the place on screen: (20, 10) now counts from
        // a's corner at (100, 100).
        b.transform.SetParent(a.transform);
        Assert.Equal(new Rect(120, 110, 50, 50), b.GetCanvasRect());

        a.anchoredPosition = new(0, 0);
        Assert.Equal(new Rect(20, 10, 50, 50), b.GetCanvasRect());

        var top = UiKit.Rect(canvas.gameObject, "top", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(10, 10));
        Assert.Equal(710f, top.GetCanvasRect().y);
        // The height ratio becomes 1.5 while the width ratio stays 1, so at a match of 0.5 the
        // scale is about 1.22 and the canvas about 882 units high.
        e.Rendering.ScreenHeight = 1080; // taller view, width unchanged: the canvas grows in reference units
        Assert.True(top.GetCanvasRect().y > 710f);
    }

    [Fact]
    public void Size_helpers_keep_anchors_and_offsets_move_edges()
    {
        var (_, canvas) = UiKit.Setup();
        var bar = UiKit.Rect(canvas.gameObject, "bar", new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(-80, 30));
        // The anchors stay, so the wanted width is reached through sizeDelta: 100 - 1280 = -1180.
        // The height has no anchor span, so its size and sizeDelta are both 30.
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(new Vector2(100, 30), bar.size);
        Assert.Equal(new Vector2(-1180, 30), bar.sizeDelta);
        Assert.Equal(new Vector2(0, 0), bar.anchorMin);

        var box = UiKit.Rect(canvas.gameObject, "box", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        // offsetMin moves the lower left corner and offsetMax the upper right: right 1280 - 30 =
        // 1250 and top 720 - 40 = 680 leave 1240x660.
        box.offsetMin = new(10, 20);
        box.offsetMax = new(-30, -40);
        Assert.Equal(new Rect(10, 20, 1240, 660), box.GetCanvasRect());
    }

    /// <summary>
    /// The local point is the screen point minus the pivot's place, divided by the scale: at
    /// 1920x1080, (1110 - 960) / 1.5 = 100. A new pivot shifts the area around the view centre, so
    /// (740, 360) still gives (100, 0).
    /// </summary>
    [Theory]
    // view, pivot, screen point (bottom-left) -> local point
    [InlineData(1280, 720, .5f, .5f, 740, 360, 100, 0)]
    [InlineData(1280, 720, .5f, .5f, 840, 560, 200, 200)]
    [InlineData(1280, 720, .5f, .5f, 640, 160, 0, -200)]
    [InlineData(1920, 1080, .5f, .5f, 1110, 540, 100, 0)]
    [InlineData(1920, 1080, .5f, .5f, 960, 240, 0, -200)]
    [InlineData(1280, 720, 0, 0, 740, 360, 100, 0)]
    [InlineData(1280, 720, 1, 1, 640, 360, 0, 0)]
    public void Screen_point_to_local_point_is_measured_from_the_pivot_in_reference_units(int w, int h, float px, float py, float sx, float sy, float lx, float ly)
    {
        var (_, canvas) = UiKit.Setup(w, h);
        // A 400x400 touch area whose pivot sits at the view centre.
        var area = UiKit.Rect(canvas.gameObject, "area", new(0.5f), new(0.5f), new(px, py), Vector2.Zero, new(400, 400));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(area, new(sx, sy), null, out var local));
        UiKit.Near(new Vector2(lx, ly), local);
    }

    [Fact]
    public void Screen_point_to_local_point_fails_without_size_or_canvas()
    {
        var (_, canvas) = UiKit.Setup();
        var flat = UiKit.Rect(canvas.gameObject, "flat", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(0, 50));
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(flat, new(640, 360), null, out var p1));
        Assert.Equal(Vector2.Zero, p1);

        var loose = new SceneObject("loose").AddComponent<RectTransform>();
        // With no canvas above it there is nothing to measure by, so both helpers must report
        // false and not throw.
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(loose, new(640, 360), null, out _));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(loose, new(640, 360)));
    }

    /// <summary>
    /// The area covers x 440 to 840 and y 160 to 560, so (840, 560) is its far corner and 841 lies
    /// one pixel outside.
    /// </summary>
    [Theory]
    [InlineData(640, 360, true)]
    [InlineData(840, 560, true)] // edge
    [InlineData(841, 360, false)]
    public void Rectangle_contains_screen_point_includes_edges(float x, float y, bool inside)
    {
        var (_, canvas) = UiKit.Setup();
        var area = UiKit.Rect(canvas.gameObject, "area", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 400));
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(area, new(x, y)));
    }
}
