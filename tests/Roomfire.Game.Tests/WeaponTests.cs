/*
 * Checks which gun a character carries and what a shot does, on characters spawned into a
 * CharacterScene. Settings go in through the tune callback before the spawn, and one frame runs
 * before a Weapon is read, so that its gun and ammunition are in place. Later changes to the gun
 * name or ammunition are checked after further frames, whereas Shoot is called directly and its
 * projectiles, ammunition and display are checked at once. The gun catalogue and the status
 * display are reached through statics, not through the scene object.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// A change of gun is asked for by writing currGunName and running a frame; the weapon's data and
/// the visible model must then agree.
/// </summary>
public class GunHolderTests
{
    /// <summary>
    /// Assert.Single fails on no match as well as on two, so each use also checks that exactly one
    /// gun model is switched on.
    /// </summary>
    private static string ActiveGun(Character c) =>
        Assert.Single(c.transform.Find(Weapon.GunsPath)!.Children, t => t.gameObject.ActiveSelf).name;

    [Theory]
    [InlineData(0, "rifle")]
    [InlineData(1, "shotgun")]
    [InlineData(2, "plasmagun")]
    public void A_fixed_index_gives_that_gun_shown_on_the_character_with_its_points_and_catalogue_ammo(int index, string gun)
    {
        var s = new CharacterScene(tune: t => t.player.selectedGun = index);
        var c = s.Spawn(true, Vector3.Zero);
        s.engine.Frame(0.02f);
        var w = c.GetComponent<Weapon>()!;
        // The weapon refers to the catalogue entry itself, not a copy, so writing to selectedGun
        // changes the catalogue too.
        Assert.Same(GameMaster.gm!.weapons[index], w.selectedGun);
        Assert.Equal(gun, w.weaponData.gunName);
        Assert.Equal(w.selectedGun!.curAmmo, w.weaponData.curAmmo);
        Assert.Equal(w.selectedGun.maxAmmo, w.weaponData.maxAmmo);
        Assert.Equal(gun, ActiveGun(c));
        Assert.Equal("firePoint", w.firePoint!.name);
        Assert.Equal("targetPoint", w.targetPoint!.name);
        // The target point lies further along local X than the fire point, so the line from one to
        // the other runs towards positive X.
        Assert.True(w.targetPoint.LocalPosition.X > w.firePoint.LocalPosition.X);
        // The status display shows the gun and its ammunition.
        Assert.Equal(w.weaponData.curAmmo.ToString(), StatusIndicator.status!.ammoText!.text);
        Assert.Same(w.selectedGun.gunImage, StatusIndicator.status.ammoImage!.sprite);
    }

    [Fact]
    public void A_negative_index_gives_each_character_a_random_gun_of_the_three()
    {
        var s = new CharacterScene(tune: t => { t.enemy.selectedGun = -1; t.enemy.walkSpeed = 0; });
        var chars = Enumerable.Range(0, 60).Select(i => s.Spawn(false, new Vector3(i * 40, 1000, 0))).ToList();
        s.engine.Frame(0.02f);
        var counts = chars.GroupBy(c => c.GetComponent<Weapon>()!.weaponData.gunName).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new[] { "plasmagun", "rifle", "shotgun" }, counts.Keys.OrderBy(k => k));
        // An even pick gives about 20 of 60 to each gun, with a standard deviation near 3.7, so 8
        // to 36 leaves wide room for chance while still catching a strongly lopsided choice.
        Assert.All(counts.Values, n => Assert.InRange(n, 8, 36));
    }

    [Fact]
    public void Ammunition_carried_in_from_a_pick_up_counts_once_and_the_next_change_over_takes_the_catalogue_amount()
    {
        var s = new CharacterScene(tune: t => t.player.selectedGun = 0);
        var c = s.Spawn(true, Vector3.Zero);
        s.engine.Frame(0.02f);
        var w = c.GetComponent<Weapon>()!;
        // The flag, the amount and the name are all set before the frame, so the change of gun
        // finds them together. The flag is cleared by that change, which is why the 8 rounds count
        // once.
        w.isObject = true;
        w.objectAmmo = 8;
        w.currGunName = "shotgun";
        s.engine.Frame(0.02f);
        Assert.Equal(("shotgun", 8), (w.weaponData.gunName, w.weaponData.curAmmo));
        Assert.False(w.isObject);
        Assert.Equal("shotgun", ActiveGun(c));
        c.isPlayer = false; // a side change re-reads the catalogue
        s.engine.Frames(2);
        Assert.Equal(GameMaster.gm!.shotgun.curAmmo, w.weaponData.curAmmo);
    }

    [Fact]
    public void An_unknown_gun_name_changes_nothing()
    {
        var s = new CharacterScene(tune: t => t.player.selectedGun = 0);
        var c = s.Spawn(true, Vector3.Zero);
        s.engine.Frame(0.02f);
        var w = c.GetComponent<Weapon>()!;
        // 17 serves as a marker: a reload from the catalogue would overwrite it, even if the gun
        // stayed the same.
        w.weaponData.curAmmo = 17;
        w.currGunName = "Rifle"; // names are case-sensitive
        s.engine.Frames(3);
        Assert.Equal(("rifle", 17), (w.weaponData.gunName, w.weaponData.curAmmo));
        Assert.Equal("rifle", ActiveGun(c));
    }

    [Fact]
    public void Ammunition_above_the_maximum_is_cut_back_at_the_next_frame_while_the_display_keeps_the_higher_count()
    {
        var s = new CharacterScene(tune: t => t.player.selectedGun = 0);
        var c = s.Spawn(true, Vector3.Zero);
        s.engine.Frame(0.02f);
        var w = c.GetComponent<Weapon>()!;
        w.weaponData.curAmmo = w.weaponData.maxAmmo + 30;
        // The display is set by hand to the excess count, so the last check can show that cutting
        // the ammunition back does not refresh it.
        StatusIndicator.status!.SetAmmo(w.weaponData.curAmmo);
        s.engine.Frame(0.02f);
        Assert.Equal(w.weaponData.maxAmmo, w.weaponData.curAmmo);
        Assert.Equal((w.weaponData.maxAmmo + 30).ToString(), StatusIndicator.status.ammoText!.text);
    }
}

public class ShootingTests
{
    /// <summary>
    /// The frame after the spawn lets the weapon take its gun; shooting or changing ammunition
    /// before it would act on a weapon not yet set up.
    /// </summary>
    private static (CharacterScene s, Character c, Weapon w, WeaponShoot shoot) Armed(int gun, bool unlimited = false)
    {
        var s = new CharacterScene(tune: t => { t.player.selectedGun = gun; t.player.unlimitedAmmo = unlimited; });
        var c = s.Spawn(true, Vector3.Zero);
        s.engine.Frame(0.02f);
        return (s, c, c.GetComponent<Weapon>()!, c.GetComponent<WeaponShoot>()!);
    }

    /// <summary>
    /// Counts live projectiles across the whole engine, whoever fired them, so the tests keep a
    /// single shooter in the scene.
    /// </summary>
    private static int Flying(Engine e) => e.Objects.Count(o => o.IsAlive() && o.GetComponent<Projectile>() != null);

    /// <summary>
    /// The count is shotNumber minus one but not below zero: 7 gives 6, while 1 and 0 both give
    /// none. Even a shot without projectiles costs one unit of ammunition.
    /// </summary>
    [Theory]
    // shotNumber, projectiles per shot
    [InlineData(7, 6)]
    [InlineData(6, 5)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_shotgun_shot_launches_shotNumber_minus_one_projectiles_for_one_unit_of_ammunition(int shotNumber, int projectiles)
    {
        var (s, _, w, shoot) = Armed(1);
        w.selectedGun!.shotNumber = shotNumber;
        int before = w.weaponData.curAmmo;
        shoot.Shoot();
        Assert.Equal(projectiles, Flying(s.engine));
        Assert.Equal(before - 1, w.weaponData.curAmmo);
        Assert.Equal((before - 1).ToString(), StatusIndicator.status!.ammoText!.text);
    }

    [Fact]
    public void The_last_round_fires_and_an_empty_gun_fires_nothing_but_refreshes_the_display()
    {
        var (s, _, w, shoot) = Armed(0);
        w.weaponData.curAmmo = 1;
        shoot.Shoot();
        Assert.Equal(1, Flying(s.engine));
        Assert.Equal(0, w.weaponData.curAmmo);
        // 99 is a wrong value put there on purpose: only a refresh by the empty shot can turn it
        // into 0. No frame has run, so the first projectile still flies and the count of 1 means
        // nothing was added.
        StatusIndicator.status!.SetAmmo(99);
        shoot.Shoot();
        Assert.Equal(1, Flying(s.engine));
        Assert.Equal(0, w.weaponData.curAmmo);
        Assert.Equal("0", StatusIndicator.status.ammoText!.text);
    }

    [Fact]
    public void Unlimited_ammunition_never_runs_down()
    {
        var (_, _, w, shoot) = Armed(2, unlimited: true);
        int before = w.weaponData.curAmmo;
        for (int i = 0; i < 50; i++) shoot.Shoot();
        Assert.Equal(before, w.weaponData.curAmmo);
    }

    [Fact]
    public void A_shot_shows_one_short_flash_on_the_fire_point_scaled_between_0_6_and_0_9()
    {
        var (s, _, w, shoot) = Armed(0);
        shoot.Shoot();
        Assert.True(w.sobj[0]!.GetComponent<AudioSource>()!.isPlaying); // the gun's shot
        // Single also requires that the fire point has no other children, so the child found is
        // the flash.
        var flash = Assert.Single(w.firePoint!.Children);
        Assert.InRange(flash.LocalScale.X, 0.6f, 0.9f);
        Assert.Equal(flash.LocalScale.X, flash.LocalScale.Y);
        s.engine.Frames(3); // 0.06 s
        Assert.True(flash.gameObject.IsAlive());
        // Five frames make 0.1 s in all: the flash outlives 0.06 s and is gone by 0.1 s.
        s.engine.Frames(2);
        Assert.False(flash.gameObject.IsAlive());
    }

    [Fact]
    public void The_noise_flag_stays_up_for_the_countdown_plus_one_frame_and_is_not_restarted_by_later_shots()
    {
        var (s, _, _, shoot) = Armed(0, unlimited: true);
        shoot.Shoot();
        var up = new List<bool>();
        for (int i = 0; i < 8; i++) { s.engine.Frame(0.02f); up.Add(shoot.isNoise); }
        // 0.1 s at 0.02 s a frame: up for five (or six, by rounding) frames, then down.
        Assert.True(up.Take(5).All(x => x));
        // The last two of eight frames must be down. The sixth is left unchecked, because rounding
        // decides whether the countdown ends there.
        Assert.False(up[^1]);
        Assert.False(up[^2]);

        // Continuous fire: the flag still drops when the running countdown ends, and rises again at the next shot.
        var (s2, _, _, shoot2) = Armed(0, unlimited: true);
        var seen = new List<bool>();
        // Each shot comes before its frame, so a dropped flag is up again by the next reading.
        // With five or six frames up and one down per round, 20 frames hold two or three drops,
        // which leaves more than 15 up.
        for (int i = 0; i < 20; i++) { shoot2.Shoot(); s2.engine.Frame(0.02f); seen.Add(shoot2.isNoise); }
        Assert.Contains(false, seen);
        Assert.True(seen.Count(x => x) > 15);
    }
}
