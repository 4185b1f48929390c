using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Spawning;

/// <summary>
/// Drops an item on a free spawn point every few seconds: the heart or one of the catalogue's gun pick-ups, at
/// most half the spawn points (rounded up) covered at once. Spawn points report their item leaving.
/// </summary>
public sealed class SpawnItems : Component
{
    public static SpawnItems? spawnItems;
    /// <summary>The heart item, only entry of the item group.</summary>
    public SceneObject? heart;
    /// <summary>Items now lying on spawn points.</summary>
    public int itemsNumberCounter;
    [NoCopy] private EnemySpawner? enemySpawner;
    private float spawnTimer = 5f;
    private float spawnCounter;
    private int itemsNumber;
    [NoCopy] private List<SceneObject> items = new();
    [NoCopy] private List<SceneObject> weapons = new();
    [NoCopy] private List<List<SceneObject>> itemsGroups = new();
    [NoCopy] private List<SceneObject> selectedGroup = new();

    public int ItemsNumber => itemsNumber;

    public override void Start()
    {
        spawnItems = SceneObject.FindWithTag(GameTags.EnemySpawner)?.GetComponent<SpawnItems>();
        spawnCounter = spawnTimer;
        enemySpawner = GetComponent<EnemySpawner>();
        itemsNumber = enemySpawner == null ? 0 : (int)Math.Ceiling(enemySpawner.spawnPoints.Length * 0.5);
        items = new List<SceneObject>();
        if (heart != null) items.Add(heart);
        weapons = new List<SceneObject>();
        var gm = GameMaster.gm;
        if (gm.IsAlive())
            foreach (var w in gm!.weapons)
                if (w.pickUpObj != null) weapons.Add(w.pickUpObj);
        itemsGroups = new List<List<SceneObject>> { items, weapons };
        selectedGroup = new List<SceneObject>();
    }

    public override void Update()
    {
        if (spawnCounter > 0f)
        {
            spawnCounter -= Time.deltaTime;
            return;
        }
        spawnCounter = spawnTimer;
        if (itemsNumberCounter < itemsNumber) SpawnAttempt();
    }

    private void SpawnAttempt()
    {
        var spawner = enemySpawner;
        // Drawn over the points found, not numberOfSpawnPoints: an item spawner whose own enemy spawner is
        // switched off never counts them, and would otherwise always pick the first.
        if (spawner == null || spawner.spawnPoints.Length == 0) return;
        var pointObj = spawner.spawnPoints[Rng.Range(0, spawner.spawnPoints.Length)];
        var point = pointObj.IsAlive() ? pointObj.GetComponent<SpawnPoint>() : null;
        // A blocked draw places nothing, even with other points free: the next try comes a period later.
        if (point == null || point.blocked) return;
        selectedGroup = itemsGroups[Rng.Range(0, itemsGroups.Count)];
        // An empty group (no heart, or no gun pick-ups) has nothing to place.
        if (selectedGroup.Count == 0) return;
        var template = selectedGroup[Rng.Range(0, selectedGroup.Count)];
        itemsNumberCounter += 1;
        point.blocked = true;
        point.entity = SceneObject.Instantiate(template, pointObj.transform.Position).transform;
    }
}
