/*
 * Puts each level file in the shipped directory through static checks and through a running scene.
 * Theory data lists files, ambushes and switches one by one, so a failure names its level. The
 * static tests read the file with LevelReach and LevelChecker. The scene tests start a level
 * through GameFixture.PlayLevel, step the engine in frames of 1/60 s and then look at the static
 * CharacterMaster.cm, so the scene has to be started first. The last tests compare the levels with
 * the catalogue and with one another.
 */
using System.Numerics;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Spawning;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>Every shipped level file: playable from its spawn to its last room, and a scene that runs.</summary>
public class ShippedLevelTests
{
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(GameEntry.ShippedLevelsDirectory, "*.level").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }


    private static (int c, int r) TileOf(LevelObject o) => LevelGraph.TileOf(o);

    [Theory, MemberData(nameof(ShippedFiles))]
    public void Every_floor_can_be_reached_from_the_spawn_through_doors_the_player_can_open(string file)
    {
        var l = ShippedLevels.Load(file).File;
        // The checker's own reach: floors, walls shot through, and doors that a reachable switch or ambush opens.
        var seen = LevelReach.From(new LevelGraph(l)).Reached;
        var lost = Enumerable.Range(0, l.Map.Height)
            .SelectMany(r => Enumerable.Range(0, l.Map.Width).Select(c => (c, r)))
            .Where(t => l.Map.KindAt(t.c, t.r) == MapTileKind.Floor && !seen.Contains(t)).ToList();
        Assert.True(lost.Count == 0, $"{file}: {lost.Count} floor tiles cannot be reached, first at {string.Join(" ", lost.Take(5))}");
    }

    // Reach and placement are the level checker's (`roomfire --check-levels`); the start's distance is a rule of ours.
    [Theory, MemberData(nameof(ShippedFiles))]
    public void The_level_checker_finds_nothing_and_no_enemy_spawns_beside_the_start(string file)
    {
        var l = ShippedLevels.Load(file).File;
        var faults = LevelChecker.Check(l).Select(p => p.ToString()).ToList();
        var start = l.OfType("player").First().Tile;
        // Distance is measured in tiles and in a straight line, with walls ignored. An enemy
        // exactly 8 away is a fault, while 6 across and 6 down is about 8.49 and passes. Enemies
        // that an ambush brings are not objects of this type and are not measured.
        foreach (var e in l.OfType("enemy"))
            if (Vector2.Distance(e.Tile, start) <= 8) faults.Add($"{e}: an enemy spawn this close to the start shoots before the player can look");
        Assert.True(faults.Count == 0, $"{file}:\n" + string.Join("\n", faults));
    }

    [Theory, MemberData(nameof(ShippedFiles))]
    public void The_level_plays_a_few_seconds_with_an_enemy_on_every_spawn_point(string file)
    {
        var level = ShippedLevels.Load(file);
        var e = GameFixture.PlayLevel(level, seed: 3);
        // Heads are counted early, because characters may die once the scene runs on. The 175
        // frames further down complete 180, or 3 seconds, after which the test asks only that
        // somebody is left.
        e.Frames(5, 1 / 60f);
        var cm = CharacterMaster.cm!;
        Assert.Single(cm.players);
        Assert.Equal(level.Tuning.spawnEnemies ? level.File.OfType("enemy").Count() : 0, cm.enemies.Count);
        e.Frames(175, 1 / 60f);
        Assert.True(CharacterMaster.cm!.players.Count + CharacterMaster.cm.enemies.Count > 0);
    }

    public static TheoryData<string, int> ShippedAmbushes() => ShippedLevels.Objects("ambush");

    // The real level, the real ambush: the player steps into its area, its doors lock and its enemies come;
    // with them gone the doors it names unlock again.
    [Theory, MemberData(nameof(ShippedAmbushes))]
    public void Each_ambush_springs_on_the_player_and_lets_him_out_when_its_enemies_are_down(string file, int index)
    {
        var level = ShippedLevels.Load(file);
        // Has to be set before Play, which starts the scene from this level.
        level.Tuning.player.undead = true;
        var a = level.File.OfType("ambush").ElementAt(index);
        var centre = new Vector3(a.Area().centre, 0);
        var e = Play(level);
        // Finds the running spawner by place: the one living object with an NPCSpawner less than
        // one unit from the centre of the ambush area. None or two would make Single throw.
        var npc = e.Objects.Where(o => o.IsAlive()).Select(o => o.GetComponent<NPCSpawner>()).OfType<NPCSpawner>()
            .Single(n => Vector3.DistanceSquared(n.transform.Position, centre) < 1);
        Assert.False(npc.triggerStart);

        GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!.Position = centre;
        e.Frames(3, 1 / 60f);
        Assert.True(npc.triggerStart, $"{a}: nothing happened");
        Assert.Equal(a.GetInt("enemies"), npc.spawnedEnemies.Count(x => x.IsAlive()));
        Assert.All(npc.closeDoor, d => Assert.False(d.gameObject.GetComponent<OpenDoor>()!.isActive));

        // The list is copied first, because destroying an enemy may change the one being walked.
        foreach (var x in npc.spawnedEnemies.Where(x => x.IsAlive()).ToList()) SceneObject.Destroy(x!.gameObject);
        e.Frames(3, 1 / 60f);
        Assert.False(npc.triggerStart);
        // closeDoor and openDoor are separate lists: one is checked for locking when the ambush
        // springs, the other for unlocking once it is over.
        Assert.All(npc.openDoor, d => Assert.True(d.gameObject.GetComponent<OpenDoor>()!.isActive));
    }

    public static TheoryData<string, string> ShippedSwitches()
    {
        var data = new TheoryData<string, string>();
        foreach (var l in LevelCatalogue.Load(GameEntry.ShippedLevelsDirectory))
            foreach (var s in l.File.OfType("switch")) data.Add(l.File.FileName, s.Id!);
        return data;
    }

    private static Engine Play(GameLevel level)
    {
        var e = GameFixture.PlayLevel(level, seed: 3);
        e.Frames(3, 1 / 60f);
        return e;
    }

    // Standing on the floor beside the switch and pressing E unlocks every door that names it.
    [Theory, MemberData(nameof(ShippedSwitches))]
    public void Each_switch_is_worked_from_the_floor_beside_it_and_unlocks_its_doors(string file, string id)
    {
        var level = ShippedLevels.Load(file);
        level.Tuning.player.undead = true;
        var map = level.File.Map;
        var sw = level.File.OfType("switch").Single(s => s.Id == id);
        var (c, r) = TileOf(sw);
        // Takes the first of the four neighbouring tiles that is floor. First throws when there is
        // none, so a walled-in switch fails the test.
        var (fc, fr) = new[] { (c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1) }.First(t => map.KindAt(t.Item1, t.Item2) == MapTileKind.Floor);
        var doors = level.File.OfType("door").Where(d => d.GetIds("switch").Contains(id))
            .Select(d => new Vector3(d.World.X, d.World.Y, 0)).ToList();
        var e = Play(level);
        // Looks the door up by place at each call and needs exactly one living door less than one
        // unit away.
        OpenDoor At(Vector3 p) => e.Objects.Where(o => o.IsAlive()).Select(o => o.GetComponent<OpenDoor>()).OfType<OpenDoor>()
            .Single(d => Vector3.DistanceSquared(d.transform.Position, p) < 1);
        Assert.All(doors, p => Assert.False(At(p).isActive));

        var w = map.TileToWorld(fc, fr);
        GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!.Position = new Vector3(w.X, w.Y, 0);
        e.Frames(2, 1 / 60f);
        e.Input.PushKeyDown(Key.E);
        e.Frames(2, 1 / 60f);
        Assert.All(doors, p => Assert.True(At(p).isActive, $"{file}: switch {id} did not unlock the door at {p}"));
    }

    [Fact]
    public void Each_file_is_the_catalogue_entry_of_its_place_and_only_the_first_starts_unlocked()
    {
        foreach (var l in LevelCatalogue.Load(GameEntry.ShippedLevelsDirectory))
        {
            // The name starts with a two-digit place counted from 1, so 07 belongs to index 6 of
            // the entries. A name without a number there makes the parse throw and fails the test.
            int place = int.Parse(l.File.FileName[..2]);
            var (_, code, title) = ProgressionTemplates.CatalogueEntries[place - 1];
            Assert.Equal((code, title, place == 1), (l.Code, l.File.Title, l.File.Unlocked));
        }
    }

    [Fact]
    public void Later_levels_are_no_easier_than_the_ones_before()
    {
        var levels = LevelCatalogue.Load(GameEntry.ShippedLevelsDirectory);
        // Enemies on spawn points and those that ambushes bring count alike.
        int Enemies(GameLevel g) => g.File.OfType("enemy").Count() + g.File.OfType("ambush").Sum(a => a.GetInt("enemies"));
        for (int i = 1; i < levels.Count; i++)
        {
            // Tuning is held against the level just before, and equal values pass; a lower
            // accuracy or react number means a harder enemy. The enemy count is held against the
            // first level only, so 10, 16, 12 passes and 10, 16, 9 does not.
            var (was, now) = (levels[i - 1].Tuning.enemy, levels[i].Tuning.enemy);
            string at = $"{levels[i].File.FileName} after {levels[i - 1].File.FileName}";
            Assert.True(now.characterAccuracy <= was.characterAccuracy, $"{at}: enemies aim worse");
            Assert.True(now.shootReactTimer <= was.shootReactTimer, $"{at}: enemies answer later");
            Assert.True(now.characterParams.maxHealth >= was.characterParams.maxHealth, $"{at}: enemies have less health");
            Assert.True(Enemies(levels[i]) >= Enemies(levels[0]), $"{at}: fewer enemies than the first level");
        }
    }
}
