namespace Roomfire.Game.Content.Levels;

/// <summary>
/// Where a player can get from the spawn, the way a player finds it: across floor and through walls that can be
/// shot away, through doors that are open from the start (active, with no switch), or that a switch he can stand
/// beside or an ambush he can walk into opens. Repeated until no more doors open.
/// </summary>
public sealed class LevelReach
{
    public LevelGraph Graph { get; }
    public IReadOnlySet<(int c, int r)> Reached { get; }
    public IReadOnlySet<LevelObject> OpenDoors { get; }

    private LevelReach(LevelGraph graph, HashSet<(int c, int r)> reached, HashSet<LevelObject> open)
    {
        Graph = graph; Reached = reached; OpenDoors = open;
    }

    public static LevelReach From(LevelGraph g) => From(g, g.Doors.Where(OpenAtStart).ToHashSet());

    /// <summary>The reach with some doors open from the start besides those that are (to ask "what if").</summary>
    public static LevelReach From(LevelGraph g, HashSet<LevelObject> open)
    {
        var switches = g.File.OfType("switch").Where(s => s.Id != null).ToDictionary(s => s.Id!);
        var ambushes = g.File.OfType("ambush").ToList();
        while (true)
        {
            var seen = g.Flood(g.Start, t => g.Walkable(t.c, t.r, open.Contains));
            var opened = g.Doors.Where(d => !open.Contains(d) && (
                d.GetIds("switch").Any(id => switches.TryGetValue(id, out var s) && LevelGraph.Beside(LevelGraph.TileOf(s), seen))
                || (d.Id != null && ambushes.Any(a => a.GetIds("open").Contains(d.Id) && Entered(a, seen))))).ToList();
            if (opened.Count == 0) return new LevelReach(g, seen, open);
            open.UnionWith(opened);
        }
    }

    public static bool OpenAtStart(LevelObject door) => door.GetBool("active") && door.GetIds("switch").Count == 0;

    private static bool Entered(LevelObject area, IReadOnlySet<(int c, int r)> seen) => seen.Any(t => LevelGraph.InArea(area, t));

    /// <summary>
    /// Whether the player can get to the object: stand on it (things on the floor), beside it (a switch on its wall),
    /// or into it (an ambush's area).
    /// </summary>
    public bool Reaches(LevelObject o) => o.Type switch
    {
        "switch" or "lamp" => LevelGraph.Beside(LevelGraph.TileOf(o), Reached),
        "ambush" or "activator" => Entered(o, Reached),
        "door" => LevelGraph.DoorTiles(o).Any(t => LevelGraph.Beside(t, Reached)),
        _ => Reached.Contains(LevelGraph.TileOf(o)),
    };
}
