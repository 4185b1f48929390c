using System.Diagnostics;
using Roomfire.Game.Content;

namespace Roomfire.Bench;

/// <summary>
/// Scene load, headless frame and unload of level 1 and of a map of 100 times its cells (level 1 repeated ten
/// by ten, made here and not shipped), through the game's own level builder.
/// </summary>
public static class LoadBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 600;
        string file = Directory.GetFiles(LevelsDirectory(), "01_*.level").Single();
        var level = LevelCatalogue.LoadFile(file);
        // Once for the JIT, then measured: level 1 as shipped and a hundred times its cells, then the same two
        // as walls, floors and the player alone (no enemies or objects), which is the static world by itself.
        Measure(level, 30, print: false);
        Measure(level, frames, print: true);
        Measure(Repeat(file, 10, 10, keepMarkers: true), frames, print: true);
        Measure(Repeat(file, 1, 1, keepMarkers: false), frames, print: true);
        Measure(Repeat(file, 10, 10, keepMarkers: false), frames, print: true);
        return 0;
    }

    /// <summary>
    /// The level's map repeated across and down: the first copy keeps its markers (player, enemies, lit and
    /// breakable walls), the others are plain walls and floors, so the static world grows a hundredfold and the
    /// fight stays that of level 1.
    /// </summary>
    public static GameLevel Repeat(string file, int across, int down, bool keepMarkers)
    {
        var lines = File.ReadAllLines(file);
        int mapAt = Array.FindIndex(lines, l => l.StartsWith("[map]"));
        int mapEnd = Array.FindIndex(lines, mapAt + 1, l => l.Trim().Length == 0 || l.StartsWith("["));
        var rows = lines[(mapAt + 1)..mapEnd];
        // Which map characters are walls, from the legend ("c = wall pc=1"); the rest of the legend is floor.
        var walls = new HashSet<char>();
        foreach (var l in lines)
        {
            var t = l.Trim();
            if (t.Length > 4 && t[1] == ' ' && t.Substring(2).StartsWith("= wall")) walls.Add(t[0]);
        }
        int width = rows.Max(r => r.Length);
        var text = new System.Text.StringBuilder();
        foreach (var l in lines[..mapAt]) text.AppendLine(l.StartsWith("code:") ? l + "_x" + across * down + (keepMarkers ? "" : "_bare") : l);
        text.AppendLine("[map]");
        for (int by = 0; by < down; by++)
            foreach (var row in rows)
            {
                for (int bx = 0; bx < across; bx++)
                {
                    var cells = row.PadRight(width).ToCharArray();
                    bool first = bx == 0 && by == 0;
                    if (!first || !keepMarkers)
                        for (int i = 0; i < cells.Length; i++)
                            if (walls.Contains(cells[i])) cells[i] = '#';
                            else if (cells[i] != ' ' && !(first && cells[i] == 'P')) cells[i] = '.';
                    text.Append(cells);
                }
                text.AppendLine();
            }
        bool inObjects = false;
        foreach (var l in lines[mapEnd..])
        {
            if (l.StartsWith("[")) inObjects = l.StartsWith("[objects]");
            if (!keepMarkers && inObjects && !l.StartsWith("[")) continue;
            text.AppendLine(l);
        }
        return BenchLevel.FromText(text.ToString(), Path.GetFileName(file));
    }

    private static void Measure(GameLevel level, int frames, bool print)
    {
        var e = BenchLevel.Prepare(level, 1);
        e.Scenes.Register("empty", _ => { });
        GC.Collect();
        var sw = Stopwatch.StartNew();
        e.Scenes.LoadNow(level.Code);
        double build = sw.Elapsed.TotalMilliseconds;
        // Starts, then the fixtures at the first physics step (1/60 s frames: the first step falls in frame two).
        e.Frame(1 / 60f);
        e.Frame(1 / 60f);
        double first = sw.Elapsed.TotalMilliseconds - build;
        int objects = e.ObjectCount, bodies = e.Physics.BodyCount;
        var times = new double[frames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            e.Frame(1 / 60f);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        sw.Restart();
        e.Scenes.LoadNow("empty");
        double unload = sw.Elapsed.TotalMilliseconds;
        if (!print) return;
        Array.Sort(times);
        var map = level.File.Map;
        Console.WriteLine($"{level.Code}: {map.Width}x{map.Height} cells, {objects} objects, {bodies} bodies");
        Console.WriteLine($"  load {build:F1} ms + first two frames {first:F1} ms, unload {unload:F1} ms");
        Console.WriteLine($"  frame ms median: {times[frames / 2]:F4}, p99 {times[frames * 99 / 100]:F4}, {allocated / (double)frames:F0} bytes per frame");
    }

    internal static string LevelsDirectory()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Roomfire.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "assets", "levels");
    }
}
