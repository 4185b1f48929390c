/*
 * Builds level text from a shared tuning block and a small drawn map, parses it with the real
 * level loader and plays it on a headless engine with a fixed seed. Tests step frames of 1/60 s
 * and then read the outcome from static hubs and tallies (CharacterMaster.cm, FightTally,
 * Respawner.respawner) and from the live scene objects. Level has to run first, since it resets
 * those statics and loads the scene. The cases go from a single duel to a two-minute fight with
 * constant reinforcements.
 */
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;
using Roomfire.Game.Spawning;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>Whole fights on small level files, run headless the way the game runs a level.</summary>
public class FightTests
{
    /// <summary>
    /// Shared by all maps here. It must keep its [player] header, because Level inserts a test's
    /// extra player settings right after it.
    /// </summary>
    private const string Tuning = """
        [player]
        selectedGun: 0
        shootReactTimer: 0.1
        characterRotateSpeed: 8
        visibilityDist: 300
        reactDist: 400
        runSpeed: 160
        walkSpeed: 60
        [enemy]
        selectedGun: 0
        characterAccuracy: 6
        shootReactTimer: 0.4
        characterRotateSpeed: 8
        visibilityDist: 300
        reactDist: 400
        runSpeed: 140
        walkSpeed: 50
        [enemyAI]
        patrolDistMin: 64
        patrolDistMax: 192
        patrolWaitMin: 0.5
        patrolWaitMax: 2
        patrolTouchDist: 24
        stopBeforeReactDist: 80
        loseTimer: 4
        shokeTimer: 0.3
        [legend]
        # = wall
        . = floor
        P = floor + player
        e = floor + enemy
        """;

    internal static Engine Level(string map, string extraPlayer = "", string objects = "", string game = "")
    {
        // The extra lines must each end in a newline, or they would run into the next setting. For
        // example "undead: true\n" becomes the first entry under [player], while the enemies stay
        // as tuned.
        var text = "code: fight\ntitle: Fight\n" + Tuning.Replace("[player]\n", "[player]\n" + extraPlayer) + "\n[game]\n" + game + "\n[map]\n" + map.Trim('\n') + "\n[objects]\n" + objects;
        return GameFixture.PlayLevel(GameLevel.From(LevelLoader.Parse(text, "01_fight.level")), seed: 11);
    }

    /// <summary>
    /// Leaves out destroyed and inactive objects. The query is lazy, so each enumeration scans the
    /// scene as it is at that moment.
    /// </summary>
    private static IEnumerable<T> All<T>(Engine e) where T : Component =>
        e.Objects.Where(o => o.IsAlive() && o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>());

    /// <summary>
    /// The hub lists hold tagged objects, so the search leads from one of them to its character,
    /// whose object carries the data.
    /// </summary>
    private static CharacterData DataOf(SceneObject tagged) => GameMaster.SearchCharacter(tagged.transform)!.gameObject.GetComponent<CharacterData>()!;

    [Fact]
    public void A_player_in_sight_of_an_enemy_shoots_it_dead_leaving_a_corpse_and_its_gun()
    {
        var e = Level("""
            ##########
            #P......e#
            ##########
            """, "undead: true\n");
        e.Frame(1f / 60f);
        var cm = CharacterMaster.cm!;
        Assert.Single(cm.enemies);
        // Runs at most 600 frames (10 s) and stops as soon as the enemy is gone, so the corpse and
        // gun are looked for right after the kill.
        for (int i = 0; i < 600 && cm.enemies.Count > 0; i++) e.Frame(1f / 60f);
        Assert.Empty(cm.enemies);
        Assert.Equal(1, FightTally.kills);
        Assert.Single(All<Death>(e));
        var gun = Assert.Single(All<WeaponPickUp>(e));
        Assert.Equal("rifle", gun.gunName);
        Assert.Single(cm.players);
    }

