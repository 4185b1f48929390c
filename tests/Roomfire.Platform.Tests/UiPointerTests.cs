/*
 * Checks which element receives pointer events, in which order, and with which coordinates. Tests
 * place panels through UiKit, push pointer input or use Tap, and compare the "label:event" lines
 * that recorders write into one shared list. Because overlapping panels write to the same list, an
 * exact match also proves that the covered panel received nothing. Input is given in pixels from
 * the top-left corner, while event positions have y pointing up, so expected values flip y against
 * the view's height.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Platform.Tests;

public class UiPointerTests
{
    /// <summary>
    /// This is the middle of the default 1280x720 view, so it does not suit a test that sets up
    /// another size.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Down_drag_up_and_click_reach_the_topmost_element_only()
    {
        var (e, canvas) = UiKit.Setup();
        var log = new List<string>();
        // The lower panel fills the whole view, so any event that leaks past the top panel would
        // appear in the log.
        UiKit.Panel(canvas.gameObject, "below", log, Vector2.Zero, new(1280, 720));
        var top = UiKit.Panel(canvas.gameObject, "top", log, Vector2.Zero, new(200, 200));

        e.Input.PushPointerDown(640, 360);
        e.Frame(0.02f);
        e.Input.PushPointerMove(660, 350); // top-left pixels: 20 right, 10 up
        e.Frame(0.02f);
        var drag = top.last!;
        // The y value is flipped against the view's height: 720 - 350 = 370. Moving up on the
        // screen therefore gives a positive delta of 10.
        Assert.Equal(new Vector2(660, 370), drag.position);
        Assert.Equal(new Vector2(20, 10), drag.delta);
        // The press position stays where the pointer went down while the current position moves
        // on.
        Assert.Equal(new Vector2(640, 360), drag.pressPosition);
        Assert.Null(drag.pressEventCamera);
        Assert.Equal(top.gameObject, drag.pointerPress);
        e.Input.PushPointerUp(660, 350);
        e.Frame(0.02f);

        // Begin and drag come from the same move. On release the order is up, click, end, and the
        // click is still sent because the pointer is released over the pressed panel.
        Assert.Equal(new[] { "top:down", "top:begin", "top:drag", "top:up", "top:click", "top:end" }, log);
    }

    [Fact]
    public void A_press_outside_the_top_element_goes_to_the_one_below()
    {
        var (e, canvas) = UiKit.Setup();
        var log = new List<string>();
        UiKit.Panel(canvas.gameObject, "below", log, Vector2.Zero, new(1280, 720));
        UiKit.Panel(canvas.gameObject, "top", log, Vector2.Zero, new(200, 200));
        // The top panel covers x 540..740 and y 260..460, so this point only hits the one below.
        e.Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "below:down", "below:up", "below:click" }, log);
    }

    [Fact]
    public void Handlers_are_found_up_the_parents_of_the_graphic_hit()
    {
        var (e, canvas) = UiKit.Setup();
        var log = new List<string>();
        // The parent can handle events but has no graphic, while the child has a graphic and no
        // handler. A press needs both, so it must be found on the child and passed up.
        var parent = UiKit.Rect(canvas.gameObject, "parent", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 400));
        var rec = parent.gameObject.AddComponent<UiRecorder>();
        rec.label = "parent";
        rec.log = log;
        var child = UiKit.Rect(parent.gameObject, "child", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 100));
        child.gameObject.AddComponent<UIImage>();

        e.Tap(Centre);
        Assert.Equal(new[] { "parent:down", "parent:up", "parent:click" }, log);
        // The event keeps both ends of that search: the object whose graphic was hit, and the one
        // whose handler took the press.
        Assert.Equal(child.gameObject, rec.last!.rawPointerPress);
        Assert.Equal(parent.gameObject, rec.last.pointerPress);

        log.Clear();
        // x 790 lies within the parent's 440..840 but outside the child's 590..690, so no graphic
        // is hit and no search upwards starts.
        e.Tap(new Vector2(640 + 150, 360)); // inside the parent, but the parent has no graphic
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("inactive", "below")]
    [InlineData("noRaycast", "below")]
    [InlineData("disabledImage", "below")]
    [InlineData("disabledHandler", null)] // the image still catches the press
    [InlineData("inactiveCanvas", null)]
    public void Inactive_or_disabled_parts_get_no_events(string change, string? receiver)
    {
        var (e, canvas) = UiKit.Setup();
        var log = new List<string>();
        UiKit.Panel(canvas.gameObject, "below", log, Vector2.Zero, new(1280, 720));
        var top = UiKit.Panel(canvas.gameObject, "top", log, Vector2.Zero, new(200, 200));
        var image = top.GetComponent<UIImage>()!;
        // Removing the graphic from hit testing, in any of three ways, lets the press fall through
        // to "below". Disabling only the handler leaves the image blocking, and an inactive canvas
        // takes both panels with it, so nobody receives anything in those two cases.
        switch (change)
        {
            case "inactive": top.gameObject.SetActive(false); break;
            case "noRaycast": image.raycastTarget = false; break;
            case "disabledImage": image.enabled = false; break;
            case "disabledHandler": top.enabled = false; break;
            case "inactiveCanvas": canvas.gameObject.SetActive(false); break;
        }
        e.Tap(Centre);
        if (receiver == null) Assert.Empty(log);
        else Assert.Equal(new[] { $"{receiver}:down", $"{receiver}:up", $"{receiver}:click" }, log);
    }

    [Fact]
    public void Higher_sorting_order_canvas_is_on_top_whatever_the_creation_order()
    {
        var (e, low) = UiKit.Setup();
        low.sortingOrder = 5;
        var high = UiKit.NewCanvas("high", sortingOrder: 10);
        var log = new List<string>();
        UiKit.Panel(high.gameObject, "high", log, Vector2.Zero, new(300, 300));
        // The panel on the lower canvas is made last, so a lookup that went by creation order
        // alone would pick it and fail here.
        UiKit.Panel(low.gameObject, "low", log, Vector2.Zero, new(300, 300)); // created later, drawn earlier
        e.Tap(Centre);
        Assert.Equal("high:down", log[0]);
        Assert.DoesNotContain(log, l => l.StartsWith("low"));
    }

    [Fact]
    public void An_element_hidden_during_the_press_gets_no_release()
    {
        var (e, canvas) = UiKit.Setup();
        var log = new List<string>();
        var top = UiKit.Panel(canvas.gameObject, "top", log, Vector2.Zero, new(200, 200));
        e.Input.PushPointerDown(640, 360);
        e.Frame(0.02f);
        // The panel disappears between press and release, so neither the move nor the release may
        // reach it.
        top.gameObject.SetActive(false);
        e.Input.PushPointerMove(650, 360);
        e.Frame(0.02f);
        e.Input.PushPointerUp(650, 360);
        e.Frame(0.02f);
        Assert.Equal(new[] { "top:down" }, log);

        top.gameObject.SetActive(true); // the next press works again
        e.Tap(Centre);
        // The second down follows the first directly: the release missed while the panel was
        // hidden is not delivered later, and the old press does not block the new one.
        Assert.Equal(new[] { "top:down", "top:down", "top:up", "top:click" }, log);
    }

    [Fact]
    public void Down_and_up_within_one_frame_still_press_and_click()
    {
        var (e, canvas) = UiKit.Setup();
        var log = new List<string>();
        UiKit.Panel(canvas.gameObject, "top", log, Vector2.Zero, new(200, 200));
        // Both changes are queued before a single frame. Keeping only the final state, pointer up,
        // would lose the tap.
        e.Input.PushPointerDown(640, 360);
        e.Input.PushPointerUp(640, 360);
        e.Frame(0.02f);
        Assert.Equal(new[] { "top:down", "top:up", "top:click" }, log);
    }

    [Fact]
    public void Pointer_over_ui_counts_raycast_targets_only()
    {
        var (e, canvas) = UiKit.Setup();
        var image = UiKit.Rect(canvas.gameObject, "image", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 200));
        image.gameObject.AddComponent<UIImage>();
        // The label fills the lower-left corner, which is y 620..720 in top-left pixels, so (50,
        // 680) is over it.
        var label = UiKit.Rect(canvas.gameObject, "label", new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(300, 100));
        label.gameObject.AddComponent<UIText>().text = "score";

        e.Input.PushPointerMove(640, 360);
        e.Frame(0.02f);
        Assert.True(e.Ui.IsPointerOverUI);
        // The static property has to agree with the one on the engine's Ui.
        Assert.True(EventSystem.IsPointerOverUI);
        e.Input.PushPointerMove(50, 680); // over the text, which is no raycast target
        e.Frame(0.02f);
        Assert.False(e.Ui.IsPointerOverUI);
    }

    /// <summary>The joystick's pattern: local points inside the touch area from the press position.</summary>
    private sealed class LocalProbe : Component, IPointerDownHandler, IDragHandler
    {
        public readonly List<Vector2> points = new();
        private void Add(PointerEventData d)
        {
            var rt = GetComponent<RectTransform>()!;
            // The event's own press camera is passed on as it is. The conversion must report
            // success before its point is used.
            Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, d.position, d.pressEventCamera, out var p));
            points.Add(p);
        }
        public void OnPointerDown(PointerEventData d) => Add(d);
        public void OnDrag(PointerEventData d) => Add(d);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Touch_area_handlers_get_local_points_in_reference_units(int w, int h)
    {
        var (e, canvas) = UiKit.Setup(w, h);
        // The anchor is the canvas's lower-left corner and the pivot the area's middle, so (290,
        // 290) is the area's centre, which is also the origin of its local points.
        var area = UiKit.Rect(canvas.gameObject, "area", Vector2.Zero, Vector2.Zero, new(0.5f), new(290, 290), new(520, 520));
        area.gameObject.AddComponent<UIImage>();
        var probe = area.gameObject.AddComponent<LocalProbe>();
        // Both sizes have the same proportions, so the width ratio also serves for the height. At
        // 1920x1080 it is 1.5: the centre is at pixel (435, 645) and the tap starts at (585, 645).
        float s = w / 1280f;
        // Area centre at (290, 290) reference units from the lower-left corner; top-left pixels flip y.
        float cx = 290 * s, cy = h - 290 * s;
        e.Tap(new Vector2(cx + 100 * s, cy), new Vector2(cx + 100 * s, cy - 50 * s));
        UiKit.Near(new Vector2(100, 0), probe.points[0]);
        // Moving up by 50 * s pixels gives +50 locally, so the result is free of the view's scale
        // and has y pointing up.
        UiKit.Near(new Vector2(100, 50), probe.points[1]);
    }
}
