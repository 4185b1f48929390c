using Roomfire.Game.Content.Levels;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;

namespace Roomfire.Game.Content;

/// <summary>
/// `--level FILE --watch`: looks at the level file a few times a second and, once a new save has stood still
/// for one look (an editor may write in pieces), loads the level again from it. A save that does not load
/// keeps the last good level running and shows its problems over the game until the next save; a level that
/// loads but fails the level checker is played and its problems shown for a while.
/// </summary>
public sealed class LevelWatcher : Component
{
    public string path = "";
    /// <summary>The scene the level runs as (its code when the watch began).</summary>
    public string code = "";
    /// <summary>Seconds of real time between two looks at the file.</summary>
    public float interval = 0.25f;
    public const int MaxLinesShown = 12;
    public const float NoticeSeconds = 4f;

    /// <summary>What is shown: the problems of the last save (or a short notice after a good one).</summary>
    [NoCopy] public List<string> shown = new();
    /// <summary>The last save did not load: the level running is the one before it.</summary>
    [NoCopy] public bool broken;
    [NoCopy] public int reloads;
    [NoCopy] private float nextLook, shownUntil = float.PositiveInfinity;
    [NoCopy] private (DateTime, long) seen, pending;

    public static LevelWatcher Attach(string path, string code)
    {
        var o = new SceneObject("level watcher");
        SceneObject.DontDestroyOnLoad(o);
        var w = o.AddComponent<LevelWatcher>();
        w.path = path;
        w.code = code;
        w.seen = Stamp(path);
        w.pending = w.seen;
        return w;
    }

    private static (DateTime, long) Stamp(string path)
    {
        try
        {
            var f = new FileInfo(path);
            return f.Exists ? (f.LastWriteTimeUtc, f.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return (DateTime.MinValue, -2); }
    }

    public override void Update()
    {
        float now = Time.realtimeSinceStartup;
        if (now >= shownUntil) { shown.Clear(); shownUntil = float.PositiveInfinity; }
        if (now < nextLook) return;
        nextLook = now + interval;
        var stamp = Stamp(path);
        if (stamp == seen) { pending = stamp; return; }
        // Changed since the last look: wait until it stands still for one look.
        if (stamp != pending) { pending = stamp; return; }
        seen = stamp;
        Reload(now);
    }

    private void Reload(float now)
    {
        GameLevel level;
        try { level = LevelCatalogue.LoadFile(path); }
        catch (LevelFormatException ex)
        {
            broken = true;
            Show(ex.Problems.Select(p => p.ToString()), $"{Quote.Path(path)} does not load; the last good level goes on:", float.PositiveInfinity);
            foreach (var p in ex.Problems) Log.Error(p.ToString());
            return;
        }
        broken = false;
        if (!GameEntry.ReplaceLevel(Engine.Current, code, level)) { Log.Error($"no level \"{code}\" to load again"); return; }
        reloads++;
        Engine.Current.Scenes.Load(code);
        var checks = LevelChecker.Check(level.File).Select(p => p.ToString()).ToList();
        foreach (var c in checks) Log.Error(c);
        Log.Info($"{Path.GetFileName(path)} loaded again");
        Show(checks, checks.Count == 0 ? $"{Quote.Path(path)} loaded again" : $"{Quote.Path(path)} loaded again, with problems:", now + (checks.Count == 0 ? NoticeSeconds : 3 * NoticeSeconds));
    }

    private void Show(IEnumerable<string> lines, string head, float until)
    {
        var all = lines.ToList();
        shown = [head, .. all.Take(MaxLinesShown)];
        if (all.Count > MaxLinesShown) shown.Add($"... and {all.Count - MaxLinesShown} more");
        shownUntil = until;
    }

    private static readonly Color Bad = new(1f, 0.45f, 0.35f, 1f), Good = new(0.6f, 1f, 0.6f, 1f);

    public override void OnGUI()
    {
        if (shown.Count == 0) return;
        int h = Screen.height, size = Math.Max(10, h * 22 / 1000);
        float y = h * 0.24f; // below the status panel
        GUI.DrawTexture(new RectF(size * 0.5f, y - size * 0.3f, Screen.width - size, (shown.Count + 0.6f) * size * 1.25f), Art.GameArt.WhitePixel, new Color(0, 0, 0, 0.7f));
        foreach (var line in shown)
        {
            GUI.Label(new RectF(size, y, Screen.width - 2 * size, size * 1.25f), line, size, broken || line != shown[0] ? Bad : Good);
            y += size * 1.25f;
        }
    }
}
