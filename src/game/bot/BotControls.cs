using System.Numerics;
using Roomfire.Platform.Input;

namespace Roomfire.Game.Bot;

/// <summary>
/// The autoplayer's hands: everything it does goes into the engine's input as a person's would (the pad's left
/// stick for the "Horizontal" and "Vertical" axes, key taps, the pointer), and takes effect at the next frame's
/// sample, one frame after the decision, as a person's does.
/// </summary>
public sealed class BotControls
{
    private readonly InputState input;
    private Vector2 stick;
    private bool pointerHeld;
    private Key tapped = Key.None;
    private int tapAge;

    public BotControls(InputState input) => this.input = input;

    public bool PointerHeld => pointerHeld;
    /// <summary>Frames since the last key tap and the last pointer release (for telling its input from a person's).</summary>
    public Key LastTap { get; private set; } = Key.None;
    public int FramesSinceTap { get; private set; } = 1000;
    public int FramesSincePointer { get; private set; } = 1000;

    /// <summary>Pushes the left stick this way (length at most 1); the host overwrites the pad every frame, so it is sent every frame.</summary>
    public void Steer(Vector2 direction)
    {
        float len = direction.Length();
        stick = len > 1f ? direction / len : float.IsFinite(len) ? direction : Vector2.Zero;
        // Beyond the stick's dead zone, so a small push still moves.
        if (stick != Vector2.Zero && stick.Length() < 0.35f) stick = Vector2.Normalize(stick) * 0.35f;
    }

    /// <summary>Presses a key for one frame (down at the next sample, up at the one after).</summary>
    public void Tap(Key key)
    {
        if (tapped != Key.None) input.PushKeyUp(tapped);
        input.PushKeyDown(key);
        tapped = key;
        tapAge = 0;
        LastTap = key;
        FramesSinceTap = 0;
    }

    /// <summary>Holds the pointer at a view pixel (from the top-left), or moves it there while held.</summary>
    public void PointAt(Vector2 viewPixel)
    {
        if (pointerHeld) input.PushPointerMove(viewPixel.X, viewPixel.Y);
        else input.PushPointerDown(viewPixel.X, viewPixel.Y);
        pointerHeld = true;
    }

    public void ReleasePointer()
    {
        if (!pointerHeld) return;
        input.PushPointerUp();
        pointerHeld = false;
        FramesSincePointer = 0;
    }

    /// <summary>Sends this frame's stick, and lifts the key tapped a frame ago.</summary>
    public void Flush()
    {
        if (FramesSinceTap < 1000) FramesSinceTap++;
        if (FramesSincePointer < 1000) FramesSincePointer++;
        input.PushPadStick(false, stick);
        if (tapped != Key.None && tapAge++ >= 1) { input.PushKeyUp(tapped); tapped = Key.None; }
    }

    /// <summary>Lets go of everything (the bot stops playing).</summary>
    public void LetGo()
    {
        stick = Vector2.Zero;
        input.PushPadStick(false, Vector2.Zero);
        ReleasePointer();
        if (tapped != Key.None) { input.PushKeyUp(tapped); tapped = Key.None; }
    }
}
