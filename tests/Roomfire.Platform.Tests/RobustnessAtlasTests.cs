using System.Runtime.CompilerServices;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>The atlas takes back the pages of sprites made at run time and dropped, and grows for a big live set.</summary>
public class RobustnessAtlasTests
{
    private const long PageArea = 100;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PackDropped(AtlasLedger ledger, int count, long area)
    {
        for (int i = 0; i < count; i++) ledger.Packed(new Sprite("made at run time", 1, 1, new uint[1]), area);
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void Pages_full_of_dropped_sprites_are_repacked_once_over_budget()
    {
        var ledger = new AtlasLedger(pageBudget: 2);
        var kept = new Sprite("kept", 1, 1, new uint[1]);
        ledger.Packed(kept, 40);
        PackDropped(ledger, 6, 40);
        Collect();

        Assert.False(ledger.ShouldRepack(pages: 2, PageArea)); // within budget: nothing to do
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
