using System.Globalization;
using System.Numerics;

namespace Roomfire.Game.Content.Levels;

/// <summary>A level file that cannot be read. Message: "FILE:LINE: what is wrong" (no line when it is about the whole file).</summary>
public sealed class LevelFormatException : Exception
{
    public string FileName { get; }
    /// <summary>1-based; 0 when the fault is not on one line.</summary>
    public int LineNumber { get; }
    public string Reason { get; }

    public LevelFormatException(string fileName, int line, string reason, Exception? inner = null)
        : base(line > 0 ? $"{fileName}:{line}: {reason}" : $"{fileName}: {reason}", inner)
    {
        FileName = fileName; LineNumber = line; Reason = reason;
    }
}

public enum MapTileKind { Void, Floor, Wall }

/// <summary>Key/value properties checked against a key list; getters fall back to the list's defaults.</summary>
public class KeyValues
{
    private readonly IReadOnlyList<KeySpec> specs;
    private readonly Dictionary<string, (string value, int line)> values;

    internal KeyValues(IReadOnlyList<KeySpec> specs, Dictionary<string, (string, int)> values)
    {
        this.specs = specs; this.values = values;
    }

    /// <summary>The keys written in the file, with their texts.</summary>
    public IReadOnlyDictionary<string, string> Written => values.ToDictionary(kv => kv.Key, kv => kv.Value.value);

    public bool Has(string key) => values.ContainsKey(key);
    /// <summary>The line the key was written on, 0 when it was not written.</summary>
    public int LineOf(string key) => values.TryGetValue(key, out var v) ? v.line : 0;

    /// <summary>The written text or the default; null when neither exists. Unknown keys are a programming error.</summary>
    public string? GetString(string key) => values.TryGetValue(key, out var v) ? v.value : Spec(key).Default;

    public bool GetBool(string key) => LevelValues.TryBool(Text(key), out bool b) && b;
    public int GetInt(string key) => int.Parse(Text(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    public double GetDouble(string key) => LevelValues.TryNumber(Text(key), out double d) ? d : 0;
    public float GetFloat(string key) => (float)GetDouble(key);

    /// <summary>A size property in tiles (0x0 when absent).</summary>
    public (int w, int h) GetSize(string key) => GetString(key) is { } s && LevelValues.TrySize(s, out var size) ? size : (0, 0);

    /// <summary>The ids of a reference or reference-list property (empty when absent).</summary>
    public IReadOnlyList<string> GetIds(string key) => GetString(key) is { Length: > 0 } s ? s.Split(',') : Array.Empty<string>();

    private string Text(string key) => GetString(key) ?? throw new InvalidOperationException($"'{key}' has no value and no default");

    private KeySpec Spec(string key) => specs.FirstOrDefault(s => s.Name == key)
        ?? throw new ArgumentException($"'{key}' is not a known key here; known: {string.Join(", ", specs.Select(s => s.Name))}", nameof(key));
}

/// <summary>A tuning section ([player], [enemy], [enemyAI], [game]).</summary>
public sealed class TuningSection : KeyValues
{
    public string Name { get; }
    internal TuningSection(string name, Dictionary<string, (string, int)> values) : base(LevelSchema.Tuning[name], values) { Name = name; }
}

/// <summary>
/// The tile grid. Rows run top to bottom as written. World units: 32 per tile, y up; the centre of the
/// bottom-left tile is the origin, so tile (col, row) is centred at (col × 32, (Height − 1 − row) × 32).
/// </summary>
public sealed class LevelMap
{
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

/// <summary>What a map character stands for: a tile kind with properties, and optionally an object on every such tile.</summary>
public sealed class LegendEntry
{
    public char Char { get; }
    public MapTileKind Kind { get; }
    public KeyValues TileProps { get; }
    /// <summary>Object type placed on every tile of this character (see <see cref="LevelSchema.Objects"/>), or null.</summary>
    public string? MarkerType { get; }
    public string? MarkerVariant { get; }
    internal Dictionary<string, (string, int)> MarkerProps { get; }
    public int Line { get; }

    internal LegendEntry(char c, MapTileKind kind, KeyValues tileProps, string? markerType, string? markerVariant, Dictionary<string, (string, int)> markerProps, int line)
    {
        Char = c; Kind = kind; TileProps = tileProps; MarkerType = markerType; MarkerVariant = markerVariant; MarkerProps = markerProps; Line = line;
    }
}

/// <summary>One placed object, from [objects] or from a legend marker on the map.</summary>
public sealed class LevelObject : KeyValues
{
    public string Type { get; }
    /// <summary>Name others refer to it by (doors, switches, ambushes...), or null.</summary>
    public string? Id { get; }
    /// <summary>Kind word of keys (colour), packs and guns, or null.</summary>
    public string? Variant { get; }
    /// <summary>Tile position (col, row); integers are tile centres.</summary>
    public Vector2 Tile { get; }
    /// <summary>Position in world units (see <see cref="LevelMap"/>).</summary>
    public Vector2 World { get; }
    /// <summary>True when placed by a map character rather than an [objects] line.</summary>
    public bool FromMap { get; }
    public int Line { get; }

    internal LevelObject(ObjectSpec spec, string? id, string? variant, Vector2 tile, Vector2 world, bool fromMap, int line, Dictionary<string, (string, int)> props)
        : base(spec.Props, props)
    {
        Type = spec.Type; Id = id; Variant = variant; Tile = tile; World = world; FromMap = fromMap; Line = line;
    }

    public override string ToString()
    {
        string word = (Id ?? Variant) is { } w ? " " + w : "";
        return $"{Type}{word} at {Tile.X.ToString(CultureInfo.InvariantCulture)},{Tile.Y.ToString(CultureInfo.InvariantCulture)}";
    }
}

/// <summary>One parsed level file.</summary>
public sealed class LevelFile
{
    public required string FileName { get; init; }
    /// <summary>Scene name of the level; unique among all levels.</summary>
    public required string Code { get; init; }
    /// <summary>Line of the 'code:' entry, for messages about the code.</summary>
    public int CodeLine { get; init; }
    public required string Title { get; init; }
    public required bool Unlocked { get; init; }
    public required TuningSection Player { get; init; }
    public required TuningSection Enemy { get; init; }
    public required TuningSection EnemyAI { get; init; }
    public required TuningSection Game { get; init; }
    public required LevelMap Map { get; init; }
    public required IReadOnlyDictionary<char, LegendEntry> Legend { get; init; }
    /// <summary>Objects of the [objects] section, in file order.</summary>
    public required IReadOnlyList<LevelObject> Objects { get; init; }
    /// <summary>Objects placed by legend markers, row by row, left to right.</summary>
    public required IReadOnlyList<LevelObject> Markers { get; init; }

    /// <summary>Markers first, then the [objects] section.</summary>
    public IEnumerable<LevelObject> AllObjects => Markers.Concat(Objects);
    public IEnumerable<LevelObject> OfType(string type) => AllObjects.Where(o => o.Type == type);
    public LevelObject? FindId(string id) => AllObjects.FirstOrDefault(o => o.Id == id);
}
