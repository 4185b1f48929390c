using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Input;

/// <summary>
/// The input provider. Hosts (the window, an input script, tests) push events; at the start of each frame
/// <see cref="Sample"/> applies those that are due and works out what went down or up in that frame.
/// Pointer positions are pushed in view pixels from the top-left and read back from the bottom-left, y up,
/// as the well-known engines do.
/// </summary>
public sealed class InputState
{
    private enum Kind { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp, PadDown, PadUp, PadLeftStick, PadRightStick }
    private readonly record struct Event(float time, Kind kind, Key key, float x, float y, PadButton pad = PadButton.None);

    private readonly List<Event> queue = new();
    private readonly HashSet<Key> held = new(), down = new(), up = new();
    private readonly HashSet<Key> heldNext = new();
    private bool pointerHeldNext, pointerHeld, pointerDownFrame, pointerUpFrame;
    private Vector2 pointerTopLeft;
    private float horizontal, vertical;
    private float lastSample;
    /// <summary>Writes down what each sample applies, while a run is recorded.</summary>
    internal InputRecorder? recorder;

    // The pad: the host's latest look, applied at the next sample.
    private PadState padNext = PadState.Disconnected, pad = PadState.Disconnected;
    private PadButton padDown, padUp;
    private readonly Dictionary<PadButton, Key> padKeys = new();
    private float scrollNext, scroll;

    /// <summary>Stick travel below this radius counts as centred (worn sticks rest a little off centre).</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>How fast an axis ramps towards a pressed direction, and back to 0 on release (units per second).</summary>
    public float AxisSensitivity { get; set; } = 3f;
    public float AxisGravity { get; set; } = 3f;

    /// <summary>Height of the view, to flip pointer y; set by the engine's registry each sample.</summary>
    internal int viewHeight = 720;

    // ---- pushing (hosts, scripts, tests) ----
    public void PushKeyDown(Key k, float at = float.NegativeInfinity) => Push(new Event(at, Kind.KeyDown, k, 0, 0));
    public void PushKeyUp(Key k, float at = float.NegativeInfinity) => Push(new Event(at, Kind.KeyUp, k, 0, 0));
    public void PushPointerDown(float x, float y, float at = float.NegativeInfinity) => Push(new Event(at, Kind.PointerDown, Key.None, x, y));
    public void PushPointerMove(float x, float y, float at = float.NegativeInfinity) => Push(new Event(at, Kind.PointerMove, Key.None, x, y));
    public void PushPointerUp(float at = float.NegativeInfinity) => Push(new Event(at, Kind.PointerUp, Key.None, float.NaN, float.NaN));
    public void PushPointerUp(float x, float y, float at = float.NegativeInfinity) => Push(new Event(at, Kind.PointerUp, Key.None, x, y));

    /// <summary>The pad as the host sees it now (plugged in or out at any time); read at the next sample.</summary>
    public void PushPad(PadState state) => padNext = state.connected ? state : PadState.Disconnected;

    /// <summary>A pad button goes down or up at <paramref name="at"/> (scripts and tests); the pad counts as plugged in.</summary>
    public void PushPadButton(PadButton button, bool down, float at = float.NegativeInfinity)
        => Push(new Event(at, down ? Kind.PadDown : Kind.PadUp, Key.None, 0, 0, button));

    /// <summary>A stick moves to <paramref name="position"/> at <paramref name="at"/> (scripts and tests); the pad counts as plugged in.</summary>
    public void PushPadStick(bool right, Vector2 position, float at = float.NegativeInfinity)
        => Push(new Event(at, right ? Kind.PadRightStick : Kind.PadLeftStick, Key.None, position.X, position.Y));

    /// <summary>Mouse wheel movement in notches (positive away from the player), summed until the next sample.</summary>
    public void PushScroll(float notches) { if (float.IsFinite(notches)) scrollNext += notches; }

    /// <summary>Makes a pad button act as a key: held, down and up with it (A as the use key, Start as Escape...).</summary>
    public void BindPadButton(PadButton button, Key key)
    {
        if (button == PadButton.None || (button & (button - 1)) != 0) throw new ArgumentException($"bind one pad button at a time, not {button}", nameof(button));
        if (key == Key.None) padKeys.Remove(button);
        else padKeys[button] = key;
    }

