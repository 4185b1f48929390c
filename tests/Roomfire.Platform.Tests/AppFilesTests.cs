using Xunit;

namespace Roomfire.Platform.Tests;

public class AppFilesTests : IDisposable
{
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
            s.Write(new byte[] { 9, 9 });
            throw new IOException("disk full");
        }));
        Assert.Equal("disk full", ex.Message);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "levels.dat" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_replaces_the_file_or_makes_it(bool existed)
    {
        string path = At("settings.dat");
        if (existed) File.WriteAllBytes(path, new byte[100]);
        AppFiles.WriteAllBytesAtomic(path, new byte[] { 7, 8 });
        Assert.Equal(new byte[] { 7, 8 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + AppFiles.TempSuffix));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_does_not_stop_the_next_write()
    {
        string path = At("levels.dat");
        File.WriteAllBytes(path + AppFiles.TempSuffix, new byte[] { 5, 5, 5, 5, 5, 5 });
        AppFiles.WriteAllBytesAtomic(path, new byte[] { 1 });
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + AppFiles.TempSuffix));
    }

    [Fact]
    public void A_write_that_cannot_make_its_temporary_file_throws_and_keeps_the_old_file()
    {
        string path = At("levels.dat");
        File.WriteAllBytes(path, new byte[] { 1 });
        Directory.CreateDirectory(path + AppFiles.TempSuffix); // stands where the temporary file would go
        Assert.ThrowsAny<Exception>(() => AppFiles.WriteAllBytesAtomic(path, new byte[] { 2 }));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void Reading_refuses_a_file_longer_than_asked_before_reading_it()
    {
        string path = At("big.dat");
        using (var f = File.Create(path)) f.SetLength(10_000);
        Assert.Throws<IOException>(() => AppFiles.ReadAllBytes(path, 9_999));
        Assert.Equal(10_000, AppFiles.ReadAllBytes(path, 10_000).Length);
    }

    [Fact]
    public void Keeping_aside_renames_over_an_older_copy_and_delete_tells_whether_there_was_a_file()
    {
        string path = At("levels.dat");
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
