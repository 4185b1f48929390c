/*
 * Tests LevelChecker, which finds objects the player cannot reach, doors that cannot be opened and
 * links that lead nowhere, and the --check-levels command built on it. Base is a sound level, and
 * the cases change one or two of its lines and state the exact messages expected. Swap and
 * Problems are the helpers for that: one edits a line, the other turns either a parse failure or
 * the checker's findings into one list of strings. The later tests go through files, folders and
 * the command's exit code and output.
 */
using Roomfire.App;
using Roomfire.Game.Content.Levels;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The level checker on small levels: two rooms with a door between them, worked by a switch.</summary>
public class LevelCheckerTests
{
    // Line 16 is the door, 17 the switch, 18 the enemy.
    private const string Base =
        "code: t\ntitle: T\n[map]\n" +
        "############\n" +
        "#P...#...#.#\n" +
        "#....D...###\n" +
        "#....D.....#\n" +
        "#....#.....#\n" +
        "############\n" +
        "[legend]\n# = wall\n. = floor\nP = floor + player\nD = floor\n" +
        "[objects]\n" +
        "door d1 at 5,2.5 dir=v switch=s1\n" +
        "switch s1 at 0,4\n" +
        "enemy at 8,3";

    /// <summary>
    /// The line number counts from 1, as in the messages. Replacing a line instead of removing it
    /// keeps the numbers of the lines below it.
    /// </summary>
    private static string Swap(int line, string text)
    {
        var l = Base.Split('\n');
        l[line - 1] = text;
        return string.Join("\n", l);
    }

    /// <summary>
    /// A level that does not parse throws with its problems, while one that parses is checked for
    /// reach and links. Both ends give the same text form, so a case need not say which stage finds
    /// its fault.
    /// </summary>
    private static List<string> Problems(string text)
    {
        try { return LevelChecker.Check(LevelLoader.Parse(text, "x.level")).Select(p => p.ToString()).ToList(); }
        catch (LevelFormatException ex) { return ex.Problems.Select(p => p.ToString()).ToList(); }
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        { Base, [] },
        // Shot through: a breakable wall instead of the door leads into the second room.
        { Swap(16, "# no door").Replace("D = floor", "D = wall breakable=true").Replace("switch s1 at 0,4", ""), [] },
        { Base.Replace("door d1 at 5,2.5 dir=v switch=s1", "door d1 at 5,2.5 dir=v active=true"), ["x.level:17: switch s1 at 0,4: no door names this switch (switch=s1)"] },
        // An ambush in the first room unlocks the door when it is over.
        { Base.Replace(" switch=s1", "").Replace("switch s1 at 0,4", "ambush a1 at 1,1 size=2x2 open=d1") + "\nambush_spot at 3,3 ambush=a1", [] },
        { Swap(18, "enemy at 10,1"), ["x.level:18: enemy at 10,1: cannot be reached from the player spawn at 1,1: it is walled in (not even every door open leads there)"] },
        { Swap(17, "switch s1 at 11,3"), [
            "x.level:17: switch s1 at 11,3: stands only behind the door it opens (door d1 at 5,2.5), so it can never be worked",
            "x.level:18: enemy at 8,3: cannot be reached from the player spawn at 1,1: it lies behind doors that no reachable switch or ambush opens"] },
        { Swap(16, "door d1 at 5,2.5 dir=v switch=s9"), ["x.level:16: unknown id 's9' in switch=s9"] },
        // A door nothing opens: the enemy and the key behind it are out of reach, the spare switch named by nothing.
        { Base.Replace(" switch=s1", "") + "\nkey red at 7,4", [
            "x.level:17: switch s1 at 0,4: no door names this switch (switch=s1)",
            "x.level:18: enemy at 8,3: cannot be reached from the player spawn at 1,1: it lies behind doors that no reachable switch or ambush opens",
            "x.level:19: key red at 7,4: cannot be reached from the player spawn at 1,1: it lies behind doors that no reachable switch or ambush opens"] },
        { Base + "\nambush a2 at 6,1 size=3x3 enemies=2 close=d1\nambush_spot at 7,2 ambush=a2", [
            "x.level:19: ambush a2 at 6,1: 2 enemies but 1 ambush spots: the others never come"] },
        // An open door the ambush locks for good: nothing unlocks it again.
        { Base.Replace("switch=s1", "active=true").Replace("switch s1 at 0,4", "ambush a2 at 1,1 size=2x2 close=d1") + "\nambush_spot at 2,2 ambush=a2", [
            "x.level:17: ambush a2 at 1,1: door d1 is locked and never unlocked"] },
        { Swap(16, "door d1 at 4,2.5 dir=v switch=s1"), [
            "x.level:16: door d1 at 4,2.5: the doorway should end in walls at 4,1 and 4,4"] },
    };

