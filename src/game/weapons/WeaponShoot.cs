using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Weapons;

/// <summary>
/// Turns one shot request into projectiles: spends one unit of ammunition, launches one projectile (or a
/// shotgun spread) from the fire point towards the target point, flashes the muzzle, plays the shot and raises
/// the short noise flag that enemies listen for. It never decides when to shoot.
/// </summary>
public sealed class WeaponShoot : Component
{
    public const float NoiseSeconds = 0.1f;
    public const float FlashSeconds = 0.07f;

    [NoCopy] public Weapon? weapon;
    [NoCopy] public Character? character;
    [NoCopy] public Timer noiseTimer = new(NoiseSeconds);
    [NoCopy] public bool isNoise;

    public override void Start()
    {
        noiseTimer = new Timer(NoiseSeconds);
        weapon = GetComponent<Weapon>();
        character = GetComponent<Character>();
    }

    public override void Update()
    {
        if (weapon != null && weapon.weaponData.curAmmo > weapon.weaponData.maxAmmo) AmmoToMax();
        Noise();
    }

    public void AmmoToMax()
    {
        if (weapon != null) weapon.weaponData.curAmmo = weapon.weaponData.maxAmmo;
    }

    /// <summary>The flag stays up from a shot until the running countdown ends, plus one frame; later shots do not restart it.</summary>
    public void Noise()
    {
        if (!isNoise) return;
        if (noiseTimer.Counter())
        {
            isNoise = false;
            noiseTimer.ResetTimer();
        }
    }

    /// <summary>Fires one shot now if the gun has ammunition.</summary>
    public void Shoot()
    {
        weapon ??= GetComponent<Weapon>();
        character ??= GetComponent<Character>();
        if (weapon == null || character == null) return;
        var data = weapon.weaponData;
        var gun = weapon.selectedGun;
        if (data.curAmmo > 0 && gun != null)
        {
            if (weapon.targetPoint != null) weapon.targetPosition = weapon.targetPoint.Position;
            isNoise = true;
            if (gun.shotgun)
            {
                for (int i = 1; i < gun.shotNumber; i++) LaunchProjectile();
            }
            else LaunchProjectile();
            if (!weapon.unlimited) data.curAmmo -= 1;
        }
        if (character.isPlayer && StatusIndicator.status.IsAlive()) StatusIndicator.status!.SetAmmo(data.curAmmo);
    }

    private void LaunchProjectile()
    {
        var w = weapon!;
        var gun = w.selectedGun!;
        var fp = w.firePoint;
        // A gun without a fire point cannot place its projectiles.
        if (fp == null || w.bullet == null) return;
        var shot = SceneObject.Instantiate(w.bullet, fp.Position, fp.Rotation);
        if (character!.isPlayer) FightTally.shots++;
        var p = shot.GetComponent<Projectile>();
        if (p != null)
        {
            p.targetPosition = w.targetPosition;
            p.isPlayer = character!.isPlayer;
            p.hitParticles = gun.hitParticles;
            p.hitParticlesBlood = gun.hitParticlesBlood;
            p.bulletSpeed = gun.bulletSpeed;
            // The difficulty scales what enemies' bullets do; the player's are as tuned.
            p.damage = character!.isPlayer ? gun.damage : Difficulty.EnemyDamage(gun.damage);
            p.accuracy = gun.accuracy;
        }
        // A gun without flashes still sounds.
        if (gun.muzzleFlashes.Length == 0)
        {
            Sound.PlaySound(gun.shot, w.sounds, w.sobj);
            return;
        }
        w.curFlash = Rng.Range(0, gun.muzzleFlashes.Length);
        var flash = SceneObject.Instantiate(gun.muzzleFlashes[w.curFlash], fp.Position, fp.Rotation);
        flash.transform.SetParent(fp, worldPositionStays: true);
        Sound.PlaySound(gun.shot, w.sounds, w.sobj);
        float s = Rng.Range(0.6f, 0.9f);
        flash.transform.LocalScale = new System.Numerics.Vector3(s, s, s);
        SceneObject.Destroy(flash, FlashSeconds);
    }
}
