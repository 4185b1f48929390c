/*
 * Checks the flat list of draw items that BuildDrawList makes from canvases, graphics and GUI
 * labels: which items are in it, in what order, and with what rectangle, colour and font size.
 * Each test sets up a small scene, asks e.Ui for the list and compares it with what the scene
 * should give. Several checks go by index, so adding a graphic to a scene can shift the expected
 * positions. Item rectangles are view pixels with y going down from the top.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Platform.Tests;

public class UiDrawTests
{
    private sealed class LabelMaker : Component
    {
        public string text = "fps";
        public override void OnGUI() => GUI.Label(new RectF(8, 8, 200, 24), text, 16, Color.Yellow, TextAnchor.MiddleLeft);
    }

    private static UIImage Image(SceneObject parent, string name, Color color)
    {
        var rt = UiKit.Rect(parent, name, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50));
        var img = rt.gameObject.AddComponent<UIImage>();
        img.color = color;
        return img;
    }

    [Fact]
    public void Draw_list_is_back_to_front_by_canvas_order_then_hierarchy_then_gui_labels()
    {
        var (e, front) = UiKit.Setup(1920, 1080);
        // Created after the front canvas yet drawn first, since the lower sorting order goes to
        // the back. Within front, text b is a child of a, so it comes after a but before a's
        // sibling c, and the inactive image adds nothing. The result is d, a, b, c, label.
        var back = UiKit.NewCanvas("back", sortingOrder: -1);
        var a = Image(front.gameObject, "a", Color.Red);
        var textRt = UiKit.Rect(a.gameObject, "b", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var text = textRt.gameObject.AddComponent<UIText>();
        text.text = "hello";
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleCenter;
        Image(front.gameObject, "c", Color.Green);
        Image(front.gameObject, "hidden", Color.Black).gameObject.SetActive(false);
        Image(back.gameObject, "d", Color.Blue);
        new SceneObject("gui").AddComponent<LabelMaker>();
        e.Frame(0.02f);

        var items = new List<UiDrawItem>();
        e.Ui.BuildDrawList(e, items);

        Assert.Equal(new[] { UiDrawKind.Image, UiDrawKind.Image, UiDrawKind.Text, UiDrawKind.Image, UiDrawKind.Text }, items.Select(i => i.kind));
        Assert.Equal(new[] { Color.Blue, Color.Red, Color.White, Color.Green, Color.Yellow }, items.Select(i => i.color));
        // 100x50 reference units centred at 1.5x scale.
        UiKit.Near(new RectF(885, 502.5f, 150, 75), items[1].rect);
        // The text stretches over its parent, so both rectangles match. Its font size follows the
        // canvas scale as well: 20 * 1.5 = 30.
        Assert.Equal(items[1].rect, items[2].rect);
        Assert.Equal("hello", items[2].text);
        Assert.Equal(30f, items[2].fontSize);
        Assert.Equal(TextAnchor.MiddleCenter, items[2].alignment);
        // GUI labels are already in view pixels.
        Assert.Equal(new RectF(8, 8, 200, 24), items[4].rect);
        Assert.Equal(16f, items[4].fontSize);
        Assert.Equal("fps", items[4].text);
    }

    [Fact]
    public void Labels_outside_the_gui_pass_are_ignored()
    {
        var (e, canvas) = UiKit.Setup();
        Assert.False(GUI.InGuiPass);
        GUI.Label(new RectF(0, 0, 10, 10), "stray"); // no pass running: nothing happens
        var items = new List<UiDrawItem> { new(UiDrawKind.Image, default, Color.Red) };
        e.Ui.BuildDrawList(e, items);
        Assert.Empty(items); // cleared, and the stray label is not carried over
        Assert.False(GUI.InGuiPass);
    }

    [Fact]
    public void Disabled_graphics_and_empty_texts_are_not_drawn()
    {
        var (e, canvas) = UiKit.Setup();
        // Of the four graphics made here, this one is disabled and the text below has no string,
        // which leaves the green image and the loose one.
        Image(canvas.gameObject, "off", Color.Red).enabled = false;
        var rt = UiKit.Rect(canvas.gameObject, "empty", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(10, 10));
        rt.gameObject.AddComponent<UIText>();
        Image(canvas.gameObject, "on", Color.Green);
        canvas.gameObject.AddChild("loose").AddComponent<UIImage>(); // no rectangle: fills its parent

        var items = new List<UiDrawItem>();
        e.Ui.BuildDrawList(e, items);
        Assert.Equal(2, items.Count);
        Assert.Equal(Color.Green, items[0].color);
        Assert.Equal(new RectF(0, 0, 1280, 720), items[1].rect);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        var (e, canvas) = UiKit.Setup();
        var rt = UiKit.Rect(canvas.gameObject, "icon", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100));
        var img = rt.gameObject.AddComponent<UIImage>();
        // The sprite is twice as wide as high, so in the 100x100 box it becomes 100x50, centred.
        // The box sits at the bottom left, y 620 to 720 from the top, which puts the image at 620
        // + 25 = 645.
        img.sprite = new Sprite("gun", 20, 10, new uint[200]);
        img.preserveAspect = true;

        var items = new List<UiDrawItem>();
        e.Ui.BuildDrawList(e, items);
        UiKit.Near(new RectF(0, 645, 100, 50), items[0].rect);
        Assert.Same(img.sprite, items[0].sprite);
    }
}