    /// <summary>
    /// The whole list is compared in order, so an extra or missing problem fails as well; an empty
    /// list means the level must pass.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Finds_each_fault_of_a_level_on_the_line_of_its_object(string text, string[] expected)
        => Assert.Equal(expected, Problems(text));

    [Fact]
    public void Command_lists_every_problem_of_the_files_given_and_exits_1_or_sums_up_and_exits_0()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"roomfire-check-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string good = Path.Combine(dir, "good.level"), bad = Path.Combine(dir, "bad.level");
            File.WriteAllText(good, Base);
            // Two separate faults: the enemy goes into the closed pocket, which no door leads to,
            // and the switch goes behind its own door. The enemy is therefore reported as walled
            // in and not as behind a door.
            File.WriteAllText(bad, Swap(18, "enemy at 10,1").Replace("switch s1 at 0,4", "switch s1 at 11,3"));
            var (o, e) = (new StringWriter(), new StringWriter());
            // Problems go to the first writer and the closing count to the second. The count
            // covers all files given, so the good one is included in the 2.
            Assert.Equal(1, AppMain.Run(["--check-levels", good, bad], o, e));
            Assert.Equal(["bad.level:17: switch s1 at 11,3: stands only behind the door it opens (door d1 at 5,2.5), so it can never be worked",
                "bad.level:18: enemy at 10,1: cannot be reached from the player spawn at 1,1: it is walled in (not even every door open leads there)"],
                o.ToString().TrimEnd().Split('\n'));
            Assert.Contains("2 problems in 2 level files", e.ToString());

            (o, e) = (new StringWriter(), new StringWriter());
            // On success the summary goes to the first writer instead, and the exit code is 0.
            Assert.Equal(0, AppMain.Run(["--check-levels", good], o, e));
            Assert.Equal("roomfire: 1 level file checked: format, links, closed maps and reach from the spawn are fine", o.ToString().TrimEnd());

            (o, e) = (new StringWriter(), new StringWriter());
            // A path that does not exist is reported like any other problem and gives exit code 1,
            // not an exception.
            Assert.Equal(1, AppMain.Run(["--check-levels", Path.Combine(dir, "none.level")], o, e));
            Assert.StartsWith("none.level: file not found", o.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_folder_lists_the_catalogue_rules_and_every_file_once()
    {
        var dir = Directory.CreateTempSubdirectory("roomfire-check-folder");
        try
        {
            // The name fits the code t, so the catalogue accepts the folder and the reach check
            // has a loaded level to work on.
            File.WriteAllText(Path.Combine(dir.FullName, "01_t.level"), Swap(18, "enemy at 10,1"));
            // Reachable: a folder whose files all load is checked from what the catalogue read.
            Assert.Equal(["01_t.level:18: enemy at 10,1: cannot be reached from the player spawn at 1,1: it is walled in (not even every door open leads there)"],
                LevelChecker.CheckFolder(dir.FullName).Select(p => p.ToString()));
            // Base also has the code t, which breaks the naming rule for 02_u and makes the
            // catalogue refuse the folder. The reach problem of 01_t must still be listed, and
            // just once.
            File.WriteAllText(Path.Combine(dir.FullName, "02_u.level"), Base);
            Assert.Equal([
                "01_t.level:18: enemy at 10,1: cannot be reached from the player spawn at 1,1: it is walled in (not even every door open leads there)",
                "02_u.level:1: code 't' does not match the file name (expected 02_t.level)"],
                LevelChecker.CheckFolder(dir.FullName).Select(p => p.ToString()));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Every_shipped_level_passes_the_check()
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        // Without paths the command checks the shipped levels. Both outputs go into the failure
        // message, so a broken level shows its problems in the test log.
        int code = AppMain.Run(["--check-levels"], o, e);
        Assert.True(code == 0, o.ToString() + e.ToString());
        // The count is fixed here, so adding or removing a shipped level means changing it.
        Assert.StartsWith("roomfire: 15 level files checked", o.ToString());
    }
}
