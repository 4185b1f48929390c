/*
 * Checks how level tiles cycle colours and sprites. LitTile builds a tile with lights and flares,
 * and the kit supplies the shared palettes, sequences, timers and the hub's list of tiles. A test
 * fills those first, then runs a frame so that the tile picks its palette and joins the list;
 * after that it steps the tile either through a timer and the hub or by calling its step method
 * directly. The last test covers the separate component that flips its own sprites.
 */
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class TileAnimationTests
{
    private static readonly Color A = new(1, 0, 0, 1), B = new(0, 1, 0, 1), C = new(0, 0, 1, 1);

    /// <summary>A tile tagged "world" with two light children, each with one flare child of its own alpha.</summary>
    private static TileAnimate LitTile(bool mode2x, bool flareMode, Action<TileAnimate> flags)
    {
        var o = new SceneObject("tile") { Tag = GameTags.World };
        for (int i = 0; i < 2; i++)
        {
            var light = new SceneObject("light" + i);
            light.AddComponent<SpriteRenderer>();
            light.transform.SetParent(o.transform);
            var flare = new SceneObject("flare" + i);
            flare.AddComponent<SpriteRenderer>().color = new Color(1, 1, 1, 0.25f + i * 0.25f);
            flare.transform.SetParent(light.transform);
        }
        var a = o.AddComponent<TileAnimate>();
        a.mode2x = mode2x;
        a.flareMode = flareMode;
        flags(a);
        return a;
    }

    /// <summary>
    /// Children are found by index, so these two rely on LitTile attaching the lights in order and
    /// giving each light its flare as first child.
    /// </summary>
    private static SpriteRenderer Light(TileAnimate a, int i) => a.transform.GetChild(i).gameObject.GetComponent<SpriteRenderer>()!;
    private static SpriteRenderer Flare(TileAnimate a, int i) => a.transform.GetChild(i).GetChild(0).gameObject.GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Builds one string of ticks and one of colour changes, a character per frame, and compares
    /// them. A step that comes a frame early or late therefore fails, even if the totals agree.
    /// </summary>
    [Fact]
    public void A_tile_on_timer1_steps_exactly_in_the_frames_that_timer_ticks()
    {
        var kit = new LevelObjectKit();
        // Neighbouring entries differ, including last to first, so each step is visible as a
        // change of colour.
        kit.Colors.set3 = new List<Color> { A, B, C };
        var a = LitTile(false, false, t => { t.set3 = true; t.timer1 = true; });
        var steps = "";
        var ticks = "";
        Color last = Light(a, 0).color;
        for (int i = 0; i < 130; i++)
        {
            kit.E.Frame(0.02f);
            // The timer's action flag is read after the frame and is still up in the frame that
            // ticked.
            ticks += kit.Timers.timer1.action ? 'T' : '.';
            var now = Light(a, 0).color;
            steps += now != last ? 'T' : '.';
            last = now;
        }
        Assert.Equal(ticks, steps);
        Assert.Equal(3, ticks.Count(c => c == 'T'));
    }

    /// <summary>
    /// After n steps the first light shows entry (n - 1) modulo the length and the second light the
    /// one after it, wrapping round. With three colours, step 3 gives entries 2 and 0, and step 4
    /// gives 0 and 1. With one colour both lights share it.
    /// </summary>
    [Theory]
    // palette length, steps, expected first and second light (palette indices)
    [InlineData(3, 1, 0, 1)]
    [InlineData(3, 3, 2, 0)]
    [InlineData(3, 4, 0, 1)]
    [InlineData(1, 1, 0, 0)]
    [InlineData(1, 5, 0, 0)]
    public void The_second_light_shows_the_entry_after_the_first(int length, int steps, int first, int second)
    {
        var kit = new LevelObjectKit();
        var palette = new[] { A, B, C }.Take(length).ToList();
        kit.Colors.purple2 = palette;
        var a = LitTile(true, false, t => t.purple2 = true);
        // Lets the tile take its palette. It is on no timer, so this frame does not step it and
        // the count starts at zero.
        kit.E.Frame(0.02f);
        for (int i = 0; i < steps; i++) a.ColorsCtrl();
        Assert.Equal(palette[first], Light(a, 0).color);
        Assert.Equal(palette[second], Light(a, 1).color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Flares_take_the_palette_colour_and_keep_their_own_alpha(bool mode2x)
    {
        var kit = new LevelObjectKit();
        kit.Colors.set1 = new List<Color> { new(0.2f, 0.4f, 0.6f, 1f), new(0.9f, 0.8f, 0.7f, 0.5f) };
        var a = LitTile(mode2x, true, t => t.set1 = true);
        kit.E.Frame(0.02f);
        a.ColorsCtrl();
        // The palette entry has alpha 1, so 0.25 here can only be the flare's own.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), Flare(a, 0).color);
        // Without the second light only the first light's flare follows.
        Assert.Equal(mode2x ? new Color(0.9f, 0.8f, 0.7f, 0.5f) : new Color(1, 1, 1, 0.5f), Flare(a, 1).color);
    }

    [Theory]
    // flag of the first set palette in the order set1..set8, purple1..3 wins
    [InlineData("set2", "set5", "set2")]
    [InlineData("set8", "purple1", "set8")]
    [InlineData("purple3", "purple1", "purple1")]
    public void The_first_palette_flag_wins(string flagA, string flagB, string winner)
    {
        var kit = new LevelObjectKit();
        var a = LitTile(false, false, t =>
        {
            // The same names are used as fields of TileAnimate for the flags and of ColorHub for
            // the palettes, so the two classes have to keep them in step.
            typeof(TileAnimate).GetField(flagA)!.SetValue(t, true);
            typeof(TileAnimate).GetField(flagB)!.SetValue(t, true);
        });
        kit.E.Frame(0.02f);
        // Same, not Equal: the tile holds the hub's list itself, so a palette that happens to have
        // equal colours does not pass.
        Assert.Same(typeof(ColorHub).GetField(winner)!.GetValue(kit.Colors), a.colors);
    }

    [Fact]
    public void The_hub_drops_cracked_and_destroyed_tiles_and_still_steps_the_rest_in_that_frame()
    {
        var kit = new LevelObjectKit();
        kit.Colors.set1 = new List<Color> { A, B };
        kit.Timers.timer0d5 = new TimerData { timer = 0f }; // ticks every frame
        var tiles = Enumerable.Range(0, 4).Select(_ => LitTile(false, false, t => { t.set1 = true; t.timer0d5 = true; })).ToList();
        var still = LitTile(false, false, t => t.timer0d5 = true); // neither palette nor sequence
        kit.E.Frame(0.02f);
        Assert.Equal(5, kit.Tiles.animate.Count);

        // Tiles 0 and 2 leave while 1 and 3 sit directly behind them in the list. A loop that
        // removes entries and then skips the next one would miss exactly those two.
        tiles[0].active = false;
        SceneObject.DestroyImmediate(tiles[2].gameObject);
        // ToArray fixes the counters now; a lazy query would read them after the frame and compare
        // them with themselves plus one.
        var before = new[] { 1, 3 }.Select(i => tiles[i].colorsCounter).ToArray();
        kit.E.Frame(0.02f);
        Assert.Equal(new[] { tiles[1], tiles[3], still }, kit.Tiles.animate);
        // The palette has two entries, so one step moves the counter from 0 to 1 or from 1 back to
        // 0.
        Assert.Equal(before.Select(c => (c + 1) % 2), new[] { 1, 3 }.Select(i => tiles[i].colorsCounter));
        // A tile with nothing to show stays in the list, but its counter does not move.
        Assert.Equal(0, still.colorsCounter);
    }

    [Fact]
    public void A_tile_on_several_timers_is_stepped_once_per_frame()
    {
        var kit = new LevelObjectKit();
        // Three entries are needed to see a double step: with two, the counter would wrap to 0
        // instead of showing 2.
        kit.Colors.set1 = new List<Color> { A, B, C };
        kit.Timers.timer1 = new TimerData { timer = 0f };
        kit.Timers.timer2 = new TimerData { timer = 0f };
        var a = LitTile(false, false, t => { t.set1 = true; t.timer1 = true; t.timer2 = true; });
        kit.E.Frame(0.02f);
        Assert.Equal(1, a.colorsCounter);
    }

    [Fact]
    public void Computer_tiles_show_their_sequence_on_the_first_light_only()
    {
        var kit = new LevelObjectKit();
        kit.Tiles.pc2 = GameFixture.Sprites("pc", 3);
        // The second light is switched on with mode2x, so its missing sprite below comes from the
        // sequence's own rule and not from the mode.
        var a = LitTile(true, false, t => { t.pc1 = false; t.pc2 = true; });
        kit.E.Frame(0.02f);
        var names = new List<string>();
        for (int i = 0; i < 4; i++) { a.SpritesCtrl(); names.Add(Light(a, 0).sprite!.Name); }
        Assert.Equal(new[] { "pc0", "pc1", "pc2", "pc0" }, names);
        Assert.Null(Light(a, 1).sprite);
    }

    /// <summary>
    /// The renderer stays without a sprite until the first flip, which shows f0, so that flip is
    /// also the first recorded change. The seed fixes the run, while the range accepts any start
    /// within the first second.
    /// </summary>
    [Fact]
    public void TileAnim_flips_within_the_first_second_then_once_a_second_and_without_frames_does_nothing()
    {
        var kit = new LevelObjectKit(seed: 7);
        var o = new SceneObject("anim");
        o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<TileAnim>();
        anim.sprites = GameFixture.Sprites("f", 3);
        var empty = new SceneObject("empty");
        var er = empty.AddComponent<SpriteRenderer>();
        var emptyAnim = empty.AddComponent<TileAnim>();
        var changes = new List<(int frame, string name)>();
        string? last = null;
        for (int i = 0; i < 200; i++)
        {
            kit.E.Frame(0.02f);
            var n = o.GetComponent<SpriteRenderer>()!.sprite?.Name;
            if (n != last) { changes.Add((i, n!)); last = n; }
        }
        Assert.Equal(new[] { "f0", "f1", "f2", "f0" }, changes.Take(4).Select(c => c.name));
        Assert.InRange(changes[0].frame, 0, 50);
        // One second is 50 frames; one more or less is allowed for rounding in the summed time.
        for (int k = 1; k < 4; k++) Assert.InRange(changes[k].frame - changes[k - 1].frame, 49, 51);
        Assert.Null(er.sprite);
        Assert.Equal(0, emptyAnim.counter);
    }
}
