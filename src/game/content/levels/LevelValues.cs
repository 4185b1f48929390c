using System.Globalization;

namespace Roomfire.Game.Content.Levels;

/// <summary>Parsing of the value texts shared by the loader and the typed getters.</summary>
public static class LevelValues
{
    public static bool TryBool(string s, out bool v)
    {
        if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) { v = true; return true; }
        if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) { v = false; return true; }
        v = false; return false;
    }

    /// <summary>A finite number in invariant notation (a dot for decimals).</summary>
    public static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    /// <summary>Digits with an optional sign: a whole number, however large.</summary>
    public static bool IsWholeNumberText(string s)
    {
        int start = s.Length > 0 && s[0] is '-' or '+' ? 1 : 0;
        return s.Length > start && s.AsSpan(start).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    public static bool TrySize(string s, out (int w, int h) size)
    {
        size = default;
        var p = s.Split('x');
        if (p.Length != 2 || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 1 || h < 1) return false;
        size = (w, h); return true;
    }

    public static bool IsId(string s) => s.Length > 0 && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
