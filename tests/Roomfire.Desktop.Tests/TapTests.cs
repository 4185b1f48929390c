using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Roomfire.Desktop.Hosting;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Desktop.Tests;

/// <summary>
/// The window reads the mouse and keyboard once a frame; presses that come and go between two reads are counted
/// from the window's events and must still reach the game.
/// </summary>
public class TapTests
{
    // What the engine saw in one frame: D went down, H held, U went up.
    private static string Seen(InputState input, Func<bool> down, Func<bool> held, Func<bool> up)
        => (down() ? "D" : "") + (held() ? "H" : "") + (up() ? "U" : "");

    private static string PointerSeen(InputState i) => Seen(i, () => i.GetMouseButtonDown(0), () => i.GetMouseButton(0), () => i.GetMouseButtonUp(0));

    // Frames as "d" (read down) or "u" (read up), then presses and releases counted since the last read.
    [Theory]
    [InlineData("d00 d00 u00", "DH H U", true)]          // a slow click
    [InlineData("u11 u00", "DHU -", true)]               // a tap between two reads
    [InlineData("u11", "-", false)]                      // ... in a window without the focus
    [InlineData("d10 u01", "DH U", true)]                // counted presses the read saw too: one press only
    [InlineData("d10 d11 u01", "DH DHU U", true)]        // let go and pressed again between two reads
    [InlineData("u21 u00", "DHU -", true)]               // two taps in one frame count as one
    public void Pointer_taps_between_reads_reach_the_game(string frames, string expected, bool active)
    {
        var input = new InputState();
        var feed = new PointerFeed();
        var seen = new List<string>();
        float now = 0;
        foreach (var f in frames.Split(' '))
        {
            var taps = new ButtonTaps(f[1] - '0', f[2] - '0', 0, 0);
            feed.Feed(input, f[0] == 'd', new Vector2(100, 100), new Vector2(100, 100), active, taps);
            input.Sample(now += 1 / 60f);
            var s = PointerSeen(input);
            seen.Add(s == "" ? "-" : s);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void A_tap_lands_where_it_was_made_not_where_the_pointer_is_now()
    {
        var input = new InputState();
        new PointerFeed().Feed(input, false, new Vector2(300, 200), new Vector2(40, 700), true, new ButtonTaps(1, 1, 0, 0));
        input.Sample(1 / 60f);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(40, 720 - 700, 0), input.MousePosition);
    }

    [Fact]
    public void Left_button_events_are_counted_and_others_ignored()
    {
        SdlButtonWatch.Take();
        static byte[] Event(uint type, byte button, int x, int y)
        {
            var e = new byte[56];
            BitConverter.TryWriteBytes(e.AsSpan(0), type);
            e[16] = button;
            BitConverter.TryWriteBytes(e.AsSpan(20), x);
            BitConverter.TryWriteBytes(e.AsSpan(24), y);
            return e;
        }
        SdlButtonWatch.Count(Event(0x401, 1, 12, 34));   // left down
        SdlButtonWatch.Count(Event(0x401, 3, 50, 50));   // right down
        SdlButtonWatch.Count(Event(0x400, 1, 60, 60));   // motion
        SdlButtonWatch.Count(Event(0x402, 1, 13, 35));   // left up
        Assert.Equal(new ButtonTaps(1, 1, 13, 35), SdlButtonWatch.Take());
        var after = SdlButtonWatch.Take();
        Assert.Equal((0, 0), (after.presses, after.releases));
    }

    private static string KeySeen(InputState i) => Seen(i, () => i.GetKeyDown(Key.Space), () => i.GetKey(Key.Space), () => i.GetKeyUp(Key.Space));

    // Frames as "d" or "u" (Space read down or up), then how many key-down events the window raised before the read.
    [Theory]
    [InlineData("d0 d0 u0", "DH H U")]       // a slow press
    [InlineData("u1 u0 u0", "DH U -")]       // a tap between two reads: held for one frame
    [InlineData("u1 u1 u0", "DH DHU U")]     // tapped again in the next frame
    [InlineData("d1 d3 u2 u0", "DH H U -")]  // a long press with repeats: one press, one release
    public void Key_taps_between_reads_reach_the_game_as_a_short_press(string frames, string expected)
    {
        var input = new InputState();
        var feed = new KeyFeed();
        var seen = new List<string>();
        float now = 0;
        foreach (var f in frames.Split(' '))
        {
            for (int i = 0; i < f[1] - '0'; i++) feed.Pressed(Keys.Space);
            feed.Feed(input, f[0] == 'd' ? new KeyboardState(Keys.Space) : new KeyboardState());
            input.Sample(now += 1 / 60f);
            var s = KeySeen(input);
            seen.Add(s == "" ? "-" : s);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void A_window_key_goes_down_once_per_press_tapped_or_held()
    {
        var feed = new KeyFeed();
        var input = new InputState();
        feed.Pressed(Keys.F11);
        Assert.True(feed.WentDown(Keys.F11, new KeyboardState()));       // tapped between reads
        feed.Feed(input, new KeyboardState());
        Assert.True(feed.WentDown(Keys.F11, new KeyboardState(Keys.F11)));
        feed.Feed(input, new KeyboardState(Keys.F11));
        feed.Pressed(Keys.F11);                                          // a repeat, then let go
        Assert.False(feed.WentDown(Keys.F11, new KeyboardState()));
    }
}
