/*
 * Checks how AppFiles writes, reads, sets aside and deletes files, using real files on disk. Every
 * test case works in a folder of its own, made by the constructor and removed with its contents by
 * Dispose, so a listing of that folder shows exactly what a call left behind. Two tests set the
 * static hook AppFiles.tempPathForTest to force the temporary name, and clear it in a finally
 * block so that later writes pick their own names again.
 */
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

public class AppFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, theory rows included, so the fresh
    /// GUID keeps cases from seeing each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "roomfire-files-" + Guid.NewGuid().ToString("N"));
    private string At(string name) => Path.Combine(dir, name);

    public AppFilesTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_whole_and_no_temporary_file()
    {
        string path = At("levels.dat");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4 });
        var ex = Assert.Throws<IOException>(() => AppFiles.WriteAtomic(path, s =>
        {
            // Two bytes are already written when the exception comes, so writing straight into
            // levels.dat would show in the bytes compared below.
            s.Write(new byte[] { 9, 9 });
            throw new IOException("disk full");
        }));
        Assert.Equal("disk full", ex.Message);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(path));
        // The listing covers the whole folder, so a leftover temporary file would fail this under
        // any name.
        Assert.Equal(new[] { "levels.dat" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_replaces_the_file_or_makes_it(bool existed)
    {
        string path = At("settings.dat");
        // The old file is longer than the new content: overwriting it without cutting it short
        // would leave 98 old bytes and fail the comparison.
        if (existed) File.WriteAllBytes(path, new byte[100]);
        AppFiles.WriteAllBytesAtomic(path, new byte[] { 7, 8 });
        Assert.Equal(new byte[] { 7, 8 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + AppFiles.TempSuffix));
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_removed_and_nothing_else()
    {
        string path = At("levels.dat");
        // Both shapes count as leftovers of levels.dat: the bare suffix, and 16 hex digits before
        // the suffix, the form that fresh names take.
        string[] stale = [path + AppFiles.TempSuffix, path + ".0123456789abcdef" + AppFiles.TempSuffix];
        // Near misses that must survive: a copy set aside, a middle part that is not 16 hex
        // digits, and the temporary file of another data file.
        string[] kept = [path + ".bad", path + ".notes" + AppFiles.TempSuffix, At("settings.dat" + AppFiles.TempSuffix)];
        foreach (var f in stale.Concat(kept)) File.WriteAllBytes(f, new byte[] { 5, 5, 5 });
        AppFiles.WriteAllBytesAtomic(path, new byte[] { 1 });
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(path));
        // Directory.GetFiles promises no order, so both sides are sorted before they are compared.
        Assert.Equal(kept.Append(path).Select(Path.GetFileName).Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    /// <summary>A link planted where a temporary file goes: at the name older versions used, and at the very name this write picks.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_planted_at_a_temporary_name_leaves_the_file_it_points_to_untouched(bool atTheGuessedName)
    {
        // The target lies outside the folder that holds levels.dat, so a write there can reach it
        // only through the link.
        string outside = Path.Combine(dir, "outside");
        Directory.CreateDirectory(outside);
        string victim = Path.Combine(outside, "precious.txt");
        File.WriteAllText(victim, "keep me");
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, "levels.dat");
        File.WriteAllBytes(path, new byte[] { 1 });
        string planted = atTheGuessedName ? path + ".guessed" + AppFiles.TempSuffix : path + AppFiles.TempSuffix;
        File.CreateSymbolicLink(planted, victim);

        // With the hook set, the write has to use the planted name and must fail because it is
        // taken. With null it picks its own name, and the link is just a leftover to clear.
        AppFiles.tempPathForTest = atTheGuessedName ? _ => planted : null;
        try
        {
            if (atTheGuessedName) Assert.ThrowsAny<IOException>(() => AppFiles.WriteAllBytesAtomic(path, new byte[] { 2 }));
            else AppFiles.WriteAllBytesAtomic(path, new byte[] { 2 });
        }
        finally { AppFiles.tempPathForTest = null; }

        Assert.Equal("keep me", File.ReadAllText(victim));
        // The refused write keeps the old byte 1; the one that went through leaves 2.
        Assert.Equal(new byte[] { atTheGuessedName ? (byte)1 : (byte)2 }, File.ReadAllBytes(path));
        // At the old fixed name the link is a stale temporary file: the link, not what it points to, is gone.
        Assert.Equal(atTheGuessedName, new FileInfo(planted).LinkTarget != null);
    }

    [Fact]
    public void Each_write_takes_a_fresh_temporary_name_in_the_same_folder()
    {
        string path = At("levels.dat");
        // A set, so a reused name would count once and leave fewer than three. From the second
        // write on the listing also holds levels.dat itself, which the suffix filter drops.
        var names = new HashSet<string>();
        // Watch the folder while each write fills its temporary file.
        for (int i = 0; i < 3; i++)
            AppFiles.WriteAtomic(path, s => { names.UnionWith(Directory.GetFiles(dir).Select(f => Path.GetFileName(f))); s.WriteByte(1); });
        var temps = names.Where(n => n.EndsWith(AppFiles.TempSuffix)).ToList();
        Assert.Equal(3, temps.Count);
        Assert.All(temps, t => Assert.Matches(@"^levels\.dat\.[0-9a-f]{16}\.tmp$", t));
    }

    [Fact]
    public void A_write_that_cannot_make_its_temporary_file_throws_and_keeps_the_old_file_and_what_stands_there()
    {
        string path = At("levels.dat");
        File.WriteAllBytes(path, new byte[] { 1 });
        string temp = path + ".blocked" + AppFiles.TempSuffix;
        Directory.CreateDirectory(temp); // stands where the temporary file would go
        AppFiles.tempPathForTest = _ => temp;
        // ThrowsAny<Exception> because opening a path where a directory stands may give
        // UnauthorizedAccessException, which is not an IOException.
        try { Assert.ThrowsAny<Exception>(() => AppFiles.WriteAllBytesAtomic(path, new byte[] { 2 })); }
        finally { AppFiles.tempPathForTest = null; }
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(path));
        Assert.True(Directory.Exists(temp));
    }

    [Fact]
    public void Reading_refuses_a_file_longer_than_asked_before_reading_it()
    {
        string path = At("big.dat");
        // SetLength gives the file its size without writing data. The limit is inclusive: 10,000
        // bytes are refused at 9,999 and read at 10,000.
        using (var f = File.Create(path)) f.SetLength(10_000);
        Assert.Throws<FileTooLargeException>(() => AppFiles.ReadAllBytes(path, 9_999));
        Assert.Equal(10_000, AppFiles.ReadAllBytes(path, 10_000).Length);
    }

    [Fact]
    public void Reading_a_file_without_end_stops_at_the_limit()
    {
        // Where there is no such device, as on Windows, the test returns early and counts as
        // passed. The device never reports an end, so only counting the bytes read can stop the
        // call.
        if (!File.Exists("/dev/zero")) return;
        var ex = Assert.Throws<FileTooLargeException>(() => AppFiles.ReadAllBytes("/dev/zero", 100_000));
        Assert.Contains("larger than", ex.Message);
        Assert.Throws<FileTooLargeException>(() => AppFiles.ReadAllText("/dev/zero", 1 << 20));
    }

    [Fact]
    public void Keeping_aside_renames_over_an_older_copy_and_delete_tells_whether_there_was_a_file()
    {
        string path = At("levels.dat");
        // An older copy is already there, so the rename has to replace it; the differing contents
        // show which of the two survived.
        File.WriteAllBytes(path + ".bad", new byte[] { 0 });
        File.WriteAllBytes(path, new byte[] { 1, 1 });
        Assert.Equal(path + ".bad", AppFiles.KeepAside(path));
        Assert.False(AppFiles.Exists(path));
        Assert.Equal(new byte[] { 1, 1 }, File.ReadAllBytes(path + ".bad"));

        Assert.False(AppFiles.Delete(path));
        Assert.True(AppFiles.Delete(path + ".bad"));
        Assert.Empty(Directory.GetFiles(dir));
    }
}
