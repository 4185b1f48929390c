/*
 * Turns a finger's press, drag and release on a touch area into a direction that other code polls.
 * A press moves the ring to the finger and then runs the drag step, which measures the finger
 * against the ring and stores the result in inputVector. Release keeps that vector in prevInput
 * and zeroes the live one.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// The floating touch joystick: the ring appears where the finger lands on the touch area, the knob follows the
/// finger inside the ring, and the input vector (x right, y up) stays in the unit disc.
/// </summary>
public sealed class JoystickPad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [NoCopy] private UIImage? bgImage;
    [NoCopy] private UIImage? joystickImage;
    [NoCopy] private UIImage? touchPanel;
    private Vector3 inputVector;
    private Vector3 prevInput;

    public override void Start()
    {
        // The first child must be the ring and the ring's first child the knob, so the knob's
        // offsets are relative to the ring.
        bgImage = transform.GetChild(0).gameObject.GetComponent<UIImage>();
        joystickImage = transform.GetChild(0).GetChild(0).gameObject.GetComponent<UIImage>();
        touchPanel = GetComponent<UIImage>();
    }

    public float Horizontal() => inputVector.X;
    public float Vertical() => inputVector.Y;
    /// <summary>
    /// After release this keeps the last direction, while TopDownShoot drops to zero.
    /// </summary>
    public Vector3 TopDownLook() => Vec.IsZero(inputVector) ? prevInput : inputVector;
    public Vector3 TopDownShoot() => inputVector;
    public Vector3 InputVector => inputVector;
    public Vector3 PrevInput => prevInput;

    /// <summary>The point in the rectangle's units from its pivot, over half its size, clamped to length 1.</summary>
    public static bool NormalisedInput(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 v)
    {
        v = Vector3.Zero;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var p)) return false;
        var r = rect.rect;
        if (r.width == 0 || r.height == 0) return false;
        // In a rectangle 200 wide, a point 50 right of the pivot gives 2 * 50 / 200 = 0.5; a
        // corner (1, 1) is scaled back to about (0.71, 0.71).
        v = new Vector3(2f * p.X / r.width, 2f * p.Y / r.height, 0f);
        if (v.Length() > 1f) v = Vector3.Normalize(v);
        return true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (bgImage == null || joystickImage == null || touchPanel == null) Start();
        bgImage!.gameObject.SetActive(true);
        joystickImage!.gameObject.SetActive(true);
        var area = touchPanel!.GetComponent<RectTransform>()!;
        if (NormalisedInput(area, e.position, e.pressEventCamera, out var v))
        {
            inputVector = v;
            var r = area.rect;
            // Multiplying by half the size undoes the normalisation; a press outside the unit disc
            // puts the ring at the clamped point instead.
            bgImage.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(v.X * r.width * 0.5f, v.Y * r.height * 0.5f);
        }
        // Replaces the area-relative vector with one measured from the ring just moved.
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (bgImage == null || joystickImage == null) return;
        var ring = bgImage.GetComponent<RectTransform>()!;
        if (!NormalisedInput(ring, e.position, e.pressEventCamera, out var v)) return;
        inputVector = v;
        var r = ring.rect;
        joystickImage.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(v.X * r.width * 0.5f, v.Y * r.height * 0.5f);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Must be copied before the zeroing below, or the last direction is lost.
        prevInput = inputVector;
        inputVector = Vector3.Zero;
        if (joystickImage != null) joystickImage.GetComponent<RectTransform>()!.anchoredPosition = Vector2.Zero;
        bgImage?.gameObject.SetActive(false);
        joystickImage?.gameObject.SetActive(false);
    }
}
