/*
 * Pins down how level text is read, which faults it is refused for, and what the result feeds.
 * Test text goes through LevelLoader.Parse or, for real paths, LevelLoader.Load; bad input must
 * throw LevelFormatException, whose Problems are compared as strings down to the line number. Good
 * input gives a level whose typed values, map, markers and objects are checked, and the later
 * classes carry it on into LevelTuning and LevelBuild. Small builders assemble the text around
 * fixed lines, so a line added to one of them shifts the numbers expected from it.
 */
using System.Numerics;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Content.Levels.Kinds;
using Roomfire.Platform.Core;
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

    /// <summary>
    /// The line number counts from 1, as in the messages, hence the - 1 for the array. The result
    /// still has eleven lines, so the untouched ones keep their numbers; a replacement that held a
    /// line break would shift those below it.
    /// </summary>
    private static string Swap(int line, string text)
    {
        var l = Base.Split('\n');
        l[line - 1] = text;
        return string.Join('\n', l);
    }

    public static TheoryData<string, string> Broken() => new()
    {
        // Text from the file is shown escaped and cut: nothing in a level line can drive the terminal.
        { Base + "\n[player]\nrunSpeed: \u001b]0;pwned\u0007\u001b[2J", "x.level:13: bad number '\\x1b]0;pwned\\x07\\x1b[2J' for runSpeed" },
        { Base + "\nlamp at 2,1 \u009b31m\u202eevil=1", "x.level:12: unknown property '\\x9b31m\\u202eevil' of lamp (known: health, rot)" },
        { Swap(5, "#P.\u001b#"), "x.level:5: map character '\\x1b' (column 4) is not in [legend]" },
        { Base + "\n[player]\nrunSpeed: " + new string('9', 30) + new string('x', 100), "x.level:13: bad number '" + new string('9', 30) + new string('x', 47) + "...' for runSpeed" },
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
        { Swap(2, "author: me"), "x.level:2: unknown key 'author' before the first section (known: code, title, unlocked, backdrop)" },
        { Swap(2, "backdrop: moon"), "x.level:2: unknown backdrop 'moon' (known: space, clouds, ground, grass, sand, water, lava)" },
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
        { Base + "\ndoor core at 3,1\nambush_spot at 2,1 ambush=core", "x.level:13: ambush=core: 'core' is a door, not an ambush" },
        { Base + "\nexplosive x1 at 3,1\ndoor at 2,1 switch=x1", "x.level:13: switch=x1: 'x1' is an explosive, not a switch" },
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
        // Distinct keeps the first copy of each string and their order, so the two lists are equal
        // just when nothing is repeated.
        Assert.Equal(listed.Distinct(), listed);
        // The exception's own message is the full list, one problem to a line, so a caller that
        // prints nothing but Message still shows them together.
        Assert.Equal(string.Join("\n", listed), e.Message);
    }

    /// <summary>
    /// The article follows the first letter, whatever its case: "Ambush" gets "an" just as "ambush"
    /// does. An empty word must not throw; it gives "a " with the space left on.
    /// </summary>
    [Theory]
    [InlineData("door", "a door")]
    [InlineData("switch", "a switch")]
    [InlineData("ambush", "an ambush")]
    [InlineData("activator", "an activator")]
    [InlineData("explosive", "an explosive")]
    [InlineData("item_spot", "an item_spot")]
    [InlineData("enemy", "an enemy")]
    [InlineData("Ambush", "an Ambush")]
    [InlineData("", "a ")]
    public void Messages_put_an_before_a_vowel(string word, string wording) => Assert.Equal(wording, Wording.A(word));

    /// <summary>
    /// Guards the table of broken files. Its rows search the list for one message, so a fault in
    /// Base itself would sit in those lists unnoticed; here it would make Parse throw.
    /// </summary>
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
        // The quotes are taken off and protect the '#', which would otherwise begin a comment; the
        // real comment after them is dropped. TRUE shows that a bool is read without regard to
        // case.
        Assert.Equal(("rich_level", "Room #2", true), (l.Code, l.Title, l.Unlocked));

        Assert.Equal(160f, l.Player.GetFloat("runSpeed"));
        Assert.True(l.Player.GetBool("undead"));
        // Lines count from 1 with comments and blanks included: comment, code, title, unlocked,
        // blank, [player], runSpeed makes 7.
        Assert.Equal(7, l.Player.LineOf("runSpeed"));
        // Unwritten keys take the game's defaults.
        Assert.False(l.Player.Has("maxHealth"));
        // Has tells a written key from a defaulted one: it is false here, yet GetInt still
        // answers.
        Assert.Equal(100, l.Player.GetInt("maxHealth"));
        Assert.Equal(-1, l.Enemy.GetInt("selectedGun"));
        Assert.Equal(1.0, l.Game.GetDouble("damageFactor"));
        Assert.True(l.Game.GetBool("spawnEnemies"));
        Assert.Equal(0.5f, l.EnemyAI.GetFloat("patrolWaitMin"));
        // A name outside the section's schema is a mistake of the calling code and throws. It does
        // not quietly return a default, as a known but unwritten key does.
        Assert.Throws<ArgumentException>(() => l.Player.GetFloat("speed"));

        // Short rows are padded with void; leading spaces are void too.
        Assert.Equal((8, 5), (l.Map.Width, l.Map.Height));
        // The widest row has 8 characters and this one 5, so three spaces are added on the right
        // to make the map a rectangle.
        Assert.Equal("#...#   ", l.Map.Row(2));
        Assert.Equal(MapTileKind.Void, l.Map.KindAt(6, 2));
        Assert.Equal(MapTileKind.Void, l.Map.KindAt(0, 3));
        Assert.Equal(MapTileKind.Wall, l.Map.KindAt(6, 1));
        // A position outside the map reads as void instead of throwing, so code that looks at a
        // tile's neighbours needs no range check of its own.
        Assert.Equal(MapTileKind.Void, l.Map.KindAt(-1, 0));
        Assert.Equal(40, l.Legend['b'].TileProps.GetInt("health"));
        Assert.Equal("green", l.Legend['b'].TileProps.GetString("color"));
        // The legend line for '#' gives no properties, so breakable comes from the defaults of the
        // wall kind.
        Assert.False(l.Legend['#'].TileProps.GetBool("breakable"));

        // Markers come from map characters. Both stand in row 1, and the order is by column: P in
        // column 1, then e in column 4.
        Assert.Equal(new[] { "player at 1,1", "enemy at 4,1" }, l.Markers.Select(m => m.ToString()));
        Assert.Equal(90f, l.Markers[1].GetFloat("rot"));
        // Tiles are 32 units wide and world y points up while rows count down. Row 1 of 5 is
        // therefore at y = (5 - 1 - 1) * 32 = 96, and column 1 at x = 32.
        Assert.Equal(new Vector2(32, 3 * 32), l.Markers[0].World);

        // Objects holds the lines under [objects] in file order; what the map's markers place is
        // kept apart in Markers.
        Assert.Equal(new[] { "switch", "door", "key", "pack", "ambush", "ambush_spot" }, l.Objects.Select(o => o.Type));
        Assert.False(l.FindId("s1")!.GetBool("once"));
        var door = l.FindId("d1")!;
        Assert.Equal("v", door.GetString("dir"));
        Assert.Equal("s1", door.GetString("switch"));
        Assert.False(door.GetBool("active"));
        // Fractions of a tile are allowed in a position. Column 2.5 gives x = 80, halfway between
        // two tile centres, and row 3 of 5 gives y = 32.
        Assert.Equal(new Vector2(2.5f * 32, 1 * 32), door.World);
        Assert.Equal("red", l.OfType("key").Single().Variant);
        // A world position is turned back into tiles: 96 / 32 is column 3, and y = 96 is three
        // rows above the bottom row 4, so row 1. Either way of writing a position thus fills both
        // World and Tile.
        var pack = l.OfType("pack").Single();
        Assert.Equal(("mega", new Vector2(3, 1)), (pack.Variant, pack.Tile));
        var ambush = l.FindId("room2")!;
        // A size is width by height in tiles, so 3x2 covers 96 x 64 units. The area's centre is (3
        // - 1) / 2 tiles right and (2 - 1) / 2 tiles down of the object's own tile, which is the
        // offset of 32 and -16 checked next.
        Assert.Equal((3, 2), ambush.GetSize("size"));
        // Its tile is the area's top-left: the centre lies a tile right and half a tile down of it.
        Assert.Equal((ambush.World + new Vector2(32, -16), new Vector2(96, 64)), ambush.Area());
        Assert.Equal(new[] { "d1" }, ambush.GetIds("close"));
        // An unwritten list of ids reads as empty, not null, so callers can loop over it directly.
        Assert.Empty(ambush.GetIds("hide"));
        Assert.Equal(35f, ambush.GetFloat("alive"));
        // AllObjects joins both sources: two map markers and six [objects] lines make 8.
        Assert.Equal(6, l.AllObjects.Count() - 2);
    }

    [Fact]
    public void Windows_line_ends_and_blank_lines_around_the_map_change_nothing()
    {
        var a = LevelLoader.Parse(Base, "x.level");
        // The order of the replacements matters. Line ends are changed last, because "[map]\n"
        // would no longer match once it read "[map]\r\n". If the three blank lines added around
        // the map counted as rows, its height would be 6 instead of 3.
        var b = LevelLoader.Parse(Base.Replace("[map]\n", "[map]\n\n").Replace("\n[legend]", "\n\n\n[legend]").Replace("\n", "\r\n"), "x.level");
        Assert.Equal((a.Map.Width, a.Map.Height), (b.Map.Width, b.Map.Height));
        Assert.Equal(a.Map.Row(1), b.Map.Row(1));
    }

    [Fact]
    public void Missing_file_is_a_clear_message()
    {
        // A missing file must come out as the loader's own exception type, not as an IOException,
        // so that callers handle one kind of failure. The short name leads the message and the
        // full path follows in brackets.
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load("/no/such/dir/07_x.level"));
        Assert.Equal("07_x.level: file not found (/no/such/dir/07_x.level)", e.Message);
    }

    [Fact]
    public void A_folder_a_file_without_end_and_a_file_past_the_limit_are_one_message_each()
    {
        var dir = Directory.CreateTempSubdirectory("roomfire-big");
        // The folder is real, so the finally block removes it with its contents even when an
        // assertion fails.
        try
        {
            string big = Path.Combine(dir.FullName, "big.level");
            // The run of '#' alone is as long as the limit, so Base and the line break in front of
            // it push the file past it.
            File.WriteAllText(big, Base + "\n" + new string('#', (int)LevelLoader.MaxFileBytes));
            // /dev/zero gives bytes without end, so it passes just when reading stops by itself
            // soon after the limit; a loader that read to the end would not return.
            foreach (var (path, message) in new[]
            {
                (dir.FullName, $"{dir.Name}: is a folder, not a level file ({dir.FullName})"),
                (big, $"big.level: larger than 1 MB, more than any level needs ({big})"),
                ("/dev/zero", "zero: larger than 1 MB, more than any level needs (/dev/zero)"),
            })
            {
                // Skips a path the machine does not have, such as /dev/zero on Windows.
                // File.Exists is false for a folder, so without the second check the folder case
                // would be skipped everywhere.
                if (!File.Exists(path) && !Directory.Exists(path)) continue;
                var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(path));
                // Single fails unless there is exactly one problem, so a refused path is not also
                // reported for its contents.
                Assert.Equal(message, Assert.Single(e.Problems).ToString());
            }
        }
        finally { dir.Delete(true); }
    }
}

