/*
 * Tests the command line at two levels: CommandLine.Parse alone, which turns arguments into
 * options or one error text, and AppMain.Run, which executes a whole run inside the test process.
 * Run is given string writers, so exit code, standard output and standard error can be checked
 * together. Cases with files work in a temporary folder that is deleted afterwards, and
 * placeholders in the test rows are replaced with its real paths. Tests that change process-wide
 * state, such as an environment variable or the levels folder, put it back in a finally block.
 */
using System.Text.Json;
using Roomfire.App;
using Roomfire.Game.Content;
using Roomfire.Game.Progression;
using Xunit;

namespace Roomfire.Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Parses a line that must be accepted. The parser's own error is passed as the assertion
    /// message, so a failing row shows why it was refused.
    /// </summary>
    private static CommandLineOptions Good(string line)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    /// <summary>
    /// Splits at spaces only and knows no quoting, so a value in a test row cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The options compare by value, so this says that an empty command line equals the defaults.
    /// </summary>
    [Fact]
    public void NoArgumentsOpensTheWindow() => Assert.Equal(new CommandLineOptions(), Good(""));

    /// <summary>
    /// The rows cover options in any order, 0 as a valid frame count and a negative seed. The whole
    /// options object is compared, so an option that wrongly sets another field also fails.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 120", 120, null, null, null, null)]
    [InlineData("--frames 0 --headless", 0, null, null, null, null)]
    [InlineData("--headless --frames 5 --seed -7 --input run.txt --scene level_1 --dump out/tree.json", 5, -7, "run.txt", "level_1", "out/tree.json")]
    public void Headless(string line, int frames, int? seed, string? input, string? scene, string? dump)
        => Assert.Equal(new CommandLineOptions { Mode = RunMode.Headless, Frames = frames, Seed = seed, InputFile = input, Scene = scene, DumpFile = dump }, Good(line));

    /// <summary>
    /// Frames may be left out here, unlike with --headless, and then stay null.
    /// </summary>
    [Theory]
    [InlineData("--screenshot shot.png", null, null)]
    [InlineData("--screenshot shot.png --frames 10 --seed 3 --scene demo", 10, "demo")]
    public void Screenshot(string line, int? frames, string? scene)
    {
        var o = Good(line);
        Assert.Equal((RunMode.Screenshot, "shot.png", frames, scene), (o.Mode, o.ScreenshotPath, o.Frames, o.Scene));
    }

    [Theory]
    [InlineData("--data-dir /tmp/saves")]
    [InlineData("--headless --data-dir /tmp/saves --frames 1")]
    [InlineData("--screenshot a.png --data-dir /tmp/saves")]
    public void DataDirGoesAnywhere(string line) => Assert.Equal("/tmp/saves", Good(line).DataDir);

    /// <summary>
    /// Whatever follows the option is taken as a file; with nothing after it the list is empty, not
    /// null.
    /// </summary>
    [Theory]
    [InlineData("--check-levels", new string[0])]
    [InlineData("--check-levels a.level b/c.level", new[] { "a.level", "b/c.level" })]
    public void CheckLevelsTakesTheFilesAfterIt(string line, string[] files)
    {
        var o = CommandLine.Parse(Split(line)).Options!;
        Assert.Equal(RunMode.CheckLevels, o.Mode);
        Assert.Equal(files, o.CheckFiles);
    }

    /// <summary>
    /// The second row also holds a bad frame count, which would be an error by itself; help must
    /// still win.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--headless --frames nope --help")]
    [InlineData("-h")]
    public void HelpWinsOverEverythingElse(string line) => Assert.Equal(RunMode.Help, Good(line).Mode);

    /// <summary>
    /// Each row gives the complete message, so a change of wording has to be made here too. An
    /// argument that starts with two dashes is not taken as a value: "--frames --seed 3" reports a
    /// missing number. A single dash is accepted, so "-1" reaches the range check and gets its own
    /// message. The limits quoted are those of a 32-bit signed integer.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("level_1", "unexpected argument \"level_1\"")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames", "--frames needs a number")]
    [InlineData("--headless --frames --seed 3", "--frames needs a number")]
    [InlineData("--headless --frames ten", "--frames: \"ten\" is not a whole number")]
    [InlineData("--headless --frames 1.5", "--frames: \"1.5\" is not a whole number")]
    [InlineData("--headless --frames 99999999999", "--frames: 99999999999 is too large (at most 2147483647)")]
    [InlineData("--headless --frames 5 --seed -99999999999", "--seed: -99999999999 is too small (at least -2147483648)")]
    [InlineData("--headless --frames 5 --scene demo --level a.level", "--scene and --level cannot be combined")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--headless --frames -1", "--frames must be 0 or more, not -1")]
    [InlineData("--headless --frames 5 --seed x", "--seed: \"x\" is not a whole number")]
    [InlineData("--headless --frames 5 --input", "--input needs a value")]
    [InlineData("--headless --frames 5 --scene --dump a.json", "--scene needs a value")]
    [InlineData("--headless --frames 5 --frames 6", "--frames is given twice")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--headless and --screenshot cannot be combined")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--screenshot a.png --frames 0", "--screenshot needs at least 1 frame")]
    [InlineData("--screenshot a.png --input run.txt", "--input works only with --headless")]
    [InlineData("--frames 10", "--frames works only with --headless or --screenshot")]
    [InlineData("--dump a.json", "--dump works only with --headless")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--watch", "--watch works only with --level FILE in the window")]
    [InlineData("--headless --frames 5 --level a.level --watch", "--watch works only with --level FILE in the window")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--screenshot a.png --record run.txt", "--record works only in the window or with --headless")]
    [InlineData("--level a.level --watch --record run.txt", "--record and --watch cannot be combined (a replay does not load the level again)")]
    [InlineData("--check-levels a.level --headless", "--check-levels takes only level files")]
    [InlineData("--headless --frames 5 --check-levels", "--check-levels takes only level files")]
    public void BadArgumentListsAreRefusedWithTheReason(string line, string error)
    {
        var r = CommandLine.Parse(Split(line));
        // A refused line yields an error and no options at all, so a caller cannot go on with
        // half-read settings.
        Assert.Null(r.Options);
        Assert.Equal(error, r.Error);
    }

    /// <summary>
    /// Runs the program in this process with captured output, so what it changes in static state or
    /// the environment is visible to the tests after it.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(string line)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        int code = AppMain.Run(Split(line), o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void HelpPrintsUsageAndSucceeds()
    {
        var (code, stdout, stderr) = Run("--help");
        Assert.Equal((0, ""), (code, stderr));
        Assert.StartsWith("usage:", stdout);
    }

    [Fact]
    public void BadArgumentsExitWithTwoAndTheReasonBeforeTheUsage()
    {
        var (code, stdout, stderr) = Run("--headless --frames many");
        // The reason goes to standard error and standard output stays empty, so a script that
        // reads the output gets nothing to misread.
        Assert.Equal((2, ""), (code, stdout));
        // Line endings are made uniform so that the comparison holds on each platform.
        Assert.StartsWith("roomfire: --frames: \"many\" is not a whole number\n\nusage:", stderr.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void HeadlessRunPrintsOneJsonLine()
    {
        var (code, stdout, stderr) = Run("--headless --frames 3 --seed 1");
        Assert.Equal(0, code);
        // Exactly one line is allowed, so a stray message on standard output would fail here as
        // well.
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal(3, json.GetProperty("frames").GetInt32());
        Assert.False(string.IsNullOrEmpty(json.GetProperty("scene").GetString()));
        // This is how a line of a .NET stack trace begins; a normal run must not print one.
        Assert.DoesNotContain("   at ", stderr);
    }

    private const string TryLevel = "code: tryout\ntitle: Try\n[map]\n#####\n#P..#\n#####\n[legend]\n# = wall\n. = floor\nP = floor + player\n";

    /// <summary>Files for the table: a good level, a broken one (two faults), an input script; all in a folder that exists.
    /// KNOWN is the shipped levels' codes and the demo, as the run lists them.</summary>
    private static string Expand(string line, string dir) => line
        .Replace("KNOWN", string.Join(", ", GameEntry.SceneNames(LevelCatalogue.Load(GameEntry.ShippedLevelsDirectory))))
        .Replace("GOOD", Path.Combine(dir, "try.level"))
        .Replace("BROKEN", Path.Combine(dir, "broken.level"))
        .Replace("HERE", dir);

    // Exit codes: 0 done, 1 the run failed, 2 bad arguments or an unknown scene. None of these opens a window:
    // the window cases fail before it would open.
    [Theory]
    [InlineData("--help", 0, "")]
    [InlineData("--headless --frames 2", 0, "")]
    [InlineData("--headless --frames 2 --level GOOD", 0, "")]
    [InlineData("--headless --frames 2 --dump HERE/tree.json", 0, "")]
    [InlineData("--headless --frames many", 2, "roomfire: --frames: \"many\" is not a whole number")]
    [InlineData("--headless --frames 99999999999", 2, "roomfire: --frames: 99999999999 is too large (at most 2147483647)")]
    [InlineData("--headless --frames 2 --scene nonsense", 2, "roomfire: no scene named \"nonsense\"; known scenes: KNOWN")]
    [InlineData("--scene nonsense", 2, "roomfire: no scene named \"nonsense\"; known scenes: KNOWN")]
    [InlineData("--screenshot HERE/a.png --scene nonsense", 2, "roomfire: no scene named \"nonsense\"; known scenes: KNOWN")]
    [InlineData("--headless --frames 2 --dump HERE/no/such/tree.json", 1, "roomfire: cannot write HERE/no/such/tree.json: the folder HERE/no/such does not exist")]
    [InlineData("--headless --frames 2 --dump HERE", 1, "roomfire: cannot write HERE: it is a folder")]
    [InlineData("--screenshot HERE/no/such/shot.png", 1, "roomfire: cannot write HERE/no/such/shot.png: the folder HERE/no/such does not exist")]
    [InlineData("--headless --frames 2 --level BROKEN", 1, "broken.level:5: map character 'x' (column 3) is not in [legend]\nbroken.level:12: bad number 'fast' for runSpeed\nroomfire: 2 problems in the level files; nothing was started")]
    [InlineData("--level BROKEN", 1, "broken.level:5: map character 'x' (column 3) is not in [legend]")]
    [InlineData("--screenshot HERE/a.png --level BROKEN", 1, "broken.level:5: map character 'x' (column 3) is not in [legend]")]
    [InlineData("--headless --frames 2 --level HERE/none.level", 1, "none.level: file not found (HERE/none.level)")]
    [InlineData("--headless --frames 3 --input /nonexistent/run.txt", 1, "roomfire: input script not found: /nonexistent/run.txt")]
    public void Exit_codes(string line, int code, string stderrStart)
    {
        // Each row gets its own folder, so files written by one case cannot affect another.
        var dir = Directory.CreateTempSubdirectory("roomfire-cli");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "try.level"), TryLevel);
            File.WriteAllText(Path.Combine(dir.FullName, "broken.level"), TryLevel.Replace("#P..#", "#Px.#") + "[player]\nrunSpeed: fast\n");
            // The placeholders are filled in both here and in the expected text, so the two sides
            // name the same paths.
            var (got, stdout, stderr) = Run(Expand(line, dir.FullName));
            Assert.Equal(code, got);
            // Only the beginning is compared, because a usage text or further problems may follow
            // the message.
            Assert.StartsWith(Expand(stderrStart, dir.FullName), stderr.ReplaceLineEndings("\n"));
            Assert.DoesNotContain("   at ", stderr);
            // A successful headless run reports its scene: the code from the level file when one
            // was given, otherwise the first level that the run starts by default. Help succeeds
            // too but prints no JSON, so it is left out.
            if (code == 0 && line.Contains("--headless"))
                Assert.Equal(line.Contains("--level") ? "tryout" : "very_beginner", JsonDocument.Parse(stdout).RootElement.GetProperty("scene").GetString());
            // A failed run writes nothing to standard output, so a reader never finds a partial
            // result there.
            if (code != 0) Assert.Equal("", stdout);
            // A missing output folder is reported and not created, which would hide a mistyped
            // path.
            Assert.False(Directory.Exists(Path.Combine(dir.FullName, "no")), "an output folder was made");
        }
        finally { dir.Delete(true); }
    }

    /// <summary>Files no run can take: each is one line naming it and exit 1, read no further than the limit.</summary>
    [Theory]
    [InlineData("--headless --frames 2 --level HERE", "DIRNAME: is a folder, not a level file (HERE)")]
    [InlineData("--level HERE/", "DIRNAME: is a folder, not a level file (HERE)")]
    [InlineData("--headless --frames 2 --level HERE/big.level", "big.level: larger than 1 MB, more than any level needs (HERE/big.level)")]
    [InlineData("--headless --frames 2 --level /dev/zero", "zero: larger than 1 MB, more than any level needs (/dev/zero)")]
    [InlineData("--headless --frames 2 --input /dev/zero", "roomfire: input script /dev/zero is larger than 16 MB, more than any script needs")]
    [InlineData("--headless --frames 2 --input HERE", "roomfire: input script HERE is a folder, not a file")]
    [InlineData("--headless --frames 2 --data-dir HERE/big.level", "roomfire: cannot keep save files in HERE/big.level: it is a file, not a folder")]
    [InlineData("--headless --frames 2 --scene \u001b[2Jx", "roomfire: no scene named \"\\x1b[2Jx\"; known scenes: KNOWN")]
    public void Files_no_run_can_take_are_one_line_naming_them(string line, string message)
    {
        // On a system without this device its rows pass without checking anything.
        if (!File.Exists("/dev/zero") && line.Contains("/dev/zero")) return;
        var dir = Directory.CreateTempSubdirectory("roomfire-cli");
        try
        {
            // 10 << 20 is 10,485,760 characters of one byte each, about ten times the 1 MB limit.
            File.WriteAllText(Path.Combine(dir.FullName, "big.level"), new string('#', 10 << 20));
            var (code, stdout, stderr) = Run(Expand(line, dir.FullName));
            // An unknown scene is a mistake in the arguments and exits with 2; files that cannot
            // be used exit with 1.
            Assert.Equal((line.Contains("--scene") ? 2 : 1, ""), (code, stdout));
            // The whole output is compared, so an extra line fails. In the row with the escape
            // character the message must show it as the visible text \x1b, not send the raw
            // character to a terminal. DIRNAME stands for the folder's bare name, which the
            // message shows even when the path ended in a slash.
            Assert.Equal(Expand(message, dir.FullName).Replace("DIRNAME", dir.Name), stderr.ReplaceLineEndings("\n").TrimEnd());
        }
        finally { dir.Delete(true); }
    }

    /// <summary>The player's own folder stands in as the override a test holds; a headless run leaves it alone.</summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--data-dir OTHER", "OTHER")]
    [InlineData("", "ENV")]
    public void A_headless_run_keeps_no_save_unless_a_folder_is_named(string extra, string savedIn)
    {
        // Stands in for the player's own save folder through the override, which is handed back
        // when the test ends.
        using var folder = TestDataFolder.Fresh(out var own);
        var other = Directory.CreateTempSubdirectory("roomfire-named");
        // The variable belongs to the whole test process, so its value is kept here and restored
        // at the end.
        string? env = Environment.GetEnvironmentVariable(Platform.Core.App.EnvDataDir);
        try
        {
            // Set to null in the other cases, so a value from the machine running the tests cannot
            // decide where saves go.
            Environment.SetEnvironmentVariable(Platform.Core.App.EnvDataDir, savedIn == "ENV" ? other.FullName : null);
            // With the variable set, nothing stands above it, as in a real run.
            if (savedIn == "ENV") Platform.Core.App.SetPersistentDataPath(null);
            // The named scene is what the save file must mention later. Trim removes the space
            // that is left when there is no extra option.
            var (code, _, stderr) = Run(("--headless --frames 10 --scene round_arena " + extra).Replace("OTHER", other.FullName).Trim());
            Assert.Equal((0, ""), (code, stderr));
            // Holds for all three rows: even a run that does save must leave the player's folder
            // empty.
            Assert.Empty(Directory.GetFileSystemEntries(own));
            // The run must leave the override as it found it. With --data-dir it saves in the
            // other folder, yet afterwards the override is the test's own folder again; in the
            // variable's case it was null and stays null.
            Assert.Equal(savedIn == "ENV" ? null : own, Platform.Core.App.PersistentDataPathOverride);
            if (savedIn == "") Assert.Empty(Directory.GetFileSystemEntries(other.FullName));
            else
            {
                // Reads the file back through the game's own format, which shows that a usable
                // save was written and not just that a file exists.
                var saved = SaveFormat.ReadProgress(File.ReadAllBytes(Path.Combine(other.FullName, "levels.dat")));
                Assert.Equal("round_arena", saved.currentLevel);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(Platform.Core.App.EnvDataDir, env);
            other.Delete(true);
        }
    }

    [Fact]
    public void A_broken_shipped_level_stops_every_run_with_all_its_problems()
    {
        var dir = Directory.CreateTempSubdirectory("roomfire-shipped");
        // The levels folder is a static setting shared by later tests, so the old value is kept
        // for the finally block.
        var shipped = GameEntry.LevelsDirectory;
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "01_tryout.level"), TryLevel.Replace("#P..#", "#P.. ").Replace("title: Try\n", ""));
            GameEntry.LevelsDirectory = dir.FullName;
            // No level is named on this line, so the failure comes from checking the shipped
            // levels at the start of a run.
            var (code, stdout, stderr) = Run("--headless --frames 2");
            Assert.Equal((1, ""), (code, stdout));
            // Both problems have to be listed before the closing count. The missing title has no
            // line number, as there is no line to point at.
            Assert.Equal(new[]
            {
                "01_tryout.level: missing 'title:' line",
                "01_tryout.level:4: the map is open: floor at 3,1 (column 4) has void to its right; wall it in",
                "roomfire: 2 problems in the level files; nothing was started",
            }, stderr.ReplaceLineEndings("\n").TrimEnd().Split('\n'));
        }
        finally
        {
            // Restored before the folder is deleted, so the setting never names a folder that is
            // gone.
            GameEntry.LevelsDirectory = shipped;
            dir.Delete(true);
        }
    }
}
