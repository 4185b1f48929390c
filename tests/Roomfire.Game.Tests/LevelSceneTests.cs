/*
 * Builds levels from text written in the tests, loads them into a test engine and checks the scene
 * that comes out: hubs, spawn positions, floor sprites, movement, layer rules and trigger
 * messages. RoomText makes the level text, Room parses it, and Load tunes the level, registers its
 * scene and loads it; most tests go through that chain and then run frames themselves. The results
 * are read through static state such as CharacterMaster.cm, GameMaster.gm and SceneObject lookups,
 * which refer to the scene loaded last. The layer tests reuse Room and Load from the scene tests.
 */
using System.Numerics;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class LevelSceneTests
{
    /// <summary>The text of a walled room of w x h tiles with the player marker at (2, 2) unless objects place one.</summary>
    internal static string RoomText(int w, int h, (int c, int r)[]? enemies = null, string objects = "", bool playerMarker = true)
    {
        // Rows are written top to bottom, while world y grows upwards, so tile (c, r) lies at (c *
        // 32, (h - 1 - r) * 32). The marker at (2, 2) of a room 8 high is therefore at (64, 160).
        var rows = new List<string>();
        for (int r = 0; r < h; r++)
        {
            var row = new char[w];
            for (int c = 0; c < w; c++)
                row[c] = c == 0 || r == 0 || c == w - 1 || r == h - 1 ? '#' : '.';
            // Markers replace the floor character, which is why their legend lines include floor.
            // Enemies are written after the player, so an enemy at (2, 2) would take the player's
            // place. The room must be more than two tiles wide for this index to exist.
            if (playerMarker && r == 2) row[2] = 'P';
            foreach (var (ec, er) in enemies ?? []) if (er == r) row[ec] = 'e';
            rows.Add(new string(row));
        }
        return $"code: room\ntitle: Room\n[map]\n{string.Join('\n', rows)}\n[legend]\n# = wall\n. = floor\nP = floor + player\ne = floor + enemy\n[objects]\n{objects}\n";
    }

    internal static GameLevel Room(int w, int h, (int c, int r)[]? enemies = null, string objects = "", bool playerMarker = true)
        => GameLevel.From(LevelLoader.Parse(RoomText(w, h, enemies, objects, playerMarker), "room.level"));

    /// <summary>
    /// Runs no frame after loading, so a test that needs the spawned player must run one first;
    /// objects placed by the level can be looked up straight away.
    /// </summary>
    internal static Engine Load(GameLevel level, float runSpeed = 160)
    {
        var e = GameFixture.NewEngine();
        // The tuning is changed before GameTemplates is built from it, so the templates are made
        // with these speeds.
        level.Tuning.player.runSpeed = runSpeed;
        level.Tuning.player.characterRotateSpeed = 8;
        var templates = new GameTemplates(level.Tuning);
        e.Scenes.Register(level.Code, _ => LevelScene.Build(level, templates));
        e.Scenes.LoadNow(level.Code);
        return e;
    }

    [Fact]
    public void A_level_scene_has_its_hubs_a_camera_and_the_player_at_the_spawn()
    {
        var level = Room(12, 8, [(8, 4), (9, 5)]);
        var e = Load(level);
        e.Frame(1 / 60f);
        foreach (var tag in new[] { GameTags.Ui, GameTags.Gm, GameTags.DataHub, GameTags.Cm, GameTags.LoadNextLevel, GameTags.CharacterSpawner, GameTags.Camera, GameTags.JoystickWalk })
            Assert.NotNull(SceneObject.FindWithTag(tag));
        // One spawn point for each of the two enemies passed to Room; the player's spawner does
        // not carry this tag.
        Assert.Equal(2, SceneObject.FindGameObjectsWithTag(GameTags.SpawnPoint).Count);
        var cm = CharacterMaster.cm!;
        Assert.Single(cm.players);
        // Column 2, row 2 of a room 8 high gives (64, 160).
        Assert.Equal(new Vector3(2 * 32, (8 - 1 - 2) * 32, 0), cm.players[0].transform.Root.Position);
        Assert.NotNull(Camera.main);
    }

    // Positions are kept exactly as written: whole tiles, fractions of tiles and world units alike.
    public static TheoryData<string, float, float> Placements() => new()
    {
        { "player at 3,2", 3 * 32, (6 - 1 - 2) * 32 },
        { "player at 1.5,1", 1.5f * 32, (6 - 1 - 1) * 32 },
        { "player at 2.25,3.75", 2.25f * 32, (6 - 1 - 3.75f) * 32 },
        { "player world 40,20", 40, 20 },
        { "player world 33.5,70.25", 33.5f, 70.25f },
    };

    /// <summary>
    /// The y values show the row flip for a room 6 high: "player at 2.25,3.75" gives x = 72 and y =
    /// (5 - 3.75) * 32 = 40. A "world" line skips both the flip and the scaling, so 40,20 stays
    /// 40,20.
    /// </summary>
    [Theory, MemberData(nameof(Placements))]
    public void The_player_spawns_where_the_file_puts_it(string line, float x, float y)
    {
        Load(Room(8, 6, objects: line, playerMarker: false)).Frame(1 / 60f);
        Assert.Equal(new Vector3(x, y, 0), SceneObject.FindWithTag(GameTags.PlayerSpawner)!.transform.Position);
        Assert.Equal(new Vector3(x, y, 0), CharacterMaster.cm!.players[0].transform.Root.Position);
    }

    /// <summary>
    /// Row 2 of 6 becomes y = (6 - 1 - 2) * 32 = 96, and column 4.5 becomes x = 144. A line without
    /// rot must give rotation 0.
    /// </summary>
    [Theory]
    [InlineData("enemy at 4.5,2 rot=90", 4.5f * 32, 3 * 32, 90)]
    [InlineData("enemy world 100,50", 100, 50, 0)]
    public void Enemy_spawn_points_keep_position_and_rotation(string line, float x, float y, float rot)
    {
        Load(Room(8, 6, objects: line));
        var p = Assert.Single(SceneObject.FindGameObjectsWithTag(GameTags.SpawnPoint)).transform;
        Assert.Equal((new Vector3(x, y, 0), rot), (p.Position, p.Rotation));
    }

    [Fact]
    public void Only_the_first_player_spawn_is_used()
    {
        // The map marker at (2, 2) and the object line at (4, 3) compete. The marker wins: the
        // player stands at (64, 96), not at (128, 64).
        Load(Room(8, 6, objects: "player at 4,3")).Frame(1 / 60f);
        Assert.Single(SceneObject.FindGameObjectsWithTag(GameTags.PlayerSpawner));
        Assert.Equal(new Vector3(2 * 32, 3 * 32, 0), CharacterMaster.cm!.players[0].transform.Root.Position);
    }

    // The middle column is floor of the legend line under test; the rest is plain floor.
    [Theory]
    [InlineData(", = floor", null)]
    [InlineData(", = floor color=blue", "blue")]
    [InlineData(", = floor color=purple + enemy", "purple")]
    [InlineData(", = floor color=green", "green")]
    public void A_floor_colour_draws_floor_tiles_of_that_colour(string legend, string? color)
    {
        var text = "code: room\ntitle: Room\n[map]\n#####\n#P,.#\n#.,.#\n#####\n[legend]\n# = wall\n. = floor\nP = floor + player\n" + legend + "\n";
        Load(GameLevel.From(LevelLoader.Parse(text, "room.level")));
        var floors = SceneObject.Find("Level room")!.GetComponentsInChildren<SpriteRenderer>().Where(r => r.gameObject.Name == "floor").ToList();
        // The 5 x 4 map has an inside of 3 x 2 tiles, and the player, comma and dot tiles all
        // include floor, so six floor sprites are due, also when the comma adds an enemy.
        Assert.Equal(6, floors.Count);
        foreach (var r in floors)
        {
            bool middle = r.transform.Position.X == 2 * LevelMap.TileSize;
            Assert.Contains(r.sprite!, middle ? GameArt.FloorTilesIn(color) : GameArt.FloorTiles);
        }
        // Without this, a coloured set that shared sprites with the plain one could let a plain
        // tile pass the check above.
        if (color != null) Assert.Empty(GameArt.FloorTilesIn(color).Intersect(GameArt.FloorTiles));
    }

    [Fact]
    public void Building_a_scene_clears_the_last_scenes_hubs_first()
    {
        Load(Room(8, 6));
        var oldGm = GameMaster.gm;
        Assert.True(oldGm.IsAlive());
        // Loads the same scene again on the engine that Load made. The static gm must then hold a
        // new live object, not the one from the first load.
        Engine.Current.Scenes.LoadNow("room");
        Assert.True(GameMaster.gm.IsAlive());
        Assert.NotSame(oldGm, GameMaster.gm);
    }

    [Fact]
    public void Holding_D_for_a_second_walks_right_at_about_the_run_speed()
    {
        var e = Load(Room(20, 6), runSpeed: 160);
        // A few frames let the player spawn and settle before the start position is taken.
        e.Frames(5, 1 / 60f);
        var torso = CharacterMaster.cm!.players[0].transform.Parent!;
        var start = torso.Position;
        e.Input.PushKeyDown(Key.D);
        e.Frames(60, 1 / 60f);
        e.Input.PushKeyUp(Key.D);
        // The key is up, but the axis still has speed to lose; these frames let that last stretch
        // count. One second at 160 gives about 160 units, so 136 to 184 is accepted. The room is
        // wide enough that no wall is reached from x = 64.
        e.Frames(30, 1 / 60f);
        var moved = torso.Position - start;
        // The axis ramps up and down over a third of a second, which comes out about even.
        Assert.InRange(moved.X, 160 * 0.85f, 160 * 1.15f);
        Assert.InRange(MathF.Abs(moved.Y), 0, 1);
        // The camera followed.
        Assert.Equal(torso.Position.X, Camera.main!.transform.Position.X, 0);
    }

    [Fact]
    public void Walls_stop_the_player()
    {
        // At 300 units a second for two seconds the player could cover 600 units, yet the left
        // wall is only about 40 away from the start at x = 64, so the wall must be what ends the
        // walk.
        var e = Load(Room(6, 6), runSpeed: 300);
        e.Frames(2, 1 / 60f);
        var torso = CharacterMaster.cm!.players[0].transform.Parent!;
        e.Input.PushKeyDown(Key.A);
        e.Frames(120, 1 / 60f);
        // The wall column 0 has its inner face at x = 16; the character's circle is 10 across the middle.
        Assert.InRange(torso.Position.X, 16 + 9, 16 + 12);
    }
}

