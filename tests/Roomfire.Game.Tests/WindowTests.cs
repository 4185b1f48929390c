using System.Diagnostics;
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
    private static ImageResult Screenshot(params string[] args) => Screenshot(nullAudio: true, args).image;

    /// <summary>The PNG and what the run wrote to standard error; without <paramref name="nullAudio"/> the sound library looks for a real device.</summary>
    private static (ImageResult image, string stderr) Screenshot(bool nullAudio, params string[] args)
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

        // A virtual display started beside other ones can lose the race for its number: that start is tried again.
        string errors;
        for (int attempt = 1; ; attempt++)
        {
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the window run did not finish in 2 minutes");
            bool displayFailed = !hasDisplay && (stderr.Result.Contains("Xvfb failed") || stderr.Result.Contains("no display found"));
            if (p.ExitCode != 0 && displayFailed && attempt < 3) continue;
            Assert.True(p.ExitCode == 0, $"roomfire exited with {p.ExitCode}: {stdout.Result} {stderr.Result}");
            errors = stderr.Result;
            break;
        }
        try
        {
            using var f = File.OpenRead(png);
            return (ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha), errors);
        }
        finally { File.Delete(png); }
    }

    private static (byte r, byte g, byte b) At(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static int DistinctColours(ImageResult img)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 4) set.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        return set.Count;
    }

    [Theory]
    [InlineData("--scene", "demo")]
    [InlineData("--screenshot", "/tmp/never-written.png")]
    public void Without_a_display_the_window_says_so_in_one_line_and_exits_1(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "roomfire.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var v in new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" }) psi.Environment.Remove(v);
        using var p = Process.Start(psi)!;
        p.StandardOutput.Close();
        string stderr = p.StandardError.ReadToEnd(); // ends when the process does
        Assert.True(p.WaitForExit(30_000), "roomfire did not give up without a display");
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display found", line);
        Assert.Contains("--headless", line);
    }

    [SkippableFact]
    public void The_window_shows_the_demo_scene()
    {
        var img = Screenshot("--scene", "demo", "--frames", "30");
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(DistinctColours(img) > 100, "the picture is nearly blank");
        // The demo's red carpet lies around the centre, left of the gem.
        var (r, g, b) = At(img, 520, 300);
        Assert.True(r > 90 && r > g + 40 && r > b + 40, $"expected the red carpet at (520, 300), got {r},{g},{b}");
        // The interface lies over the world: the button's frame and face show exactly their colours over the floor.
        Assert.Equal(((byte)0xc9, (byte)0xa2, (byte)0x4a), At(img, 492, 669));
        Assert.Equal(((byte)0x2a, (byte)0x2f, (byte)0x45), At(img, 520, 669));
    }

    /// <summary>On a machine without a sound card the sound library would print its own screenful; the game says one line.</summary>
    [SkippableFact]
    public void A_start_without_sound_says_so_in_at_most_one_line()
    {
        var (_, stderr) = Screenshot(nullAudio: false, "--scene", "demo", "--frames", "5");
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.True(lines.Count(l => l.Contains("sound") || l.Contains("audio")) <= 1, stderr);
    }
}
