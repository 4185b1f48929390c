using System.Globalization;
using System.Numerics;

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

    internal LevelObject(ObjectKind kind, string? id, string? variant, Vector2 tile, Vector2 world, bool fromMap, int line, Dictionary<string, (string, int)> props)
        : base(kind.Keys, props)
    {
        Kind = kind; Type = kind.Name; Id = id; Variant = variant; Tile = tile; World = world; FromMap = fromMap; Line = line;
    }

    public override string ToString()
    {
        string word = (Id ?? Variant) is { } w ? " " + w : "";
        return $"{Type}{word} at {Tile.X.ToString(CultureInfo.InvariantCulture)},{Tile.Y.ToString(CultureInfo.InvariantCulture)}";
    }
}
