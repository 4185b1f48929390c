/*
 * Checks how pointer input becomes clicks, presses, tints and bound calls on buttons and event
 * triggers. Tap sends a whole gesture; where the state between down and up matters, a test pushes
 * the input by hand and runs a Frame after it. Pointer positions are pixels from the top left, so
 * (640, 360) is the centre of the 1280x720 view.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Platform.Tests;

public class UiButtonTests
{
    /// <summary>
    /// Anchors and pivot of 0.5 centre the button on its parent, shifted by pos. At zero pos and
    /// scale 1 it covers x 540 to 740 and y 310 to 410.
    /// </summary>
    private static UIButton MakeButton(SceneObject parent, Vector2 pos, string name = "button")
    {
        var rt = UiKit.Rect(parent, name, new(0.5f), new(0.5f), new(0.5f), pos, new(200, 100));
        rt.gameObject.AddComponent<UIImage>();
        return rt.gameObject.AddComponent<UIButton>();
    }

    /// <summary>
    /// A click needs both down and up over the button, wherever the pointer went in between. Row
    /// four leaves to x 1000 and returns, so it clicks; row five starts at (100, 100) and does not.
    /// </summary>
    [Theory]
    // top-left pixels: down, (move), up -> clicks
    [InlineData(640, 360, 640, 360, 640, 360, 1)]
    [InlineData(640, 360, 700, 380, 700, 380, 1)]   // moved but stayed inside
    [InlineData(640, 360, 1000, 360, 1000, 360, 0)] // released outside
    [InlineData(640, 360, 1000, 360, 640, 360, 1)]   // left and came back before release
    [InlineData(100, 100, 640, 360, 640, 360, 0)]    // pressed outside, released inside
    public void Click_fires_once_for_down_and_up_on_the_button(float dx, float dy, float mx, float my, float ux, float uy, int clicks)
    {
        var (e, canvas) = UiKit.Setup();
        var button = MakeButton(canvas.gameObject, Vector2.Zero);
        int n = 0;
        button.onClick.AddListener(() => n++);
        e.Tap(new Vector2(dx, dy), new Vector2(mx, my), new Vector2(ux, uy));
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void Non_interactable_button_blocks_but_does_not_click()
    {
        var (e, canvas) = UiKit.Setup();
        var log = new List<string>();
        // Added before the button and as large as the view, so it lies behind it. The empty log
        // then proves that the disabled button swallows the tap.
        UiKit.Panel(canvas.gameObject, "below", log, Vector2.Zero, new(1280, 720));
        var button = MakeButton(canvas.gameObject, Vector2.Zero);
        int n = 0;
        button.onClick.AddListener(() => n++);
        button.interactable = false;
        e.Tap(new Vector2(640, 360));
        Assert.Equal(0, n);
        Assert.Empty(log);
        Assert.Equal(button.disabledColor, button.GetComponent<UIImage>()!.DrawColor);

        button.interactable = true;
        e.Tap(new Vector2(640, 360));
        Assert.Equal(1, n);
    }

    [Fact]
    public void Removed_listeners_stop_and_others_keep_firing()
    {
        var (e, canvas) = UiKit.Setup();
        var button = MakeButton(canvas.gameObject, Vector2.Zero);
        var calls = new List<string>();
        // Held in variables because RemoveListener must be given the same delegate. The three taps
        // yield a and b, then b, then nothing.
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        button.onClick.AddListener(a);
        button.onClick.AddListener(b);
        e.Tap(new Vector2(640, 360));
        button.onClick.RemoveListener(a);
        e.Tap(new Vector2(640, 360));
        button.onClick.RemoveAllListeners();
        e.Tap(new Vector2(640, 360));
        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_next_one()
    {
        var (e, canvas) = UiKit.Setup();
        e.HookErrors = HookErrorPolicy.Log; // the game's policy: one bad listener does not stop the interface
        var button = MakeButton(canvas.gameObject, Vector2.Zero);
        int n = 0;
        // The throwing listener must come first: n can reach 1 only if the calls go on after the
        // exception.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => n++);
        e.Tap(new Vector2(640, 360));
        Assert.Equal(1, n);
    }

    [Fact]
    public void Pressed_tint_shows_while_held()
    {
        var (e, canvas) = UiKit.Setup();
        var button = MakeButton(canvas.gameObject, Vector2.Zero);
        var image = button.GetComponent<UIImage>()!;
        image.color = new Color(1, 0, 0, 1);
        e.Input.PushPointerDown(640, 360);
        // Pushed input takes effect in the next Frame, so one must run before the state is read.
        e.Frame(0.02f);
        Assert.True(button.IsPressed);
        Assert.Equal(new Color(1, 0, 0, 1) * button.pressedColor, image.DrawColor);
        e.Input.PushPointerUp(640, 360);
        e.Frame(0.02f);
        Assert.False(button.IsPressed);
        Assert.Equal(new Color(1, 0, 0, 1), image.DrawColor);
    }

    [Fact]
    public void Bound_calls_follow_the_copy_of_a_template()
    {
        var e = TestEngine.Create();
        var template = SceneObject.CreateTemplate("ui");
        template.AddComponent<Canvas>();
        template.AddComponent<RectTransform>();
        var counter = template.AddComponent<UiCounter>();
        var rt = UiKit.Rect(template, "button", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100));
        rt.gameObject.AddComponent<UIImage>();
        var button = rt.gameObject.AddComponent<UIButton>();
        // Bound by component and method name. Instantiate must point the call at the new copy's
        // counter; if it kept the template's, counter.hits would become 1.
        button.onClick.AddCall(counter, "Hit");

        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        second.SetActive(false);
        e.Tap(new Vector2(640, 360));

        Assert.Equal(1, first.GetComponent<UiCounter>()!.hits);
        Assert.Equal(0, second.GetComponent<UiCounter>()!.hits);
        Assert.Equal(0, counter.hits);
    }

    [Fact]
    public void Event_trigger_binds_press_and_release()
    {
        var (e, canvas) = UiKit.Setup();
        var rt = UiKit.Rect(canvas.gameObject, "use", new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(120, 120));
        rt.gameObject.AddComponent<UIImage>();
        var trigger = rt.gameObject.AddComponent<UIEventTrigger>();
        bool held = false;
        trigger.onPointerDown.AddListener(() => held = true);
        trigger.onPointerUp.AddListener(() => held = false);

        // The rectangle sits 20 in from the bottom right corner, x 1140 to 1260 and y 580 to 700,
        // so (1200, 640) is its centre.
        e.Input.PushPointerDown(1280 - 80, 720 - 80);
        e.Frame(0.02f);
        Assert.True(held);
        e.Input.PushPointerUp(0, 0); // released far away: the press still ends
        e.Frame(0.02f);
        Assert.False(held);
    }
}
