using System.Text;

namespace Roomfire.Platform.Core;

/// <summary>
/// Text from outside (level files, input scripts, save files, arguments, file names) as it may appear in a
/// message: control characters escaped (so nothing from a file can move the cursor, retitle the window or
/// clear the screen) and long text cut. Every message that echoes such text goes through here.
/// </summary>
public static class Quote
{
    /// <summary>Characters of outside text shown in a message; longer text is cut and ends in "...".</summary>
    public const int MaxShown = 80;

    /// <summary>In single quotes: <c>'text'</c>.</summary>
    public static string Single(string? text) => "'" + Safe(text) + "'";

    /// <summary>In double quotes: <c>"text"</c>.</summary>
    public static string Double(string? text) => "\"" + Safe(text) + "\"";

    /// <summary>A path: escaped, and when long, its end kept (where the file's own name is).</summary>
    public static string Path(string? path)
    {
        path ??= "";
        if (path.Length <= MaxShown) return Escape(path);
        int from = path.Length - (MaxShown - 3);
        if (char.IsLowSurrogate(path[from])) from++;
        return "..." + Escape(path[from..]);
    }

    /// <summary>One character, escaped like text.</summary>
    public static string Single(char c) => Single(c.ToString());

    /// <summary>Escaped and cut to <paramref name="max"/> characters, without quotes.</summary>
    public static string Safe(string? text, int max = MaxShown)
    {
        text ??= "";
        bool cut = text.Length > max;
        if (cut)
        {
            int keep = max - 3;
            if (keep > 0 && char.IsHighSurrogate(text[keep - 1])) keep--;
            text = text[..keep];
        }
        string escaped = Escape(text);
        return cut ? escaped + "..." : escaped;
    }

    /// <summary>
    /// Control characters (C0, DEL, C1) and the marks that reorder text on screen (bidirectional overrides and
    /// isolates) as escapes: \n, \r, \t, \xNN, \uNNNN; everything else as it is. Nothing is cut.
    /// With <paramref name="keepLineBreaks"/>, '\n' stays (for the log's own several-line texts).
    /// </summary>
    public static string Escape(string text, bool keepLineBreaks = false)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i], keepLineBreaks)) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c, keepLineBreaks)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ when c <= 0xFF => $@"\x{(int)c:x2}",
                _ => $@"\u{(int)c:x4}",
            });
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c, bool keepLineBreaks) =>
        (c < 0x20 && !(keepLineBreaks && c == '\n')) || (c >= 0x7F && c <= 0x9F) || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069')
        || c is '\u200E' or '\u200F' or '\u061C';
}
