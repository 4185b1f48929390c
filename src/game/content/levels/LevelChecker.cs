namespace Roomfire.Game.Content.Levels;

/// <summary>
/// Checks level files for a level author: everything the load checks (format, links, a closed map), then that
/// the level can be played through: every enemy spawn, switch, key, pack, gun, item spot and ambush can be
/// reached from the player spawn (see <see cref="LevelReach"/>), and doors, switches and ambushes stand where
/// they work. Each problem names the object's line.
/// </summary>
public static class LevelChecker
{
    /// <summary>The kinds a player must be able to get to.</summary>
    public static readonly IReadOnlyList<string> MustReach = ["enemy", "switch", "key", "pack", "gun", "item_spot", "ambush"];

    /// <summary>The problems of a level that loaded, in line order.</summary>
    public static List<LevelProblem> Check(LevelFile l)
    {
        var problems = new List<LevelProblem>();
        void Add(LevelObject o, string why) => problems.Add(new LevelProblem(l.FileName, o.Line, $"{o}: {why}"));
        var g = new LevelGraph(l);
        var reach = LevelReach.From(g);
        LevelReach? allOpen = null;
        var start = g.Start;
        foreach (var o in l.AllObjects.Where(o => MustReach.Contains(o.Type)))
        {
            if (reach.Reaches(o)) continue;
            var own = o.Type == "switch" ? g.Doors.Where(d => d.GetIds("switch").Contains(o.Id!)).ToList() : [];
            if (own.Count > 0 && LevelReach.From(g, [.. reach.OpenDoors, .. own]).Reaches(o))
            {
                Add(o, $"stands only behind the door{(own.Count > 1 ? "s" : "")} it opens ({string.Join(", ", own.Select(d => d.ToString()))}), so it can never be worked");
                continue;
            }
            allOpen ??= LevelReach.From(g, [.. g.Doors]);
            Add(o, allOpen.Reaches(o)
                ? $"cannot be reached from the player spawn at {start.c},{start.r}: it lies behind doors that no reachable switch or ambush opens"
                : $"cannot be reached from the player spawn at {start.c},{start.r}: it is walled in (not even every door open leads there)");
        }
        Placement(l, g, Add);
        return problems.OrderBy(p => p.Line).ToList();
    }

    // Doors, switches and ambushes set where they can work.
    private static void Placement(LevelFile l, LevelGraph g, Action<LevelObject, string> add)
    {
        foreach (var d in g.Doors)
        {
            var tiles = LevelGraph.DoorTiles(d);
            if (tiles.Count != 2 || tiles.Any(t => g.KindAt(t.c, t.r) != CellKind.Floor))
            {
                add(d, $"its halves should stand on two floor tiles, not {string.Join(" ", tiles.Select(t => $"{t.c},{t.r}"))}");
                continue;
            }
            // The halves slide into the walls at either end of the doorway.
            bool v = d.GetString("dir") == "v";
            var (a, b) = (tiles[0], tiles[^1]);
            var ends = v ? new[] { (a.c, a.r - 1), (b.c, b.r + 1) } : new[] { (a.c - 1, a.r), (b.c + 1, b.r) };
            if (ends.Any(t => g.KindAt(t.Item1, t.Item2) is not (CellKind.Wall or CellKind.BreakableWall)))
                add(d, $"the doorway should end in walls at {string.Join(" and ", ends.Select(t => $"{t.Item1},{t.Item2}"))}");
        }
        var named = g.Doors.SelectMany(d => d.GetIds("switch")).ToHashSet();
        foreach (var s in l.OfType("switch"))
        {
            var (c, r) = LevelGraph.TileOf(s);
            if (g.KindAt(c, r) is not (CellKind.Wall or CellKind.BreakableWall)) add(s, "a switch belongs on a wall tile beside floor");
            if (!named.Contains(s.Id!)) add(s, "no door names this switch (switch=" + s.Id + ")");
        }
        var spots = l.OfType("ambush_spot").GroupBy(s => s.GetString("ambush")).ToDictionary(x => x.Key!, x => x.Count());
        foreach (var a in l.OfType("ambush"))
        {
            int have = a.Id != null && spots.TryGetValue(a.Id, out int n) ? n : 0;
            if (have < a.GetInt("enemies")) add(a, $"{a.GetInt("enemies")} enemies but {have} ambush spots: the others never come");
            // A door the ambush locks and nothing unlocks shuts the rest of the level away for good.
            foreach (var id in a.GetIds("close").Except(a.GetIds("open")))
                if (g.Doors.FirstOrDefault(d => d.Id == id) is { } d && d.GetIds("switch").Count == 0)
                    add(a, $"door {id} is locked and never unlocked");
        }
    }

    /// <summary>Loads each file as a tried level does and checks it; problems of every file, file by file.</summary>
    public static List<LevelProblem> CheckFiles(IEnumerable<string> paths)
    {
        var problems = new List<LevelProblem>();
        foreach (var path in paths)
        {
            GameLevel level;
            try { level = LevelCatalogue.LoadFile(path); }
            catch (LevelFormatException ex) { problems.AddRange(ex.Problems); continue; }
            problems.AddRange(Check(level.File));
        }
        return problems;
    }

    /// <summary>A level folder as the game ships it: the catalogue's rules (names, codes), then every file.</summary>
    public static List<LevelProblem> CheckFolder(string directory)
    {
        var problems = new List<LevelProblem>();
        try
        {
            // The catalogue took every file: its levels are checked as it read them.
            foreach (var level in LevelCatalogue.Load(directory)) problems.AddRange(Check(level.File));
        }
        catch (LevelFormatException ex)
        {
            // It refused the folder: each file is read on its own, so every file's problems are listed.
            problems.AddRange(ex.Problems);
            if (Directory.Exists(directory))
            {
                var files = Directory.GetFiles(directory, "*.level").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal);
                foreach (var p in CheckFiles(files))
                    if (!problems.Contains(p)) problems.Add(p);
            }
        }
        return problems.OrderBy(p => p.FileName, StringComparer.Ordinal).ThenBy(p => p.Line).ToList();
    }
}