/// <summary>
/// Compares whole lists of problems, unlike the search for one message above, so an extra, missing
/// or misplaced problem fails the test.
/// </summary>
public class LevelFaultListTests
{
    /// <summary>
    /// Fails when the text loads after all, so a caller cannot mistake a valid file for one with an
    /// empty list.
    /// </summary>
    private static IReadOnlyList<string> Problems(string text)
        => Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(text, "x.level")).Problems.Select(p => p.ToString()).ToList();

    private static string Level(string map, string objects = "") =>
        $"code: t\ntitle: T\n[map]\n{map}\n[legend]\n# = wall\n. = floor\nP = floor + player\n[objects]\n{objects}";

    [Fact]
    public void Every_fault_of_a_file_is_listed_in_line_order_and_reading_goes_on_past_each()
    {
        const string text =
            "code: t\n" +                  // 1
            "title: T\n" +                 // 2
            "[player]\n" +                 // 3
            "runSpeed: fast\n" +           // 4
            "speed: 3\n" +                 // 5
            "walkSpeed: 10\n" +            // 6: good, read
            "[weapons]\n" +                // 7
            "anything: at all\n" +         // 8: in a refused section, not reported again
            "[map]\n" +                    // 9
            "#####\n" +                    // 10
            "#P.x#\n" +                    // 11
            "#####\n" +                    // 12
            "[legend]\n" +                 // 13
            "# = wall\n" +                 // 14
            ". = floor\n" +                // 15
            "P = floor + player\n" +       // 16
            "[objects]\n" +                // 17
            "lamp at 9,9\n" +              // 18
            "door at 2,1 switch=s1\n" +    // 19
            "switch s1 at 1,1 glow=true\n";// 20: refused, so 19's reference to s1 is not reported
        Assert.Equal(new[]
        {
            "x.level:4: bad number 'fast' for runSpeed",
            "x.level:5: unknown key 'speed' in [player] (known: maxHealth, curHealth, selectedGun, unlimitedAmmo, undead, characterAccuracy, shootReactTimer, characterRotateSpeed, visibilityDist, reactDist, runSpeed, walkSpeed)",
            "x.level:7: unknown section [weapons] (known: [player], [enemy], [enemyAI], [game], [map], [legend], [objects])",
            "x.level:11: map character 'x' (column 4) is not in [legend]",
            "x.level:18: lamp at 9,9 is outside the map (5x3 tiles: columns 0..4, rows 0..2)",
            "x.level:20: unknown property 'glow' of switch (known: once, translate, rot)",
        }, Problems(text));
    }

    // The map must be closed: floor beside void or on the map's edge is an open map, named by its tile.
    public static TheoryData<string, string[]> OpenMaps() => new()
    {
        { "#####\n#P..#\n#.###\n# ###", new[] { "x.level:6: the map is open: floor at 1,2 (column 2) has void below it; wall it in" } },
        { "#####\n#P...\n#####", new[] { "x.level:5: the map is open: floor at 4,1 (column 5) lies on the map's edge; wall it in" } },
        { "#####\n.P..#\n#####", new[] { "x.level:5: the map is open: floor at 0,1 (column 1) lies on the map's edge; wall it in" } },
        { "## ##\n#P..#\n#####", new[] { "x.level:5: the map is open: floor at 2,1 (column 3) has void above it; wall it in" } },
        { "#####\n#P. #\n#####", new[] { "x.level:5: the map is open: floor at 2,1 (column 3) has void to its right; wall it in" } },
        { "######\n#P..##\n#\n#..###\n######", new[]
            {
                "x.level:5: the map is open: floor at 1,1 (column 2) has void below it; wall it in",
                "x.level:5: the map is open: floor at 2,1 (column 3) has void below it; wall it in",
                "x.level:5: the map is open: floor at 3,1 (column 4) has void below it; wall it in",
                "x.level:7: the map is open: floor at 1,3 (column 2) has void above it; wall it in",
                "x.level:7: the map is open: floor at 2,3 (column 3) has void above it; wall it in",
            } },
    };

    [Theory, MemberData(nameof(OpenMaps))]
    public void An_open_map_names_each_open_floor_tile(string map, string[] problems) => Assert.Equal(problems, Problems(Level(map)));

    /// <summary>
    /// Only the four tiles sharing a side decide whether floor is open. In the second map the two
    /// leading spaces are void and touch nothing but wall and, at a corner, floor.
    /// </summary>
    [Theory]
    [InlineData("#####\n#P..#\n#####")]
    [InlineData("  ###\n###.#\n#P..#\n#####")]  // void only beside walls, also at the corners
    [InlineData("#####\n#P#.#\n##.##\n#####")]  // floor meeting floor only at a corner
    public void A_closed_map_loads(string map) => Assert.Equal("t", LevelLoader.Parse(Level(map), "x.level").Code);

    /// <summary>
    /// The '?' lies between the player's tile and another floor tile. If it were taken for void,
    /// both neighbours would be reported open and bury the real fault.
    /// </summary>
    [Fact]
    public void A_map_with_an_undefined_character_is_not_also_called_open_there()
        => Assert.Equal(new[] { "x.level:5: map character '?' (column 3) is not in [legend]" }, Problems(Level("#####\n#P?.#\n#####")));

    // A room of 30 x 30 floor tiles (map rows on lines 4..35, objects from line 41), so the limits fit on it.
    private static readonly string Room = "#" + new string('#', 30) + "#\n#P" + new string('.', 29) + "#\n"
        + string.Concat(Enumerable.Repeat("#" + new string('.', 30) + "#\n", 29)) + "#" + new string('#', 30) + "#";

    /// <summary>
    /// Puts perTile objects in a row on one tile, then moves on, along columns 1 to 30 and then
    /// down a row. It starts in row 2, clear of the player at 1,1. With 12 objects at 6 to a tile,
    /// numbers 0 to 5 go to 1,2 and 6 to 11 to 2,2; tile number 30 would be 1,3.
    /// </summary>
    private static string Spread(string kind, int count, int perTile)
        => string.Concat(Enumerable.Range(0, count).Select(i => $"{kind} at {1 + i / perTile % 30},{2 + i / perTile / 30}\n"));

    /// <summary>
    /// Each limit is passed by as little as possible. Positions are rounded to a tile before
    /// counting: world 160.4,831.8 is column 5.01, row 5.01, so it joins the lamps on 5,5, while
    /// the one on 6,5 stays out. The player marker uses up one object, so MaxObjects explosives are
    /// one too many. MaxEnemyPlaces - 9 enemies and 10 spots also make one too many. The spots name
    /// ambush a before its line, which is allowed.
    /// </summary>
    public static TheoryData<string, string[]> OverTheLimits => new()
    {
        { "lamp at 5,5\nlamp at 5,5\nlamp at 5,5\nlamp world 160.4,831.8\nlamp at 5.3,4.9\nlamp at 6,5\n",
            ["x.level:45: 5 objects of kind lamp on tile 5,5 (lines 41, 42, 43, 44, 45); at most 4 of one kind share a tile"] },
        { Spread("enemy", 12, 6), ["x.level:45: 6 objects of kind enemy on tile 1,2 (lines 41, 42, 43, 44, 45, 46); at most 4 of one kind share a tile",
            "x.level:51: 6 objects of kind enemy on tile 2,2 (lines 47, 48, 49, 50, 51, 52); at most 4 of one kind share a tile"] },
        { Spread("explosive", LevelLoader.MaxObjects, 2), [$"x.level:{41 + LevelLoader.MaxObjects - 1}: more than {LevelLoader.MaxObjects} objects in the level (map markers and [objects] lines together); no level needs so many"] },
        { Spread("enemy", LevelLoader.MaxEnemyPlaces - 9, 1) + string.Concat(Enumerable.Range(0, 10).Select(i => $"ambush_spot at {i + 1},20 ambush=a\n")) + "ambush a at 1,25 size=2x2\n",
            [$"x.level:{41 + LevelLoader.MaxEnemyPlaces}: more than {LevelLoader.MaxEnemyPlaces} places for enemies (enemy spawn points and ambush spots together); no level needs so many"] },
    };

    /// <summary>
    /// The limit is on the product, not on a side: 400 x 400 and 1000 x 160 are both 160000 tiles
    /// and load, while 401 x 400 is 160400 and is refused.
    /// </summary>
    [Theory]
    [InlineData(400, 400, true)]
    [InlineData(1000, 160, true)]
    [InlineData(401, 400, false)]
    [InlineData(1000, 1000, false)]
    public void A_map_holds_at_most_its_tile_limit(int width, int height, bool loads)
    {
        // Solid wall apart from the player's tile, so the map is closed and has its player; size
        // is then the one thing it can be refused for. Row 1 is "#P", width - 3 walls and "#",
        // which makes width characters.
        var map = "#" + new string('#', width - 2) + "#\n#P" + new string('#', width - 3) + "#\n"
            + string.Concat(Enumerable.Repeat(new string('#', width) + "\n", height - 2));
        var text = Level(map.TrimEnd('\n'));
        if (loads) Assert.Equal(width * height, LevelLoader.Parse(text, "x.level").Map.Width * LevelLoader.Parse(text, "x.level").Map.Height);
        else Assert.Equal([$"x.level:3: the map is {width} x {height} tiles, more than the {LevelLoader.MaxMapTiles} a level may have"], Problems(text));
    }

    [Theory, MemberData(nameof(OverTheLimits))]
    public void Stacked_or_too_many_objects_are_refused_at_the_first_line_past_the_limit(string objects, string[] problems)
        => Assert.Equal(problems, Problems(Level(Room, objects)));

    /// <summary>
    /// The counterpart of the refusals: exactly at a limit still loads. Four to a tile is the
    /// stacking limit itself, and enemies are counted against their own limit, so their count
    /// differs.
    /// </summary>
    [Theory]
    [InlineData("lamp", 4)]
    [InlineData("enemy", 4)]
    [InlineData("explosive", 1)]
    public void A_level_at_the_limits_loads(string kind, int perTile)
    {
        // The player marker counts as one object, and level 1's player as no enemy place.
        int count = kind == "enemy" ? LevelLoader.MaxEnemyPlaces : LevelLoader.MaxObjects - 1;
        Assert.Equal(count + 1, LevelLoader.Parse(Level(Room, Spread(kind, count, perTile)), "x.level").AllObjects.Count());
    }

    /// <summary>
    /// 70 lamps outside the map give 70 faults. The first 50 are listed and one closing entry
    /// stands for the other 20, hence MaxProblems + 1 entries, and the last one has no line number.
    /// </summary>
    [Fact]
    public void A_file_with_a_flood_of_faults_lists_the_first_fifty_and_counts_the_rest()
    {
        var problems = Problems(Level("#####\n#P..#\n#####", string.Concat(Enumerable.Range(0, 70).Select(_ => "lamp at 99,99\n"))));
        Assert.Equal(LevelLoader.MaxProblems + 1, problems.Count);
        Assert.Equal("x.level: 20 more problems not listed", problems[^1]);
    }
}

