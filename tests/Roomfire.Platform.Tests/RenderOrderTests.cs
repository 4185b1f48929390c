using System.Numerics;
using Roomfire.Platform;
using Xunit;

namespace Roomfire.Platform.Tests;

public class RenderOrderTests
{
    private static readonly Sprite Pixel = new("px", 1, 1, [0xFFFFFFFFu]);

    private static SpriteRenderer Make(string name, int order, float z)
    {
        var o = new SceneObject(name);
        o.transform.Position = new Vector3(0, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Pixel;
        r.sortingOrder = order;
        return r;
    }

    private static string Drawn(SpriteOrder order)
    {
        var names = new List<string>();
        for (int i = 0; i < order.Count; i++) names.Add(order[i].name);
        return string.Join(" ", names);
    }

    [Theory]
    // (order, z) of a, then b: a is drawn first
    [InlineData(0, 0f, 1, 0f)]          // lower sorting order first, whatever the depth
    [InlineData(0, -100f, 1, 100f)]
    [InlineData(-5, 0f, 3, 0f)]         // negative orders sort below positive ones
    [InlineData(int.MinValue, 0f, int.MaxValue, 0f)]
    [InlineData(2, 5f, 2, 1f)]          // same order: further away (higher z) first
    [InlineData(2, 0.5f, 2, -0.5f)]
    [InlineData(2, -1f, 2, -2f)]
    [InlineData(2, float.PositiveInfinity, 2, float.MaxValue)]
    public void Sort_key_puts_the_first_drawn_lower(int orderA, float zA, int orderB, float zB)
    {
        Assert.True(SpriteOrder.SortKey(orderA, zA) < SpriteOrder.SortKey(orderB, zB));
    }

    [Fact]
    public void Sort_key_treats_negative_zero_and_nan_as_zero()
    {
        Assert.Equal(SpriteOrder.SortKey(1, 0f), SpriteOrder.SortKey(1, -0f));
        Assert.Equal(SpriteOrder.SortKey(1, 0f), SpriteOrder.SortKey(1, float.NaN));
    }

    [Fact]
    public void Renderers_draw_by_order_then_depth_then_creation()
    {
        var e = TestEngine.Create();
        Make("top", 5, 0);
        Make("near", 1, -1);
        Make("far", 1, 3);
        Make("first", 1, 0);
        Make("second", 1, 0);
        Make("back", -2, -50);
        var order = new SpriteOrder();
        order.Update(e.Rendering);
        Assert.Equal("back far first second near top", Drawn(order));
    }

    [Fact]
    public void Order_follows_changes_of_depth_order_and_the_renderer_list()
    {
        var e = TestEngine.Create();
        var a = Make("a", 0, 0);
        var b = Make("b", 0, 0);
        var c = Make("c", 0, 0);
        var order = new SpriteOrder();
        order.Update(e.Rendering);
        Assert.Equal("a b c", Drawn(order));

        c.transform.Position = new Vector3(0, 0, 10);   // moved further away
        a.sortingOrder = 1;
        order.Update(e.Rendering);
        Assert.Equal("c b a", Drawn(order));

        // A parent's depth moves its children.
        var parent = new SceneObject("parent");
        b.transform.SetParent(parent.transform);
        parent.transform.Position = new Vector3(0, 0, 20);
        Make("d", 0, 0);
        order.Update(e.Rendering);
        Assert.Equal("b c d a", Drawn(order));

        SceneObject.Destroy(c.gameObject);
        e.Frame(0.02f);
        order.Update(e.Rendering);
        Assert.Equal("b d a", Drawn(order));
    }

    [Fact]
    public void Equal_keys_keep_creation_order_after_a_shuffle()
    {
        var e = TestEngine.Create();
        var rs = new List<SpriteRenderer>();
        for (int i = 0; i < 200; i++) rs.Add(Make($"r{i:000}", 0, 0));
        var order = new SpriteOrder();
        order.Update(e.Rendering);
        // Scramble depths, then put them all back: ties again resolve by creation.
        var rng = new Random(4);
        foreach (var r in rs) r.transform.Position = new Vector3(0, 0, rng.Next(-50, 50));
        order.Update(e.Rendering);
        for (int i = 1; i < order.Count; i++) Assert.True(order[i - 1].transform.Position.Z >= order[i].transform.Position.Z);
        foreach (var r in rs) r.transform.Position = Vector3.Zero;
        order.Update(e.Rendering);
        Assert.Equal(string.Join(" ", rs.Select(r => r.name)), Drawn(order));
    }
}
