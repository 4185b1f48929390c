/*
 * Runs a typewriter title frame by frame and checks what its text reads and how long each stage
 * takes. Typewriter builds the engine and the title without running a frame, so options set in its
 * callback are in place before the first step. Until then steps that same engine to a wanted text,
 * so successive calls time successive stages, each from where the last one stopped. Untyped cells
 * are spaces: an unfinished word keeps its full width and an erased one is a row of spaces.
 */
using Roomfire.Game.UI;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The typewriter title at 60 frames a second of real time.</summary>
public class TitleTests
{
    private const float Dt = 1 / 60f;

    private static (Engine e, Title title, UIText text) Typewriter(string word, Action<Title>? set = null)
    {
        // The engine is made first: the objects below are created without naming one, yet its
        // frames drive them.
        var e = GameFixture.NewEngine();
        var o = new SceneObject("title");
        var text = o.AddComponent<UIText>();
        var t = o.AddComponent<Title>();
        t.wordStr = word;
        set?.Invoke(t);
        return (e, t, text);
    }

    /// <summary>Seconds of frames until the text first reads <paramref name="want"/>; -1 if never within the limit.</summary>
    private static float Until(Engine e, UIText text, string want, float limit = 20f)
    {
        // The frame runs before the comparison, so the matching frame is counted and the smallest
        // possible result is Dt, even if the text matched before the call.
        for (float t = 0; t < limit; t += Dt)
        {
            e.Frame(Dt);
            if (text.text == want) return t + Dt;
        }
        return -1;
    }

    [Fact]
    public void Stage_clear_is_typed_in_about_1_65_seconds_while_the_game_is_paused()
    {
        var (e, _, text) = Typewriter("STAGE CLEAR");
        Time.timeScale = 0f;
        var seen = new List<string>();
        float took = 0;
        for (int i = 0; i < 200 && text.text != "STAGE CLEAR"; i++)
        {
            e.Frame(Dt);
            took += Dt;
            if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text);
        }
        // Eleven characters in about 1.65 s is roughly 0.15 s each, with the space taking its turn
        // like a letter.
        Assert.InRange(took, 1.6f, 1.75f);
        // Eleven texts for twelve states: typing the space after STAGE leaves the row looking the
        // same, so seen gets no entry for it.
        Assert.Equal(new[] { "           ", "S          ", "ST         ", "STA        ", "STAG       ", "STAGE      ", "STAGE C    ", "STAGE CL   ", "STAGE CLE  ", "STAGE CLEA ", "STAGE CLEAR" },
            seen);
        Assert.Equal(0f, Time.time);
    }

    [Fact]
    public void A_loop_types_holds_erases_holds_blank_and_types_again()
    {
        var (e, t, text) = Typewriter("AB");
        float typed = Until(e, text, "AB");
        float erased = Until(e, text, "  ");
        float again = Until(e, text, "AB");
        Assert.InRange(typed, 0.3f, 0.4f);                        // two characters
        Assert.InRange(erased, 4f + 0.3f, 4f + 0.4f);            // hold the word, then two characters
        Assert.InRange(again, 0.7f + 0.3f, 0.7f + 0.4f);         // hold the blank row, then two characters
        Assert.Equal(1, t.designCounter);
    }

    [Fact]
    public void A_word_set_during_a_pass_shows_from_the_next_pass()
    {
        var (e, t, text) = Typewriter("ABCD");
        Until(e, text, "AB  ");
        t.NewWord("XY");
        Assert.True(Until(e, text, "ABCD") > 0);  // the running pass ends with the old word
        // Two spaces, not four: the erasing pass already has the width of XY.
        Assert.True(Until(e, text, "  ") > 0);    // the next pass erases the new word's row
        Assert.True(Until(e, text, "XY") > 0);
    }

    [Fact]
    public void An_empty_word_ends_every_pass_at_its_first_step_writing_nothing()
    {
        var (e, t, text) = Typewriter("");
        var counters = new HashSet<int>();
        // Twelve seconds of frames, long enough for the counter to show both 0 and 1 although the
        // text never changes; the set comparison below also rejects a third value.
        for (int i = 0; i < 60 * 12; i++)
        {
            e.Frame(Dt);
            Assert.Equal("", text.text);
            counters.Add(t.designCounter);
        }
        Assert.Equal(new[] { 0, 1 }, counters.Order());
    }

    [Fact]
    public void Not_looping_switches_its_object_off_when_the_word_is_typed()
    {
        var holder = (SceneObject?)null;
        // Typewriter runs this callback before it returns, so holder is set by the time the checks
        // use it. The title hangs under the object it switches off, and so stops with it.
        var (e, t, text) = Typewriter("GO", x =>
        {
            x.loop = false;
            holder = new SceneObject("message");
            x.transform.SetParent(holder.transform);
            x.offObj = holder;
        });
        Until(e, text, "GO", 1f);
        e.Frame(Dt);
        Assert.False(holder!.ActiveSelf);
        Assert.Equal("GO", text.text);
    }

    [Fact]
    public void Disappearing_types_holds_erases_then_switches_off_and_resumes_from_the_blank_hold()
    {
        SceneObject? holder = null;
        var (e, t, text) = Typewriter("GO", x =>
        {
            x.loop = false;
            x.disappear = true;
            holder = new SceneObject("message");
            x.transform.SetParent(holder.transform);
            x.offObj = holder;
        });
        Assert.True(Until(e, text, "GO") > 0);
        Assert.True(holder!.ActiveSelf);
        float erased = Until(e, text, "  ");
        Assert.InRange(erased, 4.2f, 4.5f);
        // No frame runs between the two checks: the holder has to go off in the same frame that
        // blanks the text.
        Assert.False(holder.ActiveSelf);
        Assert.True(t.disappear);

        e.Frames(600, Dt); // time spent off does not count
        holder.SetActive(true);
        // The 600 frames spent off last 10 s. Had they counted, the 0.7 s hold would be over and
        // the word would be back after about 0.3 s, below this range.
        Assert.InRange(Until(e, text, "GO"), 0.95f, 1.1f); // the blank hold (0.7 s), then two characters
        Assert.True(holder.ActiveSelf);
        Assert.True(Until(e, text, "  ") > 0);
        e.Frame(Dt);
        Assert.False(holder.ActiveSelf);
    }

    [Fact]
    public void Colours_tint_during_a_pass_and_a_one_colour_cycle_keeps_that_colour()
    {
        var red = new Color(1, 0, 0, 1);
        var (e, t, text) = Typewriter("AB", x =>
        {
            x.changeColor = true;
            x.colorChanger = new Color(0, 1, 0, 1);
            x.colorDefault = new Color(0, 0, 1, 1);
        });
        Until(e, text, "A ");
        Assert.Equal(t.colorChanger, text.color);
        Until(e, text, "AB");
        Assert.Equal(t.colorDefault, text.color);

        var (e2, t2, text2) = Typewriter("AB", x => { x.isMagicColors = true; x.magicColors = new[] { red }; });
        for (int i = 0; i < 120; i++)
        {
            e2.Frame(Dt);
            // The first eleven frames, about 0.18 s, go unchecked: slightly more than one typing
            // step.
            if (i > 10) Assert.Equal(red, text2.color);
        }
    }
}
