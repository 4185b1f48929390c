using System.Numerics;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Platform.Tests;

public class InputRecorderTests
{
    private const float Frame = 1f / 60f;

    // What the game reads each frame: enough to tell two input histories apart.
    private static string Look(InputState i) =>
        $"{i.GetKey(Key.D)}{i.GetKeyDown(Key.D)}{i.GetKeyUp(Key.D)}{i.GetKeyDown(Key.E)}{i.GetKeyUp(Key.E)} {i.GetAxis("Horizontal"):R} " +
        $"{i.GetMouseButton(0)}{i.GetMouseButtonDown(0)}{i.GetMouseButtonUp(0)} {i.MousePosition} {i.PadConnected} {i.PadLeftStick} {i.GetPadButton(PadButton.A)}";

    [Fact]
    public void Lines_recorded_from_what_each_frame_applied_replay_to_the_same_frames()
    {
        var e = new Engine(1);
        var recorder = InputRecorder.Attach(e.Input);
        var seen = new List<string>();
        for (int f = 0; f < 40; f++)
        {
            // Presses in all shapes: held over frames, down and up in one frame, the pointer, the pad set by the
            // host (as the window does) and by events, a tiny stick reading that prints with an exponent.
            if (f == 2) e.Input.PushKeyDown(Key.D);
            if (f == 9) e.Input.PushKeyUp(Key.D);
            if (f == 5) { e.Input.PushKeyDown(Key.E); e.Input.PushKeyUp(Key.E); }
            if (f == 6) e.Input.PushPointerDown(100.25f, 200.5f);
            if (f == 7) e.Input.PushPointerMove(1e-5f, 3.3333333f);
            if (f == 8) e.Input.PushPointerUp();
            if (f == 11) e.Input.PushPad(new PadState(true, new Vector2(0.123456789f, -0.9f), Vector2.Zero, PadButton.A));
            if (f == 13) e.Input.PushPadStick(false, new Vector2(8.0035476E-05f, 0.5f));
            if (f == 15) e.Input.PushPadButton(PadButton.A, false);
            e.Frame(Frame);
            seen.Add(Look(e.Input));
        }
        Assert.Equal(40, recorder.Frames);

        var replay = new Engine(1);
        InputScript.Push(InputScript.Parse(recorder.ScriptLines, "rec.txt"), replay.Input);
        for (int f = 0; f < 40; f++)
        {
            replay.Frame(Frame);
            Assert.True(seen[f] == Look(replay.Input), $"frame {f + 1}: recorded {seen[f]}, replayed {Look(replay.Input)}");
        }
    }
}
