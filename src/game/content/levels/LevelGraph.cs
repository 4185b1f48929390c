namespace Roomfire.Game.Content.Levels;

/// <summary>
/// A level's map as ways and obstacles, for finding a path through it: cells (floor, wall, breakable wall,
/// void), the doors that stand on floor cells and the objects that open them. Tiles are (column, row) from the
/// top-left, as in the file. Built once per level file; it holds no game state, so whoever walks it says which
/// doors are open.
/// </summary>
public sealed class LevelGraph
{
    private readonly CellKind[] cells;
    private readonly Dictionary<(int c, int r), LevelObject> doorAt = new();

    public LevelFile File { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<LevelObject> Doors { get; }
    /// <summary>Where the player starts (the first player spawn).</summary>
    public (int c, int r) Start { get; }

    private static readonly (int dc, int dr)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    public LevelGraph(LevelFile file)
    {
        File = file;
        var map = file.Map;
        Width = map.Width;
        Height = map.Height;
        cells = new CellKind[Width * Height];
        for (int r = 0; r < Height; r++)
            for (int c = 0; c < Width; c++)
                cells[r * Width + c] = map.KindAt(c, r) switch
                {
                    MapTileKind.Floor => CellKind.Floor,
                    MapTileKind.Wall => map.BreakableAt(c, r) ? CellKind.BreakableWall : CellKind.Wall,
                    _ => CellKind.Void,
                };
        Doors = file.OfType("door").ToList();
        foreach (var d in Doors)
            foreach (var t in DoorTiles(d)) doorAt.TryAdd(t, d);
        Start = file.OfType("player").Select(TileOf).FirstOrDefault();
    }

    public bool Contains(int c, int r) => c >= 0 && r >= 0 && c < Width && r < Height;

    public CellKind KindAt(int c, int r) => Contains(c, r) ? cells[r * Width + c] : CellKind.Void;

    /// <summary>The door whose halves stand on the tile, or null.</summary>
    public LevelObject? DoorAt(int c, int r) => doorAt.GetValueOrDefault((c, r));

    /// <summary>The nearest whole tile of an object (its position may lie between two tiles).</summary>
    public static (int c, int r) TileOf(LevelObject o) => o.NearestTile;

    /// <summary>The tiles under a door's two halves (they span a tile each side of its position, along its direction).</summary>
    public static List<(int c, int r)> DoorTiles(LevelObject door)
    {
        bool v = door.GetString("dir") == "v";
        float along = v ? door.Tile.Y : door.Tile.X, across = v ? door.Tile.X : door.Tile.Y;
        var tiles = new List<(int, int)>();
        for (int t = (int)MathF.Floor(along - 1.5f); t <= (int)MathF.Ceiling(along + 1.5f); t++)
            if (MathF.Abs(t - along) < 1.5f)
                tiles.Add(v ? ((int)MathF.Round(across), t) : (t, (int)MathF.Round(across)));
        return tiles;
    }

    /// <summary>True when the tile lies in an area object (ambush, activator: its tile is the area's top-left).</summary>
    public static bool InArea(LevelObject area, (int c, int r) t)
    {
        var (w, h) = area.GetSize("size");
        var (c0, r0) = TileOf(area);
        return t.c >= c0 && t.c < c0 + w && t.r >= r0 && t.r < r0 + h;
    }

    /// <summary>
    /// Whether a player can cross the tile: floor, or a wall bullets break; not a door that <paramref name="doorOpen"/>
    /// says is shut (null: every door open).
    /// </summary>
    public bool Walkable(int c, int r, Func<LevelObject, bool>? doorOpen = null)
    {
        var k = KindAt(c, r);
        if (k is not (CellKind.Floor or CellKind.BreakableWall)) return false;
        return doorOpen == null || DoorAt(c, r) is not { } d || doorOpen(d);
    }

    /// <summary>The four tiles beside one, those inside the map.</summary>
    public IEnumerable<(int c, int r)> Neighbours((int c, int r) t)
    {
        foreach (var (dc, dr) in Steps)
            if (Contains(t.c + dc, t.r + dr)) yield return (t.c + dc, t.r + dr);
    }

    /// <summary>Every tile reached from <paramref name="from"/> in steps across tiles that <paramref name="passable"/> lets through.</summary>
    public HashSet<(int c, int r)> Flood((int c, int r) from, Func<(int c, int r), bool> passable)
    {
        var seen = new HashSet<(int c, int r)> { from };
        var queue = new Queue<(int c, int r)>(seen);
        while (queue.Count > 0)
            foreach (var n in Neighbours(queue.Dequeue()))
                if (passable(n) && seen.Add(n)) queue.Enqueue(n);
        return seen;
    }

    /// <summary>True when a tile within one step (the eight around it, or itself) is in <paramref name="reached"/>.</summary>
    public static bool Beside((int c, int r) t, IReadOnlySet<(int c, int r)> reached)
    {
        for (int dc = -1; dc <= 1; dc++)
            for (int dr = -1; dr <= 1; dr++)
                if (reached.Contains((t.c + dc, t.r + dr))) return true;
        return false;
    }
}
