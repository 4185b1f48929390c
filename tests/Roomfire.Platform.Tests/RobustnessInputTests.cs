using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Bad input to the engine's edges (keys, sound, dumps, fonts, run lengths) gives a message or a safe default.</summary>
public class RobustnessInputTests
{
    [Theory]
    [InlineData("12")]     // a number is not a key name, even when it is an index of one
    [InlineData("40")]
    [InlineData("A,B")]    // nor is a list of names
    [InlineData("A, B")]
    [InlineData("+1")]
    [InlineData("None")]
    public void Numbers_and_lists_are_unknown_keys(string name)
    {
        Assert.False(InputState.TryParseKey(name, out _));
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse($"0 keydown {name}", "s.txt"));
        Assert.StartsWith("s.txt:1: ", ex.Message);
    }

    [Theory]
    [InlineData("q", Key.Q)]
    [InlineData("7", Key.D7)]
    [InlineData("f12", Key.F12)]
    [InlineData("arrowLeft", Key.Left)]
    public void Key_names_still_parse(string name, Key key)
    {
        Assert.True(InputState.TryParseKey(name, out var k));
        Assert.Equal(key, k);
    }

    [Fact]
    public void Thousands_of_unordered_events_and_a_far_time_run()
    {
        var e = TestEngine.Create();
        var lines = Enumerable.Range(0, 5000).Select(i => $"{(5000 - i) * 0.0001:0.0000} {(i % 2 == 0 ? "keydown" : "keyup")} A");
        InputScript.Push(InputScript.Parse(string.Join("\n", lines) + "\n99999999999999999999999 keydown B\n", "many"), e.Input);
        e.Frames(40);
        Assert.True(e.Input.GetKey(Key.A)); // the latest event (0.5 s) is a press
        Assert.False(e.Input.GetKey(Key.B)); // far in the future
        Assert.Equal(0f, e.Input.GetAxis("Vertical"));
    }
}
