using Roomfire.Game.Content.Levels.Kinds;
namespace Roomfire.Game.Content.Levels;

/// <summary>What a map character stands for: a tile kind with properties, and optionally an object on every such tile.</summary>
public sealed class LegendEntry
{
    public char Char { get; }
    public MapTileKind Kind { get; }
    public KeyValues TileProps { get; }
    /// <summary>Object kind placed on every tile of this character (see <see cref="ObjectKinds"/>), or null.</summary>
    public string? MarkerType { get; }
    public string? MarkerVariant { get; }
    internal Dictionary<string, (string, int)> MarkerProps { get; }
    public int Line { get; }

    internal LegendEntry(char c, MapTileKind kind, KeyValues tileProps, string? markerType, string? markerVariant, Dictionary<string, (string, int)> markerProps, int line)
    {
        Char = c; Kind = kind; TileProps = tileProps; MarkerType = markerType; MarkerVariant = markerVariant; MarkerProps = markerProps; Line = line;
    }
}
