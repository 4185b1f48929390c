using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Weapons;

/// <summary>One gun of the catalogue. The catalogue's records are shared by every holder of that gun.</summary>
public sealed class WeaponsParams
{
    public int index;
    /// <summary>Also the name of the gun's graphics child and of its pick-ups.</summary>
    public string gunName = "";
    /// <summary>Shots per second; 0 means no limit.</summary>
    public float fireRate;
    public bool shotgun;
    /// <summary>With <see cref="shotgun"/>, one shot launches shotNumber − 1 projectiles.</summary>
    public int shotNumber;
    public int maxAmmoEnemy;
    public int curAmmoEnemy;
    public int maxAmmo;
    public int curAmmo;
    public Vector3 firePointPosition;
    public Sprite? gunImage;
    public SceneObject? bullet;
    public SceneObject? pickUpObj;
    public SceneObject[] muzzleFlashes = Array.Empty<SceneObject>();
    public SceneObject? hitParticles;
    public SceneObject? hitParticlesBlood;
    public int bulletSpeed;
    /// <summary>Per projectile, already scaled by the game master's damage factor.</summary>
    public int damage;
    /// <summary>Spread half-angle in degrees.</summary>
    public int accuracy;
    public Sound shot = new();
}
