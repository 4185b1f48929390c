/*
 * Checks the gamepad lines of input scripts: how paddown, padup and padstick are parsed, which
 * messages bad lines give, and how the events change a running engine. The last test queues its
 * events with Push first and then steps frames past their times.
 */
using System.Numerics;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Platform.Tests;

public class PadScriptTests
{
    [Theory]
    [InlineData("0.5 paddown A", ScriptAction.PadDown, PadButton.A, 0f, 0f)]
    [InlineData("1 PADUP start", ScriptAction.PadUp, PadButton.Start, 0f, 0f)]
    [InlineData("2 paddown dpadleft", ScriptAction.PadDown, PadButton.DPadLeft, 0f, 0f)]
    [InlineData("3 padstick left 0.5 -1", ScriptAction.PadStick, PadButton.LeftStick, 0.5f, -1f)]
    [InlineData("3 padstick RIGHT -0.25 .75", ScriptAction.PadStick, PadButton.RightStick, -0.25f, 0.75f)]
    public void Pad_lines_are_read(string line, ScriptAction action, PadButton pad, float x, float y)
    {
        var e = Assert.Single(InputScript.Parse(line, "pad.txt"));
        Assert.Equal((action, pad, x, y), (e.Action, e.Pad, e.X, e.Y));
    }

    /// <summary>
    /// Enum parsing in .NET would accept "A,B" and "3", so the parser has to refuse lists and
    /// numbers itself. Only the start of each message is compared, which leaves its closing hint
    /// free to change.
    /// </summary>
    [Theory]
    [InlineData("1 paddown", "pad.txt:1: paddown needs one pad button")]
    [InlineData("1 paddown Z", "pad.txt:1: unknown pad button \"Z\"")]
    [InlineData("1 paddown A,B", "pad.txt:1: unknown pad button \"A,B\"")]
    [InlineData("1 paddown 3", "pad.txt:1: unknown pad button \"3\"")]
    [InlineData("1 padstick up 0 1", "pad.txt:1: padstick: \"up\" is neither left nor right")]
    [InlineData("1 padstick left 0", "pad.txt:1: padstick needs left or right, then X and Y")]
    [InlineData("1 padstick left x 1", "pad.txt:1: bad coordinate \"x\"")]
    public void Bad_pad_lines_say_what_is_wrong(string line, string message)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(line, "pad.txt"));
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void Scripted_pad_events_take_effect_at_their_time_and_plug_the_pad_in()
    {
        var e = TestEngine.Create();
        InputScript.Push(InputScript.Parse("0.05 paddown A\n0.05 padstick left 1 0\n0.1 padup A\n", "pad.txt"), e.Input);
        // At 0.02 s nothing is due, and no pad is connected until the first pad event is played.
        e.Frame(0.02f);
        Assert.False(e.Input.PadConnected);
        e.Frames(2);
        Assert.True(e.Input.PadConnected && e.Input.GetPadButtonDown(PadButton.A));
        // A stick sets the axis to its full value in the same frame, with no ramp as for keys.
        Assert.Equal(1f, e.Input.GetAxis("Horizontal"));
        e.Frames(3);
        Assert.False(e.Input.GetPadButton(PadButton.A));
        // Letting go of the button leaves the stick alone: it keeps its last position until
        // another padstick line.
        Assert.Equal(new Vector2(1, 0), e.Input.PadLeftStick);
    }
}
