/*
 * Checks the text format of input scripts and what the parsed events do to a running engine. The
 * parsing tests hand a line or a small text to InputScript.Parse and compare the events, or the
 * whole error message. The playback tests create an engine, queue events with Push (or Load,
 * straight from a file) and then advance frames by hand, so an event takes effect only once frame
 * time has reached it. Queuing must come before stepping, and the results are read from the
 * engine's input between frames.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Platform.Tests;

// The static input, not the namespace of the same name this namespace sees first.
using Input = Roomfire.Platform.Input.Input;

public class InputScriptTests
{
    /// <summary>
    /// With this step the nth frame ends at n/60 s, which is how script times are turned into frame
    /// numbers below.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Words match in any letter case, blanks and tabs may repeat, and text after # is dropped.
    /// Some key names are translated: the digit 7 gives D7 and esc gives Escape. A time may start
    /// with its decimal point, so .5 reads as 0.5.
    /// </summary>
    [Theory]
    [InlineData("0 keydown Space", 0f, ScriptAction.KeyDown, Key.Space)]
    [InlineData("1.25 keyup a", 1.25f, ScriptAction.KeyUp, Key.A)]
    [InlineData("  2.5\tKEYDOWN   right  # comment", 2.5f, ScriptAction.KeyDown, Key.Right)]
    [InlineData(".5 keydown 7", 0.5f, ScriptAction.KeyDown, Key.D7)]
    [InlineData("3 keydown F11", 3f, ScriptAction.KeyDown, Key.F11)]
    [InlineData("3 keyup esc", 3f, ScriptAction.KeyUp, Key.Escape)]
    public void KeyLines(string line, float time, ScriptAction action, Key key)
    {
        var e = Assert.Single(InputScript.Parse(line, "s.txt"));
        Assert.Equal((time, action, key, 1), (e.Time, e.Action, e.Key, e.Line));
    }

    /// <summary>
    /// A pointerup may come without coordinates. HasPosition tells that case from a real release at
    /// pixel 0, 0, since X and Y read as 0 in both.
    /// </summary>
    [Theory]
    [InlineData("0.1 pointerdown 640 360", ScriptAction.PointerDown, 640f, 360f, true)]
    [InlineData("0.1 pointermove -3.5 20", ScriptAction.PointerMove, -3.5f, 20f, true)]
    [InlineData("0.1 pointerup 10 20", ScriptAction.PointerUp, 10f, 20f, true)]
    [InlineData("0.1 pointerup", ScriptAction.PointerUp, 0f, 0f, false)]
    public void PointerLines(string line, ScriptAction action, float x, float y, bool hasPosition)
    {
        var e = Assert.Single(InputScript.Parse(line, "s.txt"));
        Assert.Equal((action, x, y, hasPosition), (e.Action, e.X, e.Y, e.HasPosition));
    }

    /// <summary>
    /// Times are plain decimals with a point: a sign, a comma or an exponent is refused. Text
    /// quoted back from the script has its control characters written out as \x1b and the like, so
    /// they can't act on a terminal, and a very long word is cut short with three dots.
    /// </summary>
    [Theory]
    [InlineData("abc keydown A", "bad time \"abc\" (seconds from the start, e.g. 1.5)")]
    [InlineData("-1 keydown A", "bad time \"-1\" (seconds from the start, e.g. 1.5)")]
    [InlineData("1,5 keydown A", "bad time \"1,5\" (seconds from the start, e.g. 1.5)")]
    [InlineData("1e3 keydown A", "bad time \"1e3\" (seconds from the start, e.g. 1.5)")]
    [InlineData("2", "missing action after the time")]
    [InlineData("2 jump", "unknown action \"jump\" (keydown, keyup, pointerdown, pointermove, pointerup, paddown, padup, padstick)")]
    [InlineData("2 keydown", "keydown needs a key")]
    [InlineData("2 keyup Q W", "keyup takes one key, found \"Q W\"")]
    [InlineData("2 keydown Banana", "unknown key \"Banana\"")]
    [InlineData("2 keydown None", "unknown key \"None\"")]
    [InlineData("2 pointerdown 10", "pointerdown needs X and Y (view pixels from the top-left)")]
    [InlineData("2 pointermove", "pointermove needs X and Y (view pixels from the top-left)")]
    [InlineData("2 pointerdown 10 y", "bad coordinate \"y\" (a number of pixels)")]
    [InlineData("2 pointerup 10", "pointerup takes X and Y, or nothing")]
    [InlineData("2 \u001b]2;title\u0007 A", "unknown action \"\\x1b]2;title\\x07\" (keydown, keyup, pointerdown, pointermove, pointerup, paddown, padup, padstick)")]
    [InlineData("2 keydown \u009b2J", "unknown key \"\\x9b2J\"")]
    [InlineData("2 keydown QQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQ", "unknown key \"QQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQ...\"")]
    public void BadLinesNameFileLineAndFault(string line, string message)
    {
        // The faulty line is placed fourth, after a comment, a blank line and a good event, so the
        // expected :4: holds only if skipped lines are counted too.
        var text = "# header\n\n0 keydown A\n" + line + "\n";
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(text, "walk.txt"));
        Assert.Equal("walk.txt:4: " + message, ex.Message);
    }

    [Fact]
    public void EventsAreSortedByTimeAndEqualTimesKeepFileOrder()
    {
        var events = InputScript.Parse("2 keyup A\r\n1 keydown A\r\n1 keydown B\r\n0.5 pointerup\r\n", "s");
        Assert.Equal(new[] { 4, 2, 3, 1 }, events.Select(e => e.Line));
    }

    [Fact]
    public void MissingFileIsAClearError()
    {
        var ex = Assert.Throws<FileNotFoundException>(() => InputScript.Load("/nonexistent/run.txt", new InputState()));
        Assert.Equal("input script not found: /nonexistent/run.txt", ex.Message);
    }

    /// <summary>
    /// Notes the frame number of each Update that sees Space go down, so a press reported for two
    /// frames would show up as an extra entry.
    /// </summary>
    private sealed class SpaceWatcher : Component
    {
        public readonly List<int> downFrames = new();
        public override void Update() { if (Input.GetKeyDown(Key.Space)) downFrames.Add(Time.frameCount); }
    }

    [Fact]
    public void ScriptedKeyArrivesInTheFrameItsTimeIsReached()
    {
        var e = TestEngine.Create();
        var w = new SceneObject("watcher").AddComponent<SpaceWatcher>();
        // The keyup at 0.6 matters: without it Space would still be held at 1 s and the second
        // keydown would be no new press.
        InputScript.Push(InputScript.Parse("0.5 keydown Space\n0.6 keyup Space\n1 keydown space", "s"), e.Input);

        e.Frames(70, Frame);

        // Frame numbers count from 0: frame 29 is the 30th, whose real time is 30/60 s.
        Assert.Equal(new[] { 29, 59 }, w.downFrames);
    }

    [Fact]
    public void ScriptedArrowRampsTheAxisUpAndBack()
    {
        var e = TestEngine.Create();
        var path = Path.Combine(Path.GetTempPath(), $"roomfire-input-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "0 keydown Right\n1 keyup Right # let go after a second\n");
        // The file is deleted as soon as Load returns, before any frame runs, so playback works
        // only if Load has read it all by then.
        try { InputScript.Load(path, e.Input); }
        finally { File.Delete(path); }

        var seen = new List<float>();
        for (int i = 1; i <= 80; i++)
        {
            e.Frame(Frame);
            // Each frame moves the axis by 3/60 = 0.05, giving 0.05 after frame 1 and 0.5 after
            // frame 10. Frame 60 reaches 1 s, so the release already counts there and gives 0.95.
            // Zero is reached at frame 79, and frame 80 shows that the axis doesn't run past it.
            if (i is 1 or 10 or 20 or 59 or 60 or 70 or 80) seen.Add(e.Input.GetAxis("Horizontal"));
        }

        // Sensitivity and gravity 3 per second: full after 1/3 s, back to 0 1/3 s after the release.
        Assert.Equal(new[] { 0.05f, 0.5f, 1f, 1f, 0.95f, 0.45f, 0f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0f, e.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void ScriptedPointerPressesFire1AtTheGivenPixel()
    {
        var e = TestEngine.Create();
        InputScript.Push(InputScript.Parse("0 pointerdown 100 50\n0.1 pointermove 120 60\n0.2 pointerup", "s"), e.Input);

        e.Frame(Frame);
        Assert.True(e.Input.GetButtonDown("Fire1"));
        // Scripts count Y down from the top while MousePosition counts it up from the bottom,
        // hence the height minus 50.
        Assert.Equal(new Vector3(100, e.Rendering.ScreenHeight - 50, 0), e.Input.MousePosition);

        e.Frames(6, Frame); // 7/60 s
        Assert.True(e.Input.GetButton("Fire1"));
        Assert.Equal(new Vector3(120, e.Rendering.ScreenHeight - 60, 0), e.Input.MousePosition);

        // The release at 0.2 s has no coordinates; it only has to let go of the button.
        e.Frames(6, Frame); // 13/60 s
        Assert.False(e.Input.GetButton("Fire1"));
    }
}
