using System.Globalization;
using System.Numerics;
using Roomfire.Game.Content.Levels.Kinds;

namespace Roomfire.Game.Content.Levels;

/// <summary>One placed object, from [objects] or from a legend marker on the map. Positions are kept as written.</summary>
public sealed class LevelObject : KeyValues
{
    /// <summary>The object's kind name (see <see cref="ObjectKinds"/>).</summary>
    public string Type { get; }
    public ObjectKind Kind { get; }
    /// <summary>Name others refer to it by (doors, switches, ambushes...), or null.</summary>
    public string? Id { get; }
    /// <summary>Kind word of keys (colour), packs and guns, or null.</summary>
    public string? Variant { get; }
    /// <summary>Tile position (col, row); integers are tile centres.</summary>
    public Vector2 Tile { get; }
    /// <summary>Position in world units (see <see cref="LevelMap"/>), exactly as written or as the tile position gives it.</summary>
    public Vector2 World { get; }
    /// <summary>True when placed by a map character rather than an [objects] line.</summary>
    public bool FromMap { get; }
    public int Line { get; }
    /// <summary>The nearest whole tile (column, row): the position may lie between two tiles.</summary>
    public (int c, int r) NearestTile => ((int)MathF.Round(Tile.X), (int)MathF.Round(Tile.Y));

    internal LevelObject(ObjectKind kind, string? id, string? variant, Vector2 tile, Vector2 world, bool fromMap, int line, Dictionary<string, (string, int)> props)
        : base(kind.Keys, props)
    {
        Kind = kind; Type = kind.Name; Id = id; Variant = variant; Tile = tile; World = world; FromMap = fromMap; Line = line;
    }

    /// <summary>
    /// The world centre and size of an area (an ambush, an activator): the object's tile is its top-left one and
    /// the area reaches <paramref name="sizeKey"/> tiles right and down from it.
    /// </summary>
    public (Vector2 centre, Vector2 size) Area(string sizeKey = "size")
    {
        var (w, h) = GetSize(sizeKey);
        var centre = new Vector2(World.X + (w - 1) * LevelMap.TileSize / 2, World.Y - (h - 1) * LevelMap.TileSize / 2);
        return (centre, new Vector2(w, h) * LevelMap.TileSize);
    }

    public override string ToString()
    {
        string word = (Id ?? Variant) is { } w ? " " + w : "";
        return $"{Type}{word} at {Tile.X.ToString(CultureInfo.InvariantCulture)},{Tile.Y.ToString(CultureInfo.InvariantCulture)}";
    }
}
