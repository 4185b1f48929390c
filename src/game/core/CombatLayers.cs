using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>
/// Who meets whom in a fight, beyond the base matrix: pick-ups meet only the player's side and spawn points,
/// damage zones only characters and hazards, hazards only zones and bullets. The door sensor meets neither
/// pick-ups nor zones, so a character feels each of them once, through its body.
/// </summary>
public static class CombatLayers
{
    private static readonly (int layer, int[] meets)[] Rules =
    {
        // Spawn points see the pick-up they hold leave.
        (GameTags.LayerWeaponObject, new[] { GameTags.LayerPlayer, GameTags.LayerSpawnPoint }),
        (GameTags.LayerDamageZone, new[] { GameTags.LayerPlayer, GameTags.LayerEnemy, GameTags.LayerHazard }),
        (GameTags.LayerHazard, new[] { GameTags.LayerDamageZone, GameTags.LayerBullet }),
    };

    public static void Configure(PhysicsWorld p)
    {
        foreach (var (layer, meets) in Rules)
            for (int other = 0; other < 32; other++)
                p.IgnoreLayerCollision(layer, other, Array.IndexOf(meets, other) < 0 && !Meets(other, layer));
    }

    private static bool Meets(int a, int b)
    {
        foreach (var (layer, meets) in Rules)
            if (layer == a) return Array.IndexOf(meets, b) >= 0;
        return false;
    }
}
