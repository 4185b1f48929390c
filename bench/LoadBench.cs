using System.Diagnostics;
using Roomfire.Game;
using Roomfire.Game.Content;
using Roomfire.Platform;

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
        var level = LevelCatalogue.Load(LevelsDirectory()).First();
        var big = Repeat(level.Layout, 10, 10);
        // Once for the JIT, then measured.
        Measure(level, level.Layout, 30, print: false);
        Measure(level, level.Layout, frames, print: true);
        Measure(level, big, frames, print: true);
        return 0;
    }

    public static LevelLayout Repeat(LevelLayout l, int across, int down)
    {
        var tiles = new TileKind[l.Width * across, l.Height * down];
        var enemies = new List<(int, int)>();
        for (int bx = 0; bx < across; bx++)
            for (int by = 0; by < down; by++)
            {
                for (int c = 0; c < l.Width; c++)
                    for (int r = 0; r < l.Height; r++)
                        tiles[bx * l.Width + c, by * l.Height + r] = l.Tiles[c, r];
                foreach (var (c, r) in l.EnemySpawns) enemies.Add((bx * l.Width + c, by * l.Height + r));
            }
        return new LevelLayout
        {
            Code = l.Code + "_x" + across * down, Title = l.Title, Tiles = tiles,
            PlayerSpawns = l.PlayerSpawns.ToList(), EnemySpawns = enemies,
        };
    }

    private static void Measure(GameLevel level, LevelLayout layout, int frames, bool print)
    {
        var e = new Engine(1);
        GameTags.ConfigureLayerMatrix(e);
        var templates = new GameTemplates(level.Tuning);
        e.Scenes.Register(layout.Code, _ => LevelScene.Build(layout, templates));
        e.Scenes.Register("empty", _ => { });
        GC.Collect();
        var sw = Stopwatch.StartNew();
        e.Scenes.LoadNow(layout.Code);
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
        Console.WriteLine($"{layout.Code}: {layout.Width}x{layout.Height} cells, {objects} objects, {bodies} bodies");
        Console.WriteLine($"  load {build:F1} ms + first two frames {first:F1} ms, unload {unload:F1} ms");
        Console.WriteLine($"  frame ms median: {times[frames / 2]:F4}, p99 {times[frames * 99 / 100]:F4}, {allocated / (double)frames:F0} bytes per frame");
    }

    private static string LevelsDirectory()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Roomfire.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "assets", "levels");
    }
}