/// <summary>
/// Follows values from the level text through LevelTuning.From into the records the game reads.
/// </summary>
public class TuningBindingTests
{
    // Each tuning key lands in the record field of its name; nothing but the schema names it.
    public static TheoryData<string, string, Func<LevelTuning, object>, object> Keys() => new()
    {
        { "player", "maxHealth: 250", t => t.player.characterParams.maxHealth, 250 },
        { "player", "curHealth: 50", t => t.player.characterParams.curHealth, 50 },
        { "player", "selectedGun: 2", t => t.player.selectedGun, 2 },
        { "player", "undead: TRUE", t => t.player.undead, true },
        { "enemy", "runSpeed: 99.5", t => t.enemy.runSpeed, 99.5f },
        { "enemy", "characterAccuracy: 1e1", t => t.enemy.characterAccuracy, 10f },
        { "enemy", "unlimitedAmmo: true", t => t.enemy.unlimitedAmmo, true },
        { "enemyAI", "shokeTimer: 0.7", t => t.enemyAI.shokeTimer, 0.7f },
        { "enemyAI", "patrolDistMax: 300", t => t.enemyAI.patrolDistMax, 300f },
        { "game", "damageFactor: 2.5", t => t.damageFactor, 2.5 },
        { "game", "spawnEnemies: false", t => t.spawnEnemies, false },
    };

