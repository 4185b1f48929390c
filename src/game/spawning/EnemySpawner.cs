using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Spawning;

/// <summary>
/// Puts one enemy on every spawn point in the level's first frame, then sets the player's lives from the count.
/// Spawn points are searched once: points made later get nothing.
/// </summary>
public sealed class EnemySpawner : Component
{
    /// <summary>Whether this level spawns enemies.</summary>
    public bool isActive = true;
    /// <summary>The character template of every enemy.</summary>
    public SceneObject? enemy;
    public int numberOfEnemies;
    public int numberOfSpawnPoints;
    [NoCopy] public SceneObject[] spawnPoints = Array.Empty<SceneObject>();
    [NoCopy] public List<SceneObject> selectedSpawnPts = new();

    public override void Start()
    {
        spawnPoints = SceneObject.FindGameObjectsWithTag(GameTags.SpawnPoint).ToArray();
        if (!isActive)
        {
            var r = Respawner.respawner;
            if (r.IsAlive() && StatusIndicator.status.IsAlive()) StatusIndicator.status!.SetLives(r!.playerLives);
            return;
        }
        DataCalculator();
        if (enemy == null) Log.Error("enemy spawner: no enemy template");
        else
            for (int i = 0; i < selectedSpawnPts.Count; i++) SpawnEnemy(enemy, selectedSpawnPts[i].transform.Position);
        if (Respawner.respawner.IsAlive()) Respawner.respawner!.Lives();
    }

    /// <summary>A copy of <paramref name="template"/> on the enemies' side (every spawner places them this way).</summary>
    public static SceneObject SpawnEnemy(SceneObject template, Vector3 position, float rotation = 0f)
    {
        var o = SceneObject.Instantiate(template, position, rotation);
        // Before its start step, so it assembles as an enemy from the first.
        var c = o.GetComponent<Character>();
        if (c != null) c.isPlayer = false;
        return o;
    }

    /// <summary>Counts the spawn points: every one of them gets an enemy.</summary>
    public void DataCalculator()
    {
        numberOfSpawnPoints = spawnPoints.Length;
        numberOfEnemies = numberOfSpawnPoints;
        selectedSpawnPts = new List<SceneObject>(spawnPoints);
    }
}
