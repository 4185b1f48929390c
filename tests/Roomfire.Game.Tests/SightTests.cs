using System.Numerics;
using Roomfire.Game.AI;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Physics;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>A player and an enemy that stands still (no walking speed), with walls and spawn points made in code.</summary>
internal sealed class FightScene
{
    public readonly CharacterScene scene;
    public readonly Character player;
    public readonly Character enemy;

    public FightScene(Vector3 playerAt, Vector3 enemyAt, Action<LevelTuning>? tune = null)
    {
        scene = new CharacterScene(tune: t =>
        {
            t.player.undead = true;
            t.enemy.walkSpeed = 0;
            t.enemy.visibilityDist = 100;
            t.enemy.reactDist = 200;
            t.enemy.selectedGun = 0;
            t.enemy.unlimitedAmmo = true;
            t.enemyAI.loseTimer = 4;
            tune?.Invoke(t);
        });
        player = scene.Spawn(true, playerAt);
        enemy = scene.Spawn(false, enemyAt);
        // The rifle with no fire-rate gate, so the reaction delay alone decides when the enemy fires.
        var rifle = GameMaster.gm!.weapons[0];
        rifle.fireRate = 0;
        enemy.GetComponent<Weapon>()!.selectedGun = rifle;
    }

    public Engine engine => scene.engine;
    public AIAutoShoot Sight => enemy.GetComponent<AIAutoShoot>()!;
    public EnemyAI Ai => enemy.GetComponent<EnemyAI>()!;
    public WeaponShoot EnemyShoot => enemy.GetComponent<WeaponShoot>()!;
    public WeaponShoot PlayerShoot => player.GetComponent<WeaponShoot>()!;

    public static SceneObject Wall(Vector3 at, Vector2 size)
    {
        var wall = new SceneObject("wall") { Tag = GameTags.World, Layer = GameTags.LayerWorld };
        wall.transform.Position = at;
        wall.AddComponent<BoxCollider2D>().size = size;
        return wall;
    }

    /// <summary>Moves a character at once (its body follows its transform).</summary>
    public static void Place(Character c, Vector3 at) => c.transform.Position = at;

    /// <summary>Switches off an enemy's legs so a test sees what sight alone does.</summary>
    public void StopThinking()
    {
        enemy.GetComponent<EnemyAILooking>()!.enabled = false;
        enemy.GetComponent<EnemyAIChasing>()!.enabled = false;
    }
}

public class SightTests
{
    [Theory]
    // distance to the player, player firing, a wall between, a spawn point between → seen, heard
    [InlineData(99.9f, false, false, false, true, false)]
    [InlineData(100f, false, false, false, false, false)]   // exactly at the sight distance: not seen
    [InlineData(150f, true, false, false, false, true)]     // beyond sight, within hearing, firing: heard
    [InlineData(150f, false, false, false, false, false)]   // beyond sight and quiet
    [InlineData(200f, true, false, false, false, false)]    // exactly at the react distance: not heard
    [InlineData(60f, false, true, false, false, false)]     // a wall blocks sight
    [InlineData(150f, true, true, false, false, false)]     // and hearing
    [InlineData(60f, false, false, true, true, false)]      // a spawn point's trigger hides nobody
    public void Sight_and_hearing(float distance, bool firing, bool wall, bool spawnPoint, bool seen, bool heard)
    {
        var f = new FightScene(Vector3.Zero, new Vector3(distance, 0, 0));
        if (wall) FightScene.Wall(new Vector3(distance / 2, 0, 0), new Vector2(8, 200));
        if (spawnPoint) SceneObject.Instantiate(f.scene.templates.SpawnPoint, new Vector3(distance / 2, 0, 0));
        f.engine.Frame(0.02f);
        f.StopThinking();
        f.Ai.chasing = false;
        f.PlayerShoot.isNoise = firing;
        f.engine.Frame(0.02f);
        Assert.Equal(seen, f.Sight.seeing);
        Assert.Equal(heard, f.Ai.chasing);
        Assert.Equal(distance, f.Sight.targetDist, 3);
    }

    [Fact]
    public void A_trigger_on_a_sight_layer_hides_nobody_and_blocks_no_patrol()
    {
        // The game's rays pass triggers (set with the layer matrix), whatever layer a trigger is on.
        var f = new FightScene(Vector3.Zero, new Vector3(60, 0, 0));
        // A doorway's trigger on the world layer, between the two.
        var doorway = new SceneObject("doorway") { Layer = GameTags.LayerWorld };
        doorway.transform.Position = new Vector3(30, 0, 0);
        var box = doorway.AddComponent<BoxCollider2D>();
        box.size = new Vector2(8, 64);
        box.isTrigger = true;
        f.engine.Frames(2);
        Assert.True(f.Sight.seeing);
        f.StopThinking();
        var ai = f.Ai;
        ai.dir = new Vector3(-1, 0, 0);
        ai.path = 1;
        ai.waitCnt = 0;
        ai.randomPath = false; // keep the leg: only a blocked feeler may turn it
        FightScene.Place(f.enemy, new Vector3(50, 0, 0));
        f.engine.Frame(0.02f);
        f.enemy.GetComponent<EnemyAIPatrol>()!.Patrol();
        Assert.Equal(1, ai.path);
    }