    [Fact]
    public void Two_sealed_rooms_keep_everybody_unhurt()
    {
        var e = Level("""
            ##############
            #P....#.....e#
            #.....#......#
            #.....#..e...#
            ##############
            """);
        for (int i = 0; i < 600; i++) e.Frame(1f / 60f);
        var cm = CharacterMaster.cm!;
        Assert.Equal(2, cm.enemies.Count);
        // The tuning sets no health, so everybody starts with the default of 100, and any hit
        // would lower it.
        foreach (var c in cm.players.Concat(cm.enemies)) Assert.Equal(100, DataOf(c).charData.curHealth);
        Assert.DoesNotContain(e.Objects, o => o.IsAlive() && o.Tag == GameTags.Bullet);
    }

    [Fact]
    public void Key_P_kills_everybody_and_the_player_comes_back_while_a_life_lasts()
    {
        var e = Level("""
            ##############
            #P....#.....e#
            #.....#..e...#
            #.....#.....e#
            ##############
            """);
        e.Frame(1f / 60f);
        var cm = CharacterMaster.cm!;
        Assert.Equal(3, cm.enemies.Count);
        Assert.Equal(1, Respawner.respawner!.playerLives);
        // One frame sees the key go down, and a second one follows its release; kills, corpses and
        // the new player are checked after both.
        e.Input.PushKeyDown(Key.P);
        e.Frame(1f / 60f);
        e.Input.PushKeyUp(Key.P);
        e.Frame(1f / 60f);
        Assert.Empty(cm.enemies);
        Assert.Equal(3, FightTally.kills);
        Assert.Equal(1, FightTally.deaths);
        // Three enemies gave one life: spent on the new player.
        Assert.Single(cm.players);
        Assert.Equal(0, Respawner.respawner.playerLives);
        // Four corpses: the player's too.
        Assert.Equal(4, All<Death>(e).Count());
    }

    [Fact]
    public void An_endless_fight_with_enemies_coming_back_keeps_the_count_of_scene_objects_bounded()
    {
        var e = Level("""
            ################
            #..............#
            #.P..........e.#
            #............e.#
            #..............#
            ################
            """, "undead: true\nunlimitedAmmo: true\n");
        // A small cap makes the marks overflow early: the fight must bring more than 30 kills
        // against room for 6.
        e.Rendering.Decals.Capacity = 6;
        e.Frame(1f / 60f);
        var cm = CharacterMaster.cm!;
        var spawner = e.Objects.Select(o => o.GetComponent<EnemySpawner>()).First(s => s != null)!;
        // Copied into a list now, because the hub's enemy list shrinks as they fall.
        var cells = cm.enemies.Select(o => o.transform.Position).ToList();
        int most = 0, settled = 0;
        // 7200 frames are 120 s. Each frame first tops the enemies up to the starting number: with
        // two cells and one enemy left, k is 1 and the newcomer stands at cells[1]. The object
        // count at 30 s is the baseline, and the peak of the remaining 90 s may exceed it by at
        // most 40.
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            // The fallen come back where they first stood, so the fight never ends.
            for (int k = cm.enemies.Count; k < cells.Count; k++) EnemySpawner.SpawnEnemy(spawner.enemy!, cells[k]);
            e.Frame(1f / 60f);
            if (frame == 60 * 30) settled = Standing(e);
            if (frame > 60 * 30) most = Math.Max(most, Standing(e));
        }
        // Far more dead than the cap of marks holds, yet the world stopped growing: the dead went to the marks.
        Assert.True(FightTally.kills > 30, $"{FightTally.kills} kills");
        // At least 1 proves that corpses do turn into marks; the upper bound allows one above the
        // cap.
        Assert.InRange(e.Rendering.Decals.CountAt(CombatTemplates.OrderCorpse), 1, 6 + 1);
        // Bodies that are still scene objects may not outnumber the enemy places, two on this map.
        Assert.InRange(All<Death>(e).Count(), 0, cells.Count);
        Assert.True(most <= settled + 40, $"{settled} -> {most} scene objects; {FightTally.kills} kills");
    }

    /// <summary>Scene objects but the dropped guns: those wait to be picked up, a matter of their own.</summary>
    private static int Standing(Engine e) => e.ObjectCount - All<WeaponPickUp>(e).Count();
}
