using System.Text.RegularExpressions;

namespace Roomfire.Game.Content.Levels;

/// <summary>All level files of a folder, in play order.</summary>
public static partial class LevelCatalog
{
    [GeneratedRegex(@"^(\d\d)_([a-z0-9_]+)\.level$")]
    private static partial Regex FileNamePattern();

    /// <summary>
    /// Loads every *.level file of <paramref name="directory"/>, ordered by file name. Each name must be
    /// NN_code.level with the code written inside, and codes must be unique. The first fault throws, unless
    /// <paramref name="skip"/> is given: then each faulty file is handed to it and left out, and the rest load.
    /// </summary>
    public static IReadOnlyList<LevelFile> LoadAll(string directory, Action<LevelFormatException>? skip = null)
    {
        if (!Directory.Exists(directory)) throw new LevelFormatException(directory, 0, $"level folder not found ({Path.GetFullPath(directory)})");
        var files = Directory.GetFiles(directory, "*.level").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
        var levels = new List<LevelFile>();
        var byCode = new Dictionary<string, LevelFile>();
        foreach (var path in files)
        {
            try { levels.Add(Check(LevelLoader.Load(path), byCode)); }
            catch (LevelFormatException ex) when (skip != null) { skip(ex); }
        }
        return levels;
    }

    private static LevelFile Check(LevelFile level, Dictionary<string, LevelFile> byCode)
    {
        var m = FileNamePattern().Match(level.FileName);
        if (!m.Success) throw new LevelFormatException(level.FileName, 0, $"file name should be NN_{level.Code}.level (NN: two digits of play order)");
        if (m.Groups[2].Value != level.Code)
            throw new LevelFormatException(level.FileName, CodeLine(level), $"code '{level.Code}' does not match the file name (expected {m.Groups[1].Value}_{level.Code}.level)");
        if (byCode.TryGetValue(level.Code, out var other))
            throw new LevelFormatException(level.FileName, CodeLine(level), $"code '{level.Code}' is already used by {other.FileName}");
        byCode[level.Code] = level;
        return level;
    }

    private static int CodeLine(LevelFile level) => level.CodeLine;
}