    private void Push(Event e)
    {
        // Keep the queue in time order; events of equal time keep their push order.
        int i = queue.Count;
        while (i > 0 && queue[i - 1].time > e.time) i--;
        queue.Insert(i, e);
    }

    /// <summary>Applies the events due at <paramref name="now"/> (real time) and computes this frame's edges and axes.</summary>
    internal void Sample(float now)
    {
        float dt = MathF.Max(0, now - lastSample);
        recorder?.BeginSample(lastSample, now);
        lastSample = now;
        down.Clear();
        up.Clear();
        pointerDownFrame = pointerUpFrame = false;
        int n = 0;
        while (n < queue.Count && queue[n].time <= now + 1e-6f)
        {
            var e = queue[n++];
            if (recorder != null) Record(recorder, e);
            switch (e.kind)
            {
                case Kind.KeyDown:
                    if (heldNext.Add(e.key)) down.Add(e.key);
                    break;
                case Kind.KeyUp:
                    if (heldNext.Remove(e.key)) up.Add(e.key);
                    break;
                case Kind.PointerDown:
                    pointerTopLeft = new(e.x, e.y);
                    if (!pointerHeldNext) { pointerHeldNext = true; pointerDownFrame = true; }
                    break;
                case Kind.PointerMove:
                    pointerTopLeft = new(e.x, e.y);
                    break;
                case Kind.PointerUp:
                    if (!float.IsNaN(e.x)) pointerTopLeft = new(e.x, e.y);
                    if (pointerHeldNext) { pointerHeldNext = false; pointerUpFrame = true; }
                    break;
                case Kind.PadDown:
                    padNext = padNext with { connected = true, buttons = padNext.buttons | e.pad };
                    break;
                case Kind.PadUp:
                    padNext = padNext with { connected = true, buttons = padNext.buttons & ~e.pad };
                    break;
                case Kind.PadLeftStick:
                    padNext = padNext with { connected = true, leftStick = new Vector2(e.x, e.y) };
                    break;
                case Kind.PadRightStick:
                    padNext = padNext with { connected = true, rightStick = new Vector2(e.x, e.y) };
                    break;
            }
        }
        queue.RemoveRange(0, n);
        held.Clear();
        // Not UnionWith: through IEnumerable it boxes an enumerator every frame a key is held.
        foreach (var k in heldNext) held.Add(k);
        var before = pad.buttons;
        recorder?.Pad(pad, padNext);
        pad = padNext;
        padDown = pad.buttons & ~before;
        padUp = before & ~pad.buttons;
        scroll = scrollNext;
        scrollNext = 0;
        // A press and release inside one frame still counts as held for that frame.
        pointerHeld = pointerHeldNext || pointerDownFrame;
        horizontal = Ramp(horizontal, RawHorizontal, dt);
        vertical = Ramp(vertical, RawVertical, dt);
    }

    private static void Record(InputRecorder r, Event e)
    {
        switch (e.kind)
        {
            case Kind.KeyDown: r.Key(true, e.key); break;
            case Kind.KeyUp: r.Key(false, e.key); break;
            case Kind.PointerDown: r.PointerDown(e.x, e.y); break;
            case Kind.PointerMove: r.PointerMove(e.x, e.y); break;
            case Kind.PointerUp: r.PointerUp(e.x, e.y); break;
            // The pad is written as it changed over the whole sample (the host also sets it directly).
        }
    }

    private float RawHorizontal => RawAxis(Key.D, Key.Right, Key.A, Key.Left);
    private float RawVertical => RawAxis(Key.W, Key.Up, Key.S, Key.Down);

    private float RawAxis(Key pos1, Key pos2, Key neg1, Key neg2)
    {
        float v = 0;
        if (held.Contains(pos1) || held.Contains(pos2)) v += 1;
        if (held.Contains(neg1) || held.Contains(neg2)) v -= 1;
        return v;
    }

    private float Ramp(float value, float target, float dt)
    {
        if (target != 0 && MathF.Sign(target) != MathF.Sign(value) && value != 0) value = 0; // snap on reversal
        return target != 0 ? Vec.MoveTowards(value, target, AxisSensitivity * dt) : Vec.MoveTowards(value, 0, AxisGravity * dt);
    }

    // ---- reading ----

