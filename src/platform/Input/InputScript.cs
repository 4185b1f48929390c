using System.Globalization;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.Input;

/// <summary>
/// Input scripts: text files of timed key and pointer events that drive a headless run (format in
/// docs/input-script.md). Lines may come in any time order; events are sorted by time, equal times keep file order.
/// </summary>
public static class InputScript
{
    /// <summary>
    /// About three hours of a pointer moved in every frame (a recorded session); a file past it is not read to
    /// its end.
    /// </summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>Parses a whole script. Any bad line throws <see cref="FormatException"/> "file:line: what is wrong".</summary>
    public static IReadOnlyList<ScriptEvent> Parse(string text, string fileName)
    {
        var events = new List<ScriptEvent>();
        var lines = (text ?? "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var tok = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tok.Length == 0) continue;
            events.Add(ParseLine(tok, lineNo, msg => new FormatException($"{Quote.Safe(fileName)}:{lineNo}: {msg}")));
        }
        // Stable: equal times keep the order of the file.
        return events.OrderBy(e => e.Time).ToList();
    }

    private static ScriptEvent ParseLine(string[] tok, int lineNo, Func<string, FormatException> bad)
    {
        if (!double.TryParse(tok[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t > float.MaxValue)
            throw bad($"bad time {Quote.Double(tok[0])} (seconds from the start, e.g. 1.5)");
        if (tok.Length < 2) throw bad("missing action after the time");
        string verb = tok[1].ToLowerInvariant();
        var args = tok.AsSpan(2);
        float time = (float)t;

        switch (verb)
        {
            case "keydown":
            case "keyup":
            {
                if (args.Length == 0) throw bad($"{verb} needs a key");
                if (args.Length > 1) throw bad($"{verb} takes one key, found {Quote.Double(string.Join(' ', args.ToArray()))}");
                if (!InputState.TryParseKey(args[0], out var key)) throw bad($"unknown key {Quote.Double(args[0])}");
                return new ScriptEvent(time, verb == "keydown" ? ScriptAction.KeyDown : ScriptAction.KeyUp, key, 0, 0, false, lineNo);
            }
            case "pointerdown":
            case "pointermove":
            {
                if (args.Length != 2) throw bad($"{verb} needs X and Y (view pixels from the top-left)");
                var action = verb == "pointerdown" ? ScriptAction.PointerDown : ScriptAction.PointerMove;
                return new ScriptEvent(time, action, Key.None, Coord(args[0], bad), Coord(args[1], bad), true, lineNo);
            }
            case "pointerup":
                if (args.Length == 0) return new ScriptEvent(time, ScriptAction.PointerUp, Key.None, 0, 0, false, lineNo);
                if (args.Length != 2) throw bad("pointerup takes X and Y, or nothing");
                return new ScriptEvent(time, ScriptAction.PointerUp, Key.None, Coord(args[0], bad), Coord(args[1], bad), true, lineNo);
            case "paddown":
            case "padup":
            {
                if (args.Length != 1) throw bad($"{verb} needs one pad button (A, B, X, Y, Start, Back, DPadUp...)");
                if (!TryParsePadButton(args[0], out var b)) throw bad($"unknown pad button {Quote.Double(args[0])}");
                return new ScriptEvent(time, verb == "paddown" ? ScriptAction.PadDown : ScriptAction.PadUp, Key.None, 0, 0, false, lineNo, b);
            }
            case "padstick":
            {
                if (args.Length != 3) throw bad("padstick needs left or right, then X and Y (each -1..1, y up)");
                var side = args[0].ToLowerInvariant() switch { "left" => PadButton.LeftStick, "right" => PadButton.RightStick, _ => PadButton.None };
                if (side == PadButton.None) throw bad($"padstick: {Quote.Double(args[0])} is neither left nor right");
                return new ScriptEvent(time, ScriptAction.PadStick, Key.None, Coord(args[1], bad), Coord(args[2], bad), true, lineNo, side);
            }
            default:
                throw bad($"unknown action {Quote.Double(tok[1])} (keydown, keyup, pointerdown, pointermove, pointerup, paddown, padup, padstick)");
        }
    }

    /// <summary>One pad button by name, case-insensitive ("a", "start", "dpadup"); not a set of them.</summary>
    public static bool TryParsePadButton(string name, out PadButton button)
    {
        button = PadButton.None;
        if (string.IsNullOrWhiteSpace(name) || !name.All(char.IsAsciiLetter)) return false;
        return Enum.TryParse(name, ignoreCase: true, out button) && button != PadButton.None && Enum.IsDefined(button);
    }

    private static float Coord(string s, Func<string, FormatException> bad)
    {
        if (!float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw bad($"bad coordinate {Quote.Double(s)} (a number of pixels)");
        return v;
    }

    /// <summary>Queues the events on <paramref name="input"/>, each at its time (compared with real time at each frame's sample).</summary>
    public static void Push(IEnumerable<ScriptEvent> events, InputState input)
    {
        foreach (var e in events)
        {
            switch (e.Action)
            {
                case ScriptAction.KeyDown: input.PushKeyDown(e.Key, e.Time); break;
                case ScriptAction.KeyUp: input.PushKeyUp(e.Key, e.Time); break;
                case ScriptAction.PointerDown: input.PushPointerDown(e.X, e.Y, e.Time); break;
                case ScriptAction.PointerMove: input.PushPointerMove(e.X, e.Y, e.Time); break;
                case ScriptAction.PointerUp:
                    if (e.HasPosition) input.PushPointerUp(e.X, e.Y, e.Time); else input.PushPointerUp(e.Time);
                    break;
                case ScriptAction.PadDown: input.PushPadButton(e.Pad, true, e.Time); break;
                case ScriptAction.PadUp: input.PushPadButton(e.Pad, false, e.Time); break;
                case ScriptAction.PadStick: input.PushPadStick(e.Pad == PadButton.RightStick, new System.Numerics.Vector2(e.X, e.Y), e.Time); break;
            }
        }
    }

    /// <summary>Reads, parses and queues a script file. A missing file throws <see cref="FileNotFoundException"/>, a bad line <see cref="FormatException"/>.</summary>
    public static void Load(string path, InputState input)
    {
        if (Directory.Exists(path)) throw new IOException($"input script {Quote.Path(path)} is a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException($"input script not found: {Quote.Path(path)}", path);
        string text;
        try { text = AppFiles.ReadAllText(path, MaxFileBytes); }
        catch (FileTooLargeException) { throw new IOException($"input script {Quote.Path(path)} is larger than {AppFiles.FormatSize(MaxFileBytes)}, more than any script needs"); }
        Push(Parse(text, Path.GetFileName(path)), input);
    }
}
