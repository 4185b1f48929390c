/*
 * Drives a MemoryKeeper through simulated draws and checks on which draw it asks for each step.
 * Run plays the draw loop: it passes AfterDraw a load count, a pause flag and running totals of
 * bytes and collections, then records each answer other than None. No memory is really collected,
 * so the results depend only on the numbers fed in.
 */
using Roomfire.Desktop.Hosting;
using Xunit;

namespace Roomfire.Desktop.Tests;

public class MemoryKeeperTests
{
    /// <summary>Draws with the given bytes allocated per draw; the steps asked for, by draw number (1-based).</summary>
    private static List<(int draw, MemoryStep step)> Run(MemoryKeeper k, int draws, Func<int, long> bytesPerDraw,
        Func<int, int>? loads = null, Func<int, bool>? paused = null)
    {
        var steps = new List<(int, MemoryStep)>();
        long allocated = 50_000_000;
        int collections = 0;
        for (int d = 1; d <= draws; d++)
        {
            allocated += bytesPerDraw(d);
            var s = k.AfterDraw(loads?.Invoke(d) ?? 1, paused?.Invoke(d) ?? false, allocated, collections);
            // The count rises after the answer, so the keeper sees a collection it asked for only
            // at the next draw.
            if (s is MemoryStep.CollectAll or MemoryStep.CollectYoung) collections++;
            if (s != MemoryStep.None) steps.Add((d, s));
        }
        return steps;
    }

    private static IEnumerable<int> Full(List<(int draw, MemoryStep step)> steps) => steps.Where(s => s.step == MemoryStep.CollectAll).Select(s => s.draw);

    [Fact]
    public void A_load_is_collected_once_it_settles_and_an_idle_loop_is_left_alone()
    {
        var steps = Run(new MemoryKeeper(), 3000, d => d == 1 ? 20_000_000 : 200);
        Assert.Equal([(MemoryKeeper.SettleDraws, MemoryStep.CollectAll)], steps);
    }

    [Theory]
    [InlineData(3_000)]     // a quiet walk
    [InlineData(25_000)]    // a busy fight
    public void Play_is_collected_young_each_time_the_budget_is_spent_and_never_in_full(long perDraw)
    {
        var steps = Run(new MemoryKeeper(), 3000, _ => perDraw);
        var young = steps.Where(s => s.step == MemoryStep.CollectYoung).Select(s => s.draw).ToList();
        // Spending starts to count after the settling collection; one either way absorbs the
        // integer division and where the last budget ends.
        long expected = (3000 - MemoryKeeper.SettleDraws) * perDraw / MemoryKeeper.YoungBudget;
        Assert.InRange(young.Count, expected - 1, expected + 1);
        Assert.All(young, d => Assert.True(d > MemoryKeeper.SettleDraws));
        Assert.Equal([MemoryKeeper.SettleDraws], Full(steps));
    }

    [Fact]
    public void Each_load_a_retry_included_is_collected_once_settled_but_a_burst_in_play_only_young()
    {
        // Loads at draws 100 (a new scene) and 200 (a retry of it); a burst of allocation in play at draw 300.
        var steps = Run(new MemoryKeeper(), 400, d => d is 100 or 200 or 300 ? 5_000_000 : 100, d => d < 100 ? 1 : d < 200 ? 2 : 3);
        // The draw of the load counts as the first settling draw: with 30 to settle, loads at 1,
        // 100 and 200 give 30, 129 and 229. These literals must change along with SettleDraws.
        Assert.Equal([30, 129, 229], Full(steps));
        Assert.Equal([(300, MemoryStep.CollectYoung)], steps.Where(s => s.draw == 300));
    }

    [Fact]
    public void A_pause_is_collected_in_full_once_a_few_draws_into_it()
    {
        // Paused from draw 500 to 700 and from 900 to 905 (too short).
        var steps = Run(new MemoryKeeper(), 1000, _ => 1000, paused: d => d is >= 500 and < 700 or >= 900 and < 905);
        // Draw 500 is itself the first paused draw, hence the minus one. The five draws from 900
        // end too early to add another entry.
        Assert.Equal([MemoryKeeper.SettleDraws, 500 + MemoryKeeper.PauseDraws - 1], Full(steps));
    }

    [Fact]
    public void The_native_heap_is_trimmed_once_a_minute_of_draws()
    {
        var steps = Run(new MemoryKeeper(), 2 * MemoryKeeper.TrimEveryDraws + 100, _ => 100);
        // The interval runs from the settling collection, so the 100 extra draws must exceed
        // SettleDraws for the second trim to be reached.
        Assert.Equal([MemoryKeeper.SettleDraws + MemoryKeeper.TrimEveryDraws, MemoryKeeper.SettleDraws + 2 * MemoryKeeper.TrimEveryDraws],
            steps.Where(s => s.step == MemoryStep.TrimNative).Select(s => s.draw));
    }
}
