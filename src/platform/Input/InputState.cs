using System.Numerics;

namespace Roomfire.Platform.Input;

/// <summary>
/// The input provider. Hosts (the window, an input script, tests) push events; at the start of each frame
/// <see cref="Sample"/> applies those that are due and works out what went down or up in that frame.
/// Pointer positions are pushed in view pixels from the top-left and read back from the bottom-left, y up,
/// as the well-known engines do.
/// </summary>
public sealed class InputState
{
    private enum Kind { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp }
    private readonly record struct Event(float time, Kind kind, Key key, float x, float y);

    private readonly List<Event> queue = new();
    private readonly HashSet<Key> held = new(), down = new(), up = new();
    private readonly HashSet<Key> heldNext = new();
    private bool pointerHeldNext, pointerHeld, pointerDownFrame, pointerUpFrame;
    private Vector2 pointerTopLeft;
    private float horizontal, vertical;
    private float lastSample;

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
        lastSample = now;
        down.Clear();
        up.Clear();
        pointerDownFrame = pointerUpFrame = false;
        int n = 0;
        while (n < queue.Count && queue[n].time <= now + 1e-6f)
        {
            var e = queue[n++];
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
            }
        }
        queue.RemoveRange(0, n);
        held.Clear();
        held.UnionWith(heldNext);
        // A press and release inside one frame still counts as held for that frame.
        pointerHeld = pointerHeldNext || pointerDownFrame;
        horizontal = Ramp(horizontal, RawAxis(Key.D, Key.Right, Key.A, Key.Left), dt);
        vertical = Ramp(vertical, RawAxis(Key.W, Key.Up, Key.S, Key.Down), dt);
    }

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

    /// <summary>"Horizontal" (A/D, arrows) or "Vertical" (S/W, arrows), ramping in [-1, 1]; 0 for other names.</summary>
    public float GetAxis(string name) => name switch { "Horizontal" => horizontal, "Vertical" => vertical, _ => 0f };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawAxis(Key.D, Key.Right, Key.A, Key.Left),
        "Vertical" => RawAxis(Key.W, Key.Up, Key.S, Key.Down),
        _ => 0f,
    };

    /// <summary>"Fire1" is the primary pointer button.</summary>
    public bool GetButton(string name) => name == "Fire1" && pointerHeld;
    public bool GetButtonDown(string name) => name == "Fire1" && pointerDownFrame;
    public bool GetButtonUp(string name) => name == "Fire1" && pointerUpFrame;

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);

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
