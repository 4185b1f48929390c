/*
 * Measures the bytes allocated while frames or draw-list builds repeat with nothing created or
 * removed. Each test builds a scene, runs it first so that first-use allocations are over, then
 * hands a loop of 1000 rounds to Allocations.Fewest. Further assertions on drags, axis and item
 * count show that the loop did real work.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Frames that repeat allocate nothing: the window's memory stays flat over a long play.</summary>
public class SteadyStateTests
{
    private sealed class DragCounter : Component, IDragHandler
    {
        public int drags;
        public void OnDrag(PointerEventData eventData) => drags++;
    }

    [Fact]
    public void Holding_keys_and_dragging_the_pointer_allocate_nothing_per_frame()
    {
        var (e, canvas) = UiKit.Setup();
        var rt = UiKit.Rect(canvas.gameObject, "pad", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        rt.gameObject.AddComponent<UIImage>();
        var pad = rt.gameObject.AddComponent<DragCounter>();
        e.Input.PushKeyDown(Key.D);
        e.Input.PushKeyDown(Key.W);
        e.Input.PushPointerDown(300, 500);
        for (int i = 0; i < 10; i++) { e.Input.PushPointerMove(300 + i, 500); e.Frame(0.02f); }

        long used = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // The masks make the pointer move on each round yet keep it within x 310 to 325
                // and y 493 to 500, over the pad that fills the canvas.
                e.Input.PushPointerMove(310 + (i & 15), 500 - (i & 7));
                e.Frame(0.02f);
            }
        });
        Assert.InRange(used, 0, 1000 - 1);
        // Drags add up over the windows that Fewest runs: four windows of 1000 rounds give about
        // 4000.
        Assert.True(pad.drags > 3600);
        Assert.Equal(1f, e.Input.GetAxisRaw("Horizontal"));
    }

    private sealed class Label : Component
    {
        public override void OnGUI() => GUI.Label(new RectF(8, 8, 200, 24), "ready", 16);
    }

    [Fact]
    public void Building_the_draw_list_of_an_unchanged_interface_allocates_nothing()
    {
        var (e, canvas) = UiKit.Setup();
        var back = UiKit.NewCanvas("back", sortingOrder: -1);
        var rt = UiKit.Rect(canvas.gameObject, "panel", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50));
        rt.gameObject.AddComponent<UIImage>();
        var text = UiKit.Rect(rt.gameObject, "text", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<UIText>();
        text.text = "Start";
        UiKit.Rect(back.gameObject, "backdrop", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<UIImage>();
        new SceneObject("gui").AddComponent<Label>();
        e.Frame(0.02f);

        // BuildDrawList clears and refills this one list, so its capacity is reused and the final
        // count is 4 (backdrop, panel, text, label), not a running total.
        var items = new List<UiDrawItem>(16);
        e.Ui.BuildDrawList(e, items); // warm up
        long used = Allocations.Fewest(() => { for (int i = 0; i < 1000; i++) e.Ui.BuildDrawList(e, items); });
        // The runtime may allocate a few bytes once (tiering); per frame it must be nothing.
        Assert.InRange(used, 0, 1000 - 1);
        Assert.Equal(4, items.Count);
    }
}
