/*
 * Drives JoystickPad through the engine's real pointer input and checks the ring, the knob and the
 * input vector it reports. Pad builds the UI tree and runs one frame; Down and Drag then queue a
 * pointer event and run another, so results can be read straight after each call. Offsets are
 * measured from the pad's centre with y pointing up. A press places the ring, a drag moves the
 * knob relative to it, and a release resets the input but keeps the last direction.
 */
using System.Numerics;
using Roomfire.Game.UI;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Game.Tests;

public class JoystickTests
{
    /// <summary>A 1280x720 canvas with a 400x400 touch area at the view's centre, a ring of the given size and a knob.</summary>
    private static (Engine e, JoystickPad pad, RectTransform ring, RectTransform knob) Pad(float ringW = 200, float ringH = 200)
    {
        var e = GameFixture.NewEngine();
        var canvas = new SceneObject("ui");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var joy = canvas.AddChild("joystickWalk");
        joy.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 400);
        joy.AddComponent<UIImage>();
        var pad = joy.AddComponent<JoystickPad>();
        var ring = joy.AddChild("ring");
        var rr = ring.AddComponent<RectTransform>();
        rr.sizeDelta = new Vector2(ringW, ringH);
        // Ring and knob lie over the pad, so they are kept out of raycasts and the press reaches
        // the pad's own image.
        ring.AddComponent<UIImage>().raycastTarget = false;
        var knob = ring.AddChild("knob");
        var kr = knob.AddComponent<RectTransform>();
        kr.sizeDelta = new Vector2(90, 90);
        knob.AddComponent<UIImage>().raycastTarget = false;
        ring.SetActive(false);
        knob.SetActive(false);
        e.Frame(0.02f);
        return (e, pad, rr, kr);
    }

    // Pointer positions are pushed from the top-left; the view centre is (640, 360).
    private static void Down(Engine e, float dx, float dy) { e.Input.PushPointerDown(640 + dx, 360 - dy); e.Frame(0.02f); }
    /// <summary>
    /// Screen y grows downwards, hence the minus: an offset of (0, 50) is pushed as (640, 310).
    /// </summary>
    private static void Drag(Engine e, float dx, float dy) { e.Input.PushPointerMove(640 + dx, 360 - dy); e.Frame(0.02f); }

    /// <summary>
    /// The pad's half size is 200. The corner press gives nearly (1, 1), which scaled to length 1
    /// is 0.7071 on each axis, or 141.4 units. The ring then stays short of the finger, which is
    /// why that row skips the zero-input check at the end.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100, 0)]
    [InlineData(199.99f, 199.99f, 141.41f, 141.41f)] // the corner: (1, 1) scaled to the unit circle
    [InlineData(-50, 20, -50, 20)]
    public void The_ring_appears_under_the_finger_within_the_inscribed_circle(float dx, float dy, float ringX, float ringY)
    {
        var (e, pad, ring, _) = Pad();
        Down(e, dx, dy);
        Assert.True(ring.gameObject.ActiveSelf);
        Assert.Equal(ringX, ring.anchoredPosition.X, 1);
        Assert.Equal(ringY, ring.anchoredPosition.Y, 1);
        // Inside the inscribed circle the finger sits at the ring's centre right after the press.
        if (dx * dx + dy * dy < 200 * 200) Assert.True(pad.InputVector.Length() < 0.01f);
    }

    /// <summary>
    /// Input is the drag divided by the ring's half size of 100: 50 gives 0.5, while 300 gives 3
    /// and is cut to 1, with the knob stopping at 100. That drag also leaves the 400-wide pad, and
    /// must keep steering.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0, 0.5f, 0, 50)]
    [InlineData(0, 300, 0, 1f, 0, 100)]
    [InlineData(-100, 0, -1f, 0, -100, 0)]
    public void Dragging_moves_the_knob_and_the_input_inside_the_unit_disc(float dx, float dy, float ix, float iy, float kx, float ky)
    {
        var (e, pad, _, knob) = Pad();
        Down(e, 0, 0);
        Drag(e, dx, dy);
        Assert.Equal(ix, pad.Horizontal(), 3);
        Assert.Equal(iy, pad.Vertical(), 3);
        Assert.Equal(kx, knob.anchoredPosition.X, 1);
        Assert.Equal(ky, knob.anchoredPosition.Y, 1);
    }

    /// <summary>
    /// Each axis is divided by its own half size, 150 and 50, so the corner becomes (1, 1) and is
    /// scaled to 0.7071 each. Multiplied back, the knob lands at about (106.1, 35.4).
    /// </summary>
    [Fact]
    public void A_wide_ring_moves_the_knob_on_an_ellipse_while_the_input_stays_in_the_disc()
    {
        var (e, pad, _, knob) = Pad(ringW: 300, ringH: 100);
        Down(e, 0, 0);
        Drag(e, 150, 50); // the ring's corner
        Assert.Equal(1f, pad.InputVector.Length(), 3);
        Assert.Equal(150 * 0.7071f, knob.anchoredPosition.X, 1);
        Assert.Equal(50 * 0.7071f, knob.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Release_keeps_the_last_direction_for_looking_and_hides_the_ring()
    {
        var (e, pad, ring, knob) = Pad();
        Assert.Equal(Vector3.Zero, pad.TopDownLook());
        Down(e, 0, 0);
        Drag(e, 80, 0);
        // Taken before the release, which sets InputVector to zero; 80 of 100 units gives about
        // 0.8.
        var pushed = pad.InputVector;
        Assert.True(pushed.X > 0.7f);
        e.Input.PushPointerUp();
        e.Frame(0.02f);
        Assert.Equal(Vector3.Zero, pad.InputVector);
        Assert.Equal(pushed, pad.PrevInput);
        Assert.Equal(pushed, pad.TopDownLook());
        Assert.Equal(Vector3.Zero, pad.TopDownShoot());
        Assert.Equal(Vector2.Zero, knob.anchoredPosition);
        Assert.False(ring.gameObject.ActiveSelf);
        Assert.False(knob.gameObject.ActiveSelf);
    }
}
