using Roomfire.Platform;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Frame time, game time, time scale, fixed steps and their cap.</summary>
public class CoreTimeTests
{
    private sealed class StepCounter : Component
    {
        public int fixeds, updates;
        public float deltaInFixed = -1, deltaInUpdate = -1;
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
        e.Frames(frames, dt);
        Assert.Equal(steps, s.fixeds);
        Assert.Equal(frames, s.updates);
        Kit.Near(gameTime, e.Time.GameTime, 1e-5f);
        Kit.Near(dt * frames, e.Time.RealTimeSinceStartup, 1e-5f); // real time never stops and is not capped
        Kit.Near(MathF.Min(dt, e.Time.MaxDeltaTime) * scale, s.deltaInUpdate, 1e-6f);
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
        Kit.Near(0.2f, e.Time.RealTimeSinceStartup, 1e-5f);
        Kit.Near(0.02f, e.Time.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(10, e.Time.FrameCount);
    }

    [Fact]
    public void GameTimeStaysExactOverALongSession()
    {
        var e = TestEngine.Create();
        e.Frames(360_000, 1f / 60); // 100 minutes
        Kit.Near(6000f, e.Time.GameTime, 0.01f);
    }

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
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal(3, lines.Count);
    }
}

/// <summary>Delayed and repeating calls of a named operation on game time.</summary>
public class CoreInvokeTests
{
    private const float Dt = 1f / 16; // exact in binary, so due times are hit exactly

    private sealed class Caller : Component
    {
        public int once, ticks;
        private void Once() => once++;
        private void Tick() => ticks++;
        public void Takes(int x) { }
    }

    private static (Engine e, Caller c) Make()
    {
        var e = TestEngine.Create();
        var c = new SceneObject("c").AddComponent<Caller>();
        return (e, c);
    }

    [Fact]
    public void InvokeRunsOnceAfterItsDelay()
    {
        var (e, c) = Make();
        c.Invoke("Once", 0.5f);
        Assert.True(c.IsInvoking("Once"));
        e.Frames(7, Dt);
        Assert.Equal(0, c.once);
        e.Frame(Dt);
        Assert.Equal(1, c.once);
        Assert.False(c.IsInvoking("Once"));
        e.Frames(20, Dt);
        Assert.Equal(1, c.once);
    }

    // delay, rate, seconds run, expected calls
    [Theory]
    [InlineData(0.5f, 0.25f, 2f, 7)]
    [InlineData(0f, 0.25f, 1f, 5)]
    [InlineData(0.25f, 1f, 3f, 3)]
    [InlineData(3f, 0.25f, 2f, 0)]
    public void InvokeRepeatingCountsOverTime(float delay, float rate, float seconds, int expected)
    {
        var (e, c) = Make();
        c.InvokeRepeating("Tick", delay, rate);
        e.Frames((int)(seconds / Dt), Dt);
        Assert.Equal(expected, c.ticks);
    }

    [Fact]
    public void CancelByNameAndAll()
    {
        var (e, c) = Make();
        c.InvokeRepeating("Tick", 0, 0.25f);
        c.Invoke("Once", 0.5f);
        e.Frames(4, Dt); // 0.25 s: ticks at 0.0625 and 0.25
        c.CancelInvoke("Tick");
        Assert.False(c.IsInvoking("Tick"));
        Assert.True(c.IsInvoking("Once"));
        e.Frames(8, Dt);
        Assert.Equal(2, c.ticks);
        Assert.Equal(1, c.once);

        c.InvokeRepeating("Tick", 0, 0.25f);
        c.Invoke("Once", 0.5f);
        c.CancelInvoke();
        e.Frames(16, Dt);
        Assert.Equal(2, c.ticks);
        Assert.Equal(1, c.once);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopWhenComponentOrObjectIsDestroyed(bool wholeObject)
    {
        var (e, c) = Make();
        c.InvokeRepeating("Tick", 0, 0.25f);
        e.Frames(4, Dt);
        if (wholeObject) SceneObject.Destroy(c.gameObject); else SceneObject.Destroy(c);
        e.Frame(Dt); // still alive during this frame
        int at = c.ticks;
        e.Frames(16, Dt);
        Assert.Equal(at, c.ticks);
    }

    [Fact]
    public void WaitWhileInactive_ThenResumeWithoutABurst()
    {
        var (e, c) = Make();
        c.InvokeRepeating("Tick", 0.25f, 0.25f);
        e.Frames(16, Dt); // 1 s
        Assert.Equal(4, c.ticks);
        c.gameObject.SetActive(false);
        e.Frames(16, Dt);
        Assert.Equal(4, c.ticks);
        c.gameObject.SetActive(true);
        e.Frame(Dt);
        Assert.Equal(5, c.ticks); // the waiting call runs once
        e.Frames(3, Dt);
        Assert.Equal(5, c.ticks); // and the missed ones are not replayed frame after frame
        e.Frames(4, Dt);
        Assert.Equal(6, c.ticks);
    }

    [Fact]
    public void TimeScaleZeroHoldsCalls()
    {
        var (e, c) = Make();
        c.Invoke("Once", 0.25f);
        e.Time.TimeScale = 0;
        e.Frames(20, Dt);
        Assert.Equal(0, c.once);
        e.Time.TimeScale = 1;
        e.Frames(4, Dt);
        Assert.Equal(1, c.once);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Takes")]  // needs an argument
    [InlineData("")]
    [InlineData(null)]
    public void UnknownOperationIsLoggedAndIgnored(string? name)
    {
        var (e, c) = Make();
        var lines = Kit.CaptureLog(out var scope);
        using (scope)
        {
            c.Invoke(name!, 0);
            c.InvokeRepeating(name!, 0, 1);
            e.Frame(Dt);
        }
        Assert.Equal(2, lines.Count(l => l.Contains("error")));
        Assert.False(c.IsInvoking(name!));
    }
}
