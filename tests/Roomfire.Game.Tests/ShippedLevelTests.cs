using System.Numerics;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Roomfire.Platform;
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


    private static (int c, int r) TileOf(LevelObject o) => ((int)MathF.Round(o.Tile.X), (int)MathF.Round(o.Tile.Y));

    /// <summary>The floor tiles under a door's two halves (the halves span a tile each side of its position).</summary>
    private static List<(int c, int r)> DoorTiles(LevelObject d)
    {
        bool v = d.GetString("dir") == "v";
        float along = v ? d.Tile.Y : d.Tile.X, across = v ? d.Tile.X : d.Tile.Y;
        var tiles = new List<(int, int)>();
        for (int t = (int)MathF.Floor(along - 1.5f); t <= (int)MathF.Ceiling(along + 1.5f); t++)
            if (MathF.Abs(t - along) < 1.5f)
                tiles.Add(v ? ((int)MathF.Round(across), t) : (t, (int)MathF.Round(across)));
        return tiles;
    }

    // The way through the level as a player finds it: floors and breakable walls are open, a door is open when it
    // starts active with no switch, when its switch can be reached, or when an ambush that unlocks it can be entered.
    private static HashSet<(int c, int r)> Reachable(LevelFile l)
    {
        var map = l.Map;
        var doors = l.OfType("door").ToList();
        var switches = l.OfType("switch").Where(s => s.Id != null).ToDictionary(s => s.Id!);
        var ambushes = l.OfType("ambush").ToList();
        var open = doors.Where(d => d.GetBool("active") && d.GetIds("switch").Count == 0).ToHashSet();
        var start = TileOf(l.OfType("player").First());
        while (true)
        {
            var shut = doors.Where(d => !open.Contains(d)).SelectMany(DoorTiles).ToHashSet();
            bool Passable(int c, int r) => !shut.Contains((c, r)) && (map.KindAt(c, r) == MapTileKind.Floor
                || (map.KindAt(c, r) == MapTileKind.Wall && map.EntryAt(c, r)!.TileProps.GetBool("breakable")));
            var seen = new HashSet<(int c, int r)> { start };
            var queue = new Queue<(int c, int r)>(seen);
            while (queue.Count > 0)
            {
                var (c, r) = queue.Dequeue();
                foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    if (Passable(c + dc, r + dr) && seen.Add((c + dc, r + dr))) queue.Enqueue((c + dc, r + dr));
            }
            bool Near((int c, int r) t) => Enumerable.Range(-1, 3).Any(dc => Enumerable.Range(-1, 3).Any(dr => seen.Contains((t.c + dc, t.r + dr))));
            bool Entered(LevelObject a)
            {
                var (w, h) = a.GetSize("size");
                var (c0, r0) = TileOf(a);
                return seen.Any(t => t.c >= c0 && t.c < c0 + w && t.r >= r0 && t.r < r0 + h);
            }
            var opened = doors.Where(d => !open.Contains(d) && (
                d.GetIds("switch").Any(id => switches.TryGetValue(id, out var s) && Near(TileOf(s)))
                || ambushes.Any(a => a.GetIds("open").Contains(d.Id!) && Entered(a)))).ToList();
            if (opened.Count == 0) return seen;
            open.UnionWith(opened);
        }
    }

    [Theory, MemberData(nameof(ShippedFiles))]
    public void Every_floor_can_be_reached_from_the_spawn_through_doors_the_player_can_open(string file)
    {
        var l = ShippedLevels.Load(file).File;
        var seen = Reachable(l);
        var lost = Enumerable.Range(0, l.Map.Height)
            .SelectMany(r => Enumerable.Range(0, l.Map.Width).Select(c => (c, r)))
            .Where(t => l.Map.KindAt(t.c, t.r) == MapTileKind.Floor && !seen.Contains(t)).ToList();
        Assert.True(lost.Count == 0, $"{file}: {lost.Count} floor tiles cannot be reached, first at {string.Join(" ", lost.Take(5))}");
    }

    [Theory, MemberData(nameof(ShippedFiles))]
    public void Doors_switches_and_ambushes_are_set_where_they_work(string file)
    {
        var l = ShippedLevels.Load(file).File;
        var map = l.Map;
        var faults = new List<string>();
        var doors = l.OfType("door").ToList();
        foreach (var d in doors)
        {
            var tiles = DoorTiles(d);
            if (tiles.Count != 2 || tiles.Any(t => map.KindAt(t.c, t.r) != MapTileKind.Floor))
                faults.Add($"{d}: its halves should stand on two floor tiles, not {string.Join(" ", tiles)}");
            else
            {
                // The halves slide into the walls at either end of the doorway.
                bool v = d.GetString("dir") == "v";
                var (a, b) = (tiles[0], tiles[^1]);
                var ends = v ? new[] { (a.c, a.r - 1), (b.c, b.r + 1) } : new[] { (a.c - 1, a.r), (b.c + 1, b.r) };
                if (ends.Any(t => map.KindAt(t.Item1, t.Item2) != MapTileKind.Wall))
                    faults.Add($"{d}: the doorway should end in walls at {string.Join(" ", ends)}");
            }
        }
        var named = doors.SelectMany(d => d.GetIds("switch")).ToHashSet();
        foreach (var s in l.OfType("switch"))
        {
            var (c, r) = TileOf(s);
            if (map.KindAt(c, r) != MapTileKind.Wall) faults.Add($"{s}: a switch belongs on a wall tile");
            if (!named.Contains(s.Id!)) faults.Add($"{s}: no door names this switch");
        }
        var spots = l.OfType("ambush_spot").GroupBy(s => s.GetString("ambush")).ToDictionary(g => g.Key!, g => g.Count());
        foreach (var a in l.OfType("ambush"))
        {
            int have = a.Id != null && spots.TryGetValue(a.Id, out int n) ? n : 0;
            if (have < a.GetInt("enemies")) faults.Add($"{a}: {a.GetInt("enemies")} enemies but {have} spots");
            // A door the ambush locks and nothing unlocks would shut the rest of the level away for good.
            foreach (var id in a.GetIds("close").Except(a.GetIds("open")))
                if (doors.Single(d => d.Id == id).GetIds("switch").Count == 0) faults.Add($"{a}: door {id} is locked and never unlocked");
        }
        var start = l.OfType("player").First().Tile;
        foreach (var e in l.OfType("enemy"))
            if (Vector2.Distance(e.Tile, start) <= 8) faults.Add($"{e}: an enemy spawn this close to the start shoots before the player can look");
        Assert.True(faults.Count == 0, $"{file}:\n" + string.Join("\n", faults));
    }

    [Theory, MemberData(nameof(ShippedFiles))]
    public void The_level_plays_a_few_seconds_with_an_enemy_on_every_spawn_point(string file)
    {
        var level = ShippedLevels.Load(file);
        var e = GameFixture.PlayLevel(level, seed: 3);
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
        level.Tuning.player.undead = true;
        var a = level.File.OfType("ambush").ElementAt(index);
        var centre = new Vector3(a.Area().centre, 0);
        var e = Play(level);
        var npc = e.Objects.Where(o => o.IsAlive()).Select(o => o.GetComponent<NPCSpawner>()).OfType<NPCSpawner>()
            .Single(n => Vector3.DistanceSquared(n.transform.Position, centre) < 1);
        Assert.False(npc.triggerStart);

        CharacterMaster.cm!.players[0].transform.Parent!.Parent!.Position = centre;
        e.Frames(3, 1 / 60f);
        Assert.True(npc.triggerStart, $"{a}: nothing happened");
        Assert.Equal(a.GetInt("enemies"), npc.spawnedEnemies.Count(x => x.IsAlive()));
        Assert.All(npc.closeDoor, d => Assert.False(d.gameObject.GetComponent<OpenDoor>()!.isActive));

        foreach (var x in npc.spawnedEnemies.Where(x => x.IsAlive()).ToList()) SceneObject.Destroy(x!.gameObject);
        e.Frames(3, 1 / 60f);
        Assert.False(npc.triggerStart);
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
        var (fc, fr) = new[] { (c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1) }.First(t => map.KindAt(t.Item1, t.Item2) == MapTileKind.Floor);
        var doors = level.File.OfType("door").Where(d => d.GetIds("switch").Contains(id))
            .Select(d => new Vector3(d.World.X, d.World.Y, 0)).ToList();
        var e = Play(level);
        OpenDoor At(Vector3 p) => e.Objects.Where(o => o.IsAlive()).Select(o => o.GetComponent<OpenDoor>()).OfType<OpenDoor>()
            .Single(d => Vector3.DistanceSquared(d.transform.Position, p) < 1);
        Assert.All(doors, p => Assert.False(At(p).isActive));

        var w = map.TileToWorld(fc, fr);
        CharacterMaster.cm!.players[0].transform.Parent!.Parent!.Position = new Vector3(w.X, w.Y, 0);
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
            int place = int.Parse(l.File.FileName[..2]);
            var (_, code, title) = GameTemplates.CatalogueEntries[place - 1];
            Assert.Equal((code, title, place == 1), (l.Code, l.File.Title, l.File.Unlocked));
        }
    }

    [Fact]
    public void Later_levels_are_no_easier_than_the_ones_before()
    {
        var levels = LevelCatalogue.Load(GameEntry.ShippedLevelsDirectory);
        int Enemies(GameLevel g) => g.File.OfType("enemy").Count() + g.File.OfType("ambush").Sum(a => a.GetInt("enemies"));
        for (int i = 1; i < levels.Count; i++)
        {
            var (was, now) = (levels[i - 1].Tuning.enemy, levels[i].Tuning.enemy);
            string at = $"{levels[i].File.FileName} after {levels[i - 1].File.FileName}";
            Assert.True(now.characterAccuracy <= was.characterAccuracy, $"{at}: enemies aim worse");
            Assert.True(now.shootReactTimer <= was.shootReactTimer, $"{at}: enemies answer later");
            Assert.True(now.characterParams.maxHealth >= was.characterParams.maxHealth, $"{at}: enemies have less health");
            Assert.True(Enemies(levels[i]) >= Enemies(levels[0]), $"{at}: fewer enemies than the first level");
        }
    }
}
