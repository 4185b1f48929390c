using System.Text.RegularExpressions;
using Roomfire.App;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>`--record FILE` writes the run as an input script; `--input FILE` plays it again to the same end.</summary>
public class RecordReplayTests
{
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        int code = AppMain.Run(args, o, e);
        return (code, o.ToString().Trim(), e.ToString());
    }

    // Frame times differ run to run; everything the game reports must not.
    private static string Facts(string summary, params string[] without)
    {
        string s = Regex.Replace(summary, "\"msPerFrame\":\\{[^}]*\\},?", "");
        foreach (var key in without) s = Regex.Replace(s, $",?\"{key}\":[^,}}]*", "");
        return s;
    }

    private static string Folder(string name)
    {
        var dir = Path.Combine(TestDataFolder.Root, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_recorded_headless_run_replays_to_the_identical_summary()
    {
        var dir = Folder("record");
        // Walks, turns to manual aim, holds the pointer to shoot, works E, moves the pad's stick.
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "0.1 keydown D\n0.9 keydown W\n1.5 keyup D\n2 keyup W\n2.1 keydown Q\n2.2 keyup Q\n" +
            "2.3 pointerdown 900 200\n2.5 pointermove 910.5 230.25\n3.4 pointerup\n3.5 keydown E\n3.52 keyup E\n" +
            "3.6 padstick left 0.7 -0.7\n4.4 padstick left 0 0\n4.5 paddown A\n4.6 padup A\n");
        var rec = Path.Combine(dir, "run.txt");
        var first = Run("--headless", "--frames", "400", "--scene", "very_beginner", "--seed", "7", "--input", script, "--record", rec, "--data-dir", dir);
        Assert.Equal(0, first.code);
        Assert.Contains("400 frames", first.stderr);
        var text = File.ReadAllText(rec);
        Assert.Contains("# seed: 7\n", text);
        Assert.Contains("# scene: very_beginner\n", text);
        Assert.Contains("# frames: 400\n", text);
        Assert.Contains($"# version: {Recording.GameVersion}\n", text);
        Assert.Contains("# replay: roomfire --headless --frames 400 --input " + rec, text);

        // The header gives the scene, the seed and the save files: only the frames are asked for.
        var again = Run("--headless", "--frames", "400", "--input", rec);
        Assert.Equal(0, again.code);
        Assert.Equal(Facts(first.stdout), Facts(again.stdout));
        Assert.Contains("\"player\":[", first.stdout); // a run with a player to compare
    }

    [Fact]
    public void An_autoplayer_run_on_its_save_files_replays_without_it_to_the_same_end()
    {
        var dir = Folder("record-bot");
        // The recorded run plays hard; the replay, in a folder of its own, must play hard too.
        File.WriteAllBytes(Path.Combine(dir, "settings.dat"), SaveFormat.WriteOptions(new OptionData { soundPause = true, difficulty = Difficulty.Hard }));
        var rec = Path.Combine(dir, "bot.txt");
        var first = Run("--headless", "--bot", "--frames", "1500", "--scene", "very_beginner", "--seed", "3", "--record", rec, "--data-dir", dir);
        Assert.Equal(0, first.code);
        var text = File.ReadAllText(rec);
        Assert.Contains("# save settings: ", text);
        int frames = int.Parse(Regex.Match(text, "# frames: (\\d+)").Groups[1].Value);
        File.Delete(Path.Combine(dir, "settings.dat"));

        var again = Run("--headless", "--frames", frames.ToString(), "--input", rec);
        Assert.Equal(0, again.code);
        // The autoplayer's own object and findings are not in a replay without it.
        Assert.Equal(Facts(first.stdout, "objects", "cleared", "clearedAt"), Facts(again.stdout, "objects"));
        Assert.False(File.Exists(Path.Combine(dir, "settings.dat")), "the replay wrote into the recorded run's folder");
    }

    [Theory]
    [InlineData("# seed: many", "x.txt:2: bad seed \"many\" (a whole number)")]
    [InlineData("# view: 12", "x.txt:2: bad view size \"12\" (WIDTHxHEIGHT in pixels)")]
    [InlineData("# save levels: ***", "x.txt:2: the levels save file is not base64")]
    [InlineData("# save passwords: AAAA", "x.txt:2: unknown save file \"passwords\" (known: levels, settings)")]
    public void A_broken_recording_header_names_its_line(string line, string message)
    {
        var dir = Folder("record-bad");
        var path = Path.Combine(dir, "x.txt");
        File.WriteAllText(path, Recording.Title + "\n" + line + "\n0.1 keydown D\n");
        var r = Run("--headless", "--frames", "10", "--input", path, "--data-dir", dir);
        Assert.Equal(1, r.code);
        Assert.Contains(message, r.stderr);
    }
}
