using System.Numerics;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content;

/// <summary>
/// Builds a level scene from its parsed file: the bootstrap object first (its creation step creates the
/// hubs), then the tiles, then every placed object through its kind's build step. The builder runs with
/// creation steps held back, so the hubs find the objects.
/// </summary>
public static class LevelScene
{
    public static void Build(GameLevel level, GameTemplates templates)
    {
        var file = level.File;
        SceneObject.Instantiate(templates.Bootstrap(), Vector3.Zero);
        SceneObject.Instantiate(templates.LevelCatalogue, Vector3.Zero);

        var root = new SceneObject("Level " + file.Code);
        BuildTiles(file.Map, root.transform, templates);
        var start = file.OfType("player").Select(p => p.World).FirstOrDefault();
        Backdrop.Build(file.Backdrop, start, file.Map).transform.SetParent(root.transform);

        var build = new LevelBuild(file, templates, root.transform);
        var built = new List<(LevelObject o, SceneObject obj)>();
        foreach (var o in file.AllObjects)
        {
            var obj = o.Kind.Build?.Invoke(o, build);
            build.Add(o, obj);
            if (obj != null) built.Add((o, obj));
        }
        foreach (var (o, obj) in built) o.Kind.Link?.Invoke(o, obj, build);
    }

    private static void BuildTiles(LevelMap map, Transform level, GameTemplates templates)
    {
        var floors = new SceneObject("floor");
        floors.transform.SetParent(level);
        var walls = new SceneObject("walls");
        walls.transform.SetParent(level);
        var covered = new HashSet<(int, int)>();
        for (int row = 0; row < map.Height; row++)
            for (int col = 0; col < map.Width; col++)
            {
                var kind = map.KindAt(col, row);
                if (kind == MapTileKind.Void) continue;
                var w = map.TileToWorld(col, row);
                var at = new Vector3(w.X, w.Y, 0);
                // Coloured, breakable, computer and lit walls come from their templates; double tiles cover two cells.
                if (kind == MapTileKind.Wall && map.EntryAt(col, row) is { } e && !WallTiles.IsPlain(e.TileProps))
                    WallTiles.Build(map, col, row, e.TileProps, templates, walls.transform, covered);
                else if (kind == MapTileKind.Wall) AddWall(walls.transform, col, row, at);
                else AddFloor(floors.transform, col, row, at, map.EntryAt(col, row)?.TileProps.GetString("color"));
            }
    }

    private static void AddFloor(Transform parent, int col, int row, Vector3 at, string? color)
    {
        var o = new SceneObject("floor");
        o.transform.Position = at;
        o.transform.SetParent(parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.sortingOrder = GameTemplates.OrderFloor;
        r.sprite = PickFloor(col, row, color);
    }

    private static void AddWall(Transform parent, int col, int row, Vector3 at)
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
        o.AddComponent<BoxCollider2D>().size = new Vector2(LevelMap.TileSize, LevelMap.TileSize);
    }

    private static Sprite PickFloor(int col, int row, string? color)
    {
        var floors = GameArt.FloorTilesIn(color);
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
