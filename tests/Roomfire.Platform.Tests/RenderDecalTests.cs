/*
 * Exercises the Decals layer of the rendering registry: marks are put in with Add, Stamp or
 * LayDown, each returning a DecalId, and are looked up by that id or listed per sorting order. The
 * tests run engine frames to let fades and object removal happen, then read the layer directly or
 * through a SpriteOrder, which merges marks with live sprites. They cover the cap and the fade,
 * the place of marks among sprites, the end of ids on a scene load, and which templates and
 * renderers the layer refuses.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>The decal layer: marks drawn from one array per order, the oldest fading out past the cap.</summary>
public class RenderDecalTests
{
    /// <summary>
    /// Two distinct sprites, so that a draw item can be told to be a mark or a live sprite by the
    /// reference it holds.
    /// </summary>
    private static readonly Sprite Mark = new("mark", 4, 4, Enumerable.Repeat(0xFFFFFFFFu, 16).ToArray());
    private static readonly Sprite Other = new("other", 4, 4, Enumerable.Repeat(0xFF0000FFu, 16).ToArray());

    /// <summary>
    /// The x position doubles as the mark's identity in the asserts. The default order of 1 is the
    /// one CountAt(1) and Snapshot(1) ask about.
    /// </summary>
    private static DecalId Add(Engine e, float x, int order = 1) => e.Rendering.Decals.Add(Mark, new Vector2(x, 0), 0f, Vector2.One, Color.White, order);

    [Theory]
    // cap, marks made one a frame: at most cap + a quarter of it (at least one) are ever kept
    [InlineData(1, 50)]
    [InlineData(4, 50)]
    [InlineData(16, 400)]
    [InlineData(100, 1000)]
    public void Marks_past_the_cap_fade_and_go_so_the_layer_stays_bounded(int cap, int made)
    {
        var e = TestEngine.Create();
        var d = e.Rendering.Decals;
        d.Capacity = cap;
        // At 0.02 s a frame this fade lasts 25 frames, so with one mark made a frame the time
        // alone would let about 25 fading marks pile up. The bound checked below is tighter than
        // that for the smaller caps.
        d.FadeSeconds = 0.5f;
        var ids = new List<DecalId>();
        int most = 0;
        for (int i = 0; i < made; i++)
        {
            ids.Add(Add(e, i));
            // The count is taken right after the add and before the frame runs, so the peak
            // includes a mark that pushes the layer past its cap.
            most = Math.Max(most, d.CountAt(1));
            e.Frame(0.02f);
        }
        // The integer division gives 0 for a cap below 4, hence the floor of one extra mark: cap 1
        // allows 2, cap 4 allows 5, cap 16 allows 20 and cap 100 allows 125.
        Assert.InRange(most, Math.Min(made, cap), cap + Math.Max(1, cap / 4));
        // The newest cap marks are whole; everything older is fading or gone.
        for (int i = made - cap; i < made; i++)
        {
            Assert.True(d.TryGet(ids[i], out var m), $"mark {i} of the newest is gone");
            Assert.Equal(1f, m.color.a);
        }
        // An old mark may be gone already, in which case TryGet returns false and there is nothing
        // to check; one still held must have lost some alpha.
        for (int i = 0; i < made - cap; i++)
            if (d.TryGet(ids[i], out var m)) Assert.True(m.color.a < 1f, $"mark {i} past the cap is not fading");
        // Once the fade is over only the cap is left, the newest ones, oldest first.
        e.Frames(30);
        Assert.Equal(Math.Min(cap, made), d.CountAt(1));
        // Each x is the index the mark was made with, so this pins both which marks stay and their
        // order: with cap 4 and 50 made, 46, 47, 48, 49.
        Assert.Equal(Enumerable.Range(made - cap, cap).Select(i => (float)i), d.Snapshot(1).Select(m => m.x));
        Assert.False(d.IsLive(ids[0]));
    }

    [Fact]
    public void A_fading_mark_thins_out_over_the_fade_time_of_game_time()
    {
        var e = TestEngine.Create();
        var d = e.Rendering.Decals;
        d.Capacity = 2;
        d.FadeSeconds = 1f;
        var first = Add(e, 0);
        Add(e, 1);
        // This frame passes with the layer exactly at its cap of 2, so no fade is due until the
        // third mark comes.
        e.Frame(0.02f);
        Add(e, 2); // the first starts fading
        var alphas = new List<float>();
        var order = new SpriteOrder();
        // A fade of 1 s takes 50 frames of 0.02 s; 60 rounds run past its end, and the rounds
        // after the mark is gone add no sample.
        for (int i = 0; i < 60; i++)
        {
            e.Frame(0.02f);
            order.Update(e.Rendering);
            if (!d.TryGet(first, out var m)) continue;
            alphas.Add(m.color.a);
            // The scene has no sprites, so item 0 of the draw list is the oldest mark, the fading
            // one.
            Assert.Equal(m.color.a, order.Items[0].color.a); // drawn as it stands
        }
        // The range leaves a frame or two of slack around 50 for where the fade starts and ends
        // and for rounding in the summed time.
        Assert.InRange(alphas.Count, 48, 51);
        // Zipping the list with itself shifted by one pairs each alpha with the next, and a strict
        // fall is asked of every pair.
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second < p.First), "the fade goes one way");
        // With 50 samples the middle is index 25, about 0.5 s into the fade, where a steady fade
        // stands near 0.5.
        Assert.InRange(alphas[alphas.Count / 2], 0.4f, 0.6f);
        // A paused game keeps its marks as they are.
        Add(e, 3);
        // The first mark is gone by now, so the oldest is the one at x 1, and the mark just added
        // has pushed it over the cap. Time stops before another frame can fade it.
        var second = d.Snapshot(1)[0];
        e.Time.TimeScale = 0f;
        e.Frames(100);
        // Two marks under the cap plus the one over it: 100 frames at time scale 0 neither finish
        // the fade nor drop the mark.
        Assert.Equal(3, d.CountAt(1));
        Assert.Equal(second.x, d.Snapshot(1)[0].x);
    }

    [Fact]
    public void Marks_draw_among_the_sprites_by_order_oldest_first_and_only_near_the_view()
    {
        var e = TestEngine.Create();
        var below = new SceneObject("below").AddComponent<SpriteRenderer>();
        below.sprite = Other;
        below.sortingOrder = 0;
        var same = new SceneObject("same").AddComponent<SpriteRenderer>();
        same.sprite = Other;
        same.sortingOrder = 1;
        var above = new SceneObject("above").AddComponent<SpriteRenderer>();
        above.sprite = Other;
        above.sortingOrder = 2;
        Add(e, 10);
        Add(e, 20);
        Add(e, 5000); // far off screen
        e.Frame(0.02f);
        var order = new SpriteOrder();
        // The view reaches 640 units to either side, so the marks at 10 and 20 are inside and the
        // one at 5000 is left out.
        order.Update(e.Rendering, new ViewTransform(0, 0, 360f, 1280, 720));
        var items = order.Items.ToArray();
        Assert.Equal(5, items.Length);
        Assert.Same(Other, items[0].sprite);                  // order 0
        Assert.Same(Other, items[1].sprite);                  // order 1, a sprite: before the marks of its order
        Assert.Equal(new[] { 10f, 20f }, new[] { items[2].x, items[3].x });
        Assert.Same(Other, items[4].sprite);                  // order 2
        // Without culling the far one is there too.
        order.Update(e.Rendering);
        Assert.Equal(6, order.Items.Length);
        // Index 4 follows the sprites of orders 0 and 1 and the marks at 10 and 20; the sprite of
        // order 2 still comes last.
        Assert.Equal(5000f, order.Items[4].x);
    }

    [Fact]
    public void A_scene_load_clears_the_marks_and_their_ids_die()
    {
        var e = TestEngine.Create();
        e.Scenes.Register("a", _ => { });
        var id = Add(e, 0);
        Assert.True(e.Rendering.Decals.IsLive(id));
        e.Scenes.LoadNow("a");
        Assert.False(e.Rendering.Decals.IsLive(id));
        // A change through a dead id is refused with false and does not throw, so a holder of an
        // old id need not check it first.
        Assert.False(e.Rendering.Decals.SetScale(id, Vector2.One));
        Assert.Equal(0, e.Rendering.Decals.Count);
        // The default id is not live either, so it can serve as a "no mark" value.
        Assert.False(e.Rendering.Decals.IsLive(default));
    }

    [Fact]
    public void Only_a_plain_picture_template_becomes_a_mark()
    {
        var e = TestEngine.Create();
        var plain = SceneObject.CreateTemplate("plain");
        var r = plain.AddComponent<SpriteRenderer>();
        r.sprite = Mark;
        r.sortingOrder = 3;
        r.color = new Color(1, 0, 0, 0.5f);
        plain.transform.LocalScale = new Vector3(2, 3, 1);
        // Three templates that are refused, each for one reason: a child object, a component
        // besides the renderer, and a renderer with no sprite.
        var withChild = SceneObject.CreateTemplate("child");
        withChild.AddComponent<SpriteRenderer>().sprite = Mark;
        withChild.AddChild("c");
        var withBody = SceneObject.CreateTemplate("body");
        withBody.AddComponent<SpriteRenderer>().sprite = Mark;
        withBody.AddComponent<BoxCollider2D>();
        var empty = SceneObject.CreateTemplate("empty");
        empty.AddComponent<SpriteRenderer>();

        Assert.True(Decals.CanStamp(plain));
        Assert.False(Decals.CanStamp(withChild));
        Assert.False(Decals.CanStamp(withBody));
        Assert.False(Decals.CanStamp(empty));
        var id = e.Rendering.Decals.Stamp(plain, new Vector3(7, 8, 0), 45f);
        Assert.True(e.Rendering.Decals.TryGet(id, out var m));
        // Position and rotation come from the Stamp call, while scale, colour and sprite come from
        // the template; the comparison takes in the flips too. The sorting order is not part of
        // the item and is checked through CountAt.
        Assert.Equal(new WorldDrawItem(Mark, 7, 8, 45f, 2, 3, new Color(1, 0, 0, 0.5f), false, false), m);
        Assert.Equal(1, e.Rendering.Decals.CountAt(3));
        // A refused template yields an id that is not live, not an exception.
        Assert.False(e.Rendering.Decals.IsLive(e.Rendering.Decals.Stamp(withBody, Vector3.Zero, 0f)));
    }

    private static SpriteRenderer Sprite(string name, Sprite sprite, int order, float x = 0f)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.transform.Position = new Vector3(x, 0, 0);
        return r;
    }

    /// <summary>
    /// A new SpriteOrder is used for each call and no view is passed, so nothing is culled and
    /// nothing carries over from an earlier update.
    /// </summary>
    private static WorldDrawItem[] Drawn(Engine e)
    {
        var order = new SpriteOrder();
        order.Update(e.Rendering);
        return order.Items.ToArray();
    }

    [Theory]
    // rotation of the parent, its scale (negative mirrors), the child's flips, its tint's alpha
    [InlineData(0f, 1f, 1f, false, false, 1f)]
    [InlineData(135f, 1f, -1f, false, false, 1f)]
    [InlineData(-30f, -2f, 0.5f, true, false, 0.6f)]
    [InlineData(271f, 1.5f, -1f, false, true, 1f)]
    public void A_laid_down_sprite_draws_as_the_live_one_did_once_its_object_is_gone(float rotation, float sx, float sy, bool flipX, bool flipY, float alpha)
    {
        var e = TestEngine.Create();
        var parent = new SceneObject("corpse");
        parent.transform.Position = new Vector3(30, -12, 0);
        parent.transform.Rotation = rotation;
        parent.transform.LocalScale = new Vector3(sx, sy, 1);
        var r = parent.AddChild("body").AddComponent<SpriteRenderer>();
        // The offset from the parent makes the parent's rotation and scale move the sprite as well
        // as turn it. In the first row, unturned and unscaled, the body stands at (25, -10).
        r.transform.LocalPosition = new Vector3(-5, 2, 0);
        (r.sprite, r.sortingOrder, r.flipX, r.flipY, r.color) = (Mark, 4, flipX, flipY, new Color(0.9f, 0.5f, 0.4f, alpha));
        e.Frame(0.02f);
        // Assert.Single returns the one item, kept as the reference for the mark that replaces the
        // sprite.
        var live = Assert.Single(Drawn(e));

        // LayDown reads the renderer, so it has to come before the object is destroyed.
        var id = e.Rendering.Decals.LayDown(r);
        SceneObject.Destroy(parent);
        e.Frame(0.02f);
        Assert.True(e.Rendering.Decals.IsLive(id));
        // A single equal item shows that the mark took over with the same place, turn, mirroring
        // and tint, and that the sprite is no longer drawn beside it.
        Assert.Equal(live, Assert.Single(Drawn(e)));
    }

    [Fact]
    public void A_laid_down_sprite_lies_under_the_live_sprites_of_its_order_and_between_the_other_orders()
    {
        var e = TestEngine.Create();
        Sprite("below", Other, 3, 1);
        var older = Sprite("older", Mark, 4, 2);
        var down = Sprite("down", Mark, 4, 3);
        Sprite("newer", Mark, 4, 4);
        Sprite("above", Other, 5, 5);
        e.Frame(0.02f);
        e.Rendering.Decals.LayDown(down);
        SceneObject.Destroy(down.gameObject);
        e.Rendering.Decals.Add(Mark, new Vector2(6, 0), 0f, Vector2.One, Color.White, 4); // a plain mark: over the sprites
        e.Frame(0.02f);
        // Laid down in front of the older one, it goes under both: a live sprite of its order is never covered by it.
        Assert.Equal(new[] { 1f, 3f, 2f, 4f, 6f, 5f }, Drawn(e).Select(i => i.x));
        // Marks laid down later lie over those laid down before.
        e.Rendering.Decals.LayDown(older);
        SceneObject.Destroy(older.gameObject);
        e.Frame(0.02f);
        // The sequence is the same, but 2 is now a laid-down sprite: it moved from the live band
        // to the end of the laid-down one, after 3.
        Assert.Equal(new[] { 1f, 3f, 2f, 4f, 6f, 5f }, Drawn(e).Select(i => i.x));
        // Laid-down sprites and plain marks are counted together: two of the former and one of the
        // latter.
        Assert.Equal(3, e.Rendering.Decals.CountAt(4));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("no sprite")]
    [InlineData("transparent")]
    [InlineData("off the plane")]
    public void A_sprite_that_draws_nothing_or_stands_off_the_plane_lays_down_nothing(string how)
    {
        var e = TestEngine.Create();
        var r = Sprite("s", Mark, 4);
        switch (how)
        {
            case "disabled": r.enabled = false; break;
            case "inactive": r.gameObject.SetActive(false); break;
            case "no sprite": r.sprite = null; break;
            case "transparent": r.color = new Color(1, 1, 1, 0); break;
            case "off the plane": r.transform.Position = new Vector3(0, 0, 2); break;
        }
        // A refusal shows in two ways: the returned id is not live, and the layer's count stays at
        // 0.
        Assert.False(e.Rendering.Decals.IsLive(e.Rendering.Decals.LayDown(r)));
        Assert.Equal(0, e.Rendering.Decals.Count);
    }
}
