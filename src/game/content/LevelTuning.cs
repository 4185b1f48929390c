using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;

namespace Roomfire.Game.Content;

/// <summary>
/// The per-level tuning a level file holds: both sides, the enemy record and the [game] switches. Field names
/// are the file's keys; <see cref="From"/> fills them through the schema, so a key is named once.
/// </summary>
public sealed class LevelTuning
{
    public AIParams player = new();
    public AIParams enemy = new();
    public AIEnemyParams enemyAI = new();
    public double damageFactor = 1.0;
    /// <summary>Whether the enemy spawner puts an enemy on every enemy spawn point at the level's start (the spawner reads it).</summary>
    public bool spawnEnemies = true;
    /// <summary>Whether items (the heart, gun pick-ups) drop on free enemy spawn points every few seconds.</summary>
    public bool spawnItems;

    /// <summary>The tuning of a parsed level: every key of every section, written or default.</summary>
    public static LevelTuning From(LevelFile level)
    {
        var t = new LevelTuning();
        foreach (var schema in LevelSchema.Tuning.Values) TuningFields.Fill(t, schema, level.Tuning[schema.Name]);
        return t;
    }
}
