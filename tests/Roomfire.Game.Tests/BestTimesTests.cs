/*
 * Runs BestTimes against real files, each file test in a folder of its own from TestDataFolder.
 * Record calls build up a file that Read then loads, while the damage tests write the bytes
 * themselves and call Read directly. Read does more than load: on damage it leaves the old content
 * under the same path plus ".bad", so the checks look at the disk as well as the returned times.
 * Format is checked alone, without a file.
 */
using System.Text;
using Roomfire.Game.Progression;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The best-time file: written whole, read back, and kept aside when damaged without losing its good lines.</summary>
public class BestTimesTests
{
    private static string FileIn(string dir) => Path.Combine(dir, BestTimes.FileName);

    [Fact]
    public void Records_are_written_read_back_and_only_a_quicker_clear_replaces_a_best()
    {
        using var data = TestDataFolder.Fresh(out var dir);
        var path = FileIn(dir);
        Assert.Empty(BestTimes.Read(path));
        // The result pairs the best time now standing with whether this call set it, so the slower
        // 90 below gives back 83.25 and false.
        Assert.Equal((83.25, true), BestTimes.Record(path, "very_beginner", 83.25));
        Assert.Equal((42.5, true), BestTimes.Record(path, "dualism", 42.5));
        Assert.Equal((83.25, false), BestTimes.Record(path, "very_beginner", 90));
        Assert.Equal((70.125, true), BestTimes.Record(path, "very_beginner", 70.125));
        var back = BestTimes.Read(path);
        Assert.Equal(2, back.Count);
        Assert.Equal(70.125, back["very_beginner"], 3);
        Assert.Equal(42.5, back["dualism"], 3);
        // Nothing beside it: no temporary file left, nothing set aside.
        Assert.Equal(new[] { BestTimes.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("dualism 42.5\nvery_beginner eleven\n", 1)]        // a time that is no number
    [InlineData("dualism 42.5\n../../etc 3\n", 1)]                 // a code that is no level's
    [InlineData("dualism 42.5\nvery_beginner -4\n", 1)]            // no play takes negative time
    [InlineData("dualism 42.5\nvery_beginner NaN\n", 1)]
    [InlineData("dualism 42.5\nvery_beginner 1 2\n", 1)]
    [InlineData("\u0000\u0001garbage", 0)]
    public void A_damaged_file_is_kept_aside_and_its_good_lines_stay(string content, int good)
    {
        using var data = TestDataFolder.Fresh(out var dir);
        var path = FileIn(dir);
        File.WriteAllText(path, content);
        var times = BestTimes.Read(path);
        Assert.Equal(good, times.Count);
        // The garbage case keeps no line, so looking up "dualism" there would throw.
        if (good > 0) Assert.Equal(42.5, times["dualism"], 3);
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        // The good lines were written back: a second read finds them and nothing wrong.
        Assert.Equal(good, BestTimes.Read(path).Count);
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
    }

    [Fact]
    public void A_file_that_is_not_text_or_far_too_large_is_kept_aside()
    {
        using var data = TestDataFolder.Fresh(out var dir);
        var path = FileIn(dir);
        // 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue, so decoding fails.
        File.WriteAllBytes(path, new byte[] { 0x64, 0xC3, 0x28, 0x20, 0x31 });
        Assert.Empty(BestTimes.Read(path));
        Assert.True(File.Exists(path + ".bad"));
        // Each line is well formed; 13 bytes times 10000 gives the 130000 expected below, which
        // also shows that the earlier five-byte ".bad" was replaced.
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("dualism 42.5\n", 10000))));
        Assert.Empty(BestTimes.Read(path));
        Assert.Equal(130000, new FileInfo(path + ".bad").Length);
    }

    /// <summary>
    /// Tenths are cut, not rounded: 9.99 stays 0:09.9. Minutes run past 59 with no hours field.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.0")]
    [InlineData(9.99, "0:09.9")]
    [InlineData(83.47, "1:23.4")]
    [InlineData(3600, "60:00.0")]
    public void Times_read_as_minutes_seconds_and_tenths(double seconds, string shown) => Assert.Equal(shown, BestTimes.Format(seconds));
}
