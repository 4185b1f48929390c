using System.Numerics;
using Roomfire.Platform;

namespace Roomfire.Game.Content;

// Spawning: the enemy spawner and respawner on "CharacterSpawner", spawn points and the player spawn.
public sealed partial class GameTemplates
{
    /// <summary>Half the side of a spawn point's trigger: most of a tile, so an item lying on it is inside.</summary>
    public const float SpawnPointHalfSize = 12f;

    /// <summary>A spawn point: tag "SpawnPoint", its component and a trigger on its own layer (outside every sight mask, meeting only items).</summary>
    public SceneObject SpawnPoint { get; private set; } = null!;

    /// <summary>The player's spawn: a marker tagged "PlayerSpawner".</summary>
    public SceneObject PlayerSpawner { get; private set; } = null!;

    partial void BuildSpawningTemplates(LevelTuning tuning)
    {
        var spawner = EnemySpawner.GetComponent<Game.EnemySpawner>()!;
        spawner.enemy = Character;
        spawner.isActive = tuning.spawnEnemies;
        EnemySpawner.AddComponent<SpawnRepeater>();
        EnemySpawner.AddComponent<WavesRepeater>();

        SpawnPoint = Simple("SpawnPoint", GameTags.SpawnPoint, o =>
        {
            o.Layer = GameTags.LayerSpawnPoint;
            o.AddComponent<Game.SpawnPoint>();
            var box = o.AddComponent<BoxCollider2D>();
            box.size = new Vector2(SpawnPointHalfSize * 2, SpawnPointHalfSize * 2);
            box.isTrigger = true;
        });
        PlayerSpawner = Simple("PlayerSpawner", GameTags.PlayerSpawner, _ => { });
    }
}
