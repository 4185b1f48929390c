/*
 * Checks how LevelCatalogue reads a folder of level files: naming and code rules, error reports,
 * tuning defaults and play order. Most tests derive their files from the text in Good, write them
 * with Folder to a temporary directory, load it and delete it in a finally block. Expected
 * messages carry file and line numbers, so they depend on the exact line layout of Good. The last
 * tests read the shipped levels instead and pin facts about them, so editing those levels can fail
 * a test here.
 */
using System.Numerics;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Content.Levels.Kinds;
using Xunit;

namespace Roomfire.Game.Tests;

public class LevelCatalogueTests
{
    private const string Good = "code: CODE\ntitle: T\n[player]\nrunSpeed: 123\n[map]\n#####\n#P.e#\n#####\n[legend]\n# = wall\n. = floor\nP = floor + player\ne = floor + enemy\n[objects]\n";

    /// <summary>
    /// Each call makes a fresh directory that the caller must delete. Without arguments the
    /// directory stays empty, which the empty-folder test uses.
    /// </summary>
    private static DirectoryInfo Folder(params (string name, string text)[] files)
    {
        var dir = Directory.CreateTempSubdirectory("roomfire-levels");
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir.FullName, name), text);
        return dir;
    }

    private static string RepoAssets() => GameEntry.ShippedLevelsDirectory;

    [Fact]
    public void Every_problem_of_every_broken_file_is_reported_and_nothing_is_left_out_quietly()
    {
        var dir = Folder(
            ("01_a.level", Good.Replace("CODE", "a")),
            ("02_b.level", Good.Replace("CODE", "b").Replace("runSpeed: 123", "runSpeed: fast\nwalkSpeed: -1")),
            ("03_c.level", Good.Replace("CODE", "c").Replace("#P.e#", "#P.e ")));
        try
        {
            var e = Assert.Throws<LevelFormatException>(() => LevelCatalogue.Load(dir.FullName));
            Assert.Equal(new[]
            {
                "02_b.level:4: bad number 'fast' for runSpeed",
                "02_b.level:5: walkSpeed must be between 0 and 3200, not -1",
                "03_c.level:7: the map is open: floor at 3,1 (column 4) has void to its right; wall it in",
            }, e.Problems.Select(p => p.ToString()));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Tuning_comes_from_the_file_and_unwritten_keys_keep_the_records_defaults()
    {
        var dir = Folder(("01_a.level", Good.Replace("CODE", "a")));
        try
        {
            var level = Assert.Single(LevelCatalogue.Load(dir.FullName));
            // Good writes runSpeed alone, so the values after this one come from the defaults.
            Assert.Equal(123f, level.Tuning.player.runSpeed);
            Assert.Equal(-1, level.Tuning.enemy.selectedGun);
            Assert.Equal(100, level.Tuning.player.characterParams.maxHealth);
            Assert.Equal(1.0, level.Tuning.damageFactor);
            Assert.Equal((5, 3), (level.File.Map.Width, level.File.Map.Height));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Each entry is a file name and its code, split at the colon; nothing after the colon gives an
    /// empty code. In the first row the code is both taken and at odds with the name, and the
    /// mismatch is what gets reported. In the second the name fits the code, so the duplicate
    /// shows.
    /// </summary>
    public static TheoryData<string[], string> BadFolders() => new()
    {
        { new[] { "01_a.level:a", "02_b.level:a" }, "02_b.level:1: code 'a' does not match the file name (expected 02_a.level)" },
        { new[] { "01_a.level:a", "02_a.level:a" }, "02_a.level:1: code 'a' is already used by 01_a.level" },
        { new[] { "level_a.level:a" }, "level_a.level: file name should be NN_a.level (NN: two digits of play order)" },
        { new[] { "01_a.level:a", "02_b.level:" }, "02_b.level:1: missing value for 'code'" },
    };

    [Theory, MemberData(nameof(BadFolders))]
    public void The_catalogue_checks_names_and_codes(string[] files, string message)
    {
        var dir = Folder(files.Select(f => (f.Split(':')[0], $"code: {f.Split(':')[1]}\ntitle: T\n[map]\n###\n#P#\n###\n[legend]\n# = wall\nP = floor + player\n")).ToArray());
        try
        {
            var e = Assert.Throws<LevelFormatException>(() => LevelCatalogue.Load(dir.FullName));
            Assert.Equal(message, e.Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_missing_or_empty_folder_is_a_fault()
    {
        Assert.Equal("/no/such/dir: level folder not found (/no/such/dir)", Assert.Throws<LevelFormatException>(() => LevelCatalogue.Load("/no/such/dir")).Message);
        var dir = Folder();
        try { Assert.StartsWith(dir.FullName + ": no *.level files", Assert.Throws<LevelFormatException>(() => LevelCatalogue.Load(dir.FullName)).Message); }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_kind_the_game_does_not_build_yet_is_refused_rather_than_left_out()
    {
        // Despite its name, this holds a kind that has no Build function.
        var built = ObjectKinds.All.Where(k => k.Build == null).Select(k => k.Name).FirstOrDefault();
        if (built == null) return; // every kind is built: nothing to refuse
        var kind = ObjectKinds.Find(built)!;
        // The object line has to be well formed enough to reach the refusal, so it gets the word
        // its kind expects and a filler for each required key: 1x1 for a size, p1 for the rest.
        string word = kind.Word switch { WordUse.Variant => " " + kind.Variants[0], WordUse.RequiredId => " x1", _ => "" };
        string keys = string.Concat(kind.Keys.Where(k => k.Required).Select(k => k.Kind == ValueKind.Size ? $" {k.Name}=1x1" : $" {k.Name}=p1"));
        var dir = Folder(("01_a.level", Good.Replace("CODE", "a") + $"{built}{word} at 2,1{keys}\n"));
        try
        {
            var e = Assert.Throws<LevelFormatException>(() => LevelCatalogue.Load(dir.FullName));
            // Contains is used because the filler values may raise problems of their own.
            Assert.Contains($"01_a.level:15: {built} objects are not in the game yet", e.Problems.Select(p => p.ToString()));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// LoadFile takes a single path and does not apply the folder's naming rule: this name has no
    /// play-order digits and another extension, and its code does not match.
    /// </summary>
    [Fact]
    public void A_level_file_can_be_tried_from_anywhere_under_any_name()
    {
        var dir = Folder(("my try.txt", Good.Replace("CODE", "tryout")));
        try { Assert.Equal("tryout", LevelCatalogue.LoadFile(Path.Combine(dir.FullName, "my try.txt")).Code); }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Every_shipped_level_loads_in_order_with_unique_codes()
    {
        var levels = LevelCatalogue.Load(RepoAssets());
        Assert.NotEmpty(levels);
        Assert.Equal(levels.Count, levels.Select(l => l.Code).Distinct().Count());
        // Play order is the ordinal order of the file names, which the two leading digits decide.
        Assert.Equal(levels.Select(l => l.File.FileName).OrderBy(n => n, StringComparer.Ordinal), levels.Select(l => l.File.FileName));
        foreach (var l in levels) Assert.Single(l.File.OfType("player"));
    }

    [Fact]
    public void First_level_is_four_connected_rooms_with_its_tuning()
    {
        var level = LevelCatalogue.Load(RepoAssets())[0];
        var l = level.File;
        Assert.Equal(("very_beginner", "Very beginner", true), (l.Code, l.Title, l.Unlocked));
        Assert.Equal((40, 30), (l.Map.Width, l.Map.Height));
        Assert.InRange(l.OfType("enemy").Count(), 6, 8);
        var t = level.Tuning;
        Assert.Equal((160f, 60f, 140f, 50f), (t.player.runSpeed, t.player.walkSpeed, t.enemy.runSpeed, t.enemy.walkSpeed));
        Assert.Equal(0.5f, t.enemy.shootReactTimer);
        Assert.Equal((150, 150), (t.player.characterParams.maxHealth, t.player.characterParams.curHealth));
        Assert.Equal(4f, t.enemyAI.loseTimer);

        // Distance is measured in tiles in a straight line, ignoring walls.
        var start = l.OfType("player").Single().Tile;
        Assert.All(l.OfType("enemy"), e => Assert.True(Vector2.Distance(e.Tile, start) > 10, $"{e} is too close to the start"));
    }
}
