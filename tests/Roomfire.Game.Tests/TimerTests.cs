/*
 * Checks frame-driven countdowns by stepping an engine from GameFixture with fixed deltas and
 * reading the outcome after each frame. A lone timer is polled through Counter once per frame,
 * while the hub's timers are run by the frame itself and only read here. Results gather into
 * strings of T and F, so a failed comparison shows the exact frame that differs.
 */
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Game.Tests;

public class TimerTests
{
    /// <summary>
    /// With period 0.1 and steps of 0.02, five calls use up the period and the sixth reports, so
    /// reports come six calls apart. A zero period has nothing to use up and reports on each call.
    /// </summary>
    [Theory]
    // period, frame delta, expected results of successive calls
    [InlineData(0.1f, 0.02f, "FFFFFTFFFFFT")]
    [InlineData(0f, 0.02f, "TTTT")]
    [InlineData(0.04f, 0.02f, "FFTFFT")]
    public void Counter_reports_once_per_period_plus_a_frame(float period, float dt, string expected)
    {
        var e = GameFixture.NewEngine();
        var t = new Timer(period);
        var got = "";
        for (int i = 0; i < expected.Length; i++)
        {
            e.Frame(dt);
            got += t.Counter() ? 'T' : 'F';
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Counter_stands_still_at_time_scale_zero_and_reset_restarts_the_period()
    {
        var e = GameFixture.NewEngine();
        var t = new Timer(0.1f);
        e.Frame(0.02f);
        t.Counter();
        e.Time.TimeScale = 0;
        for (int i = 0; i < 50; i++) { e.Frame(0.02f); Assert.False(t.Counter()); }
        // The one running call took 0.02 from 0.1 and the fifty paused ones took nothing.
        // Subtraction leaves float error, hence four decimals; the reset value is compared
        // exactly.
        Assert.Equal(0.08f, t.counter, 4);
        t.ResetTimer();
        Assert.Equal(0.1f, t.counter);
    }

    [Fact]
    public void Hub_timers_pulse_for_one_frame_and_zero_period_pulses_every_frame()
    {
        var e = GameFixture.NewEngine();
        var hub = new SceneObject("DataHub") { Tag = GameTags.DataHub }.AddComponent<TimerHub>();
        hub.timer0d5 = new TimerData { timer = 0.1f };
        hub.timer1 = new TimerData { timer = 0f };
        Assert.Same(hub, TimerHub.timerHub);
        var pulses = "";
        var every = "";
        for (int i = 0; i < 12; i++)
        {
            e.Frame(0.02f);
            pulses += hub.timer0d5.action ? 'T' : 'F';
            every += hub.timer1.action ? 'T' : 'F';
        }
        // Default counter 0: fires at once, then every period plus one frame.
        Assert.Equal("TFFFFFTFFFFF", pulses);
        Assert.Equal(new string('T', 12), every);
        Assert.Equal(5, hub.timers.Count);
        // timer0d5 was replaced after the component was added, so the list has to hold the
        // replacement.
        Assert.Same(hub.timer0d5, hub.timers[0]);
    }

    [Fact]
    public void Hub_timer_with_time_left_never_fires_while_paused()
    {
        var e = GameFixture.NewEngine();
        var hub = new SceneObject("DataHub") { Tag = GameTags.DataHub }.AddComponent<TimerHub>();
        hub.timer2 = new TimerData { timer = 2f, counter = 1f };
        e.Time.TimeScale = 0;
        for (int i = 0; i < 20; i++) { e.Frame(0.02f); Assert.False(hub.timer2.action); }
        Assert.Equal(1f, hub.timer2.counter);
    }
}
