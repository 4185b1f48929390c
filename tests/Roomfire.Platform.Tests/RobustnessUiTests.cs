/*
 * Feeds the UI layer broken input (a missing font, NaN and infinite sizes, null text, objects
 * destroyed in mid-click) and checks that it carries on with sane results. Two tests build objects
 * on a canvas from UiKit.Setup, send taps through the engine, then inspect the draw list or the
 * press state. The font test needs no engine and reads a static lookup counter instead.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Platform.Tests;

public class RobustnessUiTests
{
    [Fact]
    public void A_missing_default_font_is_looked_up_once()
    {
        // The test output has no assets folder, so the bundled font is missing here.
        int before = FontAsset.DefaultLookups;
        // The counter is static and another test may have caused the lookup already, so the growth
        // may be 0 or 1; a lookup on each read would add 100.
        for (int i = 0; i < 100; i++) Assert.Null(FontAsset.Default);
        Assert.InRange(FontAsset.DefaultLookups - before, 0, 1);
    }

    private sealed class OddLabels : Component
    {
        public override void OnGUI()
        {
            GUI.Label(new RectF(float.NaN, 0, -5, float.PositiveInfinity), null!, float.NaN);
            GUI.Label(new RectF(0, 0, 10, 10), "nan size", float.NaN);
            GUI.Label(new RectF(0, 0, 10, 10), new string('x', 100_000), 1e30f);
            GUI.DrawTexture(new RectF(float.NaN, 0, -1, 1), null);
        }
    }

    [Fact]
    public void Odd_labels_and_rectangles_build_a_draw_list()
    {
        var (e, canvas) = UiKit.Setup(1, 1);
        canvas.referenceResolution = new Vector2(float.NaN, 0);
        canvas.matchWidthOrHeight = float.NaN;
        var rt = UiKit.Rect(canvas.gameObject, "odd", new(float.NaN), new(2f, -3f), new(0.5f), new(1e38f, 1e38f), new(3e38f, -3e38f));
        var img = rt.gameObject.AddComponent<UIImage>();
        img.preserveAspect = true;
        img.sprite = new Sprite("dot", 1, 1, new uint[1]);
        var t = rt.gameObject.AddComponent<UIText>();
        t.text = null!;
        new SceneObject("gui").AddComponent<OddLabels>();
        e.Tap(new Vector2(0, 0), new Vector2(float.MaxValue, -1e30f));

        var items = new List<UiDrawItem>();
        e.Ui.BuildDrawList(e, items);
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.DoesNotContain(items, i => i.kind == UiDrawKind.Text && string.IsNullOrEmpty(i.text));
        // Written as a negated comparison because NaN >= 0 is false, so NaN is caught too; a plain
        // fontSize < 0 would let it pass.
        Assert.DoesNotContain(items, i => i.kind == UiDrawKind.Text && !(i.fontSize >= 0f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_whose_listener_removes_it_or_its_canvas_ends_the_press_quietly(bool wholeCanvas)
    {
        var (e, canvas) = UiKit.Setup();
        var rt = UiKit.Rect(canvas.gameObject, "b", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 100));
        rt.gameObject.AddComponent<UIImage>();
        var b = rt.gameObject.AddComponent<UIButton>();
        int clicks = 0;
        // Destroys the pressed object inside its own click. The second tap at the same point must
        // then find nothing, so the count stays 1.
        b.onClick.AddListener(() => { clicks++; SceneObject.DestroyImmediate(wholeCanvas ? canvas.gameObject : b.gameObject); });
        e.Tap(new Vector2(640, 360));
        e.Tap(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Null(e.Ui.CurrentPress);
        Assert.Null(e.Ui.Raycast(new Vector2(640, 360)));
    }
}
