/*
 * Checks how Quote makes foreign text fit to show: control characters and direction marks become
 * visible escapes, and long text is shortened. Log output is checked for the same escaping through
 * a captured sink.
 */
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

public class QuoteTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("\u001b[2J\u001b]0;x\u0007", @"\x1b[2J\x1b]0;x\x07")]
    [InlineData("a\nb\rc\td", @"a\nb\rc\td")]
    [InlineData("\u007f\u0085\u009b", @"\x7f\x85\x9b")]
    [InlineData("abc\u202edcba\u2066\u200f", @"abc\u202edcba\u2066\u200f")]
    [InlineData("ünïcödé ☺ 城", "ünïcödé ☺ 城")]
    public void Control_characters_and_reordering_marks_are_escaped_and_the_rest_kept(string text, string shown)
        => Assert.Equal(shown, Quote.Safe(text));

    [Fact]
    public void Long_text_is_cut_to_about_eighty_characters_never_inside_a_pair()
    {
        Assert.Equal(new string('a', 80), Quote.Safe(new string('a', 80)));
        // One character over the limit: 77 are kept and three dots bring the result back to 80.
        Assert.Equal(new string('a', 77) + "...", Quote.Safe(new string('a', 81)));
        string pairs = string.Concat(Enumerable.Repeat("😀", 60)); // 120 chars
        string cut = Quote.Safe("x" + pairs);
        Assert.EndsWith("...", cut);
        // The fourth character from the end is the last one kept before the dots; a high surrogate
        // there would be half a pair.
        Assert.False(char.IsHighSurrogate(cut[^4]));
        // Escapes count after the cut: a line of escape bytes shows as its first 77, escaped.
        Assert.Equal(string.Concat(Enumerable.Repeat(@"\x1b", 77)) + "...", Quote.Safe(new string('\u001b', 200)));
    }

    [Fact]
    public void A_long_path_keeps_its_end()
    {
        // 114 characters, so it must be cut, here from the front because the file name is at the
        // end.
        string path = "/" + new string('d', 100) + "/level\u001b.level";
        string shown = Quote.Path(path);
        Assert.StartsWith("...", shown);
        Assert.EndsWith(@"/level\x1b.level", shown);
        Assert.Equal("/short/x.level", Quote.Path("/short/x.level"));
    }

    [Fact]
    public void The_log_never_passes_a_control_character_but_keeps_its_own_line_breaks()
    {
        var lines = new List<string>();
        using (Log.Capture(lines.Add)) Log.Info("a\u001b[31mb\nc");
        // The text with a line break must arrive as a single entry.
        Assert.Equal("[roomfire] a\\x1b[31mb\nc", Assert.Single(lines));
    }
}
