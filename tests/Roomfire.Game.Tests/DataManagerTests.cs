/*
 * Checks how DataManager loads, saves and deletes the progress and settings files, mostly by
 * putting bytes on disk and looking at the manager's fields, the folder and the log afterwards.
 * Each test first points the data path at a place of its own and then makes a manager with
 * NewManager. SaveFormat produces the good files directly, so loading is tested without relying on
 * a save. A file that cannot be read is moved to the same name with ".bad" added, one line is
 * logged, and the manager carries on as if there were no file.
 */
using Roomfire.Game.Progression;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The data manager's file operations, including files that exist but cannot be read and writes that fail.</summary>
public class DataManagerTests
{
    /// <summary>
    /// The engine comes first because the scene object that carries the manager goes into it.
    /// </summary>
    private static DataManager NewManager()
    {
        GameFixture.NewEngine();
        return new SceneObject("DataManager").AddComponent<DataManager>();
    }

    [Fact]
    public void Without_a_progress_file_load_is_a_first_launch_and_delete_does_nothing()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var dm = NewManager();
        // Deleting with nothing there must not throw, and the empty folder at the end shows that
        // neither call wrote a file.
        dm.Delete();
        dm.Load();
        Assert.Equal("very_beginner", dm.saveData!.currentLevel);
        Assert.Null(dm.saveData.levelsData);
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void After_delete_the_next_load_is_a_first_launch()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var dm = NewManager();
        // A start level other than the default shows that the load after the delete takes its
        // level from this field.
        dm.gameStart = "start_here";
        File.WriteAllBytes(dm.LevelsPath, SaveFormat.WriteProgress(new SaveData { currentLevel = "rings", levelsData = new LevelData?[] { new() { code = "rings" } } }));
        dm.Load();
        // Makes sure the file was really read; otherwise the delete below would prove nothing.
        Assert.Equal("rings", dm.saveData!.currentLevel);
        dm.Delete();
        dm.Load();
        Assert.Equal("start_here", dm.saveData!.currentLevel);
        Assert.Null(dm.saveData.levelsData);
    }

    [Fact]
    public void A_saved_null_resume_level_resumes_where_a_new_game_starts()
    {
        using var folder = TestDataFolder.Fresh(out _);
        var dm = NewManager();
        // The empty level list tells this case from a first launch, where the list is null: only
        // the missing level name is replaced, and the rest of the file counts.
        File.WriteAllBytes(dm.LevelsPath, SaveFormat.WriteProgress(new SaveData { currentLevel = null, levelsData = Array.Empty<LevelData?>() }));
        dm.Load();
        Assert.Equal("very_beginner", dm.saveData!.currentLevel);
        Assert.NotNull(dm.saveData.levelsData);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    [InlineData(true, int.MinValue)]
    public void Settings_written_read_back_and_the_file_is_93_bytes_plus_the_library_name(bool sound, int difficulty)
    {
        using var folder = TestDataFolder.Fresh(out _);
        var dm = NewManager();
        dm.soundPause = sound;
        dm.difficulty = difficulty;
        dm.SaveOptions();
        // The length is the same for each row, so the size of the file does not depend on the
        // values in it.
        Assert.Equal(93 + 1 + SaveFormat.LibraryName.Length, new FileInfo(dm.SettingsPath).Length);

        // Both fields are moved away from what was saved (1 is in none of the rows), so they can
        // match again only by being read from the file.
        dm.soundPause = !sound;
        dm.difficulty = 1;
        dm.LoadOptions();
        Assert.Equal((sound, difficulty, false), (dm.soundPause, dm.difficulty, dm.noData));
    }

    [Fact]
    public void Without_a_settings_file_no_data_is_set_and_the_values_stay()
    {
        using var folder = TestDataFolder.Fresh(out _);
        var dm = NewManager();
        // Starts as false so that the true expected below must come from LoadOptions.
        dm.noData = false;
        dm.soundPause = true;
        dm.difficulty = 1;
        dm.LoadOptions();
        Assert.Equal((true, 1, true), (dm.soundPause, dm.difficulty, dm.noData));
    }

    // Rows carry names only: xunit serialises every row's arguments, and a megabyte row cost seconds a run.
    public static TheoryData<string> Unreadable => new() { "empty", "text", "cut short", "the other file's record", "over a megabyte" };

    /// <summary>
    /// Turns a row's name into bytes. The other file's record is well formed and is refused only
    /// for being the wrong kind, and the last case is one byte over the limit. An unknown name
    /// throws, so a row added without content fails at once.
    /// </summary>
    private static byte[] UnreadableContent(string name) => name switch
    {
        "empty" => Array.Empty<byte>(),
        "text" => "levels: 3"u8.ToArray(),
        "cut short" => SaveFormat.WriteProgress(new SaveData { currentLevel = "rings", levelsData = Array.Empty<LevelData?>() })[..40],
        "the other file's record" => SaveFormat.WriteOptions(new OptionData()),
        "over a megabyte" => new byte[DataManager.MaxFileBytes + 1],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_progress_file_is_kept_aside_logged_and_the_game_starts_afresh(string name)
    {
        var content = UnreadableContent(name);
        using var folder = TestDataFolder.Fresh(out var dir);
        var dm = NewManager();
        File.WriteAllBytes(dm.LevelsPath, content);
        var lines = new List<string>();
        // Captures during the load only, so the single line expected below is the one about this
        // file.
        using (Log.Capture(lines.Add)) dm.Load();

        Assert.Equal("very_beginner", dm.saveData!.currentLevel);
        Assert.Null(dm.saveData.levelsData);
        Assert.False(File.Exists(dm.LevelsPath));
        // The bytes set aside must be the ones that were there, so the player's file is not lost.
        Assert.Equal(content, File.ReadAllBytes(dm.LevelsPath + ".bad"));
        var line = Assert.Single(lines);
        Assert.Contains("levels.dat", line);
        Assert.Contains("levels.dat.bad", line);
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_settings_file_is_kept_aside_and_counts_as_none(string name)
    {
        // For the settings file the wrong kind of record is a progress record, so this one case is
        // swapped; the others serve both files.
        var content = name == "the other file's record" ? SaveFormat.WriteProgress(new SaveData()) : UnreadableContent(name);
        using var folder = TestDataFolder.Fresh(out _);
        var dm = NewManager();
        File.WriteAllBytes(dm.SettingsPath, content);
        dm.noData = false;
        dm.soundPause = true;
        dm.difficulty = 2;
        var lines = new List<string>();
        using (Log.Capture(lines.Add)) dm.LoadOptions();

        // The two values set above survive, and only noData changes.
        Assert.Equal((true, 2, true), (dm.soundPause, dm.difficulty, dm.noData));
        Assert.Equal(content, File.ReadAllBytes(dm.SettingsPath + ".bad"));
        Assert.Single(lines);
        dm.SaveOptions(); // the next write makes a good file again
        dm.LoadOptions();
        Assert.False(dm.noData);
    }

    [Fact]
    public void Every_refused_stream_and_every_cut_of_a_good_file_loads_as_a_first_launch()
    {
        using var folder = TestDataFolder.Fresh(out _);
        var dm = NewManager();
        var good = SaveFormat.WriteProgress(new SaveData { currentLevel = "rings", levelsData = new LevelData?[] { new() { code = "rings", isActive = true } } });
        // The cuts run from 0 bytes to one short of the whole, so the complete file is not among
        // them.
        var streams = SaveFileReadTests.Refused.Select(row => (byte[])row[1]).Concat(Enumerable.Range(0, good.Length).Select(n => good[..n]));
        using var quiet = Log.Capture(_ => { });
        // One manager and one folder serve all the streams, so from the second on a ".bad" file
        // already exists and setting the next one aside must cope with that.
        foreach (var bytes in streams)
        {
            File.WriteAllBytes(dm.LevelsPath, bytes);
            dm.Load();
            Assert.Equal(("very_beginner", (LevelData?[]?)null), (dm.saveData!.currentLevel, dm.saveData.levelsData));
            Assert.True(File.Exists(dm.LevelsPath + ".bad"));
        }
    }

    [Fact]
    public void A_failed_write_is_logged_leaves_nothing_behind_and_the_game_goes_on()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        var dm = NewManager();
        Directory.CreateDirectory(dm.SettingsPath); // a folder where the file should be: the rename over it fails
        // Something inside keeps the folder from being replaced as an empty one, and its survival
        // is checked below.
        File.WriteAllText(Path.Combine(dm.SettingsPath, "inside"), "x");

        dm.soundPause = false;
        var lines = new List<string>();
        using (Log.Capture(lines.Add)) dm.SaveOptions();
        Assert.Contains("cannot write", Assert.Single(lines));
        Assert.True(File.Exists(Path.Combine(dm.SettingsPath, "inside")));
        // GetFiles lists files and not folders, so the blocking folder does not count, but a
        // leftover temporary file would.
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void A_save_file_that_never_ends_is_kept_aside_after_reading_one_megabyte()
    {
        // The device exists only on Unix-like systems; elsewhere the test ends here and passes.
        if (!File.Exists("/dev/zero")) return;
        using var folder = TestDataFolder.Fresh(out _);
        var dm = NewManager();
        // The device reports no size, so a check of the file's length would let it through; the
        // limit has to hold on the bytes actually read, or the load would not end.
        File.CreateSymbolicLink(dm.LevelsPath, "/dev/zero");
        var lines = new List<string>();
        using (Log.Capture(lines.Add)) dm.Load();
        Assert.Equal("very_beginner", dm.saveData!.currentLevel);
        Assert.Contains("larger than 1 MB", Assert.Single(lines));
        // The link itself was renamed, not copied, so it still points at the device.
        Assert.Equal("/dev/zero", new FileInfo(dm.LevelsPath + ".bad").LinkTarget);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_said_once_and_the_game_goes_on_without_saving()
    {
        using var folder = TestDataFolder.Fresh(out var dir);
        string file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var lines = new List<string>();
        // Opened before the path is set, so a message from that call would count towards the
        // single line as well.
        using (Log.Capture(lines.Add))
        {
            Platform.Core.App.SetPersistentDataPath(file);
            var dm = NewManager();
            // Nine calls in three rounds, none of which may throw or repeat the message.
            for (int i = 0; i < 3; i++)
            {
                dm.LoadOptions();
                dm.SaveOptions();
                dm.Load();
            }
        }
        Assert.Contains("is a file, not a folder", Assert.Single(lines));
        // The file standing where the folder should be must be left as it was.
        Assert.Equal("x", File.ReadAllText(file));
    }
}
