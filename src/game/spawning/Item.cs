using Roomfire.Game.LevelObjects;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Spawning;

/// <summary>A fixed pick-up spot: it makes its item once and brings it back a while after it was taken (hidden).</summary>
public sealed class Item : Component
{
    public SceneObject? itemPrefab;
    [NoCopy] private Transform? itemSpawn;
    /// <summary>Seconds before a taken item comes back.</summary>
    public float timer = 5f;
    private float cnt;

    public Transform? Spawned => itemSpawn;

    public override void Start()
    {
        cnt = timer;
        if (itemPrefab == null) { Log.Error($"item spot {gameObject.Name}: no item"); return; }
        itemSpawn = SceneObject.Instantiate(itemPrefab, transform.Position, transform.Rotation).transform;
    }

    public override void Update()
    {
        if (!itemSpawn.IsAlive()) return;
        var item = itemSpawn!.gameObject;
        // Only a taken (hidden) item counts down.
        if (!item.ActiveSelf && cnt > 0f) cnt -= Time.deltaTime;
        if (cnt > 0f) return;
        cnt = timer;
        item.SetActive(true);
        var pack = item.GetComponent<Pack>();
        if (pack != null) pack.done = false;
        else
        {
            var gun = item.GetComponent<WeaponPickUp>();
            if (gun != null) gun.done = false;
        }
    }
}
