/*
 * Turns the argument list into either a set of options or one error text. Parse first looks for a
 * help request, then walks the arguments left to right, gathering values in locals that stay null
 * until their option is seen. Its local functions Text and Int take an option's value and move the
 * shared index past it. Only after the walk are combinations checked and the run mode derived, so
 * options may come in any order. The first problem found ends parsing through Fail.
 */
using System.Globalization;
using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.App;

/// <summary>The executable's arguments. Parsing never throws: a bad list gives an error text for the usage message.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parse does not apply this: a screenshot without --frames leaves Frames null for the caller
    /// to fill in. Usage repeats the number as plain text, so change both together.
    /// </summary>
    public const int DefaultScreenshotFrames = 60;

    public const string Usage =
        """
        usage:
          roomfire [--scene NAME | --level FILE]     open the game window
          roomfire --headless --frames N [--seed S] [--input FILE] [--scene NAME | --level FILE] [--dump FILE]
                                                     run N frames of 1/60 s without a window and print a JSON summary
          roomfire --screenshot FILE [--frames N] [--seed S] [--scene NAME | --level FILE]
                                                     run N frames (default 60) in the window, save it as PNG, close
          roomfire --check-levels [FILE...]          check the shipped level files, or these, and list their problems
        options:
          --frames N       frames to run (a whole number, 0 or more; at least 1 for a screenshot)
          --seed S         seed of the random numbers (a whole number)
          --input FILE     input script of timed key and pointer events (docs/input-script.md)
          --scene NAME     start in this scene instead of the first
          --level FILE     start in the level of this file, wherever it is (for trying a level out)
          --dump FILE      write the scene tree as JSON after the run
          --data-dir DIR   folder for save files (instead of the user's data folder)
          --bot            the autoplayer plays (headless: until the level it starts in is clear)
          --watch          with --level FILE in the window: load the level again whenever FILE is saved
          --record FILE    write what the player does as an input script (replay it with --input FILE)
          --help           this text
        """;

    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        // Help wins over everything, wherever it stands: even "--scene -h" or a list with unknown
        // options gives Help and no error.
        if (args.Any(a => a is "--help" or "-h" or "-?")) return new(new CommandLineOptions { Mode = RunMode.Help }, null);

        bool headless = false, bot = false, watch = false;
        // Null means --check-levels was not given; an empty list means it was given without files,
        // which selects the shipped ones.
        List<string>? check = null;
        string? record = null;
        int? frames = null, seed = null;
        string? input = null, scene = null, dump = null, screenshot = null, dataDir = null, level = null;
        var given = new HashSet<string>();

        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Only arguments in option position reach this test, since values are skipped by
            // moving i.
            if (a.StartsWith("--", StringComparison.Ordinal) && !given.Add(a)) return Fail($"{Quote.Safe(a)} is given twice");
            switch (a)
            {
                case "--headless": headless = true; break;
                case "--bot": bot = true; break;
                case "--watch": watch = true; break;
                // Text returns null on success, so the pattern matches only when there is an error
                // to pass on.
                case "--record": if (Text(a, ref i, out record) is { } re) return Fail(re); break;
                case "--check-levels":
                    // Takes arguments up to the next one starting with "--" and leaves i on the
                    // last one taken, so the loop goes on right after it.
                    check = [];
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) check.Add(args[++i]);
                    break;
                case "--frames":
                    if (Int(a, ref i, out int f) is { } fe) return Fail(fe);
                    // "--frames -5" gets this far because Int accepts a signed number; zero is
                    // allowed here and refused later for a screenshot.
                    if (f < 0) return Fail($"--frames must be 0 or more, not {f}");
                    frames = f;
                    break;
                case "--seed":
                    if (Int(a, ref i, out int s) is { } se) return Fail(se);
                    seed = s;
                    break;
                case "--input": if (Text(a, ref i, out input) is { } ie) return Fail(ie); break;
                case "--scene": if (Text(a, ref i, out scene) is { } sce) return Fail(sce); break;
                case "--dump": if (Text(a, ref i, out dump) is { } de) return Fail(de); break;
                case "--screenshot": if (Text(a, ref i, out screenshot) is { } she) return Fail(she); break;
                case "--data-dir": if (Text(a, ref i, out dataDir) is { } dde) return Fail(dde); break;
                case "--level": if (Text(a, ref i, out level) is { } le) return Fail(le); break;
                default:
                    return Fail(a.StartsWith('-') ? $"unknown option {Quote.Safe(a)}" : $"unexpected argument {Quote.Double(a)}");
            }
        }

        if (check != null)
        {
            // The option itself plus its files must be the whole list: "--check-levels a b" has 3
            // = 2 + 1 arguments, while "--check-levels a --bot" has 3 against 1 + 1 and is
            // refused.
            if (args.Count != check.Count + 1) return Fail("--check-levels takes only level files");
            return new(new CommandLineOptions { Mode = RunMode.CheckLevels, CheckFiles = check }, null);
        }
        if (headless && screenshot != null) return Fail("--headless and --screenshot cannot be combined");
        if (watch && (level == null || headless || screenshot != null)) return Fail("--watch works only with --level FILE in the window");
        if (record != null && screenshot != null) return Fail("--record works only in the window or with --headless");
        if (record != null && watch) return Fail("--record and --watch cannot be combined (a replay does not load the level again)");
        if (scene != null && level != null) return Fail("--scene and --level cannot be combined");
        // Both being set was refused above, so the order of this test hides no conflict.
        var mode = headless ? RunMode.Headless : screenshot != null ? RunMode.Screenshot : RunMode.Window;
        switch (mode)
        {
            case RunMode.Headless:
                // Zero frames pass; only a missing count is refused, with --bot too.
                if (frames == null) return Fail("--headless needs --frames N");
                break;
            case RunMode.Screenshot:
                // A missing count is null, not 0, so it passes and stays null.
                if (frames == 0) return Fail("--screenshot needs at least 1 frame");
                // With both given, the message names --input.
                if (input != null || dump != null) return Fail($"{(input != null ? "--input" : "--dump")} works only with --headless");
                break;
            case RunMode.Window:
                if (frames != null) return Fail("--frames works only with --headless or --screenshot");
                if (input != null || dump != null) return Fail($"{(input != null ? "--input" : "--dump")} works only with --headless");
                break;
        }

        return new(new CommandLineOptions
        {
            Mode = mode, Frames = frames, Seed = seed, InputFile = input, Scene = scene, DumpFile = dump,
            ScreenshotPath = screenshot, DataDir = dataDir, LevelFile = level, Bot = bot, Watch = watch, RecordFile = record,
        }, null);

        // The value after an option; another option in its place means it is missing.
        string? Text(string option, ref int i, out string? value)
        {
            // Set before the first return because an out parameter needs a value on every path.
            value = null;
            // Only a double dash counts as another option, so a value such as "-x" is accepted.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return $"{option} needs a value";
            value = args[++i];
            if (string.IsNullOrWhiteSpace(value)) return $"{option} needs a value";
            return null;
        }

        string? Int(string option, ref int i, out int value)
        {
            value = 0;
            // A single dash passes, which lets negative numbers through.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return $"{option} needs a number";
            string v = args[++i];
            // Only digits with an optional leading sign parse, whatever the system's culture:
            // "1,000" and " 5" are refused.
            if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return null;
            // Tells a number outside the int range from text that is no number: "3000000000" is
            // reported as too large, "-3000000000" as too small, "12x" as not whole.
            if (BigInteger.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big))
                return big.Sign > 0 ? $"{option}: {Quote.Safe(v)} is too large (at most {int.MaxValue})" : $"{option}: {Quote.Safe(v)} is too small (at least {int.MinValue})";
            return $"{option}: {Quote.Double(v)} is not a whole number";
        }
    }

    /// <summary>
    /// Options stay null on failure, so callers must look at Ok or Error first.
    /// </summary>
    private static ParsedCommandLine Fail(string why) => new(null, why);
}
