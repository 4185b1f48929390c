/*
 * Tests how SpriteOrder sorts renderers and keeps that order up to date: by sorting order, then
 * depth, then creation. SortKey is checked by itself first; the other tests make renderers with
 * Make, call Update on one SpriteOrder and read it back, often after changing the scene in
 * between. The random test rebuilds the expected order from scratch and compares it with the
 * repaired one, and the last test measures what repairing allocates.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

public class RenderOrderTests
{
    private static readonly Sprite Pixel = new("px", 1, 1, [0xFFFFFFFFu]);

    /// <summary>
    /// The depth goes in as the z of the position and the name serves as identity in the asserts.
    /// Calls made in sequence fix the creation order that breaks ties.
    /// </summary>
    private static SpriteRenderer Make(string name, int order, float z)
    {
        var o = new SceneObject(name);
        o.transform.Position = new Vector3(0, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Pixel;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Walks the members through Count and the indexer, not through Items, so renderers that would
    /// not be drawn are listed too.
    /// </summary>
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
        // A lower key is drawn first, so depth has to enter the key reversed: z 5 must give a
        // lower key than z 1. The extreme rows check that neither end of the int range wraps
        // around.
        Assert.True(SpriteOrder.SortKey(orderA, zA) < SpriteOrder.SortKey(orderB, zB));
    }

    [Fact]
    public void Sort_key_treats_negative_zero_and_nan_as_zero()
    {
        // Negative zero and zero have different bits but are equal as depths; if their keys
        // differed, two sprites at the same depth would not fall back to creation order.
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
        // Order -2 comes first despite its depth. Within order 1 the depths 3, 0, 0, -1 give far,
        // first, second, near, and the tie at 0 goes to the one made first.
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
        // c at depth 10 passes b at 0, and a goes last because its order is now 1.
        Assert.Equal("c b a", Drawn(order));

        // A parent's depth moves its children.
        var parent = new SceneObject("parent");
        b.transform.SetParent(parent.transform);
        // Nothing on b itself is touched here; its world depth becomes 20 through the parent,
        // which puts it ahead of c at 10.
        parent.transform.Position = new Vector3(0, 0, 20);
        Make("d", 0, 0);
        order.Update(e.Rendering);
        Assert.Equal("b c d a", Drawn(order));

        SceneObject.Destroy(c.gameObject);
        // The frame after Destroy lets the renderer leave the list before the order is updated
        // again.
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
        // Next(-50, 50) gives 100 possible depths for 200 renderers, so ties are certain in the
        // scrambled state too.
        foreach (var r in rs) r.transform.Position = new Vector3(0, 0, rng.Next(-50, 50));
        order.Update(e.Rendering);
        for (int i = 1; i < order.Count; i++) Assert.True(order[i - 1].transform.Position.Z >= order[i].transform.Position.Z);
        foreach (var r in rs) r.transform.Position = Vector3.Zero;
        order.Update(e.Rendering);
        // A sort that merely kept equal keys where they stood would leave the scrambled order
        // here, so this needs creation to be compared explicitly.
        Assert.Equal(string.Join(" ", rs.Select(r => r.name)), Drawn(order));
    }

    /// <summary>
    /// Random life of renderers (made, removed, re-ordered, moved across chunks, disabled, settling) under a
    /// camera that wanders, or with every chunk taken: after each step the repaired order holds exactly the
    /// moving renderers and the static ones of the chunks in view, in the order a full sort gives, and its items
    /// are the drawn ones among them in that order. Some runs step often between updates (the change log
    /// overflows and the order starts over).
    /// </summary>
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 1)]
    [InlineData(3, false, 1)]
    [InlineData(4, true, 3)]
    [InlineData(5, false, 7)]
    [InlineData(6, true, 400)]
    public void Repaired_order_matches_a_full_sort_over_random_adds_and_removes(int seed, bool culled, int stepsPerUpdate)
    {
        var e = TestEngine.Create(seed);
        var rng = new Random(seed);
        var live = new List<SpriteRenderer>();
        var order = new SpriteOrder();
        var cam = new Vector2(0, 0);
        int made = 0;
        // The number of rounds shrinks as the steps grow, with at least 4: 160 rounds at 1 step,
        // 53 at 3, 22 at 7, and 4 at 400, where the division gives 0.
        for (int round = 0; round < Math.Max(4, 160 / stepsPerUpdate); round++)
        {
            for (int step = 0; step < stepsPerUpdate; step++)
            {
                // Up to 11 renderers are made and up to 9 destroyed in a step, so on average the
                // population grows by about one a step.
                int burst = rng.Next(0, 12);
                for (int i = 0; i < burst; i++)
                {
                    // Five orders and three depths allow 15 distinct keys, so ties are common and
                    // the creation rule is tested throughout.
                    var r = Make($"r{made++}", rng.Next(-2, 3), rng.Next(0, 3));
                    r.transform.Position = new Vector3(rng.Next(-2000, 2000), rng.Next(-1500, 1500), rng.Next(0, 3));
                    // A renderer without a sprite stays a member of the order but must not appear
                    // in Items.
                    if (rng.Next(8) == 0) r.sprite = null;
                    live.Add(r);
                }
                int kills = rng.Next(0, 10);
                for (int i = 0; i < kills && live.Count > 0; i++)
                {
                    int at = rng.Next(live.Count);
                    SceneObject.Destroy(live[at].gameObject);
                    live.RemoveAt(at);
                }
                for (int i = 0; i < 3 && live.Count > 0; i++)
                {
                    var r = live[rng.Next(live.Count)];
                    // The cases touch different things: sorting order, depth alone, place and with
                    // it the chunk, enabled, and visibility through an alpha of 0 or 1. The last
                    // two change what is drawn but not who is a member.
                    switch (rng.Next(5))
                    {
                        case 0: r.sortingOrder = rng.Next(-2, 3); break;
                        case 1: r.transform.Position = new Vector3(r.transform.Position.XY(), rng.Next(0, 3)); break;
                        case 2: r.transform.Position = new Vector3(rng.Next(-2000, 2000), rng.Next(-1500, 1500), 0); break;
                        case 3: r.enabled = !r.enabled; break;
                        case 4: r.color = new Color(1, 1, 1, rng.Next(2)); break;
                    }
                }
                e.Frame(0.02f);
            }
            // The camera stays put in about three rounds of four, so both a steady view and a jump
            // to other chunks are repaired.
            if (rng.Next(4) == 0) cam = new Vector2(rng.Next(-1500, 1500), rng.Next(-1000, 1000));
            var view = new ViewTransform(cam.X, cam.Y, 360f, 1280, 720);
            if (culled) order.Update(e.Rendering, view); else order.Update(e.Rendering);

            // The chunk range is widened by this reach on all sides. It is read after the update,
            // so the expected range uses the registry's current value.
            float reach = e.Rendering.staticReach;
            int x0 = RenderRegistry.ChunkIndex(cam.X - 640 - reach), x1 = RenderRegistry.ChunkIndex(cam.X + 640 + reach);
            int y0 = RenderRegistry.ChunkIndex(cam.Y - 360 - reach), y1 = RenderRegistry.ChunkIndex(cam.Y + 360 + reach);
            bool InView(SpriteRenderer r)
            {
                // Moving renderers are members wherever they are; the chunk test applies to static
                // ones, and only when culling.
                if (!culled || !r.isStatic) return true;
                // The key packs the chunk's x in the upper 32 bits and its y in the lower 32. The
                // casts to int bring negative indices back: lower bits of 0xFFFFFFFF read as -1.
                int cx = (int)(r.chunkKey >> 32), cy = (int)r.chunkKey;
                return cx >= x0 && cx <= x1 && cy >= y0 && cy <= y1;
            }
            // The reference is a full sort from scratch, with drawId settling equal keys.
            var expected = live.Where(InView)
                .OrderBy(r => SpriteOrder.SortKey(r.sortingOrder, r.transform.Position.Z)).ThenBy(r => r.drawId).ToList();
            var got = Enumerable.Range(0, order.Count).Select(i => order[i]).ToList();
            Assert.Equal(expected.Select(r => r.name), got.Select(r => r.name));
            // Culled, only the sprites reaching into the view are drawn (one pixel, centred, at whole positions).
            bool Seen(SpriteRenderer r) => !culled
                || (Math.Abs(r.transform.Position.X - cam.X) <= 640f && Math.Abs(r.transform.Position.Y - cam.Y) <= 360f);
            // Membership is wider than drawing, so the rest is filtered out here. For the view's
            // edge, a sprite 640 from the camera spans 639.5 to 640.5 and still reaches in, while
            // one at 641 does not; hence the <= in Seen.
            var drawn = expected.Where(r => r.sprite != null && r.enabled && r.color.a > 0f && Seen(r)).Select(r => r.sprite!).ToList();
            Assert.Equal(drawn.Count, order.Items.Length);
            for (int i = 0; i < drawn.Count; i++) Assert.Same(drawn[i], order.Items[i].sprite);
        }
        // Guards the test itself: if nothing had turned static, the chunk rules above would never
        // have been tried.
        Assert.True(e.Rendering.StaticCount > 0, "some renderers settled into chunks");
    }

    [Fact]
    public void Repairing_the_order_as_renderers_join_and_leave_allocates_nothing()
    {
        var e = TestEngine.Create();
        var rs = new List<SpriteRenderer>();
        for (int i = 0; i < 600; i++)
        {
            var r = Make($"r{i}", i % 5, i % 3);
            // A grid of 30 columns and 20 rows, 80 apart, covers x 0 to 2320 and y 0 to 1520. The
            // view below covers x -40 to 1240 and y 240 to 960, so there are sprites both inside
            // and outside it.
            r.transform.Position = new Vector3(i % 30 * 80, i / 30 * 80, i % 3);
            rs.Add(r);
        }
        var order = new SpriteOrder();
        var view = new ViewTransform(600, 600, 360f, 1280, 720);
        int next = 0;
        // Ten sprites a frame start moving (they join the order, or are in it already), and settle again 30
        // frames later (those outside the view leave it).
        void Step()
        {
            for (int i = 0; i < 10; i++)
            {
                // Ten a step through 600 renderers means each one's turn comes back after 60
                // steps, long enough to settle in between.
                var t = rs[next++ % rs.Count].transform;
                t.Position = t.Position + new Vector3(0, 0, 0.001f);
            }
            e.Frame(0.02f);
            order.Update(e.Rendering, view);
        }
        // These 200 steps move each renderer at least three times before measuring, so buffers
        // that grow on first use have done so.
        for (int i = 0; i < 200; i++) Step();
        long used = Allocations.Fewest(() => { for (int i = 0; i < 100; i++) Step(); });
        // One allocation in each of the 100 steps would already reach 100, whether objects or
        // bytes are counted, so the bound rules out a steady cost per step.
        Assert.InRange(used, 0, 100 - 1);
    }
}
