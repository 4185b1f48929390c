using Roomfire.Game.Content;
using Roomfire.Platform;
using Xunit;

namespace Roomfire.Game.Tests;

public class LevelCatalogueTests
{
    private const string Good = "code: CODE\ntitle: T\n[player]\nrunSpeed: 123\n[map]\n#####\n#P.e#\n#####\n[legend]\n# = wall\n. = floor\nP = floor + player\ne = floor + enemy\n[objects]\n";

    private static string Folder(params (string name, string text)[] files)
    {
        var dir = Path.Combine(Path.GetTempPath(), "roomfire-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir, name), text);
        return dir;
    }

    [Fact]
    public void A_broken_file_is_reported_with_its_line_and_the_other_levels_still_load()
    {
        var dir = Folder(("01_a.level", Good.Replace("CODE", "a")), ("02_b.level", Good.Replace("CODE", "b").Replace("runSpeed: 123", "runSpeed: fast")), ("03_c.level", Good.Replace("CODE", "c")));
        var lines = new List<string>();
        List<GameLevel> levels;
        using (Log.Capture(lines.Add)) levels = LevelCatalogue.Load(dir);
        Assert.Equal(new[] { "a", "c" }, levels.Select(l => l.Layout.Code));
        Assert.Contains(lines, l => l.Contains("02_b.level:4:"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Layout_and_tuning_come_from_the_file()
    {
        var dir = Folder(("01_a.level", Good.Replace("CODE", "a")));
        var level = Assert.Single(LevelCatalogue.Load(dir));
        Assert.Equal(123f, level.Tuning.player.runSpeed);
        Assert.Equal(-1, level.Tuning.enemy.selectedGun); // unwritten keys keep the game's defaults
        Assert.Equal((5, 3), (level.Layout.Width, level.Layout.Height));
        Assert.Equal(TileKind.Wall, level.Layout.Tiles[0, 0]);
        Assert.Equal(TileKind.Floor, level.Layout.Tiles[2, 1]);
        Assert.Equal(new[] { (1, 1) }, level.Layout.PlayerSpawns);
        Assert.Equal(new[] { (3, 1) }, level.Layout.EnemySpawns);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_missing_folder_gives_no_levels_and_a_message()
    {
        var lines = new List<string>();
        using (Log.Capture(lines.Add)) Assert.Empty(LevelCatalogue.Load("/nonexistent/levels"));
        Assert.Contains(lines, l => l.Contains("/nonexistent/levels"));
    }
}
