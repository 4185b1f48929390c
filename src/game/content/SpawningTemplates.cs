using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Game.Spawning;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using static Roomfire.Game.Content.TemplateParts;

namespace Roomfire.Game.Content;

// Spawning: the enemy spawner and respawner on "CharacterSpawner", spawn points and the player spawn.
public sealed class SpawningTemplates
{
    /// <summary>Half the side of a spawn point's trigger: most of a tile, so an item lying on it is inside.</summary>
    public const float SpawnPointHalfSize = 12f;

    /// <summary>A spawn point: tag "SpawnPoint", its component and a trigger on its own layer (outside every sight mask, meeting only items).</summary>
    public SceneObject SpawnPoint { get; private set; } = null!;

    /// <summary>The player's spawn: a marker tagged "PlayerSpawner".</summary>
    public SceneObject PlayerSpawner { get; private set; } = null!;

    /// <summary>A room ambush's zone: a box trigger (sized by the level) that feels only the player.</summary>
    public SceneObject AmbushZone { get; private set; } = null!;

    /// <summary>An item spot; the level sets its item.</summary>
    public SceneObject ItemSpot { get; private set; } = null!;

    /// <summary>
    /// The item spawner: tagged "EnemySpawner", with an enemy spawner of its own that is switched off (it only
    /// finds the spawn points) and the level objects' heart; a level with "spawnItems" gets one under its enemy spawner.
    /// </summary>
    public SceneObject ItemSpawner { get; private set; } = null!;

    private readonly SceneObject heart;

    /// <summary>Ambushes call the character; the item spawner hands out the level objects' heart.</summary>
    public SpawningTemplates(SceneObject character, SceneObject heart)
    {
        this.heart = heart;
        SpawnPoint = Simple("SpawnPoint", GameTags.SpawnPoint, o =>
        {
            o.Layer = GameTags.LayerSpawnPoint;
            o.AddComponent<Roomfire.Game.Spawning.SpawnPoint>();
            var box = o.AddComponent<BoxCollider2D>();
            box.size = new Vector2(SpawnPointHalfSize * 2, SpawnPointHalfSize * 2);
            box.isTrigger = true;
        });
        PlayerSpawner = Simple("PlayerSpawner", GameTags.PlayerSpawner, _ => { });

        AmbushZone = Simple("Ambush", "Untagged", o =>
        {
            o.Layer = GameTags.LayerAmbushZone;
            o.AddComponent<BoxCollider2D>().isTrigger = true;
            o.AddComponent<NPCSpawner>().enemies = new[] { character };
        });
        ItemSpot = Simple("ItemSpot", "Untagged", o => o.AddComponent<Item>());
        ItemSpawner = Simple("ItemSpawner", GameTags.EnemySpawner, FillItemSpawner);
    }

    /// <summary>What a level's enemy spawner carries beside its spawner and respawner.</summary>
    public void AddSpawnerParts(SceneObject o, LevelTuning tuning)
    {
        if (tuning.spawnItems)
        {
            // Made with the enemy spawner, so a level that asks for items has them from its start.
            var child = o.AddChild("ItemSpawner");
            child.Tag = GameTags.EnemySpawner;
            FillItemSpawner(child);
        }
    }

    private void FillItemSpawner(SceneObject o)
    {
        o.AddComponent<Roomfire.Game.Spawning.EnemySpawner>().isActive = false;
        o.AddComponent<SpawnItems>().heart = heart;
    }
}
