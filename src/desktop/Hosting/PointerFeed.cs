using System.Numerics;
using Roomfire.Platform.Input;

namespace Roomfire.Desktop.Hosting;

/// <summary>
/// Turns the mouse state read once a frame, and the presses and releases counted between two reads, into the
/// engine's pointer events. A press that came and went between two reads is pushed as a press and a release in
/// one frame (the engine counts that as held for the frame), so a quick tap works a button like a slow click.
/// </summary>
internal sealed class PointerFeed
{
    private Vector2 lastPointer = new(float.NaN, float.NaN);

    public bool Held { get; private set; }

    /// <param name="down">the left button as read now</param>
    /// <param name="point">the pointer now, in view pixels</param>
    /// <param name="tapPoint">where the last counted press or release was, in view pixels</param>
    /// <param name="active">the window has the focus: a press only starts inside the focused window</param>
    public void Feed(InputState input, bool down, Vector2 point, Vector2 tapPoint, bool active, ButtonTaps taps)
    {
        if (down && !Held && active) { input.PushPointerDown(point.X, point.Y); Held = true; }
        else if (!down && Held) { input.PushPointerUp(point.X, point.Y); Held = false; }
        else if (!down && !Held && taps.presses > 0 && active)
        {
            // Pressed and let go between two reads.
            input.PushPointerDown(tapPoint.X, tapPoint.Y);
            input.PushPointerUp(tapPoint.X, tapPoint.Y);
        }
        else if (down && Held && taps.releases > 0 && taps.presses > 0)
        {
            // Let go and pressed again between two reads (a quick second tap).
            input.PushPointerUp(tapPoint.X, tapPoint.Y);
            input.PushPointerDown(tapPoint.X, tapPoint.Y);
        }
        else if (point != lastPointer) input.PushPointerMove(point.X, point.Y);
        lastPointer = point;
    }
}
