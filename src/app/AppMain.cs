using Roomfire.Desktop.Hosting;
using Roomfire.Game;
using Roomfire.Game.Bot;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Hosting;
using Roomfire.Platform.Input;

namespace Roomfire.App;

/// <summary>
/// Runs the command line. Exit codes: 0 done, 1 the run failed (a broken level file, a bad input file, an
/// output folder that does not exist, I/O), 2 bad arguments or an unknown scene. Users get a message, never
/// a stack trace (set ROOMFIRE_TRACE=1 to see one).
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

        if (o.Mode == RunMode.CheckLevels) return CheckLevels(o.CheckFiles, stdout, stderr);

        string? previousDataDir = Platform.Core.App.PersistentDataPathOverride, throwaway = null;
        try
        {
            if (o.DataDir != null)
            {
                if (File.Exists(o.DataDir))
                {
                    stderr.WriteLine($"roomfire: cannot keep save files in {Quote.Path(o.DataDir)}: it is a file, not a folder");
                    return ExitFailed;
                }
                Platform.Core.App.SetPersistentDataPath(o.DataDir);
            }
            else if (o.Mode == RunMode.Headless && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Platform.Core.App.EnvDataDir)))
            {
                // A headless run is a test or a tool, not the player's game: it keeps no save unless told where.
                throwaway = Directory.CreateTempSubdirectory("roomfire-headless-").FullName;
                Platform.Core.App.SetPersistentDataPath(throwaway);
            }
            // A recording replayed starts where the recorded run started, unless the command line says otherwise,
            // on the save files it carries, put into the run's own folder (the player's own files are neither read
            // nor touched; with --data-dir the folder given is used as it is).
            var replay = o.InputFile != null && File.Exists(o.InputFile) ? Recording.ReadHeader(o.InputFile) : null;
            if (replay != null)
            {
                if (replay.Version != Recording.GameVersion)
                    stderr.WriteLine($"roomfire: {Quote.Path(o.InputFile!)} was recorded by version {Quote.Safe(replay.Version ?? "unknown")} and this is {Recording.GameVersion}: it may play differently");
                if (throwaway != null) replay.WriteSaves(throwaway);
            }
            int? seed = o.Seed ?? replay?.Seed ?? (o.RecordFile != null ? Random.Shared.Next() : null);
            string? levelFile = o.LevelFile ?? (o.Scene == null ? replay?.LevelFile : null);
            string? sceneAsked = o.Scene ?? (levelFile == null ? replay?.Scene : null);
            var saves = o.RecordFile != null ? Recording.ReadSaves(Platform.Core.App.PersistentDataPath) : null;
            foreach (var file in new[] { o.DumpFile, o.ScreenshotPath, o.RecordFile })
                if (file != null && OutputFault(file) is { } why)
                {
                    stderr.WriteLine($"roomfire: {why}");
                    return ExitFailed;
                }

            // Levels are read before any window opens: a broken one stops the run with all its faults.
            var problems = new List<LevelProblem>();
            IReadOnlyList<GameLevel> levels = [];
            try { levels = GameEntry.LoadLevels(); }
            catch (LevelFormatException ex) { problems.AddRange(ex.Problems); }
            GameLevel? tried = null;
            if (levelFile != null)
            {
                try { tried = LevelCatalogue.LoadFile(levelFile); }
                catch (LevelFormatException ex) { problems.AddRange(ex.Problems); }
            }
            if (problems.Count > 0)
            {
                foreach (var p in problems) stderr.WriteLine(p);
                // One problem (a missing, unreadable or oversized file) is its own line; a list gets a count.
                if (problems.Count > 1) stderr.WriteLine($"roomfire: {problems.Count} problems in the level files; nothing was started");
                return ExitFailed;
            }
            if (tried != null) levels = GameEntry.WithLevel(levels, tried);
            // Without a scene asked for, the window opens on the splash screen; a headless run, which has no
            // one to tap it, on the first level.
            string start = tried?.Code ?? sceneAsked ?? (o.Mode == RunMode.Headless ? GameEntry.FirstScene : SplashScene.Name);
            var scenes = GameEntry.SceneNames(levels).ToList();
            if (sceneAsked != null && !scenes.Contains(sceneAsked))
            {
                stderr.WriteLine($"roomfire: no scene named {Quote.Double(sceneAsked)}; known scenes: {string.Join(", ", scenes)}");
                return ExitUsage;
            }
            AutoPlayer? bot = null;
            InputRecorder? recorder = null;
            (int w, int h) view = (0, 0);
            Action<Engine> setup = e =>
            {
                // A run is a new game, also when one process runs several (tests): nothing of the last run's hubs,
                // data manager or tally carries over.
                GameStatics.Reset();
                if (replay?.View is var (w, h)) { e.Rendering.ScreenWidth = w; e.Rendering.ScreenHeight = h; }
                GameEntry.Setup(e, levels, start);
                if (o.Bot) bot = AutoPlayer.Attach(levels, quitWhenCleared: o.Mode == RunMode.Headless);
                if (o.Watch && tried != null) LevelWatcher.Attach(levelFile!, tried.Code);
                if (o.RecordFile != null)
                {
                    recorder = InputRecorder.Attach(e.Input);
                    view = (e.Rendering.ScreenWidth, e.Rendering.ScreenHeight);
                }
            };
            // What the run did, once it is over (a window closed, a quit, the last frame).
            void WriteRecording(Engine e)
            {
                if (o.RecordFile == null || recorder == null) return;
                var rec = new Recording
                {
                    Version = Recording.GameVersion, Seed = seed, Scene = start,
                    LevelFile = tried != null ? Path.GetFullPath(levelFile!) : null,
                    Frames = recorder.Frames, View = view, Saves = saves ?? new(), End = Recording.EndOf(e),
                };
                string replayAs = $"roomfire --headless --frames {recorder.Frames} --input {o.RecordFile}";
                Platform.Core.AppFiles.WriteAllBytesAtomic(o.RecordFile, System.Text.Encoding.UTF8.GetBytes(rec.Text(recorder.ScriptLines, replayAs)));
                stderr.WriteLine($"roomfire: {recorder.Frames} frames, {recorder.EventCount} input events recorded in {Quote.Path(o.RecordFile)}");
            }

            switch (o.Mode)
            {
                case RunMode.Headless:
                    var result = HeadlessRunner.Run(new HeadlessOptions
                    {
                        Frames = o.Frames ?? 0, Seed = seed, InputFile = o.InputFile, DumpFile = o.DumpFile,
                        Setup = setup,
                        ExtraSummary = e => bot == null ? GameEntry.Summary(e) : GameEntry.Summary(e).Concat(bot.Summary()),
                    });
                    WriteRecording(result.Engine);
                    if (replay?.End != null && !o.Bot) stderr.WriteLine(Recording.Compare(replay.End, Recording.EndOf(result.Engine)));
                    stdout.WriteLine(result.Json);
                    return ExitOk;
                case RunMode.Screenshot:
                    return WindowHost.Run(new WindowOptions
                    {
                        Setup = setup, ScreenshotPath = o.ScreenshotPath,
                        Frames = o.Frames ?? CommandLine.DefaultScreenshotFrames, Seed = seed,
                    });
                default:
                {
                    // Ctrl+C or a kill while recording closes the window as its close button does, so the recording is written.
                    Engine? running = null;
                    var windowSetup = setup;
                    if (o.RecordFile != null) windowSetup = e => { running = e; setup(e); };
                    void Close(System.Runtime.InteropServices.PosixSignalContext c) { if (running == null) return; c.Cancel = true; running.Quit(); }
                    using var onInt = o.RecordFile != null ? System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Close) : null;
                    using var onTerm = o.RecordFile != null ? System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Close) : null;
                    int code = WindowHost.Run(new WindowOptions { Setup = windowSetup, Seed = seed, Recording = o.RecordFile != null });
                    if (running != null) WriteRecording(running);
                    return code;
                }
            }
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"roomfire: {Quote.Escape(Describe(ex))}");
            if (Environment.GetEnvironmentVariable("ROOMFIRE_TRACE") == "1") stderr.WriteLine(ex);
            return ExitFailed;
        }
        finally
        {
            Platform.Core.App.SetPersistentDataPath(previousDataDir);
            if (throwaway != null)
                try { Directory.Delete(throwaway, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>`--check-levels`: one line per problem on the standard output, exit 1 if any; else a one-line summary.</summary>
    private static int CheckLevels(IReadOnlyList<string> files, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var problems = files.Count == 0 ? LevelChecker.CheckFolder(GameEntry.LevelsDirectory) : LevelChecker.CheckFiles(files);
            foreach (var p in problems) stdout.WriteLine(p);
            int count = files.Count == 0 ? Directory.GetFiles(GameEntry.LevelsDirectory, "*.level").Length : files.Count;
            string what = $"{count} level file{(count == 1 ? "" : "s")}";
            if (problems.Count > 0)
            {
                stderr.WriteLine($"roomfire: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {what}");
                return ExitFailed;
            }
            stdout.WriteLine($"roomfire: {what} checked: format, links, closed maps and reach from the spawn are fine");
            return ExitOk;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"roomfire: {Quote.Escape(ex.Message)}");
            return ExitFailed;
        }
    }

    /// <summary>Why <paramref name="file"/> cannot be written, or null: output goes only into folders that exist.</summary>
    internal static string? OutputFault(string file)
    {
        string full;
        try { full = Path.GetFullPath(file); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return $"cannot write {Quote.Path(file)}: {Quote.Safe(ex.Message)}"; }
        if (Directory.Exists(full)) return $"cannot write {Quote.Path(file)}: it is a folder";
        string? dir = Path.GetDirectoryName(full);
        if (dir != null && !Directory.Exists(dir)) return $"cannot write {Quote.Path(file)}: the folder {Quote.Path(dir)} does not exist";
        return null;
    }

    // Messages of the errors users cause are written for them; anything else also names its kind.
    private static string Describe(Exception ex) => ex switch
    {
        FormatException or IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException => ex.Message,
        _ => $"unexpected error ({ex.GetType().Name}): {ex.Message}",
    };
}
