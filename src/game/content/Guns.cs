using Roomfire.Game.Weapons;

namespace Roomfire.Game.Content;

/// <summary>
/// The three guns of the catalogue, as tuned for play: a steady rifle (quick, accurate, light hits), a wide
/// shotgun (six pellets per shell, deadly up close, weak at range) and a strong plasma gun (fast heavy bolts,
/// scarce ammunition). Pictures, bullets and effects are added with the fight's templates.
/// </summary>
public static class Guns
{
    public static WeaponsParams Rifle() => new()
    {
        index = 0, gunName = "rifle", fireRate = 6f, shotgun = false, shotNumber = 1,
        maxAmmo = 180, curAmmo = 90, maxAmmoEnemy = 180, curAmmoEnemy = 90,
        bulletSpeed = 800, damage = 12, accuracy = 2,
    };

    public static WeaponsParams Shotgun() => new()
    {
        index = 1, gunName = "shotgun", fireRate = 1.3f, shotgun = true, shotNumber = 7,
        maxAmmo = 48, curAmmo = 24, maxAmmoEnemy = 48, curAmmoEnemy = 24,
        bulletSpeed = 650, damage = 11, accuracy = 14,
    };

    public static WeaponsParams Plasmagun() => new()
    {
        index = 2, gunName = "plasmagun", fireRate = 3f, shotgun = false, shotNumber = 1,
        maxAmmo = 60, curAmmo = 30, maxAmmoEnemy = 60, curAmmoEnemy = 30,
        bulletSpeed = 900, damage = 30, accuracy = 1,
    };
}
