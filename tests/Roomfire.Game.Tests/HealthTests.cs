/*
 * Covers the life of a character: losing health, the player's regeneration, stun, death with its
 * corpse and dropped gun, and the return of a player who has lives left. LonePlayer sets up a
 * scene with a single player and shortcuts to its data and display; the other tests use
 * CharacterScene directly. Hits are mostly made by calling the damage receiver, which lowers
 * health at once, while death, regeneration and respawning need frames to follow. Frames(n) steps
 * by 0.02 s, so the 3 s wait before regeneration is 150 frames.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Spawning;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>A player alone (no target, so nobody fires), hurt by calling its damage receiver.</summary>
internal sealed class LonePlayer
{
    public readonly CharacterScene scene;
    public readonly Character player;

    public LonePlayer(Action<LevelTuning>? tune = null)
    {
        // The gun is set before the caller's tuning runs, so a test can still choose another one.
        scene = new CharacterScene(tune: t => { t.player.selectedGun = 0; tune?.Invoke(t); });
        player = scene.Spawn(true, Vector3.Zero);
        // Data and the status display are ready for use after this first frame.
        scene.engine.Frame(0.02f);
    }

    public CharacterData Data => player.GetComponent<CharacterData>()!;
    /// <summary>
    /// Calls the receiver's delegate directly, so the hit counts immediately, without a projectile
    /// or a physics step.
    /// </summary>
    public void Hit(int damage) => player.GetComponent<Damage>()!.DamageFunc!(damage);
    public string HpShown => StatusIndicator.status!.hpText!.text;
    /// <summary>
    /// Reads the first part of the bar and lets it stand for the whole.
    /// </summary>
    public Color BarColour => Data.healthUiBgParts[0].color;
}

public class RegenerationTests
{
    [Fact]
    public void A_hit_at_full_health_waits_three_seconds_then_climbs_back_with_the_active_colour_and_one_sound()
    {
        var p = new LonePlayer();
        var d = p.Data;
        Assert.Equal(2, d.healthUiBgParts.Length);
        Assert.Equal(3f, d.regenWaitCounter); // resting at full health
        p.Hit(10);
        Assert.Equal("90", p.HpShown);
        p.scene.engine.Frames(145); // 2.9 s
        Assert.Equal(90, d.charData.curHealth);
        Assert.Equal(d.healthUiNormalColor, p.BarColour);
        // Now 3.1 s after the hit, so the wait is over and the first points have come in.
        p.scene.engine.Frames(10);
        Assert.True(d.charData.curHealth > 90);
        Assert.True(d.megaEffectsDone);
        Assert.Equal(d.healthUiActiveColor, p.BarColour);
        // One point per 0.05 s countdown, noticed the frame after it ran out: every 4th frame at 0.02 s.
        int before = d.charData.curHealth;
        // Eight frames at four to a point give exactly 2 points, wherever in the countdown they
        // begin.
        p.scene.engine.Frames(8);
        Assert.Equal(before + 2, d.charData.curHealth);
        // 60 frames are enough for 15 points, more than the 10 that were lost, so the run reaches
        // the maximum and ends.
        p.scene.engine.Frames(60);
        Assert.Equal(100, d.charData.curHealth);
        Assert.Equal("100", p.HpShown);
        Assert.Equal(d.healthUiNormalColor, p.BarColour);
        Assert.False(d.megaEffectsDone);
        Assert.Equal(3f, d.regenWaitCounter);
    }

    [Theory]
    // seconds into the wait when the second hit lands
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(2.9f)]
    public void A_second_hit_during_the_wait_restarts_the_full_wait(float secondHitAt)
    {
        var p = new LonePlayer();
        p.Hit(10);
        // Rounded rather than cut off, since 2.9f / 0.02f may fall just below 145 and lose a
        // frame.
        p.scene.engine.Frames((int)MathF.Round(secondHitAt / 0.02f));
        p.Hit(10);
        Assert.Equal(3f, p.Data.regenWaitCounter);
        // 2.9 s after the second hit. Had the first wait simply gone on, health would already have
        // risen above 80.
        p.scene.engine.Frames(145);
        Assert.Equal(80, p.Data.charData.curHealth);
        p.scene.engine.Frames(10);
        Assert.True(p.Data.charData.curHealth > 80);
    }

    [Fact]
    public void A_hit_while_regenerating_ends_the_run_and_waits_again()
    {
        var p = new LonePlayer();
        p.Hit(30);
        // 3.4 s leaves some 0.4 s of regeneration, about 5 points of the 30 lost, so the run is
        // still going when the next hit lands.
        p.scene.engine.Frames(170);
        Assert.True(p.Data.megaEffectsDone);
        int h = p.Data.charData.curHealth;
        p.Hit(5);
        Assert.False(p.Data.megaEffectsDone);
        Assert.Equal(p.Data.healthUiNormalColor, p.BarColour);
        // 2 s is shorter than the new 3 s wait, so no point may come back yet.
        p.scene.engine.Frames(100);
        Assert.Equal(h - 5, p.Data.charData.curHealth);
    }

    [Fact]
    public void The_point_countdown_carries_over_so_only_the_first_run_of_a_life_gains_at_once()
    {
        var p = new LonePlayer();
        // Frames from the wait's end (the bar turns) to the first point gained, for two runs in a row.
        var gaps = new List<int>();
        for (int run = 0; run < 2; run++)
        {
            p.Hit(3);
            // -1 means not seen yet; the loop then stores the frame index at which each event
            // first shows.
            int turned = -1, gained = -1, health = p.Data.charData.curHealth;
            // The limit of 400 frames, 8 s, covers the wait and three points and keeps a failure
            // from looping forever.
            for (int i = 0; i < 400 && p.Data.charData.curHealth < 100; i++)
            {
                p.scene.engine.Frame(0.02f);
                if (turned < 0 && p.Data.megaEffectsDone) turned = i;
                if (gained < 0 && p.Data.charData.curHealth > health) gained = i;
            }
            // The end of a run is noticed in the frame after the last point, so one more is needed
            // before the flag is checked.
            p.scene.engine.Frame(0.02f);
            Assert.Equal(100, p.Data.charData.curHealth);
            Assert.False(p.Data.megaEffectsDone); // the run is over
            gaps.Add(gained - turned);
        }
        // The first run starts from a counter of 0; the second from the 0.05 s left by the last point of the
        // first: three frames of 0.02 s to run out, the point in the frame after.
        Assert.Equal(new[] { 0, 3 }, gaps);
    }

    [Fact]
    public void A_side_record_below_its_maximum_regenerates_from_the_first_frame()
    {
        var p = new LonePlayer(t => t.player.characterParams = new CharacterParams { maxHealth = 100, curHealth = 60 });
        // No hit was taken, so there is no 3 s wait to sit through: 60 of 100 is enough to start
        // the climb.
        p.scene.engine.Frames(2);
        Assert.True(p.Data.charData.curHealth > 60);
    }

    [Fact]
    public void Enemies_never_regenerate()
    {
        var s = new CharacterScene(tune: t => t.enemy.walkSpeed = 0);
        var e = s.Spawn(false, Vector3.Zero);
        s.engine.Frame(0.02f);
        e.GetComponent<Damage>()!.DamageFunc!(40);
        // 6 s is twice the player's wait, so an enemy that could regenerate would have gained by
        // now.
        s.engine.Frames(300);
        Assert.Equal(60, e.GetComponent<CharacterData>()!.charData.curHealth);
    }
}

public class DamageAndKillTests
{
    [Theory]
    // health, damage, alive afterwards
    [InlineData(10, 9, true)]   // 1 left: alive
    [InlineData(10, 10, false)] // 0: dies
    [InlineData(10, 25, false)] // below 0: dies, and the display shows 0 (never a negative number)
    public void Death_comes_at_zero_and_not_at_one(int health, int damage, bool alive)
    {
        var p = new LonePlayer(t => t.player.characterParams = new CharacterParams { maxHealth = 100, curHealth = health });
        // Set again because LonePlayer has already run a frame, in which a player below its
        // maximum may have regained a point.
        p.Data.charData.curHealth = health;
        p.Hit(damage);
        Assert.Equal(alive, p.Data.allive);
        // 10 - 25 = -15 must be shown as 0.
        Assert.Equal(Math.Max(0, health - damage).ToString(), p.HpShown);
    }

    [Fact]
    public void Damage_to_an_undead_character_changes_nothing_not_even_the_wait()
    {
        // The wait counter is compared too, because a hit that merely left health alone could
        // still have restarted it.
        var p = new LonePlayer(t => t.player.undead = true);
        p.Hit(10);
        p.scene.engine.Frames(10);
        p.Hit(1000);
        Assert.Equal(100, p.Data.charData.curHealth);
        Assert.True(p.Data.allive);
        Assert.Equal(3f, p.Data.regenWaitCounter);
        Assert.Equal("100", p.HpShown);
    }

    [Fact]
    public void A_killed_enemy_leaves_one_corpse_wearing_its_looks_and_drops_the_gun_in_hand_at_the_blood_point()
    {
        // Gun 2 is the plasmagun, which differs from the rifle at index 0, so the drop shows that
        // the gun in hand was used.
        var s = new CharacterScene(tune: t => { t.enemy.walkSpeed = 0; t.enemy.selectedGun = 2; });
        var e = s.Spawn(false, new Vector3(50, 20, 0));
        s.engine.Frame(0.02f);
        // Standing still and seeing nobody, nothing turns the torso back.
        e.torsoTransform!.Rotation = 135f;
        // Taken before the kill, since the character is gone by the time the corpse is checked.
        var root = e.transform.Position;
        e.GetComponent<Damage>()!.DamageFunc!(60);
        // The second hit takes health from 40 to -20 before any frame has run; the single corpse
        // and the tally of 1 show one death.
        e.GetComponent<Damage>()!.DamageFunc!(60);
        s.engine.Frame(0.02f);
        s.engine.Frame(0.02f);
        Assert.False(e.IsAlive());
        Assert.Empty(CharacterMaster.cm!.enemies);
        var corpse = Assert.Single(s.engine.Objects, o => o.Name == "corpse" && o.IsAlive());
        // The dead lie where the character stood, turned the way its torso faced.
        Assert.True(Vector3.Distance(root, corpse.transform.Position) < 1e-3f);
        Assert.Equal(135f, corpse.transform.Rotation, 3);
        var death = corpse.GetComponent<Death>()!;
        // Compared by reference: the corpse must wear the very looks this enemy had, not merely
        // similar ones.
        Assert.Same(e.head, death.headSelected);
        Assert.Same(e.body, death.bodySelected);
        Assert.Same(e.legs, death.legsSelected);
        var drop = Assert.Single(s.engine.Objects, o => o.GetComponent<WeaponPickUp>() != null && o.IsAlive());
        Assert.Equal("plasmagun", drop.GetComponent<WeaponPickUp>()!.gunName);
        Assert.Equal(CombatTemplates.PickUpAmmo("plasmagun"), drop.GetComponent<WeaponPickUp>()!.ammo);
        // The gun falls at the corpse's blood point, so the corpse must be in place to find the
        // expected position.
        Assert.True(Vector3.Distance(death.bloodPoint!.Position, drop.transform.Position) < 1e-3f);
        Assert.Equal(1, FightTally.kills);
        // Free-standing cries outlive the character; they go two seconds later.
        var cries = s.engine.Objects.Where(o => o.Name.StartsWith("Character_sound_") && o.transform.Parent == null && o.IsAlive()).ToList();
        // All three cries are detached from the character, though just one of them is playing.
        Assert.Equal(3, cries.Count);
        Assert.Single(cries, o => o.GetComponent<AudioSource>()!.isPlaying); // one cry of the three
    }

    [Fact]
    public void A_dead_player_drops_the_gun_in_hand_even_a_picked_up_one_and_the_new_player_starts_with_the_sides_gun()
    {
        var s = new CharacterScene(tune: t => t.player.selectedGun = 0);
        // The spawner brings the player into the scene during the next frame, so the player list
        // can be read after that.
        SceneObject.Instantiate(s.templates.EnemySpawner, Vector3.Zero);
        s.engine.Frame(0.02f);
        // One life is needed for a new player to appear after the death.
        Respawner.respawner!.playerLives = 1;
        var root = GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!.gameObject;
        var w = root.GetComponent<Weapon>()!;
        // These three fields put a picked-up plasmagun in the player's hand without a pickup
        // having to be collected.
        w.isObject = true;
        w.objectAmmo = 5;
        w.currGunName = "plasmagun";
        s.engine.Frame(0.02f);
        root.GetComponent<Damage>()!.DamageFunc!(500);
        s.engine.Frames(2);
        var drop = Assert.Single(s.engine.Objects, o => o.IsAlive() && o.GetComponent<WeaponPickUp>() != null);
        Assert.Equal("plasmagun", drop.GetComponent<WeaponPickUp>()!.gunName);
        var next = GameMaster.SearchCharacter(CharacterMaster.cm.players[0].transform)!.gameObject.GetComponent<Weapon>()!;
        // The new player goes by the side's selectedGun of 0, the rifle; the picked-up gun does
        // not pass to it.
        Assert.Equal("rifle", next.weaponData.gunName);
    }

    [Fact]
    public void Two_projectiles_in_one_physics_step_both_hurt_and_the_character_dies_once()
    {
        var s = new CharacterScene(tune: t => { t.enemy.walkSpeed = 0; t.enemy.selectedGun = 0; });
        var e = s.Spawn(false, new Vector3(0, 0, 0));
        s.engine.Frame(0.02f);
        var data = e.GetComponent<CharacterData>()!;
        for (int i = 0; i < 2; i++)
        {
            // Both bullets start on top of the character, 4 apart, and at speed 10 they barely
            // move, so both hit in the same physics step.
            var b = SceneObject.Instantiate(s.templates.Bullets["rifle"], new Vector3(4 * i, 0, 0)).GetComponent<Projectile>()!;
            b.damage = 60;
            b.bulletSpeed = 10;
            b.targetPosition = new Vector3(100, 0, 0);
        }
        s.engine.Frame(0.02f);
        // The physics step comes before the frame step: both hits counted, then one kill in the same frame.
        Assert.Equal(-20, data.charData.curHealth);
        s.engine.Frames(3);
        Assert.Single(s.engine.Objects, o => o.Name == "corpse" && o.IsAlive());
        Assert.Single(s.engine.Objects, o => o.GetComponent<WeaponPickUp>() != null && o.IsAlive());
        Assert.Equal(1, FightTally.kills);
    }

    [Fact]
    public void A_hit_stuns_an_enemy_for_the_stun_length_from_the_first_hit_and_later_hits_do_not_lengthen_it()
    {
        var s = new CharacterScene(tune: t => { t.enemy.walkSpeed = 0; t.enemyAI.shokeTimer = 0.3f; });
        var e = s.Spawn(false, Vector3.Zero);
        s.engine.Frame(0.02f);
        var dmg = e.GetComponent<CharacterDamage>()!;
        // The tuned stun length has been taken over by the character during its first frame.
        Assert.Equal(0.3f, dmg.shokeTimer);
        e.GetComponent<Damage>()!.DamageFunc!(5);
        Assert.True(dmg.shoke);
        s.engine.Frames(5); // 0.1 s
        e.GetComponent<Damage>()!.DamageFunc!(5);
        s.engine.Frames(9); // 0.28 s after the first hit
        Assert.True(dmg.shoke);
        s.engine.Frames(3); // 0.34 s
        // A second hit that restarted the stun would hold it until 0.1 + 0.3 = 0.4 s, so being
        // free at 0.34 s proves that it did not.
        Assert.False(dmg.shoke);
    }

    [Fact]
    public void The_player_is_never_stunned_and_a_dead_player_with_lives_comes_back_at_the_spawn_point()
    {
        var s = new CharacterScene(tune: t => t.player.selectedGun = 1);
        SceneObject.Instantiate(s.templates.EnemySpawner, Vector3.Zero);
        s.engine.Frame(0.02f);
        var first = GameMaster.SearchCharacter(CharacterMaster.cm!.players.Single().transform)!;
        Respawner.respawner!.playerLives = 1;
        // Moved away from the spawn point, so that the position check below cannot pass by the new
        // player appearing where the old one died.
        first.Position = new Vector3(300, 300, 0);
        first.gameObject.GetComponent<Damage>()!.DamageFunc!(30);
        Assert.False(first.gameObject.GetComponent<CharacterDamage>()!.shoke);
        // 30 is already gone, so 100 more is fatal.
        first.gameObject.GetComponent<Damage>()!.DamageFunc!(100);
        s.engine.Frames(2);
        var second = GameMaster.SearchCharacter(CharacterMaster.cm.players.Single().transform)!;
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(100, 50, 0), second.Position);
        // The new player starts with full health and carries nothing over from the 130 damage.
        Assert.Equal(100, second.gameObject.GetComponent<CharacterData>()!.charData.curHealth);
        // Coming back used up the one life.
        Assert.Equal("0", StatusIndicator.status!.livesText!.text);
        Assert.Equal(1, FightTally.deaths);
        // The last death opens the restart window and leaves no player.
        second.gameObject.GetComponent<Damage>()!.DamageFunc!(100);
        s.engine.Frames(2);
        Assert.Empty(CharacterMaster.cm.players);
        Assert.True(TouchButtons.btns!.restartWindow!.ActiveSelf);
    }

    [Fact]
    public void Key_P_clears_every_character()
    {
        var s = new CharacterScene(tune: t => t.enemy.walkSpeed = 0);
        // Placed 60 apart so that the enemies stand clear of one another.
        for (int i = 0; i < 3; i++) s.Spawn(false, new Vector3(60 * i, 200, 0));
        s.engine.Frame(0.02f);
        s.engine.Input.PushKeyDown(Key.P);
        s.engine.Frames(3);
        Assert.Empty(CharacterMaster.cm!.enemies);
        // Characters removed by the key die the ordinary way and count as kills.
        Assert.Equal(3, FightTally.kills);
    }
}
