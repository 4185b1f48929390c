/*
 * Plays the Death component of a corpse frame by frame and checks which sprites it shows, when its
 * blood pool appears and grows, and what remains at the end. Corpse builds a scene with one corpse
 * whose sprite names are predictable, and the tests then step the engine and record changes. Pool
 * reads the blood pool from the decal layer, and Drawn takes a snapshot of what a camera would
 * see. A corpse that does not loop ends as marks in the decal layer while its object goes; a
 * looping one stays an object. The sets must be given before the next engine frame, because a
 * corpse without them picks random ones from the registry.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class CorpseTests
{
    /// <summary>
    /// Head, body and legs get dying animations of the same length and a single still each. With
    /// one still there is nothing to choose between, so a test can expect an exact name such as
    /// "bd0". The seed fixes the scene's randomness.
    /// </summary>
    private static (CharacterScene s, Death d) Corpse(int bodyFrames = 5, bool loop = false, int seed = 3)
    {
        var s = new CharacterScene(seed);
        s.engine.Frame(0.02f);
        var d = SceneObject.Instantiate(s.templates.Corpse, new Vector3(40, 40, 0)).GetComponent<Death>()!;
        d.loop = loop;
        d.headSelected = new CharSpritesHead { head = GameFixture.Sprites("h", 1), death = GameFixture.Sprites("hd", 1), deathAnim = GameFixture.Sprites("ha", bodyFrames) };
        d.bodySelected = new CharSpritesBody { body = GameFixture.Sprites("b", 1), death = GameFixture.Sprites("bd", 1), deathAnim = GameFixture.Sprites("ba", bodyFrames) };
        d.legsSelected = new CharSpritesLegs { legs = GameFixture.Sprites("l", 1), death = GameFixture.Sprites("ld", 1), deathAnim = GameFixture.Sprites("la", bodyFrames) };
        return (s, d);
    }

    /// <summary>The corpse's pool as it is drawn (a mark of the decal layer), or null before it is made.</summary>
    private static WorldDrawItem? Pool(Engine e, Death d) => e.Rendering.Decals.TryGet(d.bloodPoolMark, out var m) ? m : null;

    [Fact]
    public void Five_body_frames_play_a_tenth_apart_then_the_stills_and_the_pool_appear_together()
    {
        var (s, d) = Corpse(5);
        var shown = new List<string>();
        WorldDrawItem? poolAtStill = null;
        // 40 frames are 0.8 s, while five dying frames at up to six engine frames each take 30, so
        // the still is reached with time to spare.
        for (int i = 0; i < 40; i++)
        {
            s.engine.Frame(0.02f);
            var name = d.body!.sprite?.Name ?? "";
            if (shown.Count == 0 || shown[^1] != name)
            {
                shown.Add(name);
                // Sampled in the very frame that first shows the still; a pool made one frame
                // later would leave this null.
                if (name == "bd0") poolAtStill = Pool(s.engine, d);
            }
        }
        Assert.Equal(new[] { "ba0", "ba1", "ba2", "ba3", "ba4", "bd0" }, shown);
        Assert.Equal("hd0", d.head!.sprite!.Name);
        Assert.Equal("ld0", d.legs!.sprite!.Name);
        Assert.True(d.done);
        Assert.NotNull(poolAtStill);
        Assert.Equal(d.bloodPoint!.Position.XY(), new Vector2(poolAtStill!.Value.x, poolAtStill.Value.y));
        // The pool must exist as a decal mark only, with no living scene object beside it.
        Assert.DoesNotContain(s.engine.Objects, o => o.IsAlive() && o.Name.StartsWith("bloodPool"));
    }

    [Fact]
    public void Frames_change_every_sixth_frame_at_50_hz()
    {
        // 0.1 s at 0.02 s a frame: the countdown runs out on the fifth frame and the change shows on the sixth.
        var (s, d) = Corpse(5);
        // Holds the frame numbers at which the body sprite changed. The first entry is the first
        // sprite appearing, since the comparison starts from an empty name.
        var changes = new List<int>();
        string last = "";
        for (int i = 0; i < 30; i++)
        {
            s.engine.Frame(0.02f);
            if (d.body!.sprite!.Name != last) { changes.Add(i); last = d.body.sprite.Name; }
        }
        var gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToList();
        // Five is accepted as well as six, because repeated steps of 0.02f can round to either
        // side of 0.1.
        Assert.All(gaps, g => Assert.InRange(g, 5, 6));
    }

    [Fact]
    public void The_pool_starts_invisible_and_grows_by_0_2_a_step_to_8_2_after_41_steps()
    {
        // A single dying frame brings the pool on early; the wait below gives up after 20 frames.
        var (s, d) = Corpse(1);
        WorldDrawItem? pool = null;
        for (int i = 0; i < 20 && pool == null; i++) { s.engine.Frame(0.02f); pool = Pool(s.engine, d); }
        Assert.NotNull(pool);
        Assert.Equal((0f, 0f), (pool!.Value.scaleX, pool.Value.scaleY));
        var scales = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            s.engine.Frame(0.02f);
            pool = Pool(s.engine, d);
            // Keeps a scale only when it differs from the last, so the list counts growth steps
            // and not frames. The starting zero may be in it, which is why the count below takes
            // only positive values.
            if (scales.Count == 0 || scales[^1] != pool!.Value.scaleX) scales.Add(pool!.Value.scaleX);
        }
        Assert.Equal(41, scales.Count(x => x > 0));
        // 41 × 0.2 = 8.2, compared to four decimals because the repeated additions round.
        Assert.Equal(8.2f, scales[^1], 4);
        Assert.Equal(pool!.Value.scaleX, pool.Value.scaleY);
    }

    [Fact]
    public void A_corpse_without_given_looks_wears_random_sets_of_the_registry()
    {
        var s = new CharacterScene();
        s.engine.Frame(0.02f);
        var d = SceneObject.Instantiate(s.templates.Corpse, Vector3.Zero).GetComponent<Death>()!;
        s.engine.Frames(60);
        var cm = CharacterMaster.cm!;
        Assert.Contains(d.headSelected!, cm.head);
        Assert.Contains(d.bodySelected!, cm.body);
        Assert.Contains(d.legsSelected!, cm.legs);
        // The still must come from the set this corpse chose, not just from some set in the
        // registry.
        Assert.Contains(d.body!.sprite!, d.bodySelected!.death);
        Assert.Contains(d.head!.sprite!, d.headSelected!.death);
    }

    [Fact]
    public void About_half_of_all_corpses_are_mirrored_in_y_only()
    {
        var s = new CharacterScene();
        s.engine.Frame(0.02f);
        // ToList matters: a lazy query would instantiate another 200 corpses each time it was
        // enumerated below.
        var corpses = Enumerable.Range(0, 200).Select(i => SceneObject.Instantiate(s.templates.Corpse, new Vector3(i * 50, 0, 0))).ToList();
        s.engine.Frame(0.02f);
        int mirrored = corpses.Count(c => c.transform.LocalScale.Y < 0);
        // With even odds 100 are expected and the standard deviation is about 7, so the bounds lie
        // more than four deviations out.
        Assert.InRange(mirrored, 70, 130);
        Assert.All(corpses, c => Assert.Equal(1f, c.transform.LocalScale.X));
    }

    [Fact]
    public void A_looping_corpse_replays_after_one_still_and_makes_no_pool()
    {
        var (s, d) = Corpse(3, loop: true);
        var shown = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            s.engine.Frame(0.02f);
            var n = d.body!.sprite!.Name;
            if (shown.Count == 0 || shown[^1] != n) shown.Add(n);
        }
        // Two whole rounds are compared; whatever a third round has begun by then is ignored.
        Assert.Equal(new[] { "ba0", "ba1", "ba2", "bd0", "ba0", "ba1", "ba2", "bd0" }, shown.Take(8));
        Assert.Null(Pool(s.engine, d));
        Assert.Equal(0, s.engine.Rendering.Decals.Count);
    }

    private static WorldDrawItem[] Drawn(Engine e, Camera cam)
    {
        var list = new WorldDrawList();
        list.Build(e.Rendering, cam, 1280, 720);
        return list.Items.ToArray();
    }

    /// <summary>
    /// Steps until the corpse's object is gone, keeping the draw list from just before and just
    /// after that last frame, then compares the two.
    /// </summary>
    [Theory]
    // the corpse's turn, mirrored or not, and a tint on its head
    [InlineData(0f, false)]
    [InlineData(135f, true)]
    [InlineData(-80f, false)]
    [InlineData(200f, true)]
    public void A_finished_corpse_becomes_marks_drawn_exactly_as_it_was_and_its_object_goes(float rotation, bool mirrored)
    {
        var (s, d) = Corpse(5);
        var e = s.engine;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.Position = new Vector3(40, 40, -10);
        d.transform.Rotation = rotation;
        d.head!.color = new Color(1f, 0.8f, 0.7f, 0.9f);
        e.Frame(0.02f);
        // Set after a frame has run, because the corpse picks its own random mirroring when it
        // starts and would overwrite an earlier value.
        d.transform.LocalScale = new Vector3(1, mirrored ? -1 : 1, 1);
        // A second corpse dying over the first while it is handed over: it must stay on top of it.
        var later = SceneObject.Instantiate(s.templates.Corpse, new Vector3(44, 42, 0)).GetComponent<Death>()!;
        later.tileTimer = 1000f; // holds its first dying frame
        // The pool sprites are needed to leave the pool out of the comparison, since it still
        // grows in the frame of the handover.
        var pools = GameMaster.gm!.bloodPool.Select(p => p.GetComponent<SpriteRenderer>()!.sprite).ToHashSet();
        WorldDrawItem[] before = Drawn(e, cam), after = before;
        int frames = 0;
        for (; frames < 400 && d.gameObject.IsAlive(); frames++)
        {
            // Taken anew before each step, so when the loop ends the two lists lie on either side
            // of the frame that removed the object.
            before = Drawn(e, cam);
            e.Frame(0.02f);
            after = Drawn(e, cam);
        }
        Assert.False(d.gameObject.IsAlive());
        Assert.True(later.gameObject.IsAlive());
        // Gone only once the stills show and the pool has grown whole.
        Assert.True(d.done);
        Assert.Equal("bd0", d.body!.sprite!.Name);
        Assert.True(e.Rendering.Decals.TryGet(d.bloodPoolMark, out var pool));
        Assert.Equal(8.2f, pool.scaleX, 4);
        // One mark at each of these orders: the parts were handed over once, and the later corpse,
        // still an object, added none.
        Assert.Equal(1, e.Rendering.Decals.CountAt(CombatTemplates.OrderCorpse));
        Assert.Equal(1, e.Rendering.Decals.CountAt(CombatTemplates.OrderCorpse + 2));
        // What the world draws is the same, item for item and in order, but for the pool's last growth step.
        Assert.Equal(7, before.Length); // three parts of each corpse and the pool, ...
        Assert.Equal(before.Where(i => !pools.Contains(i.sprite)), after.Where(i => !pools.Contains(i.sprite)));
        // ... and it stays so.
        e.Frames(30);
        // The pool is compared here too, so it must have stopped growing.
        Assert.Equal(after, Drawn(e, cam));
    }

    [Fact]
    public void A_looping_corpse_stays_an_object()
    {
        // 300 frames without a handover, as the counterpart to the test above, where a corpse that
        // does not loop loses its object.
        var (s, d) = Corpse(3, loop: true);
        s.engine.Frames(300);
        Assert.True(d.gameObject.IsAlive());
        Assert.Equal(0, s.engine.Rendering.Decals.CountAt(CombatTemplates.OrderCorpse));
    }
}
