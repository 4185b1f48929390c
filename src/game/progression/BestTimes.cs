using System.Globalization;
using System.Text;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Progression;

/// <summary>
/// The best time of each level, in its own small text file beside the two save files (whose format stays as
/// it is): a comment line, then one line per level, its code and the seconds of play. Written as a whole
/// (beside it, then renamed over it) as the save files are. A damaged file is kept aside as NAME.bad and its
/// good lines are written back, so nothing readable is lost.
/// </summary>
public static class BestTimes
{
    public const string FileName = "besttimes.txt";
    /// <summary>Far more than fifteen levels' lines; a larger file is not ours.</summary>
    public const long MaxFileBytes = 64 * 1024;
    /// <summary>A hundred hours: anything longer is not a time of play.</summary>
    public const double MaxSeconds = 360000;

    /// <summary>The file beside the save files of this run; null when no data manager keeps any.</summary>
    public static string? PathNow()
    {
        var dm = DataManager.dm;
        if (!dm.IsAlive()) return null;
        var dir = Path.GetDirectoryName(dm!.LevelsPath);
        return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, FileName);
    }

    /// <summary>The times in the file (none when there is no file). A damaged file is set aside and its good lines kept.</summary>
    public static Dictionary<string, double> Read(string path)
    {
        var times = new Dictionary<string, double>(StringComparer.Ordinal);
        if (!AppFiles.Exists(path)) return times;
        string? fault = null;
        try
        {
            var bytes = AppFiles.ReadAllBytes(path, MaxFileBytes);
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            int lineNo = 0;
            foreach (var raw in text.Split('\n'))
            {
                lineNo++;
                var line = raw.TrimEnd('\r').Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                if (Parse(line, out var code, out var seconds))
                {
                    if (!times.TryGetValue(code, out var had) || seconds < had) times[code] = seconds;
                }
                else fault ??= $"line {lineNo} is not \"level seconds\"";
            }
        }
        catch (DecoderFallbackException) { fault = "it is not text"; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { fault = ex.Message; }
        if (fault != null) SetAside(path, fault, times);
        return times;
    }

    /// <summary>The file as a whole, replaced at once; a failed write is logged and play goes on.</summary>
    public static void Write(string path, IReadOnlyDictionary<string, double> times)
    {
        // No data folder (it could not be made, and that was said): nothing to keep the times in.
        if (Path.GetDirectoryName(path) is { Length: > 0 } dir && !Directory.Exists(dir)) return;
        var sb = new StringBuilder("# Roomfire best times: level code, then seconds of play\n");
        foreach (var (code, seconds) in times.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            sb.Append(code).Append(' ').Append(seconds.ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        try { AppFiles.WriteAllBytesAtomic(path, Encoding.UTF8.GetBytes(sb.ToString())); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write {path}: {ex.Message}; the best time is not kept");
        }
    }

    /// <summary>
    /// Records a clear of <paramref name="code"/> in <paramref name="seconds"/>: the best time after it, and
    /// whether this one is new (the first, or quicker than the last best). Without a file to keep, this one is best.
    /// </summary>
    public static (double best, bool isNew) Record(string? path, string code, double seconds)
    {
        if (path == null || !ValidCode(code) || !ValidSeconds(seconds)) return (seconds, true);
        var times = Read(path);
        if (times.TryGetValue(code, out var had) && had <= seconds) return (had, false);
        times[code] = seconds;
        Write(path, times);
        return (seconds, true);
    }

    /// <summary>"1:23.4": minutes, seconds and tenths (tenths rounded down, so a shown best is never quicker than played).</summary>
    public static string Format(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        long tenths = (long)Math.Floor(seconds * 10);
        return $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}";
    }

    private static bool Parse(string line, out string code, out double seconds)
    {
        code = "";
        seconds = 0;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !ValidCode(parts[0])) return false;
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !ValidSeconds(seconds)) return false;
        code = parts[0];
        return true;
    }

    private static bool ValidCode(string code) =>
        code.Length is > 0 and <= 64 && code.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-');

    private static bool ValidSeconds(double s) => double.IsFinite(s) && s > 0 && s < MaxSeconds;

    private static void SetAside(string path, string why, Dictionary<string, double> good)
    {
        try
        {
            var aside = AppFiles.KeepAside(path);
            Log.Error($"cannot read {path} ({why}); kept as {Path.GetFileName(aside)}, its {good.Count} good line(s) kept");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot read {path} ({why}) nor set it aside ({ex.Message})");
            return;
        }
        Write(path, good);
    }
}
