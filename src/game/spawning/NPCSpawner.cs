using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.Spawning;

/// <summary>
/// A room ambush: when the player walks into its zone (its own box trigger), the entrance doors lock, some
/// objects hide and a group of enemies appears at the room's spawn places. When few enough of them are left
/// alive, the exit doors unlock and the hidden objects come back. It runs once.
/// </summary>
public sealed class NPCSpawner : Component
{
    /// <summary>Spawn places; an enemy takes a place's position and rotation.</summary>
    [NoCopy] public Transform[] spawnPts = Array.Empty<Transform>();
    [NoCopy] private bool[] spawnPtsIsActive = Array.Empty<bool>();
    /// <summary>The room opens when the share of spawned enemies still alive is at most this, in percent.</summary>
    public float allivePercent = 35f;
    [NoCopy] public SceneObject[] toActive = Array.Empty<SceneObject>();
    [NoCopy] public Transform[] closeDoor = Array.Empty<Transform>();
    [NoCopy] public Transform[] openDoor = Array.Empty<Transform>();
    private bool npcSpawn;
    /// <summary>The ambush is running.</summary>
    public bool triggerStart;
    [NoCopy] public Transform?[] spawnedEnemies = Array.Empty<Transform?>();
    public int enemyNumber = 1;
    /// <summary>Enemy character templates to choose from.</summary>
    public SceneObject[] enemies = Array.Empty<SceneObject>();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.Tag != GameTags.Player) return;
        var zone = GetComponent<BoxCollider2D>();
        // Two player colliders entering in one step start it once.
        if (zone != null && !zone.enabled) return;
        npcSpawn = true;
        triggerStart = true;
        spawnedEnemies = new Transform?[Math.Max(0, enemyNumber)];
        if (spawnPts.Length > 0) spawnPtsIsActive = new bool[spawnPts.Length];
        foreach (var o in toActive) if (o.IsAlive()) o.SetActive(false);
        foreach (var d in closeDoor) SetDoor(d, false);
        if (zone != null) zone.enabled = false;
    }

    public override void Update()
    {
        if (npcSpawn) Place();
        else if (triggerStart) WatchTheEnd();
    }

    private void Place()
    {
        npcSpawn = false;
        int free = spawnPts.Length;
        if (spawnedEnemies.Length > free)
            Log.Error($"ambush {gameObject.Name}: {spawnedEnemies.Length} enemies asked for, {free} spawn places; the rest are not placed");
        for (int i = 0; i < spawnedEnemies.Length && free > 0; i++)
        {
            // Draw again until a place not yet used; a free one always exists here, so this ends.
            int at;
            do at = Rng.Range(0, spawnPts.Length); while (spawnPtsIsActive[at]);
            spawnPtsIsActive[at] = true;
            free--;
            var place = spawnPts[at];
            if (enemies.Length == 0 || !place.IsAlive()) continue;
            var template = enemies[Rng.Range(0, enemies.Length)];
            spawnedEnemies[i] = EnemySpawner.SpawnEnemy(template, place.Position, place.Rotation).transform;
        }
    }

    private void WatchTheEnd()
    {
        int count = spawnedEnemies.Length;
        int alive = 0;
        foreach (var e in spawnedEnemies) if (e.IsAlive()) alive++;
        float share = alive / (float)count * 100f;
        // No enemies asked for gives no share (0/0): such an ambush never ends.
        if (!(share <= allivePercent)) return;
        foreach (var d in openDoor) SetDoor(d, true);
        foreach (var o in toActive) if (o.IsAlive()) o.SetActive(true);
        triggerStart = false;
    }

    private static void SetDoor(Transform door, bool active)
    {
        var d = door.IsAlive() ? door.gameObject.GetComponent<OpenDoor>() : null;
        if (d != null) d.isActive = active;
    }
}
