using System.Diagnostics;
using System.Threading;
using StbImageSharp;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// Opens the real window through `roomfire --screenshot`. Uses the display when there is one, else starts a
/// virtual one with xvfb-run; skipped, saying why, when neither exists.
/// </summary>
public class WindowTests
{
    private static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Runs the game with the arguments in a window and returns the PNG it wrote.</summary>
    private static Shot Screenshot(params string[] args) => Screenshot(nullAudio: true, args);

    // Bounds of one window run: a few seconds here, a minute beside a full test run on a loaded machine; a run
    // past this is stuck, and is ended so it holds nothing (a display, the test host) after the test.
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);
    private const int DisplayTries = 5;

    /// <summary>The picture a window run wrote, what it printed and where the picture is kept if a check fails.</summary>
    private sealed record Shot(ImageResult Image, string Stderr, string Png, string Runs)
    {
        public int Width => Image.Width;
        public int Height => Image.Height;

        /// <summary>What the checks of the picture say besides their own words: where to look at it.</summary>
        public string Seen => $"(the picture is kept at {Png}; {Runs})";
    }

    /// <summary>The PNG and what the run wrote to standard error; without <paramref name="nullAudio"/> the sound library looks for a real device.</summary>
    private static Shot Screenshot(bool nullAudio, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "roomfire.dll");
        Assert.True(File.Exists(dll), $"roomfire.dll not found next to the tests ({dll})");
        var png = Path.Combine(Path.GetTempPath(), $"roomfire-shot-{Guid.NewGuid():N}.png");
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var xvfb = FindOnPath("xvfb-run");
        Skip.If(!hasDisplay && xvfb == null, "no display and no xvfb-run: install xvfb (apt-get install -y xvfb xauth) to run the window test");

        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (hasDisplay) psi.FileName = "dotnet";
        else
        {
            psi.FileName = xvfb!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--screenshot");
        psi.ArgumentList.Add(png);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (nullAudio) psi.Environment["ALSOFT_DRIVERS"] = "null";
        // A folder of this run: runs side by side must not share (or clear) each other's saves.
        psi.Environment["ROOMFIRE_DATA_DIR"] = Path.Combine(TestDataFolder.Root, "window-" + Guid.NewGuid().ToString("N"));

        // xvfb-run -a takes the first display number without a lock file: two started at once can pick the same
        // one, and the loser's server does not start. Only that start is tried again, after a pause of its own.
        var runs = new List<string>();
        string errors;
        for (int attempt = 1; ; attempt++)
        {
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(RunLimit))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit();
                Assert.Fail($"the window run was stopped after {RunLimit.TotalSeconds:0} s without an end (attempt {attempt}); it printed: {Printed(stdout.Result, stderr.Result)}");
            }
            p.WaitForExit(); // the output is read to its end
            runs.Add($"run {attempt}: exit {p.ExitCode} after {watch.Elapsed.TotalSeconds:0.0} s");
            bool displayFailed = !hasDisplay && (stderr.Result.Contains("Xvfb failed") || stderr.Result.Contains("no display found"));
            if (p.ExitCode != 0 && displayFailed && attempt < DisplayTries)
            {
                Thread.Sleep(Random.Shared.Next(200, 1000));
                continue;
            }
            Assert.True(p.ExitCode == 0, $"roomfire exited with {ExitMeaning(p.ExitCode)} ({string.Join("; ", runs)}); it printed: {Printed(stdout.Result, stderr.Result)}");
            Assert.True(File.Exists(png), $"roomfire exited 0 but wrote no picture at {png} ({string.Join("; ", runs)}); it printed: {Printed(stdout.Result, stderr.Result)}");
            errors = stderr.Result;
            break;
        }
        ImageResult image;
        try
        {
            using var f = File.OpenRead(png);
            image = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
        {
            Assert.Fail($"the picture {png} ({new FileInfo(png).Length} bytes) cannot be read: {ex.GetType().Name} {ex.Message}");
            throw;
        }
        return new Shot(image, errors, png, string.Join("; ", runs));
    }

    /// <summary>An exit code in words: a signal's number is shown as the signal (a killed or crashed run prints nothing).</summary>
    private static string ExitMeaning(int code) => code switch
    {
        > 128 and < 160 => $"{code} (killed by signal {code - 128}{(code - 128) switch { 6 => ", SIGABRT", 9 => ", SIGKILL", 11 => ", SIGSEGV", 15 => ", SIGTERM", _ => "" }})",
        _ => code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static string Printed(string stdout, string stderr)
    {
        string all = (stdout.Trim() + "\n" + stderr.Trim()).Trim();
        return all.Length == 0 ? "nothing" : all;
    }

    /// <summary>Throws away the picture of a run whose checks all passed (a failed one keeps it to be looked at).</summary>
    private static void Passed(Shot shot) => File.Delete(shot.Png);

    private static (byte r, byte g, byte b) At(Shot shot, int x, int y)
    {
        var img = shot.Image;
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static int DistinctColours(Shot shot)
    {
        var img = shot.Image;
        var set = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 4) set.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        return set.Count;
    }

    [Theory]
    [InlineData("--scene", "demo")]
    [InlineData("--screenshot", "/tmp/never-written.png")]
    public async Task Without_a_display_the_window_says_so_in_one_line_and_exits_1(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "roomfire.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var v in new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" }) psi.Environment.Remove(v);
        using var p = Process.Start(psi)!;
        p.StandardOutput.Close();
        var read = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(RunLimit))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Assert.Fail($"roomfire did not give up without a display in {RunLimit.TotalSeconds:0} s");
        }
        p.WaitForExit(); // the output is read to its end
        string stderr = await read;
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display found", line);
        Assert.Contains("--headless", line);
    }

    [SkippableFact]
    public void The_window_shows_the_demo_scene()
    {
        // A seed of its own: the balls start where the dice put them, and one may roll over a pixel looked at.
        var img = Screenshot("--scene", "demo", "--frames", "30", "--seed", "1");
        Assert.True((img.Width, img.Height) == (1280, 720), $"the picture is {img.Width}x{img.Height}, not 1280x720 {img.Seen}");
        int colours = DistinctColours(img);
        Assert.True(colours > 100, $"the picture is nearly blank: {colours} colours {img.Seen}");
        // The demo's red carpet lies around the centre, left of the gem.
        var (r, g, b) = At(img, 520, 300);
        Assert.True(r > 90 && r > g + 40 && r > b + 40, $"expected the red carpet at (520, 300), got {r},{g},{b} {img.Seen}");
        // The interface lies over the world: the button's frame and face show exactly their colours over the floor.
        Assert.True(At(img, 492, 669) == (0xc9, 0xa2, 0x4a), $"expected the button's frame c9a24a at (492, 669), got {At(img, 492, 669)} {img.Seen}");
        Assert.True(At(img, 520, 669) == (0x2a, 0x2f, 0x45), $"expected the button's face 2a2f45 at (520, 669), got {At(img, 520, 669)} {img.Seen}");
        Passed(img);
    }

    /// <summary>On a machine without a sound card the sound library would print its own screenful; the game says one line.</summary>
    [SkippableFact]
    public void A_start_without_sound_says_so_in_at_most_one_line()
    {
        var shot = Screenshot(nullAudio: false, "--scene", "demo", "--frames", "5");
        Passed(shot);
        var stderr = shot.Stderr;
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.True(lines.Count(l => l.Contains("sound") || l.Contains("audio")) <= 1, stderr);
    }
}
