/*
 * Checks which sprites SpriteOrder lists for drawing when Update is given a ViewTransform. A test
 * builds its scene on a test engine, runs a frame, updates the order with the shared View and
 * reads it back: Count gives the members, Items the draw list. One test places a single sprite at
 * and around the view's edges; the other moves a sprite from outside to inside between two
 * updates.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>The world draw list holds only sprites that reach into the view; the rest keep their place in the order.</summary>
public class RenderCullTests
{
    /// <summary>
    /// With pivot x at 0.5 the square reaches 16 units to either side of its position; with pivot x
    /// at 0 it spans 0 to 32.
    /// </summary>
    private static Sprite Square(Vector2 pivot) => new("sq", 32, 32, Enumerable.Repeat(0xFFFFFFFFu, 32 * 32).ToArray(), pivot);

    // 1280x720 at one pixel per unit around (0, 0): x -640..640, y -360..360.
    private static readonly ViewTransform View = new(0, 0, 360f, 1280, 720);

    /// <summary>
    /// At x 650 the square starts at 634 and crosses the edge at 640; at 660 it starts at 644 and
    /// is out. Turned 45 degrees, its half diagonal of about 22.6 brings a corner to 637.4. Flipped
    /// about a left pivot at -645 it spans -677 to -645, beyond -640.
    /// </summary>
    [Theory]
    [InlineData("centre", 0.5f, 0f, 0f, 0f, 1f, false, true)]
    [InlineData("partly past the right edge", 0.5f, 650f, 0f, 0f, 1f, false, true)]
    [InlineData("wholly past the right edge", 0.5f, 660f, 0f, 0f, 1f, false, false)]
    [InlineData("wholly above the top", 0.5f, 0f, 380f, 0f, 1f, false, false)]
    [InlineData("wholly below the bottom", 0.5f, 0f, -380f, 0f, 1f, false, false)]
    [InlineData("a turned corner pokes in", 0.5f, 660f, 0f, 45f, 1f, false, true)]
    [InlineData("scaled up into the view", 0.5f, 700f, 0f, 0f, 4f, false, true)]
    [InlineData("pivot at its left, reaching in", 0f, -660f, 0f, 0f, 1f, false, true)]
    [InlineData("pivot at its left, short of the edge", 0f, -680f, 0f, 0f, 1f, false, false)]
    [InlineData("pivot at its left, unflipped", 0f, -645f, 0f, 0f, 1f, false, true)]
    [InlineData("pivot at its left, flipped away", 0f, -645f, 0f, 0f, 1f, true, false)]
    [InlineData("pivot at its left, mirrored away", 0f, -645f, 0f, 0f, -1f, false, false)]
    public void Only_sprites_reaching_into_the_view_are_in_the_world_draw_list(string what, float pivotX, float x, float y, float rotation, float scale, bool flipX, bool listed)
    {
        var e = TestEngine.Create();
        var o = new SceneObject(what);
        o.transform.Position = new Vector3(x, y, 0);
        o.transform.LocalRotation = rotation;
        // The sign goes to x alone, so a negative scale mirrors the sprite sideways and leaves it
        // upright.
        o.transform.LocalScale = new Vector3(scale, MathF.Abs(scale), 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Square(new Vector2(pivotX, 0.5f));
        r.flipX = flipX;
        e.Frames(1);
        var order = new SpriteOrder();
        order.Update(e.Rendering, View);
        Assert.Equal(1, order.Count); // a member either way
        Assert.Equal(listed ? 1 : 0, order.Items.Length);
        // Without a view nothing is left out.
        order.Update(e.Rendering);
        Assert.Equal(1, order.Items.Length);
    }

    [Fact]
    public void A_sprite_coming_back_into_view_is_drawn_in_its_place()
    {
        var e = TestEngine.Create();
        var names = new[] { "a", "b", "c" };
        var rs = new List<SpriteRenderer>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject(names[i]);
            // At 700 the middle sprite starts at 684, so it is left out at first.
            o.transform.Position = new Vector3(i == 1 ? 700f : 0f, 0, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = Square(new Vector2(0.5f, 0.5f));
            // Red carries the index (0, 0.5, 1), so the draw list tells which sprite stands where.
            r.color = new Color(i / 2f, 0, 0, 1);
            rs.Add(r);
        }
        e.Frames(1);
        var order = new SpriteOrder();
        order.Update(e.Rendering, View);
        Assert.Equal(new[] { 0f, 1f }, order.Items.ToArray().Select(i => i.color.r));
        rs[1].transform.Position = new Vector3(10f, 0, 0);
        e.Frames(1);
        order.Update(e.Rendering, View);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, order.Items.ToArray().Select(i => i.color.r));
    }
}
