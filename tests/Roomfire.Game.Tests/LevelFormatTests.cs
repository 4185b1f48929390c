using System.Numerics;
using Roomfire.Game.Content.Levels;
using Xunit;

namespace Roomfire.Game.Tests;

public class LevelFormatTests
{
    // Lines 1..11; cases append or swap lines, so the numbers in the messages are easy to check.
    private const string Base =
        "code: t\n" +             // 1
        "title: T\n" +            // 2
        "[map]\n" +               // 3
        "#####\n" +               // 4
        "#P..#\n" +               // 5
        "#####\n" +               // 6
        "[legend]\n" +            // 7
        "# = wall\n" +            // 8
        ". = floor\n" +           // 9
        "P = floor + player\n" +  // 10
        "[objects]";              // 11

    private static string Swap(int line, string text)
    {
        var l = Base.Split('\n');
        l[line - 1] = text;
        return string.Join('\n', l);
    }

    public static TheoryData<string, string> Broken() => new()
    {
        { Base + "\n[weapons]", "x.level:12: unknown section [weapons] (known: [player], [enemy], [enemyAI], [game], [map], [legend], [objects])" },
        { Base + "\n[map]", "x.level:12: section [map] appears twice" },
        { Base + "\n[player]\nspeed: 3", "x.level:13: unknown key 'speed' in [player] (known: maxHealth, curHealth, selectedGun, unlimitedAmmo, undead, characterAccuracy, shootReactTimer, characterRotateSpeed, visibilityDist, reactDist, runSpeed, walkSpeed)" },
        { Base + "\n[player]\nrunSpeed: fast", "x.level:13: bad number 'fast' for runSpeed" },
        { Base + "\n[player]\nrunSpeed: 1,5", "x.level:13: bad number '1,5' for runSpeed" },
        { Base + "\n[player]\nrunSpeed: NaN", "x.level:13: bad number 'NaN' for runSpeed" },
        { Base + "\n[player]\nselectedGun: 3", "x.level:13: selectedGun must be between -1 and 2, not 3" },
        { Base + "\n[player]\nmaxHealth: 1.5", "x.level:13: bad whole number '1.5' for maxHealth" },
        { Base + "\n[player]\nwalkSpeed: 1\nwalkSpeed: 2", "x.level:14: duplicate key 'walkSpeed' in [player]" },
        { Base + "\n[player]\nrunSpeed:", "x.level:13: missing value for 'runSpeed'" },
        { Base + "\n[player]\nrunSpeed 5", "x.level:13: expected 'key: value' in [player], got 'runSpeed 5'" },
        { Base + "\n[enemy]\nmaxHealth: 50\ncurHealth: 60", "x.level:14: curHealth (60) is above maxHealth (50) in [enemy]" },
        { Base + "\n[enemyAI]\npatrolDistMin: 100\npatrolDistMax: 50", "x.level:14: patrolDistMax (50) is below patrolDistMin (100)" },
        { Base + "\n[game]\nspawnEnemies: maybe", "x.level:13: bad bool 'maybe' for spawnEnemies (use true or false)" },
        { Swap(1, "unlocked: yes"), "x.level:1: bad bool 'yes' for unlocked (use true or false)" },
        { Swap(1, "# no code"), "x.level: missing 'code:' line" },
        { Swap(2, "# no title"), "x.level: missing 'title:' line" },
        { Swap(2, "code: u"), "x.level:2: duplicate key 'code'" },
        { Swap(1, "code: Very Beginner"), "x.level:1: bad code 'Very Beginner' (lower-case letters, digits and _ only)" },
        { Swap(2, "author: me"), "x.level:2: unknown key 'author' before the first section (known: code, title, unlocked)" },
        { Swap(3, "[map"), "x.level:3: bad section header '[map' (use [name])" },
        { Swap(3, "# no map"), "x.level: missing [map] section" },
        { Swap(5, "#Pxx#"), "x.level:5: map character 'x' (column 3) is not in [legend]" },
        { Swap(5, "#P.\t#"), "x.level:5: tab in the map (column 4); use spaces for empty tiles" },
        { Swap(5, "#...#"), "x.level:3: no player spawn: mark one tile with a character whose legend has '+ player', or add 'player at COL,ROW'" },
        { Swap(9, "# = floor"), "x.level:9: map character '#' is defined twice in [legend]" },
        { Swap(9, ". = lava"), "x.level:9: unknown tile kind 'lava' (known: void, floor, wall)" },
        { Swap(9, ". = floor shiny=true"), "x.level:9: unknown property 'shiny' of tile kind 'floor' (known: color)" },
        { Swap(9, ". = floor color=pink"), "x.level:9: bad value 'pink' for color (one of: blue, purple, green)" },
        { Swap(9, "floor"), "x.level:9: bad legend line 'floor' (use 'C = kind [+ marker]')" },
        { Swap(10, "P = wall + player"), "x.level:10: player must stand on floor: write 'P = floor + player'" },
        { Swap(10, "P = floor + hero"), "x.level:10: unknown object type 'hero' (known: activator, ambush, ambush_spot, door, enemy, explosive, gun, item_spot, key, lamp, pack, player, switch)" },
        { Swap(10, "P = floor + switch s1"), "x.level:10: a map character cannot give switch an id (it stands on every 'P' tile); place it under [objects]" },
        { Base + "\nbarrel at 1,1", "x.level:12: unknown object type 'barrel' (known: activator, ambush, ambush_spot, door, enemy, explosive, gun, item_spot, key, lamp, pack, player, switch)" },
        { Base + "\nlamp at 5,1", "x.level:12: lamp at 5,1 is outside the map (5x3 tiles: columns 0..4, rows 0..2)" },
        { Base + "\nlamp at -1,1", "x.level:12: lamp at -1,1 is outside the map (5x3 tiles: columns 0..4, rows 0..2)" },
        { Base + "\nlamp world 200,0", "x.level:12: lamp at world 200,0 is outside the map (x -16..144, y -16..80)" },
        { Base + "\nlamp", "x.level:12: missing position: 'lamp ... at COL,ROW' or '... world X,Y'" },
        { Base + "\nlamp at 2;1", "x.level:12: bad position after 'at' (use COL,ROW in tiles)" },
        { Base + "\nlamp at 2,1 health=0", "x.level:12: health must be between 1 and 100000, not 0" },
        { Base + "\nlamp at 2,1 health=5 health=6", "x.level:12: duplicate property 'health'" },
        { Base + "\nlamp at 2,1 colour=red", "x.level:12: unknown property 'colour' of lamp (known: health, rot)" },
        { Base + "\nlamp at 2,1 health", "x.level:12: expected key=value, got 'health'" },
        { Base + "\nkey at 2,1", "x.level:12: key needs its kind: one of yellow, red, orange" },
        { Base + "\nkey blue at 2,1", "x.level:12: unknown key kind 'blue' (one of: yellow, red, orange)" },
        { Base + "\nkey red at 0,1", "x.level:12: key at 0,1 stands on wall, not floor" },
        { Base + "\nenemy e1 at 2,1", "x.level:12: enemy takes no name, got 'e1'" },
        { Base + "\nswitch at 2,1", "x.level:12: switch needs an id, e.g. 'switch s1 at 3,4'" },
        { Base + "\nlamp a at 2,1\nlamp a at 3,1", "x.level:13: id 'a' is already used on line 12" },
        { Base + "\ndoor at 2,1 switch=s9", "x.level:12: unknown id 's9' in switch=s9" },
        { Base + "\nlamp s1 at 3,1\ndoor at 2,1 switch=s1", "x.level:13: switch=s1: 's1' is a lamp, not a switch" },
        { Base + "\nambush at 2,1 enemies=3", "x.level:12: ambush needs size=..." },
        { Base + "\nambush at 2,1 size=0x4", "x.level:12: bad size '0x4' for size (use WxH in tiles, e.g. 6x5)" },
    };

