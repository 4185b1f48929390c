using Roomfire.Game.Core;
using Roomfire.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Roomfire.Game.Tests;

/// <summary>The layer table is the engine's matrix: every pair of the 32 layers, both ways.</summary>
public class LayerTableTests(ITestOutputHelper output)
{
    [Fact]
    public void The_engine_meets_exactly_the_pairs_the_table_gives_and_the_table_prints()
    {
        var e = new Engine(1);
        GameTags.ConfigureLayerMatrix(e);
        var text = LayerTable.Describe();
        output.WriteLine(text);
        var wrong = new List<string>();
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
            {
                bool engineMeets = !e.Physics.GetIgnoreLayerCollision(a, b) && (e.Physics.GetLayerCollisionMask(a) & (1 << b)) != 0;
                if (engineMeets != LayerTable.Meets(a, b)) wrong.Add($"{a}-{b}: engine {engineMeets}, table {LayerTable.Meets(a, b)}");
            }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong) + "\n" + text);
        // Every row's layer is in the print, with its reason.
        Assert.All(LayerTable.Rows, r => Assert.Contains(r.why, text));
        Assert.Contains("bullet (11)", text);
    }

    [Fact]
    public void Rows_read_in_any_order_and_each_layer_has_at_most_one()
    {
        Assert.Equal(LayerTable.Rows.Length, LayerTable.Rows.Select(r => r.layer).Distinct().Count());
        // Meeting is symmetric whatever the rows say.
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++) Assert.Equal(LayerTable.Meets(a, b), LayerTable.Meets(b, a));
    }
}
