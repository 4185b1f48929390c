/*
 * Builds a room ambush from the game's template, sends a character into its zone and checks who
 * spawns, which doors shut or open and when the fight counts as over. The AmbushScene constructor
 * wires the spawner; Enter then puts the player at the origin, inside the zone, and Kill destroys
 * spawned enemies, both running frames so the spawner can react. Enemy counts come from the static
 * CharacterMaster.cm, so a test builds its scene before reading them. The last test takes its
 * ambush from level text instead.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Spawning;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>A room ambush made from the game's template: its zone at the origin, spawn places, doors and a hidden object.</summary>
internal sealed class AmbushScene
{
    public readonly CharacterScene scene = new();
    public readonly NPCSpawner npc;
    public readonly OpenDoor entrance, exit, both;
    public readonly SceneObject hidden;

    public AmbushScene(int enemies, int places, bool noTemplates = false)
    {
        var zone = SceneObject.Instantiate(scene.templates.AmbushZone, Vector3.Zero);
        zone.GetComponent<BoxCollider2D>()!.size = new Vector2(200, 200);
        npc = zone.GetComponent<NPCSpawner>()!;
        npc.enemyNumber = enemies;
        if (noTemplates) npc.enemies = Array.Empty<SceneObject>();
        npc.spawnPts = Enumerable.Range(0, places).Select(i =>
        {
            var p = new SceneObject("spot" + i);
            // The places stand 40 apart and outside the zone, so each enemy gets a position of its
            // own that a test can count: spot 2 is at x = 680.
            p.transform.Position = new Vector3(600 + i * 40, 600, 0);
            return p.transform;
        }).ToArray();
        // The way in is open, the way out locked until the ambush ends.
        entrance = Door("entrance", true);
        exit = Door("exit", false);
        both = Door("both", true);
        // The door "both" is in the closing and the opening list, so it must shut when the fight
        // starts and open again when it ends.
        npc.closeDoor = new[] { entrance.transform, both.transform };
        npc.openDoor = new[] { exit.transform, both.transform };
        hidden = new SceneObject("hidden");
        npc.toActive = new[] { hidden };
        // One frame passes while the zone is still empty, so the ambush is set up before a
        // character walks in.
        scene.engine.Frame(0.02f);
    }

    private static OpenDoor Door(string name, bool active)
    {
        var d = new SceneObject(name);
        d.transform.Position = new Vector3(-900, 900, 0);
        // Two halves, as a door of the level has.
        d.AddChild("right");
        d.AddChild("left");
        var door = d.AddComponent<OpenDoor>();
        door.isActive = active;
        return door;
    }

    public Engine engine => scene.engine;

    /// <summary>The player walks in.</summary>
    public Character Enter()
    {
        var p = scene.Spawn(true, Vector3.Zero);
        engine.Frames(3);
        return p;
    }

    public void Kill(int count)
    {
        // ToList picks the victims before the first Destroy, since the filter reads IsAlive, which
        // destroying changes. Slots that never got an enemy are passed over.
        foreach (var e in npc.spawnedEnemies.Where(e => e.IsAlive()).Take(count).ToList()) SceneObject.Destroy(e!.gameObject);
        engine.Frames(2);
    }
}

public class AmbushTests
{
    [Theory]
    // enemies, spawn places, killed → the room opens
    [InlineData(1, 1, 0, false)]
    [InlineData(1, 1, 1, true)]    // the default: opens when the one enemy is dead
    [InlineData(4, 4, 2, false)]   // 50% alive is above 35%
    [InlineData(4, 4, 3, true)]    // 25% is not
    [InlineData(4, 6, 3, true)]
    public void The_room_opens_when_few_enough_spawned_enemies_are_left(int enemies, int places, int killed, bool open)
    {
        var a = new AmbushScene(enemies, places);
        // The object is visible until the ambush starts, which hides it; the end of the fight
        // shows it again.
        Assert.True(a.hidden.ActiveSelf);
        a.Enter();
        Assert.True(a.npc.triggerStart);
        Assert.Equal(enemies, a.npc.spawnedEnemies.Count(e => e.IsAlive()));
        Assert.Equal(enemies, CharacterMaster.cm!.enemies.Count);
        Assert.False(a.entrance.isActive);
        Assert.False(a.both.isActive);
        Assert.False(a.hidden.ActiveSelf);
        // Each on its own place.
        Assert.Equal(enemies, a.npc.spawnedEnemies.Select(e => e!.Position).Distinct().Count());
        // With 0 killed this only runs two more frames, which shows that the fight does not end by
        // itself.
        a.Kill(killed);
        Assert.Equal(!open, a.npc.triggerStart);
        Assert.Equal(open, a.exit.isActive);
        Assert.Equal(open, a.both.isActive);
        Assert.Equal(open, a.hidden.ActiveSelf);
        // The entrance is in the closing list alone, so it stays shut after the room has opened.
        Assert.False(a.entrance.isActive);
    }

    [Fact]
    public void It_runs_once_and_only_for_the_player()
    {
        var a = new AmbushScene(1, 2);
        // An enemy stands in the zone first and must not set it off. It stays in the count, so the
        // 2 expected later are this one and the single enemy of the ambush.
        a.scene.Spawn(false, Vector3.Zero);
        a.engine.Frames(3);
        Assert.False(a.npc.triggerStart);
        Assert.Single(CharacterMaster.cm!.enemies);
        var player = a.Enter();
        Assert.Equal(2, CharacterMaster.cm.enemies.Count);
        // Out and back in: no second group.
        player.transform.Position = new Vector3(0, -2000, 0);
        a.engine.Frames(3);
        player.transform.Position = Vector3.Zero;
        a.engine.Frames(3);
        Assert.Equal(2, CharacterMaster.cm.enemies.Count);
    }

    [Fact]
    public void Without_enemy_templates_the_places_are_used_up_and_the_room_opens_at_once()
    {
        var a = new AmbushScene(2, 2, noTemplates: true);
        a.Enter();
        // No enemy could be made, so 0 of 2 are alive and the fight is over within the frames
        // Enter runs.
        Assert.False(a.npc.triggerStart);
        Assert.True(a.exit.isActive);
        Assert.True(a.hidden.ActiveSelf);
        Assert.Empty(CharacterMaster.cm!.enemies);
    }

    [Fact]
    public void More_enemies_than_places_fill_the_places_without_hanging()
    {
        var a = new AmbushScene(5, 2);
        a.Enter();
        Assert.Equal(2, CharacterMaster.cm!.enemies.Count);
        // The array is as long as the number asked for, not the number of places, and the share
        // alive is taken from that length.
        Assert.Equal(5, a.npc.spawnedEnemies.Length);
        // The three that never came count as dead: 2 of 5 alive is 40%, one more down opens the room.
        a.Kill(1);
        // 1 of 5 alive is 20%, below the 35% limit.
        Assert.False(a.npc.triggerStart);
    }

    [Fact]
    public void An_ambush_of_no_enemies_never_ends()
    {
        var a = new AmbushScene(0, 2);
        a.Enter();
        a.engine.Frames(30);
        // Asking for none differs from getting none: here the fight starts and the way out stays
        // locked.
        Assert.True(a.npc.triggerStart);
        Assert.False(a.exit.isActive);
        Assert.False(a.hidden.ActiveSelf);
    }

    [Fact]
    public void An_ambush_from_a_level_file_puts_its_enemies_on_its_spots_when_the_player_is_inside()
    {
        // The zone covers columns 1 to 4 and rows 1 to 3, and P is at column 2, row 2, so the
        // player begins inside it.
        var e = FightTests.Level("""
            ############
            #..........#
            #.P........#
            #..........#
            ############
            """, objects: "ambush a1 at 1,1 size=4x3 enemies=2\nambush_spot at 9,1 ambush=a1\nambush_spot at 9,3 ambush=a1\n");
        e.Frames(3);
        var npc = e.Objects.Select(o => o.GetComponent<NPCSpawner>()).Single(n => n != null)!;
        Assert.True(npc.triggerStart);
        Assert.Equal(2, npc.spawnPts.Length);
        Assert.Equal(2, CharacterMaster.cm!.enemies.Count);
        // Both spots are in column 9, so enemies standing on them share one X.
        var at = CharacterMaster.cm.enemies.Select(x => GameMaster.SearchCharacter(x.transform)!.Position.X).Distinct();
        Assert.Single(at);
    }
}
