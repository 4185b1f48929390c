using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.Spawning;

/// <summary>
/// A place where an enemy appears at level start and where the item spawner drops items. It remembers the item
/// lying on it and is freed when that item's collider leaves its trigger.
/// </summary>
public sealed class SpawnPoint : Component
{
    /// <summary>The item the item spawner placed here.</summary>
    [NoCopy] public Transform? entity;
    /// <summary>An item lies here; no other is placed.</summary>
    public bool blocked;

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (!entity.IsAlive()) return;
        // The item's collider may sit on the item itself or below it.
        if (!other.transform.IsChildOf(entity!)) return;
        if (SpawnItems.spawnItems.IsAlive()) SpawnItems.spawnItems!.itemsNumberCounter--;
        blocked = false;
        entity = null;
    }
}
