/*
 * Checks calls scheduled by method name: when they fall due, how they repeat, and what cancels,
 * holds or refuses them. Make gives a test a fresh engine with one Caller, whose counters are
 * compared after a chosen number of frames. Due times follow scaled game time, so the expected
 * counts can be worked out from frames times Dt.
 */
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Delayed and repeating calls of a named operation on game time.</summary>
public class CoreInvokeTests
{
    private const float Dt = 1f / 16; // exact in binary, so due times are hit exactly

    private sealed class Caller : Component
    {
        public int once, ticks;
        /// <summary>
        /// Private on purpose for the lookup by name, so the tests pass strings where nameof would
        /// not compile.
        /// </summary>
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
        // Seven frames reach 0.4375 s, one short of the due time; the eighth hits 0.5 exactly.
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
        // Read after the frame of the Destroy, since a call due in that frame may still run.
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
        // These frames end at 2.25 s, which the old quarter-second grid would have hit. The rhythm
        // restarts from the late call instead: 2.0625 + 0.25 = 2.3125, inside the next four
        // frames.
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
        // Twenty frames would be 1.25 s unscaled, well past the delay, yet all of the 0.25 s is
        // still to wait afterwards.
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
        // One line from Invoke and one from InvokeRepeating; neither throws, not even for null.
        Assert.Equal(2, lines.Count(l => l.Contains("error")));
        Assert.False(c.IsInvoking(name!));
    }
}
