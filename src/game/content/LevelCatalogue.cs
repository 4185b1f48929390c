using System.Text.RegularExpressions;
using Roomfire.Game.Content.Levels;

namespace Roomfire.Game.Content;

/// <summary>
/// The level files the game ships, in play order. Level files are shipped data: any fault in any of them is
/// reported, all of them at once, and nothing is left out quietly.
/// </summary>
public static partial class LevelCatalogue
{
    [GeneratedRegex(@"^(\d\d)_([a-z0-9_]+)\.level$")]
    private static partial Regex FileNamePattern();

    /// <summary>
    /// Every *.level file of <paramref name="directory"/>, ordered by file name. Each name must be NN_code.level
    /// with the code written inside, codes must be unique, and every object kind used must be one the game
    /// builds. Throws <see cref="LevelFormatException"/> with the problems of every file.
    /// </summary>
    public static IReadOnlyList<GameLevel> Load(string directory)
    {
        if (!Directory.Exists(directory)) throw new LevelFormatException(directory, 0, $"level folder not found ({Path.GetFullPath(directory)})");
        var files = Directory.GetFiles(directory, "*.level").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new LevelFormatException(directory, 0, $"no *.level files in the level folder ({Path.GetFullPath(directory)})");
        var problems = new List<LevelProblem>();
        var levels = new List<GameLevel>();
        var byCode = new Dictionary<string, LevelFile>();
        foreach (var path in files)
        {
            var level = Read(path, problems);
            if (level == null) continue;
            int before = problems.Count;
            CheckName(level, byCode, problems);
            if (problems.Count == before) levels.Add(GameLevel.From(level));
        }
        if (problems.Count > 0) throw new LevelFormatException(problems);
        return levels;
    }

    /// <summary>One level file from anywhere (no name rule): for trying a level out. Throws with every problem.</summary>
    public static GameLevel LoadFile(string path)
    {
        var problems = new List<LevelProblem>();
        var level = Read(path, problems);
        if (problems.Count > 0) throw new LevelFormatException(problems);
        return GameLevel.From(level!);
    }

    private static LevelFile? Read(string path, List<LevelProblem> problems)
    {
        try
        {
            var level = LevelLoader.Load(path);
            // Read but not built yet: a level using such a kind would silently miss it.
            foreach (var o in level.AllObjects.Where(o => o.Kind.Build == null).GroupBy(o => o.Line).Select(g => g.First()))
                problems.Add(new LevelProblem(level.FileName, o.Line, $"{o.Type} objects are not in the game yet"));
            return level;
        }
        catch (LevelFormatException ex)
        {
            problems.AddRange(ex.Problems);
            return null;
        }
    }

    private static void CheckName(LevelFile level, Dictionary<string, LevelFile> byCode, List<LevelProblem> problems)
    {
        var m = FileNamePattern().Match(level.FileName);
        if (!m.Success)
            problems.Add(new LevelProblem(level.FileName, 0, $"file name should be NN_{level.Code}.level (NN: two digits of play order)"));
        else if (m.Groups[2].Value != level.Code)
            problems.Add(new LevelProblem(level.FileName, level.CodeLine, $"code '{level.Code}' does not match the file name (expected {m.Groups[1].Value}_{level.Code}.level)"));
        else if (byCode.TryGetValue(level.Code, out var other))
            problems.Add(new LevelProblem(level.FileName, level.CodeLine, $"code '{level.Code}' is already used by {other.FileName}"));
        else byCode[level.Code] = level;
    }
}