/// <summary>
/// Checks the pairs of layers that physics ignores, the masks for sight and walking, and that the
/// resulting triggers reach a character once.
/// </summary>
public class LayerMatrixTests
{
    /// <summary>
    /// True means the pair is ignored and does not meet; false means it does. A bullet thus meets
    /// the world and enemies but passes other bullets.
    /// </summary>
    [Theory]
    [InlineData(GameTags.LayerBullet, GameTags.LayerBullet, true)]
    [InlineData(GameTags.LayerCharacterTrigger, GameTags.LayerWorld, true)]
    [InlineData(GameTags.LayerCharacterTrigger, GameTags.LayerPlayer, true)]
    [InlineData(GameTags.LayerBullet, GameTags.LayerWorld, false)]
    [InlineData(GameTags.LayerBullet, GameTags.LayerEnemy, false)]
    [InlineData(GameTags.LayerPlayer, GameTags.LayerWorld, false)]
    [InlineData(GameTags.LayerCharacterTrigger, 0, true)]
    [InlineData(GameTags.LayerCharacterTrigger, GameTags.LayerDamageZone, true)]
    [InlineData(GameTags.LayerCharacterTrigger, GameTags.LayerDoorTrigger, false)]
    [InlineData(GameTags.LayerDoorTrigger, GameTags.LayerPlayer, true)]
    [InlineData(GameTags.LayerDoorTrigger, GameTags.LayerWorld, true)]
    [InlineData(GameTags.LayerZone, GameTags.LayerPlayer, false)]
    [InlineData(GameTags.LayerZone, GameTags.LayerEnemy, false)]
    [InlineData(GameTags.LayerZone, GameTags.LayerWorld, true)]
    [InlineData(GameTags.LayerZone, GameTags.LayerBullet, true)]
    public void The_game_sets_which_layers_meet(int a, int b, bool ignored)
    {
        var e = GameFixture.NewEngine();
        GameTags.ConfigureLayerMatrix(e);
        Assert.Equal(ignored, e.Physics.GetIgnoreLayerCollision(a, b));
        // The rule must hold whichever layer is named first, so each pair is read in both orders.
        Assert.Equal(ignored, e.Physics.GetIgnoreLayerCollision(b, a));
    }