    /// <summary>
    /// "Horizontal" (A/D, arrows, the pad's left stick) or "Vertical" (S/W, arrows, the left stick), in [-1, 1];
    /// the keys ramp, the stick is read as it stands, and the one pushed further wins. 0 for other names.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Stronger(horizontal, PadLeftStick.X),
        "Vertical" => Stronger(vertical, PadLeftStick.Y),
        _ => 0f,
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Stronger(RawHorizontal, PadLeftStick.X),
        "Vertical" => Stronger(RawVertical, PadLeftStick.Y),
        _ => 0f,
    };

    private static float Stronger(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;

    /// <summary>A game pad is plugged in.</summary>
    public bool PadConnected => pad.connected;
    /// <summary>The left stick past the dead zone, rescaled so travel starts at 0 there; length at most 1.</summary>
    public Vector2 PadLeftStick => DeadZoned(pad.leftStick);
    /// <summary>The right stick, as <see cref="PadLeftStick"/>.</summary>
    public Vector2 PadRightStick => DeadZoned(pad.rightStick);
    public bool GetPadButton(PadButton b) => b != PadButton.None && (pad.buttons & b) == b;
    public bool GetPadButtonDown(PadButton b) => b != PadButton.None && (padDown & b) == b;
    public bool GetPadButtonUp(PadButton b) => b != PadButton.None && (padUp & b) == b;

    /// <summary>Takes this frame's down edge of the button away (the interface used it), bound keys included.</summary>
    public void ConsumePadButtonDown(PadButton b) => padDown &= ~b;

    /// <summary>Mouse wheel notches of this frame (positive away from the player).</summary>
    public float MouseScrollDelta => scroll;

    private Vector2 DeadZoned(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float len = v.Length(), dz = Math.Clamp(StickDeadZone, 0f, 0.95f);
        if (len <= dz) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - dz) / (1f - dz));
        return v / len * scaled;
    }

    private bool PadHolds(Key k, PadButton mask)
    {
        foreach (var (b, key) in padKeys)
            if (key == k && (mask & b) != 0) return true;
        return false;
    }

    /// <summary>"Fire1" is the primary pointer button.</summary>
    public bool GetButton(string name) => name == "Fire1" && pointerHeld;
    public bool GetButtonDown(string name) => name == "Fire1" && pointerDownFrame;
    public bool GetButtonUp(string name) => name == "Fire1" && pointerUpFrame;

    /// <summary>The key, or a pad button bound to it, is held.</summary>
    public bool GetKey(Key k) => held.Contains(k) || (padKeys.Count > 0 && PadHolds(k, pad.buttons));
    /// <summary>The key or a bound pad button went down this frame, and neither was held before.</summary>
    public bool GetKeyDown(Key k)
    {
        if (padKeys.Count == 0) return down.Contains(k);
        bool before = (held.Contains(k) && !down.Contains(k)) || PadHolds(k, pad.buttons & ~padDown);
        return !before && (down.Contains(k) || PadHolds(k, padDown));
    }

    /// <summary>The key or a bound pad button came up this frame, and neither is held now.</summary>
    public bool GetKeyUp(Key k)
    {
        if (padKeys.Count == 0) return up.Contains(k);
        return (up.Contains(k) || PadHolds(k, padUp)) && !GetKey(k);
    }

    /// <summary>Button 0 is the primary pointer; other buttons are never pressed.</summary>
    public bool GetMouseButton(int button) => button == 0 && pointerHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && pointerDownFrame;
    public bool GetMouseButtonUp(int button) => button == 0 && pointerUpFrame;

    /// <summary>Pointer in view pixels, origin bottom-left, y up.</summary>
    public Vector3 MousePosition => new(pointerTopLeft.X, viewHeight - pointerTopLeft.Y, 0);

    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        string n = name.Trim();
        if (n.Length == 1 && char.IsDigit(n[0])) n = "D" + n;
        n = n.ToLowerInvariant() switch
        {
            "esc" => "Escape", "return" => "Enter", "shift" => "LeftShift", "ctrl" or "control" => "LeftControl",
            "arrowup" => "Up", "arrowdown" => "Down", "arrowleft" => "Left", "arrowright" => "Right",
            _ => n,
        };
        // Enum parsing also takes numbers ("12") and lists ("A,B"): only plain names are key names.
        if (!char.IsAsciiLetter(n[0]) || !n.All(char.IsAsciiLetterOrDigit)) return false;
        return Enum.TryParse(n, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
