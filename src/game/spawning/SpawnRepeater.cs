using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>Repeated spawning on the spawner object. When and how often it would spawn is not settled: it only wires itself up.</summary>
public sealed class SpawnRepeater : Component
{
    [NoCopy] private EnemySpawner? spawner;

    public override void Start() => spawner = GetComponent<EnemySpawner>();

    public void RunRepeater() { }

    // One enemy on a random spawn point; nothing calls it yet.
    private void SpawnOne()
    {
        if (spawner?.enemy == null || spawner.numberOfSpawnPoints <= 0) return;
        var point = spawner.spawnPoints[Rng.Range(0, spawner.numberOfSpawnPoints)];
        if (!point.IsAlive()) return;
        EnemySpawner.SpawnEnemy(spawner.enemy, point.transform.Position);
    }
}
