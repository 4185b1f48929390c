using Roomfire.Game;

namespace Roomfire.App;

/// <summary>What is checked before a run starts, so a bad request ends with one line before any window opens.</summary>
internal static class Preflight
{
    /// <summary>Null when the run can start; else the exit code and the line to print.</summary>
    public static (int code, string message)? Check(CommandLineOptions o)
    {
        if (o.ScreenshotPath != null && MissingFolder(o.ScreenshotPath) is { } shotDir)
            return (AppMain.ExitFailed, $"cannot write the screenshot {o.ScreenshotPath}: the folder {shotDir} does not exist");
        if (o.DumpFile != null && MissingFolder(o.DumpFile) is { } dumpDir)
            return (AppMain.ExitFailed, $"cannot write the scene dump {o.DumpFile}: the folder {dumpDir} does not exist");
        if (o.Scene != null)
        {
            // The scenes are known only once the game registered them: on an engine of its own, thrown away.
            var probe = new Engine(o.Seed);
            GameEntry.Setup(probe, loadFirst: false);
            if (!probe.Scenes.Contains(o.Scene)) return (AppMain.ExitUsage, probe.Scenes.DescribeUnknown(o.Scene));
        }
        return null;
    }

    /// <summary>The folder a file would go into when it does not exist; null when it does.</summary>
    private static string? MissingFolder(string file)
    {
        string? dir;
        try { dir = Path.GetDirectoryName(Path.GetFullPath(file)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return file; }
        return string.IsNullOrEmpty(dir) || Directory.Exists(dir) ? null : dir;
    }
}
