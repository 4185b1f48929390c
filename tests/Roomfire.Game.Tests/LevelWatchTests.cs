/*
 * Plays one level file through the real start-up with a watcher attached, saves new text over it
 * three times and checks the running scene and the watcher's notices after each. The number of
 * enemies tells which version of the file is being played, since each good save has a different
 * count.
 */
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>`--level FILE --watch`: each save of the file is played at once; a broken one leaves the last good level running.</summary>
public class LevelWatchTests
{
    private static string Level(int enemies, string extra = "") =>
        "code: watched\ntitle: Watched\n" + extra + "[map]\n" +
        "############\n" +
        "#P.........#\n" +
        "#..........#\n" +
        "#..........#\n" +
        "############\n" +
        "[legend]\n# = wall\n. = floor\nP = floor + player\n[objects]\n" +
        string.Concat(Enumerable.Range(0, enemies).Select(i => $"enemy at {9 + (i % 2)},{1 + i / 2}\n"));

    [Fact]
    public void A_saved_level_is_played_at_once_and_a_broken_save_keeps_the_last_good_one_with_its_problems_shown()
    {
        var dir = Path.Combine(TestDataFolder.Root, "watch-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "try.level");
        // Starts ten minutes back and rises by a second with each save, so the write times always
        // differ and stay in the past.
        var stamp = DateTime.UtcNow.AddMinutes(-10);
        void Save(string text)
        {
            File.WriteAllText(path, text);
            File.SetLastWriteTimeUtc(path, stamp = stamp.AddSeconds(1)); // a save within the file system's clock step still counts
        }
        Save(Level(1));
        var e = GameFixture.NewEngine();
        var tried = LevelCatalogue.LoadFile(path);
        GameEntry.Setup(e, GameEntry.WithLevel(GameEntry.LoadLevels(), tried), tried.Code);
        var watch = LevelWatcher.Attach(path, tried.Code);
        e.Frames(30, 1 / 60f);
        // Reads the static cm on each call, because a reload replaces the CharacterMaster along
        // with the scene.
        int Enemies() => CharacterMaster.cm!.enemies.Count;
        Assert.Equal(1, Enemies());

        Save(Level(2));
        e.Frames(60, 1 / 60f);
        Assert.Equal((2, 1, false), (Enemies(), watch.reloads, watch.broken));
        Assert.Contains("loaded again", watch.shown[0]);

        // Kept to show that the broken save starts no scene load at all; an unchanged enemy count
        // alone would not prove that.
        int loads = e.Scenes.LoadCount;
        Save(Level(3, "speed: 3\n"));
        e.Frames(60, 1 / 60f);
        Assert.True(watch.broken);
        Assert.Equal((2, loads), (Enemies(), e.Scenes.LoadCount));
        Assert.Contains("try.level:3: unknown key 'speed' before the first section (known: code, title, unlocked, backdrop)", watch.shown);
        e.Frames(600, 1 / 60f); // the problems stay up until the next save
        Assert.True(watch.shown.Count > 1);

        Save(Level(3));
        e.Frames(60, 1 / 60f);
        // The reload count goes from 1 to 2, so the broken save in between was not counted.
        Assert.Equal((3, 2, false), (Enemies(), watch.reloads, watch.broken));
        Assert.Single(watch.shown);
        // A notice of success runs out, unlike the problems above. The cast drops any fraction of
        // a second; the 60 frames already run and the 30 extra make up for it.
        e.Frames(60 * (int)LevelWatcher.NoticeSeconds + 30, 1 / 60f);
        Assert.Empty(watch.shown);
        Directory.Delete(dir, true);
    }
}