    // A fault may leave others behind it (a refused legend line leaves its map character undefined): the
    // fault itself must be listed, and nothing twice.
    [Theory, MemberData(nameof(Broken))]
    public void Broken_file_names_file_line_and_fault(string text, string message)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(text, "x.level"));
        var listed = e.Problems.Select(p => p.ToString()).ToList();
        Assert.Contains(message, listed);
        Assert.Equal(listed.Distinct(), listed);
        Assert.Equal(string.Join("\n", listed), e.Message);
    }

    [Fact]
    public void The_base_fixture_itself_is_valid() => Assert.Equal("t", LevelLoader.Parse(Base, "x.level").Code);

    private const string Rich = """
        # A level with everything: comments, quotes, uneven rows, markers and objects.
        code: rich_level
        title: "Room #2"   # quoted, so the '#' stays
        unlocked: TRUE

        [player]   # the player's side
        runSpeed: 160  # units per second
        undead: true

        [enemyAI]
        patrolWaitMin: 0.5
        patrolWaitMax: 2

        [map]
        ########
        #P..e#b#
        #...#
         ##..##
        ########

        [legend]
        # = wall
        b = wall color=green breakable=true health=40
        . = floor    # plain floor
        P = floor + player
        e = floor + enemy rot=90

        [objects]
        # a commented object line
        switch s1 at 2,2 once=false
        door d1 at 2.5,3 dir=v switch=s1
        key red at 3,1
        pack mega world 96,96
        ambush room2 at 2,2 size=3x2 enemies=4 close=d1 open=d1
        ambush_spot at 3,2 ambush=room2
        """;

    [Fact]
    public void A_full_file_reads_into_typed_values_defaults_and_objects()
    {
        var l = LevelLoader.Parse(Rich, "rich.level");
        Assert.Equal(("rich_level", "Room #2", true), (l.Code, l.Title, l.Unlocked));

        Assert.Equal(160f, l.Player.GetFloat("runSpeed"));
        Assert.True(l.Player.GetBool("undead"));
        Assert.Equal(7, l.Player.LineOf("runSpeed"));
        // Unwritten keys take the game's defaults.
        Assert.False(l.Player.Has("maxHealth"));
        Assert.Equal(100, l.Player.GetInt("maxHealth"));
        Assert.Equal(-1, l.Enemy.GetInt("selectedGun"));
        Assert.Equal(1.0, l.Game.GetDouble("damageFactor"));
        Assert.True(l.Game.GetBool("spawnEnemies"));
        Assert.Equal(0.5f, l.EnemyAI.GetFloat("patrolWaitMin"));
        Assert.Throws<ArgumentException>(() => l.Player.GetFloat("speed"));

        // Short rows are padded with void; leading spaces are void too.
        Assert.Equal((8, 5), (l.Map.Width, l.Map.Height));
        Assert.Equal("#...#   ", l.Map.Row(2));
        Assert.Equal(MapTileKind.Void, l.Map.KindAt(6, 2));
        Assert.Equal(MapTileKind.Void, l.Map.KindAt(0, 3));
        Assert.Equal(MapTileKind.Wall, l.Map.KindAt(6, 1));
        Assert.Equal(MapTileKind.Void, l.Map.KindAt(-1, 0));
        Assert.Equal(40, l.Legend['b'].TileProps.GetInt("health"));
        Assert.Equal("green", l.Legend['b'].TileProps.GetString("color"));
        Assert.False(l.Legend['#'].TileProps.GetBool("breakable"));

        Assert.Equal(new[] { "player at 1,1", "enemy at 4,1" }, l.Markers.Select(m => m.ToString()));
        Assert.Equal(90f, l.Markers[1].GetFloat("rot"));
        Assert.Equal(new Vector2(32, 3 * 32), l.Markers[0].World);

        Assert.Equal(new[] { "switch", "door", "key", "pack", "ambush", "ambush_spot" }, l.Objects.Select(o => o.Type));
        Assert.False(l.FindId("s1")!.GetBool("once"));
        var door = l.FindId("d1")!;
        Assert.Equal("v", door.GetString("dir"));
        Assert.Equal("s1", door.GetString("switch"));
        Assert.False(door.GetBool("active"));
        Assert.Equal(new Vector2(2.5f * 32, 1 * 32), door.World);
        Assert.Equal("red", l.OfType("key").Single().Variant);
        var pack = l.OfType("pack").Single();
        Assert.Equal(("mega", new Vector2(3, 1)), (pack.Variant, pack.Tile));
        var ambush = l.FindId("room2")!;
        Assert.Equal((3, 2), ambush.GetSize("size"));
        Assert.Equal(new[] { "d1" }, ambush.GetIds("close"));
        Assert.Empty(ambush.GetIds("hide"));
        Assert.Equal(35f, ambush.GetFloat("alive"));
        Assert.Equal(6, l.AllObjects.Count() - 2);
    }

    [Fact]
    public void Windows_line_ends_and_blank_lines_around_the_map_change_nothing()
    {
        var a = LevelLoader.Parse(Base, "x.level");
        var b = LevelLoader.Parse(Base.Replace("[map]\n", "[map]\n\n").Replace("\n[legend]", "\n\n\n[legend]").Replace("\n", "\r\n"), "x.level");
        Assert.Equal((a.Map.Width, a.Map.Height), (b.Map.Width, b.Map.Height));
        Assert.Equal(a.Map.Row(1), b.Map.Row(1));
    }

    [Fact]
    public void Missing_file_is_a_clear_message()
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load("/no/such/dir/07_x.level"));
        Assert.Equal("07_x.level: file not found (/no/such/dir/07_x.level)", e.Message);
    }
}
