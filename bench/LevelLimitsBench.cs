using System.Diagnostics;
using System.Text;
using Roomfire.Game.Content.Levels;
using Roomfire.Platform.Core;

namespace Roomfire.Bench;

/// <summary>
/// Level 1 against level 1 filled up to the object limits (<see cref="LevelLoader.MaxObjects"/> objects in all,
/// <see cref="LevelLoader.MaxOfKindPerTile"/> of a kind on each tile used, <see cref="LevelLoader.MaxEnemyPlaces"/>
/// enemies): parse, scene load and the first 30 frames, each the best of three.
/// </summary>
public static class LevelLimitsBench
{
    public static int Run(string[] args)
    {
        // The level start saves progress: into a folder of this run, never the user's.
        var data = Directory.CreateTempSubdirectory("roomfire-limits");
        Roomfire.Platform.Core.App.SetPersistentDataPath(data.FullName);
        Log.Sink = _ => { };
        string file = Directory.GetFiles(LoadBench.LevelsDirectory(), "01_*.level").Single();
        string text = File.ReadAllText(file);
        var cases = new List<(string name, string text)> { ("level 1 as shipped", text) };
        // The shipped level with the most enemies, for scale.
        string last = Directory.GetFiles(LoadBench.LevelsDirectory(), "15_*.level").Single();
        cases.Add(("level 15 as shipped (34 enemy places)", File.ReadAllText(last)));
        int enemies = LevelLoader.MaxEnemyPlaces - 7; // level 1 has seven enemy markers and three ambush spots
        cases.Add(($"{LevelLoader.MaxEnemyPlaces} enemy places, the rest lamps", Filled(text, ("enemy", enemies - 3), ("lamp", LevelLoader.MaxObjects))));
        cases.Add(($"{LevelLoader.MaxEnemyPlaces} enemy places, the rest barrels", Filled(text, ("enemy", enemies - 3), ("explosive", LevelLoader.MaxObjects))));
        cases.Add(($"{LevelLoader.MaxEnemyPlaces} enemy places, four a tile", Filled(text, ("enemy", enemies - 3))));
        cases.Add(($"{LevelLoader.MaxEnemyPlaces} enemy places, one a tile", Filled(text, 1, ("enemy", enemies - 3))));
        cases.Add(("lamps only", Filled(text, ("lamp", LevelLoader.MaxObjects))));
        cases.Add(("barrels only", Filled(text, ("explosive", LevelLoader.MaxObjects))));
        cases.Add(("packs, guns and keys", Filled(text, ("pack mega", 330), ("gun rifle", 330), ("key red", LevelLoader.MaxObjects))));
        // `limits DIR` also writes the levels there, for timing whole runs: roomfire --headless --level FILE.
        if (args.Length > 1)
            for (int i = 0; i < cases.Count; i++) File.WriteAllText(Path.Combine(args[1], $"limits_{i}.level"), cases[i].text.Replace("code: limits", $"code: limits_{i}"));
        Measure(cases[0].text, print: null); // JIT
        double baseline = 0;
        foreach (var (name, t) in cases)
        {
            double ms = Enumerable.Range(0, 3).Min(_ => Measure(t, print: null));
            if (baseline == 0) baseline = ms;
            Measure(t, print: $"{name,-62} {ms,8:F0} ms  ({ms / baseline:F1}x level 1)");
        }
        data.Delete(true);
        return 0;
    }

    /// <summary>
    /// The level with objects added on its free floor tiles, spread over the map, as many of a kind on each tile
    /// as the limit lets, kind after kind, until the level holds the object limit.
    /// </summary>
    private static string Filled(string text, params (string kind, int count)[] fill) => Filled(text, LevelLoader.MaxOfKindPerTile, fill);

    private static string Filled(string text, int perTile, params (string kind, int count)[] fill)
    {
        var level = LevelLoader.Parse(text, "01.level");
        var map = level.Map;
        var taken = level.AllObjects.Select(o => o.NearestTile).ToHashSet();
        var free = new List<(int q, int r)>();
        for (int r = 0; r < map.Height; r++)
            for (int q = 0; q < map.Width; q++)
                if (map.KindAt(q, r) == MapTileKind.Floor && map.EntryAt(q, r)?.MarkerType == null && !taken.Contains((q, r))) free.Add((q, r));
        int room = LevelLoader.MaxObjects - level.AllObjects.Count(), tile = 0;
        var sb = new StringBuilder(text.TrimEnd()).Append('\n');
        foreach (var (kind, count) in fill)
            for (int n = 0; n < count && room > 0; tile++)
            {
                var (q, r) = free[tile * 7 % free.Count];
                for (int k = 0; k < perTile && n < count && room > 0; k++, n++, room--) sb.Append($"{kind} at {q},{r}\n");
            }
        return sb.ToString().Replace("code: very_beginner", "code: limits");
    }

    private static double Measure(string text, string? print)
    {
        var sw = Stopwatch.StartNew();
        var level = BenchLevel.FromText(text, "limits.level");
        var e = BenchLevel.Prepare(level, 1);
        e.Scenes.LoadNow(level.Code);
        double load = sw.Elapsed.TotalMilliseconds;
        for (int i = 0; i < 30; i++) e.Frame(1 / 60f);
        double ms = sw.Elapsed.TotalMilliseconds;
        if (print != null) Console.WriteLine($"{print}  (load {load:F0} ms, 30 frames {ms - load:F0} ms) {level.File.AllObjects.Count()} objects in the file, {e.ObjectCount} in the scene");
        return ms;
    }
}
