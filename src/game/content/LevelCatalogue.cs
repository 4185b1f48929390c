using Roomfire.Game.Content.Levels;
using Roomfire.Platform;

namespace Roomfire.Game.Content;

/// <summary>One level as the game uses it: its layout and its tuning.</summary>
public sealed record GameLevel(LevelLayout Layout, LevelTuning Tuning, bool Unlocked);

/// <summary>Reads the level files into layouts and tuning for the scene builder.</summary>
public static class LevelCatalogue
{
    /// <summary>Every level of the folder in file order. A broken file is reported and left out; the rest still load.</summary>
    public static List<GameLevel> Load(string directory)
    {
        var result = new List<GameLevel>();
        if (!Directory.Exists(directory))
        {
            Log.Error($"no level folder at {directory}");
            return result;
        }
        // One broken file must not take the others down: it is reported and left out.
        foreach (var f in LevelCatalog.LoadAll(directory, ex => Log.Error(ex.Message))) result.Add(FromFile(f));
        return result;
    }

    public static GameLevel FromFile(LevelFile f)
    {
        var map = f.Map;
        var tiles = new TileKind[map.Width, map.Height];
        for (int row = 0; row < map.Height; row++)
            for (int col = 0; col < map.Width; col++)
                tiles[col, row] = map.KindAt(col, row) switch
                {
                    MapTileKind.Wall => TileKind.Wall,
                    MapTileKind.Floor => TileKind.Floor,
                    _ => TileKind.Empty,
                };
        var layout = new LevelLayout
        {
            Code = f.Code,
            Title = f.Title,
            Tiles = tiles,
            PlayerSpawns = Cells(f.OfType("player")),
            EnemySpawns = Cells(f.OfType("enemy")),
        };
        var tuning = new LevelTuning
        {
            player = Side(f.Player),
            enemy = Side(f.Enemy),
            enemyAI = EnemyRecord(f.EnemyAI),
            damageFactor = f.Game.GetDouble("damageFactor"),
            spawnEnemies = f.Game.GetBool("spawnEnemies"),
        };
        return new GameLevel(layout, tuning, f.Unlocked);
    }

    private static List<(int col, int row)> Cells(IEnumerable<LevelObject> objects)
        => objects.Select(o => ((int)MathF.Round(o.Tile.X), (int)MathF.Round(o.Tile.Y))).ToList();

    private static AIParams Side(TuningSection s) => new()
    {
        characterParams = new CharacterParams { maxHealth = s.GetInt("maxHealth"), curHealth = s.GetInt("curHealth") },
        selectedGun = s.GetInt("selectedGun"),
        unlimitedAmmo = s.GetBool("unlimitedAmmo"),
        undead = s.GetBool("undead"),
        characterAccuracy = s.GetFloat("characterAccuracy"),
        shootReactTimer = s.GetFloat("shootReactTimer"),
        characterRotateSpeed = s.GetFloat("characterRotateSpeed"),
        visibilityDist = s.GetFloat("visibilityDist"),
        reactDist = s.GetFloat("reactDist"),
        runSpeed = s.GetFloat("runSpeed"),
        walkSpeed = s.GetFloat("walkSpeed"),
    };

    private static AIEnemyParams EnemyRecord(TuningSection s) => new()
    {
        patrolDistMin = s.GetFloat("patrolDistMin"),
        patrolDistMax = s.GetFloat("patrolDistMax"),
        patrolWaitMin = s.GetFloat("patrolWaitMin"),
        patrolWaitMax = s.GetFloat("patrolWaitMax"),
        patrolTouchDist = s.GetFloat("patrolTouchDist"),
        stopBeforeReactDist = s.GetFloat("stopBeforeReactDist"),
        loseTimer = s.GetFloat("loseTimer"),
        shokeTimer = s.GetFloat("shokeTimer"),
    };
}
