using System.Globalization;
using System.Text;

namespace Roomfire.Platform.Input;

/// <summary>
/// Writes down the input a run applies, frame by frame, as input-script events (docs/input-script.md): keys and
/// the pointer as they were applied, the pad as it changed. Each event is timed halfway between the sample
/// before its frame and its frame's own sample, so a replay applies it in the same frame whatever the rounding
/// of the written time. The mouse wheel is not kept (a script has no action for it).
/// </summary>
public sealed class InputRecorder
{
    private readonly StringBuilder lines = new();
    private int count;

    /// <summary>Frames sampled since recording began.</summary>
    public int Frames { get; private set; }
    public int EventCount => count;

    /// <summary>Starts recording every sample of <paramref name="input"/> from its next one.</summary>
    public static InputRecorder Attach(InputState input)
    {
        var r = new InputRecorder();
        input.recorder = r;
        return r;
    }

    /// <summary>Stops recording (the lines kept so far stay).</summary>
    public static void Detach(InputState input) => input.recorder = null;

    /// <summary>The events as script lines, in time order.</summary>
    public string ScriptLines => lines.ToString();

    private float at;

    internal void BeginSample(float previous, float now)
    {
        Frames++;
        at = previous + (now - previous) * 0.5f;
    }

    internal void Key(bool down, Key key) => Line(down ? "keydown" : "keyup", key.ToString());
    internal void PointerDown(float x, float y) => Line("pointerdown", Num(x), Num(y));
    internal void PointerMove(float x, float y) => Line("pointermove", Num(x), Num(y));
    internal void PointerUp(float x, float y) => Line("pointerup", float.IsNaN(x) ? "" : Num(x), float.IsNaN(y) ? "" : Num(y));

    internal void Pad(PadState before, PadState after)
    {
        foreach (var b in Buttons)
        {
            bool was = (before.buttons & b) != 0, now = (after.buttons & b) != 0;
            if (was != now) Line(now ? "paddown" : "padup", b.ToString());
        }
        if (after.leftStick != before.leftStick) Line("padstick", "left", Num(after.leftStick.X), Num(after.leftStick.Y));
        if (after.rightStick != before.rightStick) Line("padstick", "right", Num(after.rightStick.X), Num(after.rightStick.Y));
    }

    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    private void Line(string verb, params string[] args)
    {
        lines.Append(at.ToString("0.0####", CultureInfo.InvariantCulture)).Append(' ').Append(verb);
        foreach (var a in args) if (a.Length > 0) lines.Append(' ').Append(a);
        lines.Append('\n');
        count++;
    }

    // Round-trip: the replay must see the same float the run saw. Scripts take no exponent: a tiny number is
    // written out in full (through decimal, which never uses one and keeps enough digits for a float).
    private static string Num(float v)
    {
        string r = v.ToString("R", CultureInfo.InvariantCulture);
        return r.Contains('E') ? ((decimal)(double)v).ToString(CultureInfo.InvariantCulture) : r;
    }
}
