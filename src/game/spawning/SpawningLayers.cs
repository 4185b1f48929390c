using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>
/// A spawn point's trigger meets only what the item spawner lays on it (gun pick-ups, items), an ambush zone
/// only the player's side: characters and bullets crossing them would only make messages nothing reads.
/// Runs after the combat rules, which it widens.
/// </summary>
public static class SpawningLayers
{
    /// <summary>Gun pick-ups, and the default layer the heart lies on.</summary>
    public static readonly int[] ItemLayers = { GameTags.LayerWeaponObject, 0 };

    public static void Configure(PhysicsWorld p)
    {
        for (int other = 0; other < 32; other++)
        {
            p.IgnoreLayerCollision(GameTags.LayerSpawnPoint, other, Array.IndexOf(ItemLayers, other) < 0);
            p.IgnoreLayerCollision(GameTags.LayerAmbushZone, other, other != GameTags.LayerPlayer);
        }
    }
}
