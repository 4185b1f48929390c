/*
 * Writes small levels as text, loads them through the real parser and steps the engine at 50
 * frames a second with pushed keys. Most tests go through Play, which builds the text around a
 * map, then read the result from the player's position, the components in the scene and the same
 * summary the headless run reports. The load error theory stops at the parser and needs no engine.
 * The layer tests at the end load no level either: they build templates directly and check them
 * against the collision matrix.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Content.Levels.Kinds;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Physics;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>Small level files with level objects, played headless.</summary>
public class LevelObjectSceneTests
{
    // Two rooms split by the wall column 7; row 2 and 3 of it are the doorway (X: a door, b: a breakable tile).
    private const string Map = """
        ###############
        #.............#
        #.P....X......#
        #......X......#
        #.............#
        ###############
        """;

    /// <summary>
    /// The wall, floor and player legend lines are fixed, so callers pass only their extra
    /// characters and objects, or empty strings. Five frames run before the engine is returned,
    /// which means an activator around the player's start has already fired when a test takes its
    /// first look.
    /// </summary>
    private static Engine Play(string map, string legend, string objects)
    {
        var text = $"code: room\ntitle: Room\n[map]\n{map}\n[legend]\n# = wall\n. = floor\nP = floor + player\n{legend}\n[objects]\n{objects}\n";
        var level = GameLevel.From(LevelLoader.Parse(text, "room.level"));
        var e = LevelSceneTests.Load(level);
        GameTags.ConfigureLayerMatrix(e);
        e.Frames(5, 1 / 50f);
        return e;
    }

    /// <summary>
    /// The entry in players is a child transform, so the position is read from its parent. It is
    /// looked up afresh on each call and is never stale after a walk.
    /// </summary>
    private static Vector3 Player() => CharacterMaster.cm!.players[0].transform.Parent!.Position;

    /// <summary>
    /// Holds the key for seconds times 50 frames, so 2.5 gives 125. The extra frame after the
    /// release lets the engine take in the key-up before the next key goes down.
    /// </summary>
    private static void Walk(Engine e, Key key, float seconds)
    {
        e.Input.PushKeyDown(key);
        e.Frames((int)(seconds * 50), 1 / 50f);
        e.Input.PushKeyUp(key);
        e.Frame(1 / 50f);
    }

    /// <summary>
    /// A snapshot of the moment it is called; call it again after stepping the engine. The counts
    /// are boxed ints, hence the cast where one is compared by hand.
    /// </summary>
    private static Dictionary<string, object?> Summary(Engine e) => GameEntry.Summary(e).ToDictionary(kv => kv.Key, kv => kv.Value);

    [Fact]
    public void A_locked_door_stops_the_player_and_its_switch_lets_him_through()
    {
        // The door is an object, not a map character, so both doorway cells must be plain floor
        // beneath it. Its row of 2.5 centres it between rows 2 and 3.
        var wall = Map.Replace('X', '#').Split('\n').Select((r, i) => i is 2 or 3 ? r[..7] + "." + r[8..] : r);
        var e = Play(string.Join('\n', wall), "", "door d1 at 7,2.5 dir=v switch=s1 color=purple\nswitch s1 at 3,2");
        var door = LevelObjectKit.All<OpenDoor>().Single();
        Assert.False(door.isActive);

        Walk(e, Key.D, 2.5f);
        // Cell centres lie at column times 32, so column 7 spans x 208 to 240. The upper bound of
        // 214 keeps him in front of it, and the lower one shows that he really walked from column
        // 2.
        Assert.InRange(Player().X, 150, 7 * 32 - 10);
        Assert.Equal(0, Summary(e)["doorsOpen"]);

        Walk(e, Key.A, 0.7f); // back to the switch
        e.Input.PushKeyDown(Key.E);
        e.Frame(1 / 50f);
        e.Input.PushKeyUp(Key.E);
        e.Frame(1 / 50f);
        Assert.True(door.isActive);

        // The key stays down for the whole loop, so he reaches the door, waits for it to open and
        // goes on through without further input.
        e.Input.PushKeyDown(Key.D);
        int openFrames = 0;
        for (int i = 0; i < 150; i++)
        {
            e.Frame(1 / 50f);
            if ((int)Summary(e)["doorsOpen"]! == 1) openFrames++;
        }
        Assert.True(Player().X > 10 * 32, $"player at {Player().X}");
        // At 50 frames a second this allows from 0.4 to 2.4 seconds open: long enough to pass, and
        // closed again before the 3 seconds of the loop are over.
        Assert.InRange(openFrames, 20, 120);
        // Once he is through, the door closes behind him.
        Assert.False(door.Opening);
        Assert.Equal(0, Summary(e)["doorsOpen"]);
    }

    [Fact]
    public void A_bullet_stream_breaks_a_wall_tile_and_the_player_walks_through_the_gap()
    {
        // Only row 2, the player's own row, gets the breakable tile; row 3 of the column becomes
        // solid wall, so exactly one tile can break.
        var map = string.Join('\n', Map.Split('\n').Select((r, i) => i == 2 ? r.Replace('X', 'b') : r.Replace('X', '#')));
        var e = Play(map, "b = wall breakable=true health=20 color=green", "");
        Walk(e, Key.D, 2.5f);
        Assert.InRange(Player().X, 150, 7 * 32 - 10);
        Assert.Equal(0, Summary(e)["tilesBroken"]);

        // Bullets from the player's side, damage 5, four of them.
        for (int i = 0; i < 4; i++)
        {
            var b = new SceneObject("bullet") { Tag = GameTags.Bullet, Layer = GameTags.LayerBullet };
            b.transform.Position = new Vector3(Player().X + 14, Player().Y, 0);
            var shot = b.AddComponent<Projectile>();
            // Four hits of 5 add up to the legend's health=20 with nothing to spare, so change the
            // damage, the number of shots and the health together.
            shot.damage = 5;
            shot.bulletSpeed = 900;
            shot.targetPosition = new Vector3(1000, Player().Y, 0);
            b.AddComponent<Rigidbody2D>();
            var c = b.AddComponent<CircleCollider2D>();
            c.radius = 2;
            c.isTrigger = true;
            e.Frames(8, 1 / 50f);
            Assert.False(b.IsAlive()); // stopped by the tile, or gone through the gap
        }
        e.Frame(1 / 50f);
        Assert.Equal(1, Summary(e)["tilesBroken"]);
        Walk(e, Key.D, 1.5f);
        // Column 9 is well past the tile's far face at x 240, so standing in the gap is not
        // enough.
        Assert.True(Player().X > 9 * 32, $"player at {Player().X}");
    }

    [Fact]
    public void Keys_packs_lamps_and_lights_are_placed_and_the_activator_reveals_what_it_shows()
    {
        // Both X cells become lit tiles, which is where the two TileAnimate components counted
        // below come from.
        var e = Play(Map.Replace('X', 'L'), "L = wall color=blue light=dots palette=set5 timer=0.5 flare=true",
            "key red at 4,1\npack mega m1 at 5,4\nlamp l1 at 10,1\nactivator at 1,1 size=3x3 show=m1,l1");
        var summary = Summary(e);
        // The pack is hidden until the player stands in the activator; he starts inside it, so it shows at once.
        Assert.Equal(2, summary["items"]);
        // All returns active objects only, so Single already fails if the activator has not shown
        // the lamp.
        var lamp = LevelObjectKit.All<Lamp>().Single();
        Assert.True(lamp.gameObject.ActiveInHierarchy);
        // The order falls as Y grows, so a lamp lower in the room is drawn over things higher up.
        Assert.Equal(LevelObjectTemplates.LampOrderPlus - (int)lamp.transform.Parent!.Position.Y, lamp.render!.sortingOrder);
        var lit = LevelObjectKit.All<TileAnimate>();
        Assert.Equal(2, lit.Count);
        // These flags are how the legend's light, flare, timer and palette settings reach the
        // component.
        Assert.All(lit, t => Assert.True(t.mode2x && t.flareMode && t.timer0d5 && t.set5));
        Assert.Equal(2, TileHub.tile!.animate.Count);
        var before = lit[0].colorsCounter;
        // Thirty frames are 0.6 seconds, just over the timer=0.5 of the legend, so the colours
        // must have moved on at least once.
        e.Frames(30, 1 / 50f);
        Assert.NotEqual(before, lit[0].colorsCounter);
    }

    [Fact]
    public void A_key_taken_by_the_player_grants_access_and_leaves_the_count()
    {
        var e = Play(Map.Replace('X', '#'), "", "key orange at 4,2");
        Assert.Equal(1, Summary(e)["items"]);
        Walk(e, Key.D, 1f);
        var data = CharacterMaster.cm!.players[0].transform.Root.gameObject.GetComponent<CharacterData>()!;
        // The level file calls this key orange, but the access flag it sets is yellowAccess.
        Assert.True(data.accessKeys.yellowAccess);
        Assert.Equal(0, Summary(e)["items"]);
    }

    /// <summary>
    /// H looks for its partner to the right and V below. The second and fourth cases have no
    /// partner and must end as one plain tile of 32 by 32.
    /// </summary>
    [Theory]
    // row 2 and row 3 of the map (the player's row and the one below), size of the tile at column 7, its centre y
    [InlineData("#.P....HH.....#", "#......#......#", 64, 32, 96)]
    [InlineData("#.P....H......#", "#......#......#", 32, 32, 96)]
    [InlineData("#.P....V......#", "#......V......#", 32, 64, 80)]
    [InlineData("#.P....V......#", "#......#......#", 32, 32, 96)]
    public void Double_tiles_join_the_next_cell_of_the_same_character(string row2, string row3, float w, float h, float y)
    {
        var rows = Map.Split('\n');
        rows[2] = row2;
        rows[3] = row3;
        var e = Play(string.Join('\n', rows), "H = wall breakable=true kind=x2hor\nV = wall breakable=true kind=x2ver", "");
        var tile = Assert.Single(LevelObjectKit.All<TileDestroy>());
        Assert.Equal(new Vector2(w, h), tile.GetComponent<BoxCollider2D>()!.size);
        // The centre lies midway between the joined cells. HH is 64 wide, so x is 224 + 16 = 240;
        // V joins rows at y 96 and 64, so y is 80.
        Assert.Equal(new Vector2(7 * 32 + (w - 32) / 2, y), tile.transform.Position.XY());
        // Exactly one of the three kind flags may be set, and a tile without a partner falls back
        // to def.
        Assert.True(tile.x2hor == (w == 64) && tile.x2ver == (h == 64) && tile.def == (w == h));
    }

    [Theory]
    [InlineData("door d1 at 7,2.5 switch=nope", "unknown id 'nope'")]
    [InlineData("lamp l1 at 3,3\ndoor d1 at 7,2.5 switch=l1", "'l1' is a lamp, not a switch")]
    [InlineData("activator at 1,1 size=2x2 show=ghost", "unknown id 'ghost'")]
    [InlineData("pack health at 3,3", "unknown pack kind 'health' (one of: mega)")]
    [InlineData("activator at 1,1", "size")]
    [InlineData("switch at 3,3", "switch needs an id")]
    [InlineData("key red k1 at 3,3\nkey yellow k1 at 4,3", "id 'k1' is already used")]
    public void Broken_links_and_kinds_are_reported_at_load(string objects, string expected)
    {
        var text = $"code: room\ntitle: Room\n[map]\n{Map.Replace('X', '#')}\n[legend]\n# = wall\n. = floor\nP = floor + player\n[objects]\n{objects}\n";
        // Parsing alone must throw, before a scene is built. The exception type is left open, so
        // only the words in the message are held fixed.
        var ex = Assert.ThrowsAny<Exception>(() => LevelLoader.Parse(text, "room.level"));
        Assert.Contains(expected, ex.Message);
    }
}

public class LevelObjectLayerTests
{
    [Theory]
    // which placed object, the layer it must not meet
    [InlineData("switch", GameTags.LayerBullet)]
    [InlineData("switch", GameTags.LayerWorld)]
    [InlineData("activator", GameTags.LayerBullet)]
    [InlineData("activator", GameTags.LayerCharacterTrigger)]
    [InlineData("door", GameTags.LayerPlayer)]
    [InlineData("door", GameTags.LayerBullet)]
    public void Zones_and_doorways_meet_only_what_they_react_to_and_stay_out_of_sight(string what, int other)
    {
        var e = GameFixture.NewEngine();
        // The matrix must be filled in before the queries below, because they read its ignore
        // flags.
        GameTags.ConfigureLayerMatrix(e);
        var t = new GameTemplates(new LevelTuning());
        // The last arm takes every other name, so a new kind of object in the data needs its own
        // arm here or it is tested as a door.
        var o = what switch { "switch" => t.Switch, "activator" => t.ActivatorZone, _ => t.Door("blue", false) };
        // True means the pair is ignored, so the two layers pass through each other without
        // contact or trigger.
        Assert.True(Physics2D.GetIgnoreLayerCollision(o.Layer, other));
        var gm = t.GameMaster.GetComponent<GameMaster>()!;
        // A mask has one bit per layer, with layer n at 1 << n, so zero means that casts using
        // this mask do not hit the object.
        foreach (var mask in new[] { gm.seePlayer, gm.seeEnemy, gm.walking })
            Assert.Equal(0, mask.value & (1 << o.Layer));
        // What they are for still meets them: torsos the zones, door sensors the doorway.
        int meets = what == "door" ? GameTags.LayerCharacterTrigger : GameTags.LayerPlayer;
        Assert.False(Physics2D.GetIgnoreLayerCollision(o.Layer, meets));
    }
}