    [Theory]
    [InlineData(GameTags.LayerZone)]
    [InlineData(GameTags.LayerDoorTrigger)]
    [InlineData(GameTags.LayerCharacterTrigger)]
    [InlineData(GameTags.LayerDamageZone)]
    [InlineData(GameTags.LayerWeaponObject)]
    [InlineData(GameTags.LayerSpawnPoint)]
    [InlineData(GameTags.LayerHazard)]
    [InlineData(GameTags.LayerBullet)]
    [InlineData(0)] // markers
    public void Trigger_layers_lie_outside_the_sight_and_walking_masks(int layer)
    {
        // The masks are fields of the GameMaster in the scene, so a level has to be loaded before
        // they can be read.
        LevelSceneTests.Load(LevelSceneTests.Room(8, 6));
        var gm = GameMaster.gm!;
        Assert.False(gm.seePlayer.Contains(layer));
        Assert.False(gm.seeEnemy.Contains(layer));
        Assert.False(gm.walking.Contains(layer));
    }

    /// <summary>
    /// Logs the name of the other collider for each enter and exit, in order. It is put on both
    /// sides of a contact, so each log tells what that side met.
    /// </summary>
    private sealed class TriggerCount : Component
    {
        public readonly List<string> log = new();
        public override void OnTriggerEnter2D(Collider2D other) => log.Add("enter:" + other.name);
        public override void OnTriggerExit2D(Collider2D other) => log.Add("exit:" + other.name);
    }

