using System.Numerics;
using Roomfire.Game.Content.Art;
using Roomfire.Platform;

namespace Roomfire.Game.Content;

/// <summary>What a map cell holds, as the scene builder sees it.</summary>
public enum TileKind { Empty, Floor, Wall, Corridor, Doorway }

/// <summary>A level's grid and markers, in map cells (column, row; row 0 at the top).</summary>
public sealed class LevelLayout
{
    public required string Code { get; init; }
    public required string Title { get; init; }
    public required TileKind[,] Tiles { get; init; } // [col, row]
    public List<(int col, int row)> PlayerSpawns { get; init; } = new();
    public List<(int col, int row)> EnemySpawns { get; init; } = new();
    public int Width => Tiles.GetLength(0);
    public int Height => Tiles.GetLength(1);
}

/// <summary>
/// Builds a level scene: the bootstrap object first (its creation step creates the hubs), then the tiles and
/// the markers. The builder runs with creation steps held back, so the hubs find the markers.
/// </summary>
public static class LevelScene
{
    public const float Tile = 32f;

    /// <summary>World centre of a map cell: column to the right, row 0 at the top, y up.</summary>
    public static Vector3 CellCentre(LevelLayout layout, int col, int row) => new(col * Tile, (layout.Height - 1 - row) * Tile, 0);

    public static void Build(LevelLayout layout, GameTemplates templates)
    {
        SceneObject.Instantiate(templates.Bootstrap(), Vector3.Zero);
        SceneObject.Instantiate(templates.LevelCatalogue, Vector3.Zero);

        var level = new SceneObject("Level " + layout.Code);
        var floors = new SceneObject("floor");
        floors.transform.SetParent(level.transform);
        var walls = new SceneObject("walls");
        walls.transform.SetParent(level.transform);
        for (int row = 0; row < layout.Height; row++)
            for (int col = 0; col < layout.Width; col++)
            {
                var kind = layout.Tiles[col, row];
                if (kind == TileKind.Empty) continue;
                var at = CellCentre(layout, col, row);
                if (kind == TileKind.Wall) AddWall(walls.transform, layout, col, row, at);
                else AddFloor(floors.transform, kind, col, row, at);
            }

        foreach (var (col, row) in layout.PlayerSpawns.Take(1))
        {
            var p = new SceneObject("PlayerSpawner") { Tag = GameTags.PlayerSpawner };
            p.transform.Position = CellCentre(layout, col, row);
            p.transform.SetParent(level.transform);
        }
        int n = 0;
        foreach (var (col, row) in layout.EnemySpawns)
        {
            var p = new SceneObject("SpawnPoint" + n++) { Tag = GameTags.SpawnPoint };
            p.transform.Position = CellCentre(layout, col, row);
            p.transform.SetParent(level.transform);
        }
    }

    private static void AddFloor(Transform parent, TileKind kind, int col, int row, Vector3 at)
    {
        var o = new SceneObject("floor");
        o.transform.Position = at;
        o.transform.SetParent(parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.sortingOrder = GameTemplates.OrderFloor;
        r.sprite = kind switch
        {
            TileKind.Corridor => GameArt.CorridorFloor,
            TileKind.Doorway => GameArt.DoorwayTile,
            _ => PickFloor(col, row),
        };
    }

    private static void AddWall(Transform parent, LevelLayout layout, int col, int row, Vector3 at)
    {
        var o = new SceneObject("wall") { Tag = GameTags.World, Layer = GameTags.LayerWorld };
        o.transform.Position = at;
        o.transform.SetParent(parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.sortingOrder = GameTemplates.OrderWall;
        var walls = GameArt.WallTiles;
        // Mostly plain concrete; the other panels now and then, the same every run.
        int h = Hash(col, row);
        r.sprite = h % 7 == 0 ? walls[1 + (h / 7) % (walls.Count - 1)] : walls[0];
        o.AddComponent<BoxCollider2D>().size = new Vector2(Tile, Tile);
    }

    private static Sprite PickFloor(int col, int row)
    {
        var floors = GameArt.FloorTiles;
        int h = Hash(col, row);
        // Two clean variants for most cells, scuffs and dirt sprinkled in.
        int pick = h % 10 switch { < 4 => 0, < 8 => 1, 8 => 2, _ => 3 };
        return floors[Math.Min(pick, floors.Count - 1)];
    }

    private static int Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (int)(h & 0x7fffffff);
        }
    }
}
