using System.Numerics;

namespace Roomfire.Game.Content.Levels;

/// <summary>
/// The tile grid. Rows run top to bottom as written. World units: <see cref="TileSize"/> per tile, y up; the
/// centre of the bottom-left tile is the origin, so tile (col, row) is centred at (col, Height − 1 − row) × TileSize.
/// </summary>
public sealed class LevelMap
{
    /// <summary>World units per tile, for the whole game: map, art and scene builder.</summary>
    public const float TileSize = 32f;
    private readonly string[] rows;

    public int Width { get; }
    public int Height { get; }
    /// <summary>File line of each row, for messages.</summary>
    public IReadOnlyList<int> RowLines { get; }
    internal IReadOnlyDictionary<char, LegendEntry> Legend { get; set; } = new Dictionary<char, LegendEntry>();

    internal LevelMap(string[] paddedRows, int[] rowLines)
    {
        rows = paddedRows; RowLines = rowLines;
        Height = rows.Length; Width = rows.Length == 0 ? 0 : rows[0].Length;
    }

    public string Row(int row) => rows[row];
    public bool Contains(int col, int row) => col >= 0 && row >= 0 && col < Width && row < Height;
    /// <summary>The character at a tile; a space (void) outside the map.</summary>
    public char this[int col, int row] => Contains(col, row) ? rows[row][col] : ' ';
    public MapTileKind KindAt(int col, int row) => Legend.TryGetValue(this[col, row], out var e) ? e.Kind : MapTileKind.Void;
    public LegendEntry? EntryAt(int col, int row) => Legend.TryGetValue(this[col, row], out var e) ? e : null;
    /// <summary>A wall tile that bullets break (its legend entry says breakable=true).</summary>
    public bool BreakableAt(int col, int row) => EntryAt(col, row) is { Kind: MapTileKind.Wall } e && e.TileProps.GetBool("breakable");

    /// <summary>World position of a tile position (integers are tile centres; fractions allowed).</summary>
    public Vector2 TileToWorld(float col, float row) => new(col * TileSize, (Height - 1 - row) * TileSize);
    public Vector2 WorldToTile(Vector2 world) => new(world.X / TileSize, Height - 1 - world.Y / TileSize);

    /// <summary>Every tile holding <paramref name="c"/>, row by row.</summary>
    public IEnumerable<(int col, int row)> Find(char c)
    {
        for (int r = 0; r < Height; r++)
            for (int q = 0; q < Width; q++)
                if (rows[r][q] == c) yield return (q, r);
    }
}
