/*
 * Checks that click operations reach the right overload, that rows and stacks place their
 * children, that a clipped list scrolls, and that gamepad state becomes axes, keys and button
 * selection. A test builds an engine and a small scene, then pushes pointer, wheel, key or pad
 * input. Pushed input is read back after a Frame call, so the order is push, frame, assert. Stack,
 * List, Pad and Column build a fresh scene per call and return what a test needs from it. Expected
 * positions are worked out for a 1280x720 view, so changing a helper's sizes or spacing means
 * recalculating them.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Operations bound with an argument.</summary>
internal sealed class UiArgs : Component
{
    /// <summary>
    /// Calls are recorded in order with a prefix per overload, so a test sees both which method ran
    /// and what it received.
    /// </summary>
    public List<string> got = new();
    /// <summary>
    /// A null string concatenates as nothing, so Load(null) records "s:", which stays distinct from
    /// the "none" of the overload without an argument.
    /// </summary>
    public void Load(string scene) => got.Add("s:" + scene);
    public void Pick(int i) => got.Add("i:" + i);
    /// <summary>
    /// The invariant culture keeps 0.5 as "0.5" on machines whose decimal separator is a comma.
    /// </summary>
    public void Volume(float v) => got.Add("f:" + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Toggle(bool on) => got.Add("b:" + on);
    public void Load() => got.Add("none");
}

public class UiBoundArgumentTests
{
    [Fact]
    public void Each_kind_of_argument_reaches_its_overload_and_copies_follow_their_tree()
    {
        var (e, canvas) = UiKit.Setup();
        var t = SceneObject.CreateTemplate("row");
        // The operations below are bound to this component on the template, while the click
        // happens on a copy made later.
        var args = t.AddComponent<UiArgs>();
        var button = t.AddComponent<UIButton>();
        button.onClick.AddCall(args, nameof(UiArgs.Load), "level_2");
        button.onClick.AddCall(args, nameof(UiArgs.Pick), 7);
        button.onClick.AddCall(args, nameof(UiArgs.Volume), 0.5f);
        button.onClick.AddCall(args, nameof(UiArgs.Toggle), true);
        button.onClick.AddCall(args, nameof(UiArgs.Load));
        // The cast selects a bound string that happens to be null. It must still reach
        // Load(string) and record "s:", not fall back to Load().
        button.onClick.AddCall(args, nameof(UiArgs.Load), (string?)null);
        var copy = SceneObject.Instantiate(t, canvas.transform);
        // The copy's button has to run against the copy's own UiArgs. Had the binding kept
        // pointing at the template, args.got would fill up and the copy's list would stay empty.
        copy.GetComponent<UIButton>()!.onClick.Invoke();
        Assert.Equal(new[] { "s:level_2", "i:7", "f:0.5", "b:True", "none", "s:" }, copy.GetComponent<UiArgs>()!.got);
        Assert.Empty(args.got);
    }

    [Fact]
    public void An_operation_of_another_shape_is_reported_and_the_others_still_run()
    {
        var e = TestEngine.Create();
        // With this policy the mismatch below is expected as a log line instead of an exception,
        // which lets the test look at what ran afterwards.
        e.HookErrors = HookErrorPolicy.Log;
        var o = new SceneObject("o");
        var args = o.AddComponent<UiArgs>();
        var ev = new UiEvent();
        // Pick only takes an int, so the string matches no overload. Adding the call is accepted,
        // and the mismatch is looked for in the log captured around Invoke.
        ev.AddCall(args, nameof(UiArgs.Pick), "seven");
        ev.AddCall(args, nameof(UiArgs.Pick), 3);
        var lines = new List<string>();
        using (Log.Capture(lines.Add)) ev.Invoke();
        Assert.Equal(new[] { "i:3" }, args.got);
        Assert.Contains(lines, l => l.Contains("Pick(String)"));
    }
}

public class UiRowTests
{
    /// <summary>Widths of the row's buttons, which are shown ('+') or hidden ('-'); the shown ones' centres.</summary>
    [Theory]
    [InlineData("+100 +100 +100", "-110 0 110")]
    [InlineData("+100 +100 -100", "-55 55")]
    [InlineData("-100 +200 +100 -50", "-55 105")]
    [InlineData("+80", "0")]
    [InlineData("-80", "")]
    public void Shown_children_line_up_centred_and_hidden_ones_take_no_room(string widths, string centres)
    {
        var (e, canvas) = UiKit.Setup();
        // The row sits at the bottom centre, 1240 wide and 52 high, so its middle is at x 640 and
        // a 48-high child has 2 units free above and below.
        var row = UiKit.Rect(canvas.gameObject, "row", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 20), new(1240, 52));
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 10;
        var items = new List<RectTransform>();
        foreach (var w in widths.Split(' '))
        {
            // Placed anywhere to start with: the row decides.
            var r = UiKit.Rect(row.gameObject, "b" + items.Count, new(0), new(0), new(0), new(999, 7), new(float.Parse(w[1..]), 48));
            r.gameObject.AddComponent<UIImage>();
            // Hidden items stay in the list and in the row, so the group has to skip them itself.
            // For "-100 +200 +100 -50" the shown width is 200 + 10 + 100 = 310, starting at -155,
            // which gives centres -55 and 105.
            r.gameObject.SetActive(w[0] == '+');
            items.Add(r);
        }
        var drawn = new List<UiDrawItem>();
        // No frame runs in this test. The draw list is built before the rectangles are read, and
        // its content is not inspected.
        e.Ui.BuildDrawList(e, drawn);
        var rowRect = row.GetScreenRect();
        float mid = rowRect.x + rowRect.width / 2;
        // Centres are taken relative to the row's middle and rounded to whole numbers, in creation
        // order. With no item shown the join gives an empty string, as the "-80" case expects.
        var got = items.Where(i => i.gameObject.ActiveSelf).Select(i => { var r = i.GetScreenRect(); return (r.x + r.width / 2 - mid).ToString("0", System.Globalization.CultureInfo.InvariantCulture); });
        Assert.Equal(centres, string.Join(" ", got));
        Assert.All(items.Where(i => i.gameObject.ActiveSelf), i => Assert.Equal(rowRect.y + (rowRect.height - 48) / 2, i.GetScreenRect().y, 3));
    }
}

public class UiLayoutGroupTests
{
    /// <summary>
    /// The content hangs from the top centre of the canvas, 400 wide and with height 0, so any
    /// height it has later comes from fitHeight. The three paddings differ, so swapping one for
    /// another changes the expected numbers.
    /// </summary>
    private static (Engine e, VerticalLayoutGroup group, List<RectTransform> items) Stack(int n, float itemHeight = 50)
    {
        var (e, canvas) = UiKit.Setup();
        var content = UiKit.Rect(canvas.gameObject, "content", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(400, 0));
        var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 10;
        g.paddingTop = 5;
        g.paddingBottom = 7;
        g.paddingLeft = 20;
        g.fitHeight = true;
        var items = new List<RectTransform>();
        for (int i = 0; i < n; i++)
        {
            // Copies with no place of their own: centred, any size.
            var r = UiKit.Rect(content.gameObject, "item" + i, new(0.5f), new(0.5f), new(0.5f), new(33, 44), new(123, itemHeight));
            r.gameObject.AddComponent<UIImage>();
            items.Add(r);
        }
        return (e, g, items);
    }

    [Fact]
    public void Stacks_active_children_from_the_top_and_sizes_itself_to_them()
    {
        var (e, g, items) = Stack(4);
        // The second item is hidden before the first frame, so it must take neither its height nor
        // a spacing.
        items[1].gameObject.SetActive(false);
        e.Frame(0.02f);
        // Canvas rectangles have y pointing up, so 720 - yMax is the distance from the top of the
        // view down to the item's upper edge.
        var tops = items.Select(i => 720 - i.GetCanvasRect().yMax).ToArray();
        Assert.Equal(5f, tops[0]);
        Assert.Equal(5f + 50 + 10, tops[2]);
        Assert.Equal(5f + 2 * (50 + 10), tops[3]);
        // Three shown items give 5 + 150 + 20 + 7 = 182: spacing counts between items only, not
        // after the last one.
        Assert.Equal(5 + 3 * 50 + 2 * 10 + 7, g.gameObject.GetComponent<RectTransform>()!.GetCanvasRect().height);
        var r = items[0].GetCanvasRect();
        Assert.Equal((640 - 200 + 20, 380f), (r.x, r.width)); // full width less the padding
        items[1].gameObject.SetActive(true);
        e.Frame(0.02f);
        // Showing the item again puts it back in its place among its siblings, at 65 from the top,
        // instead of at the end.
        Assert.Equal(5f + 50 + 10, 720 - items[1].GetCanvasRect().yMax);
        Assert.Equal(5 + 4 * 50 + 3 * 10 + 7, g.PreferredHeight);
    }

    [Fact]
    public void Without_width_control_children_keep_their_width_centred()
    {
        var (e, g, items) = Stack(2);
        g.childControlWidth = false;
        g.Arrange();
        var r = items[1].GetCanvasRect();
        // The free area runs from 460 to 840 because of the left padding, so its middle is 650. A
        // 123-wide item then starts at 650 - 61.5 = 588.5.
        Assert.Equal((640 - 61.5f + 10, 123f), (r.x, r.width));
    }

    [Fact]
    public void Arranging_again_with_nothing_changed_keeps_the_layout_cache()
    {
        var (e, g, items) = Stack(3);
        g.Arrange();
        // Positions and sizes are compared exactly, so even a tiny drift from one arrangement to
        // the next would fail.
        var before = items.Select(i => (i.anchoredPosition, i.sizeDelta)).ToArray();
        g.Arrange();
        Assert.Equal(before, items.Select(i => (i.anchoredPosition, i.sizeDelta)).ToArray());
    }
}

public class UiScrollTests
{
    /// <summary>A 300-high viewport at the centre of the view holding ten 50-high buttons 10 apart (590 high).</summary>
    private static (Engine e, ScrollRect scroll, List<UIButton> buttons, List<int> clicks) List()
    {
        var (e, canvas) = UiKit.Setup();
        var view = UiKit.Rect(canvas.gameObject, "view", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 300));
        // The clear image still counts as a graphic of the viewport: it is the eleventh item in
        // the unclipped draw list checked below.
        view.gameObject.AddComponent<UIImage>().color = Color.Clear;
        var content = UiKit.Rect(view.gameObject, "content", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(400, 0));
        var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 10;
        g.fitHeight = true;
        var clicks = new List<int>();
        var buttons = new List<UIButton>();
        for (int i = 0; i < 10; i++)
        {
            var r = UiKit.Rect(content.gameObject, "b" + i, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 50));
            r.gameObject.AddComponent<UIImage>();
            var b = r.gameObject.AddComponent<UIButton>();
            // A for loop has one variable for all its rounds, so without this copy each listener
            // would add 10, the value after the loop.
            int k = i;
            b.onClick.AddListener(() => clicks.Add(k));
            buttons.Add(b);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        // This frame lets the group size the content before a test uses it: 10 * 50 + 9 * 10 =
        // 590, which is 290 more than the viewport shows.
        e.Frame(0.02f);
        return (e, scroll, buttons, clicks);
    }

    // The viewport spans y 210..510 (top-left pixels); b0 is at 210..260, b1 at 270..320.
    [Fact]
    public void A_tap_on_an_item_clicks_and_a_drag_scrolls_without_clicking()
    {
        var (e, scroll, _, clicks) = List();
        // The pointer moves 3 right and 5 down before release. That little travel must still count
        // as a tap and leave the list where it is.
        e.Tap(new Vector2(640, 235), new Vector2(643, 240));
        Assert.Equal(new[] { 0 }, clicks);
        Assert.Equal(0f, scroll.Position);
        e.Tap(new Vector2(640, 400), new Vector2(640, 380), new Vector2(640, 300));
        Assert.Equal(new[] { 0 }, clicks);
        // The drag goes from y 400 to 300, and the position equals the whole 100 pixels, including
        // the first step of 20.
        Assert.Equal(100f, scroll.Position);
        // b2 (330..380 before) now lies at 230..280.
        e.Tap(new Vector2(640, 255));
        Assert.Equal(new[] { 0, 2 }, clicks);
    }

    [Theory]
    [InlineData(-50f, 0f)]
    [InlineData(120f, 120f)]
    [InlineData(5000f, 290f)]
    [InlineData(float.NaN, 0f)]
    public void Position_stays_between_the_top_and_the_last_item(float asked, float got)
    {
        var (_, scroll, _, _) = List();
        scroll.Position = asked;
        // The upper limit is 590 - 300 = 290, so 5000 stops there, while a negative value or NaN
        // ends at 0.
        Assert.Equal(got, scroll.Position);
        Assert.Equal(290f, scroll.MaxScroll);
    }

    [Fact]
    public void The_wheel_scrolls_only_over_the_list()
    {
        var (e, scroll, _, _) = List();
        // The viewport covers x 440..840 and y 210..510, so (100, 100) is outside it.
        e.Input.PushPointerMove(100, 100);
        e.Input.PushScroll(-1);
        e.Frame(0.02f);
        Assert.Equal(0f, scroll.Position);
        e.Input.PushPointerMove(640, 360);
        e.Input.PushScroll(-2);
        e.Frame(0.02f);
        // Two notches down move the list by 120, or 60 each. A result of 180 would mean that the
        // earlier notch outside the list had been kept.
        Assert.Equal(120f, scroll.Position);
        e.Frame(0.02f);
        Assert.Equal(120f, scroll.Position); // a notch counts in one frame only
    }

    [Fact]
    public void Items_outside_the_list_are_neither_hit_nor_drawn_and_the_rest_carry_its_clip()
    {
        var (e, scroll, buttons, clicks) = List();
        // b5 spans 510..560: below the viewport.
        e.Tap(new Vector2(640, 530));
        Assert.Empty(clicks);
        var items = new List<UiDrawItem>();
        e.Ui.BuildDrawList(e, items);
        // Items start at 210 and follow each other every 60, so b4 lies at 450..500 and b5 begins
        // at 510, the viewport's lower edge. The viewport's own image carries no clip and is
        // filtered out here.
        var clipped = items.Where(i => i.clip != null).ToList();
        Assert.Equal(5, clipped.Count); // b0..b4 overlap 210..510; b4 is cut
        Assert.All(clipped, i => Assert.Equal(new RectF(440, 210, 400, 300), i.clip!.Value));
        scroll.clip = false;
        e.Ui.BuildDrawList(e, items);
        // Ten buttons and the viewport's image make 11. The same list is passed in again, so this
        // also shows that building starts from an empty list instead of appending.
        Assert.Equal(11, items.Count);
    }
}

public class PadInputTests
{
    /// <summary>
    /// One frame must pass after the push, since the tests read axes and button edges as they stand
    /// after that frame.
    /// </summary>
    private static Engine Pad(PadState s)
    {
        var e = TestEngine.Create();
        e.Input.PushPad(s);
        e.Frame(0.02f);
        return e;
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]       // inside the dead zone
    [InlineData(0.6f, 0f, 0.5f)]     // rescaled past it
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    public void The_left_stick_walks_as_the_keyboard_axes(float x, float y, float horizontal)
    {
        // The expected values fit a dead zone of 0.2 with the rest stretched to the full range:
        // (0.6 - 0.2) / (1 - 0.2) = 0.5.
        var e = Pad(new PadState(true, new Vector2(x, y), Vector2.Zero, PadButton.None));
        // GetAxis and GetAxisRaw agree after a single frame, so the stick's value is not eased in
        // as a key's is.
        Assert.Equal(horizontal, e.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(horizontal, e.Input.GetAxisRaw("Horizontal"), 3);
    }

    [Fact]
    public void Keys_win_when_pushed_further_and_the_stick_when_it_is()
    {
        // The stick gives -0.5 after rescaling while W pulls the other way. Whichever is further
        // from zero decides the axis, so W takes over once its ramp passes 0.5.
        var e = Pad(new PadState(true, new Vector2(0, -0.6f), Vector2.Zero, PadButton.None));
        e.Input.PushKeyDown(Key.W);
        e.Frames(3, 0.02f);
        Assert.Equal(-0.5f, e.Input.GetAxis("Vertical"), 3); // the key's ramp is still below 0.5
        e.Frames(30, 0.02f);
        Assert.Equal(1f, e.Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void A_bound_button_acts_as_its_key_and_one_press_is_one_key_down()
    {
        var e = TestEngine.Create();
        e.Input.BindPadButton(PadButton.A, Key.E);
        var log = new List<string>();
        // Each step pushes the pad state, optionally presses the key, runs a frame and records the
        // flags down, held and up. The key is never released, so once pressed in the third step it
        // is still down in the fourth.
        void Step(PadButton held, bool keyE)
        {
            e.Input.PushPad(new PadState(true, Vector2.Zero, Vector2.Zero, held));
            if (keyE) e.Input.PushKeyDown(Key.E);
            e.Frame(0.02f);
            log.Add($"{(e.Input.GetKeyDown(Key.E) ? "D" : "-")}{(e.Input.GetKey(Key.E) ? "H" : "-")}{(e.Input.GetKeyUp(Key.E) ? "U" : "-")}");
        }
        Step(PadButton.A, false);
        Step(PadButton.A, false);
        Step(PadButton.A, true);  // the key too while A is held: not a new press
        Step(PadButton.None, false); // A released, the key still held
        Assert.Equal(new[] { "DH-", "-H-", "-H-", "-H-" }, log);
        // The pad button keeps its own edges: A reports its release although E, still held by the
        // keyboard, reports none.
        Assert.True(e.Input.GetPadButtonUp(PadButton.A));
    }

    [Fact]
    public void Unplugging_releases_everything_and_plugging_in_again_is_picked_up()
    {
        var e = Pad(new PadState(true, new Vector2(1, 0), new Vector2(0, 1), PadButton.Start | PadButton.A));
        Assert.True(e.Input.PadConnected && e.Input.GetPadButtonDown(PadButton.Start));
        e.Input.PushPad(PadState.Disconnected);
        e.Frame(0.02f);
        Assert.False(e.Input.PadConnected);
        // Unplugging has to produce release edges for the held buttons, or code waiting for an up
        // would go on believing they are held.
        Assert.True(e.Input.GetPadButtonUp(PadButton.Start) && e.Input.GetPadButtonUp(PadButton.A));
        Assert.Equal(Vector2.Zero, e.Input.PadRightStick);
        Assert.Equal(0f, e.Input.GetAxis("Horizontal"));
        // A pad reported unplugged keeps nothing of what it claims.
        e.Input.PushPad(new PadState(false, new Vector2(1, 1), Vector2.One, PadButton.B));
        e.Frame(0.02f);
        Assert.False(e.Input.GetPadButton(PadButton.B));
        e.Input.PushPad(new PadState(true, new Vector2(float.NaN, 2), Vector2.Zero, PadButton.B));
        e.Frame(0.02f);
        // A new press is reported, so the B claimed by the unplugged state above was not
        // remembered as held. The button also counts although the stick reading in the same state
        // is unusable.
        Assert.True(e.Input.GetPadButtonDown(PadButton.B));
        Assert.Equal(Vector2.Zero, e.Input.PadLeftStick); // a broken reading is no push
    }

    [Theory]
    [InlineData(PadButton.None)]
    [InlineData(PadButton.A | PadButton.B)]
    public void Binding_takes_one_button(PadButton b)
    {
        var e = TestEngine.Create();
        // No flag and two flags are both refused. Assert.Throws accepts exactly ArgumentException,
        // so a derived exception type would fail the test.
        Assert.Throws<ArgumentException>(() => e.Input.BindPadButton(b, Key.E));
    }
}

public class PadNavigationTests
{
    /// <summary>A column of three buttons (top, middle, bottom), one to the right of the middle, a hidden tap zone.</summary>
    private static (Engine e, Dictionary<string, UIButton> b, List<string> clicks) Column()
    {
        var (e, canvas) = UiKit.Setup();
        var clicks = new List<string>();
        var b = new Dictionary<string, UIButton>();
        // Offsets are from the canvas centre with y up, so "zone" is higher than "top". It must
        // still not be chosen first, being clear. "right" sits 20 lower than "middle", so moving
        // sideways must not need an exact line-up.
        foreach (var (name, at, clear) in new[]
        {
            ("top", new Vector2(0, 150), false), ("middle", new Vector2(0, 0), false), ("bottom", new Vector2(0, -150), false),
            ("right", new Vector2(400, -20), false), ("zone", new Vector2(0, 300), true),
        })
        {
            var r = UiKit.Rect(canvas.gameObject, name, new(0.5f), new(0.5f), new(0.5f), at, new(200, 60));
            var img = r.gameObject.AddComponent<UIImage>();
            if (clear) img.color = Color.Clear;
            var button = r.gameObject.AddComponent<UIButton>();
            button.onClick.AddListener(() => clicks.Add(name));
            b[name] = button;
        }
        return (e, b, clicks);
    }

    /// <summary>
    /// Press and release take a frame each. Without the release the next call with the same button
    /// would be a hold, not a new press.
    /// </summary>
    private static void Press(Engine e, PadButton button)
    {
        e.Input.PushPad(new PadState(true, Vector2.Zero, Vector2.Zero, button));
        e.Frame(0.02f);
        e.Input.PushPad(new PadState(true, Vector2.Zero, Vector2.Zero, PadButton.None));
        e.Frame(0.02f);
    }

    [Theory]
    [InlineData("Down", "top")]
    [InlineData("Down Down", "middle")]
    [InlineData("Down Down Down Down", "bottom")]
    [InlineData("Down Down Right", "right")]
    [InlineData("Down Down Right Left", "middle")]
    [InlineData("Down Up", "top")]
    public void The_d_pad_walks_the_buttons_from_the_topmost_seen_one(string presses, string chosen)
    {
        var (e, b, _) = Column();
        // The first press only picks a starting button, so "Down Down" ends on "middle". Four
        // presses stop at "bottom" without wrapping round. Any word other than Up, Down and Left
        // counts as Right.
        foreach (var p in presses.Split(' '))
            Press(e, p switch { "Up" => PadButton.DPadUp, "Down" => PadButton.DPadDown, "Left" => PadButton.DPadLeft, _ => PadButton.DPadRight });
        Assert.Same(b[chosen], e.Ui.Selected);
        Assert.True(b[chosen].IsSelected);
        Assert.Equal(1, b.Values.Count(x => x.IsSelected));
    }

    [Fact]
    public void A_clicks_the_chosen_button_and_a_covered_one_is_never_chosen()
    {
        var (e, b, clicks) = Column();
        // A panel over the top button.
        var cover = UiKit.Rect(b["top"].gameObject.transform.Parent!.gameObject, "cover", new(0.5f), new(0.5f), new(0.5f), new(0, 150), new(300, 100));
        cover.gameObject.AddComponent<UIImage>();
        Press(e, PadButton.A);
        Assert.Empty(clicks); // nothing chosen yet
        Press(e, PadButton.DPadDown);
        Assert.Same(b["middle"], e.Ui.Selected);
        Press(e, PadButton.A);
        Assert.Equal(new[] { "middle" }, clicks);
    }

    [Fact]
    public void The_submit_press_is_not_also_its_bound_key_and_buttons_can_stay_out_of_reach()
    {
        var (e, b, clicks) = Column();
        e.Input.BindPadButton(PadButton.A, Key.E);
        b["top"].navigable = false;
        Press(e, PadButton.DPadDown);
        Assert.Same(b["middle"], e.Ui.Selected);
        // The press is pushed by hand because Press would also release A, and the key state has to
        // be read while A is held.
        e.Input.PushPad(new PadState(true, Vector2.Zero, Vector2.Zero, PadButton.A));
        e.Frame(0.02f);
        Assert.Equal(new[] { "middle" }, clicks);
        // The press that clicks the chosen button is withheld as a key-down for E, so one press
        // does not act twice, yet E still reads as held.
        Assert.False(e.Input.GetKeyDown(Key.E));
        Assert.True(e.Input.GetKey(Key.E));
        e.Input.PushPad(new PadState(true, Vector2.Zero, Vector2.Zero, PadButton.None));
        e.Frame(0.02f);
        // With nothing chosen, A is the key again.
        b["middle"].gameObject.SetActive(false);
        // The hidden button is let go in this frame, before A is pressed again. Otherwise the
        // press could still count as a submit.
        e.Frame(0.02f);
        e.Input.PushPad(new PadState(true, Vector2.Zero, Vector2.Zero, PadButton.A));
        e.Frame(0.02f);
        Assert.True(e.Input.GetKeyDown(Key.E));
    }

    [Fact]
    public void The_stick_counts_once_per_push_and_unplugging_drops_the_choice()
    {
        var (e, b, _) = Column();
        // Five frames of the same push must move the choice once. If each frame counted, the
        // choice would have run on to "bottom".
        for (int i = 0; i < 5; i++)
        {
            e.Input.PushPad(new PadState(true, new Vector2(0, -0.9f), Vector2.Zero, PadButton.None));
            e.Frame(0.02f);
        }
        Assert.Same(b["top"], e.Ui.Selected);
        // Returning the stick to the centre is what makes the next push count as a new one.
        e.Input.PushPad(new PadState(true, Vector2.Zero, Vector2.Zero, PadButton.None));
        e.Frame(0.02f);
        e.Input.PushPad(new PadState(true, new Vector2(0, -0.9f), Vector2.Zero, PadButton.None));
        e.Frame(0.02f);
        Assert.Same(b["middle"], e.Ui.Selected);
        e.Input.PushPad(PadState.Disconnected);
        e.Frame(0.02f);
        Assert.Null(e.Ui.Selected);
        Assert.False(b["middle"].IsSelected);
    }

    [Fact]
    public void A_chosen_button_that_is_hidden_is_let_go()
    {
        var (e, b, clicks) = Column();
        Press(e, PadButton.DPadDown);
        b["top"].gameObject.SetActive(false);
        e.Frame(0.02f);
        Assert.Null(e.Ui.Selected);
        // A press after the choice was dropped must not click the button that used to be chosen.
        Press(e, PadButton.A);
        Assert.Empty(clicks);
    }
}

public class PadListNavigationTests
{
    [Fact]
    public void Walking_down_a_scrolling_list_scrolls_each_chosen_item_into_view()
    {
        var (e, canvas) = UiKit.Setup();
        var view = UiKit.Rect(canvas.gameObject, "view", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 300));
        view.gameObject.AddComponent<UIImage>().color = new Color(0, 0, 0, 0.3f);
        var content = UiKit.Rect(view.gameObject, "content", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(400, 0));
        var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 10;
        g.fitHeight = true;
        var buttons = new List<UIButton>();
        for (int i = 0; i < 10; i++)
        {
            var r = UiKit.Rect(content.gameObject, "b" + i, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 50));
            r.gameObject.AddComponent<UIImage>();
            buttons.Add(r.gameObject.AddComponent<UIButton>());
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        // The content needs its height of 590 before the walk starts, as the scroll range depends
        // on it.
        e.Frame(0.02f);
        void Press(PadButton b)
        {
            e.Input.PushPad(new PadState(true, Vector2.Zero, Vector2.Zero, b));
            e.Frame(0.02f);
            e.Input.PushPad(new PadState(true, Vector2.Zero, Vector2.Zero, PadButton.None));
            e.Frame(0.02f);
        }
        // Ten presses for ten items: the first chooses b0 and the other nine move on. From b5 the
        // items start outside the viewport, so the walk must reach items that cannot be seen or
        // tapped yet.
        for (int i = 0; i < 10; i++) Press(PadButton.DPadDown);
        Assert.Same(buttons[9], e.Ui.Selected);
        // The last item ends where the content ends, so bringing it fully into view means the full
        // scroll of 290.
        Assert.Equal(scroll.MaxScroll, scroll.Position);
        // Nine presses are enough on the way back, because b9 is already chosen.
        for (int i = 0; i < 9; i++) Press(PadButton.DPadUp);
        Assert.Same(buttons[0], e.Ui.Selected);
        Assert.Equal(0f, scroll.Position);
    }
}
