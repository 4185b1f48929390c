using Roomfire.Game;
using Roomfire.Platform;

namespace Roomfire.App;

/// <summary>
/// Runs the command line. Exit codes: 0 done, 1 the run failed (bad input or scene file, unknown scene, I/O),
/// 2 bad arguments. Users get a message, never a stack trace (set ROOMFIRE_TRACE=1 to see one).
/// </summary>
public static class AppMain
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine($"roomfire: {parsed.Error}");
            stderr.WriteLine();
            stderr.Write(CommandLine.Usage);
            stderr.WriteLine();
            return ExitUsage;
        }
        var o = parsed.Options!;
        if (o.Mode == RunMode.Help)
        {
            stdout.Write(CommandLine.Usage);
            stdout.WriteLine();
            return ExitOk;
        }

        try
        {
            if (o.DataDir != null) Platform.Core.App.SetPersistentDataPath(o.DataDir);
            switch (o.Mode)
            {
                case RunMode.Headless:
                    var result = HeadlessRunner.Run(new HeadlessOptions
                    {
                        Frames = o.Frames ?? 0, Seed = o.Seed, InputFile = o.InputFile, Scene = o.Scene, DumpFile = o.DumpFile,
                        Setup = e => GameEntry.Setup(e, loadFirst: o.Scene == null), ExtraSummary = GameEntry.Summary,
                    });
                    stdout.WriteLine(result.Json);
                    return ExitOk;
                case RunMode.Screenshot:
                    return WindowHost.Run(new WindowOptions
                    {
                        Setup = SetupAt(o.Scene), ScreenshotPath = o.ScreenshotPath,
                        Frames = o.Frames ?? CommandLine.DefaultScreenshotFrames, Seed = o.Seed,
                    });
                default:
                    return WindowHost.Run(new WindowOptions { Setup = SetupAt(o.Scene), Seed = o.Seed });
            }
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"roomfire: {Describe(ex)}");
            if (Environment.GetEnvironmentVariable("ROOMFIRE_TRACE") == "1") stderr.WriteLine(ex);
            return ExitFailed;
        }
    }

    /// <summary>The game's set-up, then the asked-for scene (unknown names are refused with the list of known ones).</summary>
    private static Action<Engine> SetupAt(string? scene) => e =>
    {
        GameEntry.Setup(e, loadFirst: scene == null);
        if (scene == null) return;
        if (!e.Scenes.Contains(scene)) throw new InvalidOperationException(e.Scenes.DescribeUnknown(scene));
        e.Scenes.LoadNow(scene);
    };

    // Messages of the errors users cause are written for them; anything else also names its kind.
    private static string Describe(Exception ex) => ex switch
    {
        FormatException or IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException => ex.Message,
        _ => $"unexpected error ({ex.GetType().Name}): {ex.Message}",
    };
}