    /// <summary>
    /// The via column names the character's collider that should meet the trigger: doorSensor for a
    /// door, graphics for a damage zone or an ambush.
    /// </summary>
    [Theory]
    [InlineData(GameTags.LayerDamageZone, "zone", "graphics")]
    [InlineData(GameTags.LayerDoorTrigger, "door", "doorSensor")]
    [InlineData(GameTags.LayerZone, "ambush", "graphics")]
    public void A_character_root_hears_of_each_trigger_once_through_the_collider_meant(int layer, string name, string via)
    {
        var e = LevelSceneTests.Load(LevelSceneTests.Room(12, 8));
        // The layer rules decide which of the character's colliders may touch the trigger, so they
        // must be set before the two meet.
        GameTags.ConfigureLayerMatrix(e);
        e.Frames(2);
        var root = CharacterMaster.cm!.players[0].transform.Root;
        var seen = root.gameObject.AddComponent<TriggerCount>();
        // Three tiles to the right: the box reaches 16 to either side of its middle, so its near
        // edge is 80 from the root and there is no contact yet.
        var at = root.Position + new Vector3(96, 0, 0);
        var trigger = new SceneObject(name) { Layer = layer };
        trigger.transform.Position = at;
        var box = trigger.AddComponent<BoxCollider2D>();
        box.size = new Vector2(32, 32);
        box.isTrigger = true;
        var triggerSeen = trigger.AddComponent<TriggerCount>();
        e.Frames(2);
        var start = root.Position;
        // The root is moved straight into the box and later back out; the frames after each move
        // give physics time to report the change.
        root.Position = at;
        e.Frames(3);
        root.Position = start;
        e.Frames(3);
        // The whole log is compared, so a second collider of the character touching the same
        // trigger would add entries and fail the test.
        Assert.Equal(new[] { "enter:" + name, "exit:" + name }, seen.log);
        Assert.Equal(new[] { "enter:" + via, "exit:" + via }, triggerSeen.log);
    }
}
