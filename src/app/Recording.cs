using System.Globalization;
using System.Reflection;
using System.Text;
using Roomfire.Game;
using Roomfire.Game.Progression;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;

namespace Roomfire.App;

/// <summary>
/// A recorded run: an input script (docs/input-script.md) whose header comments say what the run started from,
/// so that `--input FILE` plays it again frame for frame: the game's version, the seed, the scene or level file,
/// the view size, the frames run and the save files as they were when it began (the resume point and the
/// difficulty shape a run as much as the keys do).
/// </summary>
public sealed class Recording
{
    public const string Title = "# roomfire recording";
    private static readonly string[] SaveFiles = ["levels", "settings"];

    public string? Version { get; init; }
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public string? LevelFile { get; init; }
    public int? Frames { get; init; }
    public (int w, int h)? View { get; init; }
    /// <summary>How the run ended: the game's summary facts, one line (a replay compares its own with it).</summary>
    public string? End { get; init; }
    /// <summary>Save files by base name ("levels", "settings") as they were when the run began.</summary>
    public Dictionary<string, byte[]> Saves { get; init; } = new();

    public static string GameVersion =>
        typeof(GameEntry).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameEntry).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The save files of <paramref name="dataDir"/> that exist, for the header.</summary>
    public static Dictionary<string, byte[]> ReadSaves(string dataDir)
    {
        var saves = new Dictionary<string, byte[]>();
        foreach (var name in SaveFiles)
        {
            var path = Path.Combine(dataDir, name + ".dat");
            try { if (File.Exists(path)) saves[name] = Platform.Core.AppFiles.ReadAllBytes(path, DataManager.MaxFileBytes); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"recording: cannot read {Quote.Path(path)} ({Quote.Safe(ex.Message)}); the replay starts without it"); }
        }
        return saves;
    }

    /// <summary>The header and the events, ready to write.</summary>
    public string Text(string scriptLines, string replayAs)
    {
        var b = new StringBuilder();
        b.Append(Title).Append(" (an input script: docs/input-script.md)\n");
        b.Append("# replay: ").Append(replayAs).Append('\n');
        b.Append("# version: ").Append(Version).Append('\n');
        b.Append("# seed: ").Append(Seed?.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (LevelFile != null) b.Append("# level-file: ").Append(LevelFile).Append('\n');
        b.Append("# scene: ").Append(Scene).Append('\n');
        b.Append("# frames: ").Append(Frames?.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (View is var (w, h)) b.Append("# view: ").Append(w).Append('x').Append(h).Append('\n');
        foreach (var (name, bytes) in Saves) b.Append("# save ").Append(name).Append(": ").Append(Convert.ToBase64String(bytes)).Append('\n');
        b.Append(scriptLines);
        if (End != null) b.Append("# end: ").Append(End).Append('\n');
        return b.ToString();
    }

    /// <summary>
    /// The header of a script, or null when it is not a recording (an ordinary script). The script itself is read
    /// and checked by the input reader; here only its leading comment lines count, and a bad header value is
    /// an error naming its line.
    /// </summary>
    public static Recording? ReadHeader(string path)
    {
        string text;
        try { text = Platform.Core.AppFiles.ReadAllText(path, InputScript.MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FileTooLargeException) { return null; }
        var lines = text.Split('\n');
        if (lines.Length == 0 || !lines[0].StartsWith(Title, StringComparison.Ordinal)) return null;
        string file = Path.GetFileName(path);
        int? seed = null, frames = null;
        (int, int)? view = null;
        string? version = null, scene = null, level = null;
        var saves = new Dictionary<string, byte[]>();
        // The run's end is the last comment of the file.
        string? end = null;
        for (int i = lines.Length - 1; i > 0; i--)
        {
            string t = lines[i].TrimEnd('\r');
            if (t.Length == 0) continue;
            if (t.StartsWith("# end: ", StringComparison.Ordinal)) end = t[7..];
            break;
        }
        for (int i = 1; i < lines.Length && lines[i].StartsWith('#'); i++)
        {
            string line = lines[i].TrimEnd('\r');
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            string key = line[1..colon].Trim(), value = line[(colon + 1)..].Trim();
            FormatException Bad(string what) => new($"{Quote.Safe(file)}:{i + 1}: {what}");
            switch (key)
            {
                case "version": version = value; break;
                case "scene": scene = value.Length > 0 ? value : null; break;
                case "level-file": level = value.Length > 0 ? value : null; break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) throw Bad($"bad seed {Quote.Double(value)} (a whole number)");
                    seed = s;
                    break;
                case "frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int f)) throw Bad($"bad frame count {Quote.Double(value)}");
                    frames = f;
                    break;
                case "view":
                    var wh = value.Split('x');
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 1 || h < 1 || w > 16384 || h > 16384)
                        throw Bad($"bad view size {Quote.Double(value)} (WIDTHxHEIGHT in pixels)");
                    view = (w, h);
                    break;
                default:
                    if (key.StartsWith("save ", StringComparison.Ordinal))
                    {
                        string name = key[5..].Trim();
                        if (!SaveFiles.Contains(name)) throw Bad($"unknown save file {Quote.Double(name)} (known: {string.Join(", ", SaveFiles)})");
                        try { saves[name] = Convert.FromBase64String(value); }
                        catch (FormatException) { throw Bad($"the {name} save file is not base64"); }
                    }
                    break;
            }
        }
        return new Recording { Version = version, Seed = seed, Scene = scene, LevelFile = level, Frames = frames, View = view, Saves = saves, End = end };
    }

    /// <summary>The game's summary facts of a run as one line: frames, game time, scene, then the game's own.</summary>
    public static string EndOf(Engine e)
    {
        static string Text(object? v) => v switch
        {
            null => "null",
            System.Numerics.Vector3 p => $"[{Text(p.X)},{Text(p.Y)},{Text(p.Z)}]",
            float[] a => "[" + string.Join(",", a.Select(x => Text(x))) + "]",
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            bool x => x ? "true" : "false",
            _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
        };
        var facts = new List<string>
        {
            $"frames={e.Time.FrameCount}", $"gameTime={Text(e.Time.GameTime)}", $"scene={e.Scenes.ActiveName}",
        };
        foreach (var (key, value) in GameEntry.Summary(e)) facts.Add($"{key}={Text(value)}");
        return string.Join(" ", facts);
    }

    /// <summary>The line a replay prints about how it ended against the recording.</summary>
    public static string Compare(string recorded, string replayed) => recorded == replayed
        ? "roomfire: the replay ended as the recorded run did"
        : $"roomfire: the replay ended otherwise than the recorded run: recorded {Quote.Safe(recorded)}, replayed {Quote.Safe(replayed)}";

    /// <summary>Puts the recorded save files into <paramref name="dir"/> (a replay's own folder).</summary>
    public void WriteSaves(string dir)
    {
        foreach (var (name, bytes) in Saves) File.WriteAllBytes(Path.Combine(dir, name + ".dat"), bytes);
    }
}