    [Fact]
    public void The_first_sighting_fires_at_once_and_later_ones_wait_the_reaction_delay()
    {
        var f = new FightScene(Vector3.Zero, new Vector3(60, 0, 0), t => t.enemy.shootReactTimer = 0.1f);
        f.engine.Frame(0.02f);
        Assert.True(f.Sight.seeing);
        Assert.True(f.EnemyShoot.isNoise);

        // Out of sight for a frame refills the countdown.
        FightScene.Place(f.player, new Vector3(0, 1000, 0));
        f.engine.Frame(0.02f);
        Assert.False(f.Sight.seeing);
        FightScene.Place(f.player, Vector3.Zero);
        f.EnemyShoot.isNoise = false;
        int firedAt = 0;
        for (int i = 1; i <= 10 && firedAt == 0; i++)
        {
            f.engine.Frame(0.02f);
            Assert.True(f.Sight.seeing);
            if (f.EnemyShoot.isNoise) firedAt = i;
        }
        // 0.1 s counted down at 0.02 s a frame, then the shot.
        Assert.InRange(firedAt, 6, 7);
    }

    [Fact]
    public void A_hit_restarts_the_reaction_delay_and_the_stun_holds_it()
    {
        var f = new FightScene(Vector3.Zero, new Vector3(60, 0, 0), t =>
        {
            t.enemy.shootReactTimer = 0.1f;
            t.enemyAI.shokeTimer = 0.3f;
        });
        f.engine.Frame(0.02f);
        Assert.True(f.EnemyShoot.isNoise);
        f.enemy.GetComponent<CharacterDamage>()!.DamageChar(1);
        Assert.True(f.enemy.GetComponent<CharacterDamage>()!.shoke);
        f.EnemyShoot.isNoise = false;
        int firedAt = 0;
        for (int i = 1; i <= 40 && firedAt == 0; i++)
        {
            f.engine.Frame(0.02f);
            if (f.EnemyShoot.isNoise) firedAt = i;
        }
        // 0.3 s stunned, then the full 0.1 s reaction, each noticed a frame late.
        Assert.InRange(firedAt, 21, 24);
    }
}

public class FireGateTests
{
    [Theory]
    // manual (pointer held in manual aiming, nobody in sight) or automatic (a target in sight); the gun's fire
    // rate; shots fired in one second of 0.02 s frames
    [InlineData(false, 0f, 50, 50)]   // no gate: a shot every frame
    [InlineData(false, 8f, 7, 8)]     // 0.125 s apart: every 7th frame
    [InlineData(false, 4f, 3, 4)]     // 0.25 s apart: every 13th frame
    [InlineData(true, 0f, 50, 50)]
    [InlineData(true, 8f, 7, 8)]
    public void Manual_and_automatic_fire_share_the_fire_rate_gate(bool manual, float fireRate, int least, int most)
    {
        var s = new CharacterScene(tune: t =>
        {
            t.player.selectedGun = 0;
            t.player.visibilityDist = 200;
            t.enemy.undead = true;
            t.enemy.walkSpeed = 0;
            t.enemyAI.loseTimer = 4;
        });
        var player = s.Spawn(true, Vector3.Zero);
        if (!manual) s.Spawn(false, new Vector3(60, 0, 0));
        s.engine.Frames(3); // the camera lands on the player
        if (manual)
        {
            s.engine.Input.PushKeyDown(Key.Q);
            s.engine.Frame(0.02f);
            s.engine.Input.PushKeyUp(Key.Q);
            s.engine.Input.PushPointerDown(640 + 200, 360);
        }
        var w = player.GetComponent<Weapon>()!;
        w.selectedGun!.fireRate = fireRate;
        s.engine.Frames(2);
        Assert.Equal(manual, player.GetComponent<CharacterCtrl>()!.isShoot);
        Assert.Equal(!manual, player.GetComponent<AIAutoShoot>()!.seeing);
        w.weaponData.curAmmo = w.weaponData.maxAmmo;
        s.engine.Frames(50);
        Assert.InRange(w.weaponData.maxAmmo - w.weaponData.curAmmo, least, most);
    }
}
