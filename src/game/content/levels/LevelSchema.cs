using Roomfire.Game.Content.Levels.Kinds;
namespace Roomfire.Game.Content.Levels;

/// <summary>
/// Every key a level file may hold, except those of objects (each object kind declares its own, see
/// <see cref="ObjectKinds"/>). Tuning keys carry the names of the game's record fields and take their defaults
/// from the records, so a tuning key is written here once.
/// </summary>
public static class LevelSchema
{
    public const string PlayerSection = "player", EnemySection = "enemy", EnemyAISection = "enemyAI", GameSection = "game";
    public const string MapSection = "map", LegendSection = "legend", ObjectsSection = "objects";

    private const double Far = 100000;

    /// <summary>Keys of [player] and [enemy]: one side's record and its health.</summary>
    private static KeyRule[] Side() =>
    [
        new("maxHealth", ValueKind.Int, null, 1, 1000000) { Field = "characterParams.maxHealth" },
        new("curHealth", ValueKind.Int, null, 0, 1000000) { Field = "characterParams.curHealth" },
        new("selectedGun", ValueKind.Int, null, -1, 2),
        new("unlimitedAmmo", ValueKind.Bool, null),
        new("undead", ValueKind.Bool, null),
        new("characterAccuracy", ValueKind.Float, null, 0, 180),
        new("shootReactTimer", ValueKind.Float, null, 0, 60),
        new("characterRotateSpeed", ValueKind.Float, null, 0, 10000),
        new("visibilityDist", ValueKind.Float, null, 0, Far),
        new("reactDist", ValueKind.Float, null, 0, Far),
        // The physics keeps speeds exact up to 3200 units per second.
        new("runSpeed", ValueKind.Float, null, 0, 3200),
        new("walkSpeed", ValueKind.Float, null, 0, 3200),
    ];

    private static KeyRule[] EnemyAI() =>
    [
        new("patrolDistMin", ValueKind.Float, null, 0, Far),
        new("patrolDistMax", ValueKind.Float, null, 0, Far),
        new("patrolWaitMin", ValueKind.Float, null, 0, 3600),
        new("patrolWaitMax", ValueKind.Float, null, 0, 3600),
        new("patrolTouchDist", ValueKind.Float, null, 0, Far),
        new("stopBeforeReactDist", ValueKind.Float, null, 0, Far),
        new("loseTimer", ValueKind.Float, null, 0, 3600),
        new("shokeTimer", ValueKind.Float, null, 0, 3600),
    ];

    private static KeyRule[] Game() =>
    [
        new("damageFactor", ValueKind.Double, null, 0, 1000),
        // Whether the level puts an enemy on every enemy spawn point at its start.
        new("spawnEnemies", ValueKind.Bool, null),
        // Whether items drop on free enemy spawn points every few seconds.
        new("spawnItems", ValueKind.Bool, null),
    ];

    /// <summary>Tuning sections by name, in the order they are written.</summary>
    public static readonly IReadOnlyDictionary<string, TuningSchema> Tuning = new[]
    {
        TuningFields.WithDefaults(new TuningSchema(PlayerSection, Side(), t => t.player)),
        TuningFields.WithDefaults(new TuningSchema(EnemySection, Side(), t => t.enemy)),
        TuningFields.WithDefaults(new TuningSchema(EnemyAISection, EnemyAI(), t => t.enemyAI)),
        TuningFields.WithDefaults(new TuningSchema(GameSection, Game(), t => t)),
    }.ToDictionary(s => s.Name);

    public static readonly IReadOnlyList<string> Sections = [PlayerSection, EnemySection, EnemyAISection, GameSection, MapSection, LegendSection, ObjectsSection];

    public static readonly string[] Colors = ["blue", "purple", "green"];

    /// <summary>Tile kinds of the legend and the properties each takes.</summary>
    public static readonly IReadOnlyDictionary<MapTileKind, KeyRule[]> TileProps = new Dictionary<MapTileKind, KeyRule[]>
    {
        [MapTileKind.Void] = [],
        [MapTileKind.Floor] = [new("color", ValueKind.Choice, null, Choices: Colors)],
        [MapTileKind.Wall] =
        [
            new("color", ValueKind.Choice, "blue", Choices: Colors),
            new("breakable", ValueKind.Bool, "false"),
            new("health", ValueKind.Int, "20", 1, 100000),
            // Animated computer tile: frame sequence 1, 2 or 3; computers hum.
            new("pc", ValueKind.Int, "0", 0, 3),
            .. WallTiles.Keys(),
        ],
    };

    /// <summary>The kind named <paramref name="type"/>, or null.</summary>
    public static ObjectKind? Object(string type) => ObjectKinds.Find(type);
}