    [Theory, MemberData(nameof(Keys))]
    public void A_written_key_fills_its_record_field_and_only_that_side(string section, string line, Func<LevelTuning, object> field, object value)
    {
        // The smallest level that loads: one floor tile with the player, walled in on its four
        // sides. The section and line under test are the only tuning in it.
        var level = LevelLoader.Parse($"code: t\ntitle: T\n[{section}]\n{line}\n[map]\n###\n#P#\n###\n[legend]\n# = wall\nP = floor + player\n", "x.level");
        var tuning = LevelTuning.From(level);
        Assert.Equal(value, field(tuning));
        // Swap exchanges the player and enemy records, so the same accessor now reads the side
        // that was not written and must find a default there. The default is taken from the
        // accessor's own side, so a key added to the table has to have equal defaults on both
        // sides. The other sections exist once and have nothing to compare.
        if (section is "player" or "enemy") Assert.Equal(field(new LevelTuning()), field(Swap(tuning)));
    }

    // The other side's record, seen through the same accessor.
    private static LevelTuning Swap(LevelTuning t) => new() { player = t.enemy, enemy = t.player, enemyAI = t.enemyAI };

    [Fact]
    public void Unwritten_keys_take_the_records_own_defaults()
    {
        var fresh = new LevelTuning();
        // Looks at the schema itself, because a key without a default would have no answer when a
        // level leaves it out. The message names the section and key, which a bare null check
        // would not.
        foreach (var schema in LevelSchema.Tuning.Values)
            foreach (var key in schema.Keys)
                Assert.False(key.Default == null, $"[{schema.Name}] {key.Name} has no default");
        var level = LevelLoader.Parse("code: t\ntitle: T\n[map]\n###\n#P#\n###\n[legend]\n# = wall\nP = floor + player\n", "x.level");
        var t = LevelTuning.From(level);
        Assert.Equal((fresh.player.selectedGun, fresh.player.characterParams.maxHealth, fresh.damageFactor, fresh.spawnEnemies),
            (t.player.selectedGun, t.player.characterParams.maxHealth, t.damageFactor, t.spawnEnemies));
        // A default can also be read as text, in the form it would have in a file.
        Assert.Equal("-1", level.Enemy.GetString("selectedGun"));
    }
}

