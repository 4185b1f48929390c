/*
 * Runs frames and draws through a LoopGuard, which catches what they throw, counts the failures
 * and logs them. One test fails a single frame and expects the next to work; the other fails each
 * draw and expects few log lines.
 */
using Roomfire.Platform.Core;
using Roomfire.Platform.Hosting;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>The window's loop survives a frame or a draw that throws, and the engine goes on afterwards.</summary>
public class RobustnessLoopTests
{
    private sealed class ThrowingRenderer : IRenderer
    {
        public int calls;
        /// <summary>
        /// The count rises before the throw, so it proves that the guard keeps trying to draw.
        /// </summary>
        public void Render(DrawFrame frame) { calls++; throw new InvalidOperationException("texture upload failed"); }
    }

    [Fact]
    public void A_failing_scene_build_is_logged_and_the_next_frames_run()
    {
        var e = TestEngine.Create();
        e.Scenes.Register("broken", _ => { new SceneObject("half built"); throw new InvalidDataException("level file is corrupt"); });
        var guard = new LoopGuard();
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
        {
            // Load only asks for the scene; the builder runs inside the next Frame, which is why
            // the exception reaches the guard there.
            e.Scenes.Load("broken");
            Assert.False(guard.Run("frame", () => e.Frame(0.02f)));
            for (int i = 0; i < 5; i++) Assert.True(guard.Run("frame", () => e.Frame(0.02f)));
        }
        Assert.Equal(1, guard.Failures);
        Assert.Single(lines, l => l.Contains("frame failed, the game goes on") && l.Contains("level file is corrupt"));
        Assert.Equal(5, e.Time.FrameCount); // the failed frame did not finish
        // Objects made before the builder threw stay in the scene; nothing is rolled back.
        Assert.NotNull(e.FindByName("half built"));
    }

    [Fact]
    public void A_renderer_failing_every_frame_is_logged_rarely_and_objects_can_still_be_made()
    {
        var e = TestEngine.Create();
        var renderer = new ThrowingRenderer();
        var guard = new LoopGuard();
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
            for (int i = 0; i < 101; i++) guard.Run("draw", () => e.Draw(renderer));
        // 101 runs are one first failure and 100 repeats, just enough to reach the third log line.
        Assert.Equal(101, renderer.calls);
        Assert.Equal(101, guard.Failures);
        Assert.Equal(3, lines.Count); // the first, then 10 and 100 repeats
        Assert.Contains("100 more times", lines[^1]);
        _ = new SceneObject("after"); // drawing is over although it threw
    }
}
