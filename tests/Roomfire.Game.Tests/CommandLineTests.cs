using System.Text.Json;
using Roomfire.App;
using Xunit;

namespace Roomfire.Game.Tests;

public class CommandLineTests
{
    private static CommandLineOptions Good(string line)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void NoArgumentsOpensTheWindow() => Assert.Equal(new CommandLineOptions(), Good(""));

    [Theory]
    [InlineData("--headless --frames 120", 120, null, null, null, null)]
    [InlineData("--frames 0 --headless", 0, null, null, null, null)]
    [InlineData("--headless --frames 5 --seed -7 --input run.txt --scene level_1 --dump out/tree.json", 5, -7, "run.txt", "level_1", "out/tree.json")]
    public void Headless(string line, int frames, int? seed, string? input, string? scene, string? dump)
        => Assert.Equal(new CommandLineOptions { Mode = RunMode.Headless, Frames = frames, Seed = seed, InputFile = input, Scene = scene, DumpFile = dump }, Good(line));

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

    [Theory]
    [InlineData("--help")]
    [InlineData("--headless --frames nope --help")]
    [InlineData("-h")]
    public void HelpWinsOverEverythingElse(string line) => Assert.Equal(RunMode.Help, Good(line).Mode);

    [Theory]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("level_1", "unexpected argument \"level_1\"")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames", "--frames needs a number")]
    [InlineData("--headless --frames --seed 3", "--frames needs a number")]
    [InlineData("--headless --frames ten", "--frames: \"ten\" is not a whole number")]
    [InlineData("--headless --frames 1.5", "--frames: \"1.5\" is not a whole number")]
    [InlineData("--headless --frames 99999999999", "--frames: \"99999999999\" is not a whole number")]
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
    public void BadArgumentListsAreRefusedWithTheReason(string line, string error)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.Null(r.Options);
        Assert.Equal(error, r.Error);
    }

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
        Assert.Equal((2, ""), (code, stdout));
        Assert.StartsWith("roomfire: --frames: \"many\" is not a whole number\n\nusage:", stderr.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void HeadlessRunPrintsOneJsonLine()
    {
        var (code, stdout, stderr) = Run("--headless --frames 3 --seed 1");
        Assert.Equal(0, code);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal(3, json.GetProperty("frames").GetInt32());
        Assert.False(string.IsNullOrEmpty(json.GetProperty("scene").GetString()));
        Assert.DoesNotContain("   at ", stderr);
    }

    [Theory]
    [InlineData("--headless --frames 3 --input /nonexistent/run.txt", "roomfire: input script not found: /nonexistent/run.txt")]
    public void FailedRunsExitWithOneAndAMessageWithoutStackTrace(string line, string message)
    {
        var (code, stdout, stderr) = Run(line);
        Assert.Equal((1, ""), (code, stdout));
        Assert.StartsWith(message, stderr);
        Assert.DoesNotContain("   at ", stderr);
    }
}
