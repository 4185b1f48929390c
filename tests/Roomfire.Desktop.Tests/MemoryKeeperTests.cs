using Xunit;

namespace Roomfire.Desktop.Tests;

public class MemoryKeeperTests
{
    /// <summary>Draws with the given bytes allocated per draw; the steps asked for, by draw number (1-based).</summary>
    private static List<(int draw, MemoryStep step)> Run(MemoryKeeper k, int draws, Func<int, long> bytesPerDraw, Func<int, int>? scene = null)
    {
        var steps = new List<(int, MemoryStep)>();
        long allocated = 50_000_000;
        int collections = 0;
        for (int d = 1; d <= draws; d++)
        {
            allocated += bytesPerDraw(d);
            var s = k.AfterDraw(scene?.Invoke(d) ?? 0, allocated, collections);
            if (s is MemoryStep.CollectAll or MemoryStep.CollectYoung) collections++;
            if (s != MemoryStep.None) steps.Add((d, s));
        }
        return steps;
    }

    [Fact]
    public void A_load_is_collected_once_it_settles_and_an_idle_loop_is_left_alone()
    {
        var steps = Run(new MemoryKeeper(), 3000, d => d == 1 ? 20_000_000 : 200);
        Assert.Equal([(MemoryKeeper.SettleDraws, MemoryStep.CollectAll)], steps);
    }

    [Theory]
    [InlineData(3_000)]     // a quiet walk
    [InlineData(25_000)]    // a busy fight
    public void Play_is_collected_young_each_time_the_budget_is_spent(long perDraw)
    {
        var steps = Run(new MemoryKeeper(), 3000, _ => perDraw);
        var young = steps.Where(s => s.step == MemoryStep.CollectYoung).Select(s => s.draw).ToList();
        long expected = (3000 - MemoryKeeper.SettleDraws) * perDraw / MemoryKeeper.YoungBudget;
        Assert.InRange(young.Count, expected - 1, expected + 1);
        Assert.All(young, d => Assert.True(d > MemoryKeeper.SettleDraws));
    }

    [Fact]
    public void A_new_scene_or_a_burst_starts_the_settling_again()
    {
        // Scene 1 from draw 100; a retry of it (same scene, a burst of allocation) at draw 200.
        var steps = Run(new MemoryKeeper(), 400, d => d == 200 ? 5_000_000 : 100, d => d < 100 ? 0 : 1);
        Assert.Equal([30, 129, 229], steps.Where(s => s.step == MemoryStep.CollectAll).Select(s => s.draw));
        Assert.DoesNotContain(steps, s => s.step == MemoryStep.CollectYoung);
    }

    [Fact]
    public void The_native_heap_is_trimmed_once_a_minute_of_draws()
    {
        var steps = Run(new MemoryKeeper(), 2 * MemoryKeeper.TrimEveryDraws + 100, _ => 100);
        Assert.Equal([MemoryKeeper.SettleDraws + MemoryKeeper.TrimEveryDraws, MemoryKeeper.SettleDraws + 2 * MemoryKeeper.TrimEveryDraws],
            steps.Where(s => s.step == MemoryStep.TrimNative).Select(s => s.draw));
    }
}
