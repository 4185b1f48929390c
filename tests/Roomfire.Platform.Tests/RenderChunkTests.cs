using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Static sprites kept by chunk: which renderers count as static, and only the chunks in view are visited.</summary>
public class RenderChunkTests
{
    private static readonly Sprite Tile = new("tile", 32, 32, Enumerable.Repeat(0xFFFFFFFFu, 32 * 32).ToArray());

    private static SpriteRenderer Make(string name, Vector2 at, Transform? parent = null, int order = 0)
    {
        var o = new SceneObject(name);
        o.transform.Position = new Vector3(at, 0);
        if (parent != null) o.transform.SetParent(parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Tile;
        r.sortingOrder = order;
        return r;
    }

    private static List<string> Visited(SpriteOrder order)
    {
        var names = new List<string>();
        for (int i = 0; i < order.Count; i++) names.Add(order[i].name);
        return names;
    }

    // 1280x720 view at one pixel per unit around the camera.
    private static ViewTransform View(float x, float y) => new(x, y, 360f, 1280, 720);

    public enum Holder { Plain, BodyOnIt, BodyAbove, MovedEachFrame, MovedOnce }

    [Theory]
    [InlineData(Holder.Plain, true)]
    [InlineData(Holder.BodyOnIt, false)]
    [InlineData(Holder.BodyAbove, false)]
    [InlineData(Holder.MovedEachFrame, false)]
    [InlineData(Holder.MovedOnce, true)]
    public void A_renderer_is_static_once_it_held_still_without_a_body(Holder holder, bool isStatic)
    {
        var e = TestEngine.Create();
        var parent = new SceneObject("parent");
        if (holder == Holder.BodyAbove) parent.AddComponent<Rigidbody2D>().bodyType = BodyType.Kinematic;
        var r = Make("r", new(10, 10), parent.transform);
        if (holder == Holder.BodyOnIt) r.gameObject.AddComponent<Rigidbody2D>().bodyType = BodyType.Static;
        var order = new SpriteOrder();
        for (int f = 0; f < RenderRegistry.SettleFrames * 2; f++)
        {
            if (holder == Holder.MovedEachFrame || (holder == Holder.MovedOnce && f == 10)) r.transform.Position += new Vector3(1, 0, 0);
            e.Frames(1);
            order.Update(e.Rendering, View(0, 0));
        }
        Assert.Equal(isStatic, r.isStatic);
        Assert.Equal(isStatic ? 1 : 0, e.Rendering.StaticCount);
        Assert.Equal(new[] { "r" }, Visited(order));

        // Any change of its transform makes it moving again at once, still drawn.
        r.transform.LocalRotation = 90f;
        order.Update(e.Rendering, View(0, 0));
        Assert.False(r.isStatic);
        Assert.Equal(new[] { "r" }, Visited(order));
    }

    private static Engine Map(out List<SpriteRenderer> tiles, out SpriteRenderer walker)
    {
        var e = TestEngine.Create();
        var level = new SceneObject("level");
        tiles = new List<SpriteRenderer>();
        // Three rows of chunks along x, one tile each at the chunk's middle and one at its left edge.
        for (int c = 0; c < 6; c++)
        {
            tiles.Add(Make($"mid{c}", new(c * 512 + 256, 256), level.transform));
            tiles.Add(Make($"edge{c}", new(c * 512 + 16, 256), level.transform));
        }
        walker = Make("walker", new(5 * 512 + 256, 100), order: 5);
        e.Frames(RenderRegistry.SettleFrames + 1);
        return e;
    }

    private sealed class Walk : Component
    {
        public override void Update() => transform.Position += new Vector3(0, 0.5f, 0);
    }

    [Fact]
    public void Only_the_chunks_near_the_view_are_visited_but_moving_renderers_always_are()
    {
        var e = Map(out var tiles, out var walker);
        walker.gameObject.AddComponent<Walk>();
        e.Frames(1);
        var order = new SpriteOrder();
        // The view spans x -384..896 around x = 256: chunks 0 and 1 (and -1, empty). In creation order.
        order.Update(e.Rendering, View(256, 256));
        Assert.Equal(new[] { "mid0", "edge0", "mid1", "edge1", "walker" }, Visited(order));
        Assert.Equal(12, e.Rendering.StaticCount);

        // Panning on brings the next tiles in and drops the ones left behind: x 640..1920 is chunks 1 to 3.
        order.Update(e.Rendering, View(1280, 256));
        Assert.Equal(new[] { "mid1", "edge1", "mid2", "edge2", "mid3", "edge3", "walker" }, Visited(order));
        // Without a view everything is visited.
        order.Update(e.Rendering);
        Assert.Equal(13, order.Count);
    }

    [Fact]
    public void Removing_one_static_sprite_removes_just_it()
    {
        var e = Map(out var tiles, out _);
        var order = new SpriteOrder();
        order.Update(e.Rendering, View(256, 256));
        Assert.Contains("mid0", Visited(order));
        SceneObject.Destroy(tiles[0].gameObject); // mid0
        e.Frames(1);
        order.Update(e.Rendering, View(256, 256));
        Assert.Equal(new[] { "edge0", "mid1", "edge1" }, Visited(order)); // the walker holds still in chunk 5
        Assert.Equal(12, e.Rendering.StaticCount); // eleven tiles and the walker
        Assert.Equal(12, e.Rendering.Sprites.Count);
        Assert.All(tiles.Skip(1), t => Assert.True(t.isStatic));
    }

    [Fact]
    public void A_static_renderer_changing_its_sprite_tint_or_order_is_drawn_as_it_now_is()
    {
        var e = Map(out var tiles, out _);
        var order = new SpriteOrder();
        order.Update(e.Rendering, View(256, 256));
        var edge0 = tiles[1];
        edge0.sortingOrder = 9;
        edge0.color = new Color(1, 0, 0, 1);
        order.Update(e.Rendering, View(256, 256));
        Assert.Equal("edge0", Visited(order)[^1]);
        Assert.Equal(new Color(1, 0, 0, 1), order.Items[^1].color);
        Assert.True(edge0.isStatic);
        int drawn = order.Items.Length;
        edge0.enabled = false;
        order.Update(e.Rendering, View(256, 256));
        Assert.Equal("edge0", Visited(order)[^1]);    // still a member, drawing nothing
        Assert.Equal(drawn - 1, order.Items.Length);
        Assert.NotEqual(new Color(1, 0, 0, 1), order.Items[^1].color);
    }
}