public class ObjectKindTests
{
    [Fact]
    public void Every_kind_is_found_by_its_name_once_and_its_references_name_kinds_that_exist()
    {
        var kinds = ObjectKinds.All;
        // Names are the lookup key, so a second kind of the same name could not be reached through
        // Find.
        Assert.Equal(kinds.Select(k => k.Name).Distinct().Count(), kinds.Count);
        foreach (var k in kinds)
        {
            // Find must return the very object in the list, not an equal copy. The loop after it
            // checks that a property which refers to another kind names one that Find knows; a
            // typing slip there would otherwise show up only when a level used the property.
            Assert.Same(k, ObjectKinds.Find(k.Name));
            foreach (var key in k.Keys.Where(p => p.TargetKind != null))
                Assert.True(ObjectKinds.Find(key.TargetKind!) != null, $"{k.Name}.{key.Name} refers to unknown kind '{key.TargetKind}'");
        }
        // An unknown name gives null, which leaves the caller to word the error.
        Assert.Null(ObjectKinds.Find("barrel"));
    }

    [Fact]
    public void The_level_build_follows_links_by_id_in_file_order()
    {
        var level = LevelLoader.Parse("code: t\ntitle: T\n[map]\n#####\n#P..#\n#####\n[legend]\n# = wall\n. = floor\nP = floor + player\n[objects]\nenemy at 2,1\nenemy world 96,32\n", "x.level");
        // Called for its effect, since the result is dropped. The scene objects below are given no
        // engine, so this has to come before the first of them.
        GameFixture.NewEngine();
        var root = new SceneObject("root");
        var b = new LevelBuild(level, new GameTemplates(new LevelTuning()), root.transform);
        // The build step runs first, as the argument of Add, so an object is not yet registered in
        // b while it is being built. Later objects are built with the earlier ones already added.
        foreach (var o in level.AllObjects) b.Add(o, o.Kind.Build!(o, b));
        Assert.Equal(1, b.Count("player"));
        Assert.Equal(2, b.Count("enemy"));
        // The player's marker comes from the map and leads, followed by the enemies in file order,
        // numbered from 0. A changed build order would show in these names.
        Assert.Equal(new[] { "PlayerSpawner", "SpawnPoint0", "SpawnPoint1" }, root.transform.Children.Select(c => c.name));
    }
}
