/*
 * Checks how the engine turns the real time given to Frame into game time and fixed steps. The
 * frame time is capped, multiplied by the time scale, and used up in steps of 0.02 s, with a limit
 * on steps per frame; real time is counted separately. StepCounter records how often the two
 * update hooks ran and which delta each of them saw.
 */
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Frame time, game time, time scale, fixed steps and their cap.</summary>
public class CoreTimeTests
{
    private sealed class StepCounter : Component
    {
        public int fixeds, updates;
        /// <summary>
        /// Starts at -1, which no frame produces, so a hook that never ran can be recognized.
        /// </summary>
        public float deltaInFixed = -1, deltaInUpdate = -1;
        /// <summary>
        /// The same property gives the fixed step here and the scaled frame time in Update.
        /// </summary>
        public override void FixedUpdate() { fixeds++; deltaInFixed = Time.deltaTime; }
        public override void Update() { updates++; deltaInUpdate = Time.deltaTime; }
    }

    // time scale, real frame time, frames, expected physics steps, expected game time
    [Theory]
    [InlineData(1f, 0.02f, 10, 10, 0.2f)]
    [InlineData(0f, 0.02f, 10, 0, 0f)]
    [InlineData(0.5f, 0.02f, 10, 5, 0.1f)]
    [InlineData(1f, 0.01f, 10, 5, 0.1f)]
    [InlineData(1f, 0.05f, 10, 25, 0.5f)]
    [InlineData(2f, 0.02f, 10, 20, 0.4f)]
    [InlineData(1f, 0.5f, 2, 10, 0.2f)]      // a stall counts as MaxDeltaTime (0.1 s)
    public void PhysicsStepsFollowScaledTime(float scale, float dt, int frames, int steps, float gameTime)
    {
        var e = TestEngine.Create();
        var s = new SceneObject("s").AddComponent<StepCounter>();
        e.Time.TimeScale = scale;
        // For example, ten frames of 0.05 s make 0.5 s of game time and 25 steps. Two stalls of
        // 0.5 s count as 0.1 s each, so 0.2 s and 10 steps.
        e.Frames(frames, dt);
        Assert.Equal(steps, s.fixeds);
        Assert.Equal(frames, s.updates);
        Kit.Near(gameTime, e.Time.GameTime, 1e-5f);
        Kit.Near(dt * frames, e.Time.RealTimeSinceStartup, 1e-5f); // real time never stops and is not capped
        Kit.Near(MathF.Min(dt, e.Time.MaxDeltaTime) * scale, s.deltaInUpdate, 1e-6f);
        // With a scale of 0 no fixed step runs and the field keeps its -1.
        if (steps > 0) Assert.Equal(0.02f, s.deltaInFixed);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.31f)]
    [InlineData(2f)]
    public void LongFrameRunsAtMostTheCapAndDropsTheRest(float longFrame)
    {
        var e = TestEngine.Create();
        // Raised so that the limit on steps is what gets tested: 0.31 s would need 15 steps, but
        // only 5 may run.
        e.Time.MaxDeltaTime = 5f;
        var s = new SceneObject("s").AddComponent<StepCounter>();
        e.Frame(longFrame);
        Assert.Equal(e.Time.MaxFixedStepsPerFrame, s.fixeds);
        e.Frame(0.02f); // a normal frame afterwards runs one step, not a backlog
        Assert.Equal(e.Time.MaxFixedStepsPerFrame + 1, s.fixeds);
        e.Frames(10);
        Assert.Equal(e.Time.MaxFixedStepsPerFrame + 11, s.fixeds);
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeButNotRealTime()
    {
        var e = TestEngine.Create();
        e.Frames(5);
        float game = e.Time.GameTime;
        e.Time.TimeScale = 0;
        e.Frames(5);
        Assert.Equal(game, e.Time.GameTime);
        Assert.Equal(0f, e.Time.DeltaTime);
        // Five running and five stopped frames of 0.02 s all count as real time.
        Kit.Near(0.2f, e.Time.RealTimeSinceStartup, 1e-5f);
        Kit.Near(0.02f, e.Time.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(10, e.Time.FrameCount);
    }

    [Fact]
    public void GameTimeStaysExactOverALongSession()
    {
        var e = TestEngine.Create();
        // A float near 6000 has a spacing of about 0.0005, so summing 1/60 in one would add a
        // rounding error each frame and could drift past the tolerance.
        e.Frames(360_000, 1f / 60); // 100 minutes
        Kit.Near(6000f, e.Time.GameTime, 0.01f);
    }

    /// <summary>
    /// NaN fails every ordering comparison, so a plain test for less than zero would let it through
    /// into the totals.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.NegativeInfinity)]
    public void BadFrameTimeCountsAsZero(float dt)
    {
        var e = TestEngine.Create();
        var s = new SceneObject("s").AddComponent<StepCounter>();
        e.Frame(dt);
        Assert.Equal(0f, e.Time.GameTime);
        Assert.Equal(0, s.fixeds);
        Assert.Equal(0f, e.Time.RealTimeSinceStartup);
    }

    [Fact]
    public void BadTimeSettingsAreRefusedWithAMessage()
    {
        var e = TestEngine.Create();
        var lines = Kit.CaptureLog(out var scope);
        using (scope)
        {
            e.Time.FixedDeltaTime = 0;
            e.Time.MaxDeltaTime = float.NaN;
            e.Time.MaxFixedStepsPerFrame = 0;
            e.Time.TimeScale = -2;
        }
        Assert.Equal(0.02f, e.Time.FixedDeltaTime);
        Assert.Equal(0.1f, e.Time.MaxDeltaTime);
        Assert.Equal(5, e.Time.MaxFixedStepsPerFrame);
        // The first three settings keep their defaults, while a negative scale becomes 0 instead
        // of staying at 1. The four assignments log three lines in all.
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal(3, lines.Count);
    }
}
