using System.Runtime.CompilerServices;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>The atlas takes back the pages of sprites made at run time and dropped, and grows for a big live set.</summary>
public class RobustnessAtlasTests
{
    private const long PageArea = 100;

    [Fact]
    public void Pages_full_of_released_sprites_are_repacked_once_over_budget()
    {
        var ledger = new AtlasLedger(pageBudget: 2);
        var kept = new Sprite("kept", 1, 1, new uint[1]);
        ledger.Packed(kept, 40);
        var dropped = Enumerable.Range(0, 6).Select(i => new Sprite($"made at run time {i}", 1, 1, new uint[1])).ToList();
        foreach (var s in dropped) ledger.Packed(s, 40);
        Assert.False(ledger.ShouldRepack(pages: 3, PageArea)); // all live: the budget grows instead
        ledger = new AtlasLedger(pageBudget: 2);
        ledger.Packed(kept, 40);
        foreach (var s in dropped) ledger.Packed(s, 40);
        foreach (var s in dropped) ledger.Released(s);

        Assert.False(ledger.ShouldRepack(pages: 2, PageArea)); // within budget: nothing to do
        Assert.True(ledger.ShouldRepack(pages: 3, PageArea));
        Assert.Equal(40, ledger.LiveArea());
        Assert.Equal(1, ledger.Entries);
        GC.KeepAlive(dropped);
    }

    [Fact]
    public void A_sprite_released_and_drawn_again_counts_once()
    {
        var ledger = new AtlasLedger(pageBudget: 2);
        var s = new Sprite("again", 1, 1, new uint[1]);
        ledger.Packed(s, 40);
        ledger.Released(s);
        ledger.Released(s); // twice is harmless
        Assert.Equal(0, ledger.LiveArea());
        ledger.Packed(s, 40);
        Assert.Equal(40, ledger.LiveArea());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> PackDropped(AtlasLedger ledger, int count, long area)
    {
        var probes = new List<WeakReference>();
        for (int i = 0; i < count; i++)
        {
            var s = new Sprite("made at run time", 1, 1, new uint[1]);
            ledger.Packed(s, area);
            probes.Add(new WeakReference(s));
        }
        return probes;
    }

    /// <summary>
    /// The net for sprites nobody releases: the ledger holds them weakly. Whether one collection frees them is
    /// the runtime's choice (a stack slot may keep one), so the test says it skipped when one lived on.
    /// </summary>
    [SkippableFact]
    public void Dropped_sprites_the_collector_took_count_nothing()
    {
        var ledger = new AtlasLedger(pageBudget: 2);
        var kept = new Sprite("kept", 1, 1, new uint[1]);
        ledger.Packed(kept, 40);
        var probes = PackDropped(ledger, 6, 40);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Skip.If(probes.Any(p => p.IsAlive), "the collector kept a dropped sprite this time");
        Assert.True(ledger.ShouldRepack(pages: 3, PageArea));
        Assert.Equal(40, ledger.LiveArea());
        Assert.Equal(1, ledger.Entries);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_live_set_bigger_than_the_budget_grows_it_instead_of_repacking_every_frame()
    {
        var ledger = new AtlasLedger(pageBudget: 2);
        var kept = Enumerable.Range(0, 6).Select(i => new Sprite($"s{i}", 1, 1, new uint[1])).ToList();
        foreach (var s in kept) ledger.Packed(s, 40);
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
            Assert.False(ledger.ShouldRepack(pages: 3, PageArea));
        Assert.Equal(4, ledger.PageBudget);
        Assert.Contains(lines, l => l.Contains("budget grows to 4"));
        Assert.False(ledger.ShouldRepack(pages: 3, PageArea));
        GC.KeepAlive(kept);
    }
}
