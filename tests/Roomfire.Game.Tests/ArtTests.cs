/*
 * Checks the game's drawn art by its pixels: character parts, tiles and interface pictures, then
 * the PNG writer, the art sheet and the canvas used for drawing. Sprites come from GameArt by
 * name, and GetPixels gives them row by row from the top, with pixel (x, y) at y * width + x and
 * alpha in the highest byte. SpanX and HalfCounts turn such an array into a measure of the shape,
 * counting a pixel as drawn when its alpha is not zero. The tests compare sizes, brightness and
 * shape rather than stored pictures, so art may be redrawn while these relations hold.
 */
using Roomfire.Game.Content.Art;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class ArtCharacterTests
{
    /// <summary>
    /// These rows are written by hand, while other tests loop over GameArt's lists of names: a new
    /// set needs a row here to have its sprites checked for size and pivot.
    /// </summary>
    public static TheoryData<string, string> Parts() => new()
    {
        { "head", "brunet" }, { "head", "blond" },
        { "body", "blue" }, { "body", "purple" }, { "body", "yellow" },
        { "legs", "blue" }, { "legs", "black" },
    };

    private static PartSprites Set(string kind, string name) => kind switch
    {
        "head" => GameArt.HeadSet(name),
        "body" => GameArt.BodySet(name),
        _ => GameArt.LegsSet(name),
    };

    [Theory, MemberData(nameof(Parts))]
    public void Every_list_is_filled_and_all_sprites_of_a_part_line_up(string kind, string name)
    {
        var s = Set(kind, name);
        Assert.NotEmpty(s.living);
        Assert.True(s.death.Count >= 2);
        // Living, dead and dying sprites are measured against one first sprite, because a part
        // swaps between them in place: another size or pivot would make it jump.
        var all = s.living.Concat(s.death).Concat(s.deathAnim).ToList();
        Assert.All(all, sp =>
        {
            Assert.Equal(all[0].Width, sp.Width);
            Assert.Equal(all[0].Height, sp.Height);
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sp.Pivot);
            // At least one fully opaque pixel, so an empty picture of the right size still fails.
            Assert.Contains(sp.GetPixels(), p => p >> 24 == 255);
        });
    }

    [Fact]
    public void Dying_animation_body_has_six_frames_and_head_and_legs_keep_up()
    {
        // The body sets the length with exactly six frames. Heads and legs may have more but not
        // fewer, so frames 0 to 5 exist for each part.
        foreach (var b in GameArt.BodyNames) Assert.Equal(6, GameArt.BodySet(b).deathAnim.Count);
        foreach (var h in GameArt.HeadNames) Assert.True(GameArt.HeadSet(h).deathAnim.Count >= 6);
        foreach (var l in GameArt.LegsNames) Assert.True(GameArt.LegsSet(l).deathAnim.Count >= 6);
    }

    [Theory]
    [InlineData("blue")]
    [InlineData("black")]
    public void Walk_cycle_starts_standing_and_opens_to_a_full_stride(string name)
    {
        var walk = GameArt.LegsSet(name).living;
        Assert.True(walk.Count >= 4);
        // Standing: the feet sit together under the body, so the frame is the narrowest along x; every later
        // frame reaches further front to back than the one before.
        var spans = walk.Select(SpanX).ToList();
        // The growth is strict, so two equal frames fail too: spans of 10, 14 and 14 stop at frame
        // 2.
        for (int i = 1; i < spans.Count; i++) Assert.True(spans[i] > spans[i - 1], $"frame {i} span {spans[i]} <= {spans[i - 1]}");
        // Growing by a pixel a frame would pass the loop, so the whole stride must also add at
        // least 12 pixels.
        Assert.True(spans[^1] - spans[0] >= 12);
    }

    [Fact]
    public void Living_heads_and_bodies_offer_variants()
    {
        foreach (var h in GameArt.HeadNames) Assert.InRange(GameArt.HeadSet(h).living.Count, 2, 3);
        foreach (var b in GameArt.BodyNames) Assert.Equal(2, GameArt.BodySet(b).living.Count);
        var heads = GameArt.HeadSet("brunet").living;
        // Arrays are compared by content, so the two variants must differ in at least one pixel.
        Assert.NotEqual(heads[0].GetPixels(), heads[1].GetPixels());
    }

    [Fact]
    public void Living_parts_face_right_around_the_origin()
    {
        // Hands reach forward: the body has more opaque pixels right of the centre column than left of it.
        var body = GameArt.BodySet("blue").living[0];
        var (left, right) = HalfCounts(body);
        Assert.True(right > left);
        // The living head is about 12 px across and centred on the origin, slightly forward.
        var head = GameArt.HeadSet("blond").living[0];
        Assert.InRange(SpanX(head), 10, 14);
    }

    [Fact]
    public void An_unknown_set_name_falls_back_to_the_first_set()
    {
        var lines = new List<string>();
        var old = Log.Sink;
        // The sink is static. The finally below puts the old one back even when an assertion
        // fails, or later log lines would go on landing in this list.
        Log.Sink = lines.Add;
        try
        {
            var s = GameArt.BodySet("tartan");
            // An unknown name is no error: the caller gets the first set, and the log line carries
            // the name that was asked for.
            Assert.Equal(GameArt.BodySet("blue").living[0], s.living[0]);
            Assert.Contains(lines, l => l.Contains("tartan"));
        }
        finally { Log.Sink = old; }
    }

    [Fact]
    public void Sets_hand_out_their_own_lists_over_shared_sprites()
    {
        var a = GameArt.HeadSet("brunet"); var b = GameArt.HeadSet("brunet");
        // Emptying one caller's list must leave another's filled, while the sprites in the lists
        // are the same instances, which Same checks by reference.
        a.living.Clear();
        Assert.NotEmpty(b.living);
        Assert.Same(b.death[0], GameArt.HeadSet("brunet").death[0]);
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        // The drawing code is called directly, twice. GameArt hands out shared sprites, so asking
        // it twice would compare a sprite with itself.
        var x = CharacterArt.Legs("t", Palette.Jeans); var y = CharacterArt.Legs("t", Palette.Jeans);
        Assert.Equal(x.living.Select(s => s.GetPixels()), y.living.Select(s => s.GetPixels()));
        Assert.Equal(CharacterArt.Head("t", Palette.HairBlond, new[] { CharacterArt.HairStyle.Ponytail }).deathAnim[3].GetPixels(),
                     CharacterArt.Head("t", Palette.HairBlond, new[] { CharacterArt.HairStyle.Ponytail }).deathAnim[3].GetPixels());
        Assert.Equal(TileArt.HeavilyCrackedWall().GetPixels(), TileArt.HeavilyCrackedWall().GetPixels());
        Assert.Equal(TileArt.Floors()[3].GetPixels(), TileArt.Floors()[3].GetPixels());
    }

    /// <summary>
    /// Columns from the leftmost to the rightmost drawn pixel, both included and gaps counted:
    /// drawn pixels at x = 3 and x = 10 give 8. A wholly clear sprite leaves max at -1 and gives 0.
    /// </summary>
    internal static int SpanX(Sprite s)
    {
        var p = s.GetPixels();
        int min = int.MaxValue, max = -1;
        for (int i = 0; i < p.Length; i++)
            if (p[i] >> 24 != 0) { int x = i % s.Width; min = Math.Min(min, x); max = Math.Max(max, x); }
        return max < 0 ? 0 : max - min + 1;
    }

    /// <summary>
    /// With an odd width the middle column counts as right: in a width of 5, columns 0 and 1 are
    /// left and 2 to 4 are right.
    /// </summary>
    private static (int left, int right) HalfCounts(Sprite s)
    {
        var p = s.GetPixels();
        int l = 0, r = 0;
        for (int i = 0; i < p.Length; i++)
            if (p[i] >> 24 != 0) { if (i % s.Width < s.Width / 2) l++; else r++; }
        return (l, r);
    }
}

public class ArtTileAndUiTests
{
    /// <summary>
    /// AllFloors begins with the plain floor tiles, so Skip keeps them from being listed twice.
    /// Names are passed on rather than sprites, and Tile looks them up in AllGroups: a tile missing
    /// from the groups fails there.
    /// </summary>
    public static IEnumerable<object[]> Tiles() =>
        GameArt.WallTiles.Concat(GameArt.FloorTiles).Concat(AllFloors.Skip(GameArt.FloorTiles.Count))
            .Append(GameArt.CrackedWall).Append(GameArt.HeavilyCrackedWall)
            .Append(GameArt.CorridorFloor).Append(GameArt.DoorwayTile).Append(GameArt.DoorwayTileAlongY)
            .Select(t => new object[] { t.Name });

    // The plain floor tiles, then those of each floor colour.
    private static IEnumerable<Sprite> AllFloors => GameArt.FloorTiles.Concat(LevelObjectArt.Colors.SelectMany(GameArt.FloorTilesIn));

    private static Sprite Tile(string name) => GameArt.AllGroups().SelectMany(g => g.sprites).First(s => s.Name == name);

    [Theory, MemberData(nameof(Tiles))]
    public void Tiles_are_opaque_32_squares_pivoted_at_the_centre(string name)
    {
        var t = Tile(name);
        Assert.Equal((32, 32), (t.Width, t.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), t.Pivot);
        Assert.All(t.GetPixels(), p => Assert.Equal(255u, p >> 24));
    }

    [Fact]
    public void Floors_repeat_every_16_px_with_grout_on_the_first_row_and_column_of_each_square()
    {
        Assert.All(GameArt.FloorTiles, f => Assert.Equal(Palette.Grout, f.GetPixels()[0]));
        foreach (var f in AllFloors)
        {
            var p = f.GetPixels();
            // The grout is read from the tile's own corner, since a coloured floor may have
            // another grout than the plain one.
            uint grout = p[0];
            for (int i = 0; i < 32; i++)
            {
                // The tile's own edge is clean grout; the middle line may be stained but stays darker than its tiles.
                Assert.Equal(grout, p[i]);
                Assert.Equal(grout, p[i * 32]);
                // At 0 and 16 the sample lies on a grout line itself: at i = 0 both compared
                // pixels are in the first column or row, which is all grout, so neither is darker.
                if (i % 16 == 0) continue;
                Assert.True(Pal.Luma(p[16 * 32 + i]) < Pal.Luma(p[17 * 32 + i]), $"{f.Name} row 16 at {i}");
                Assert.True(Pal.Luma(p[i * 32 + 16]) < Pal.Luma(p[i * 32 + 17]), $"{f.Name} column 16 at {i}");
            }
            // The last column and row are tile face, so the next tile's grout follows without a double line.
            for (int i = 1; i < 32; i++)
            {
                // At 16 the middle grout line runs out to the tile's edge. The loop starts at 1
                // for a like reason: row 0 and column 0 are grout to their ends.
                if (i == 16) continue;
                Assert.NotEqual(grout, p[i * 32 + 31]);
                Assert.NotEqual(grout, p[31 * 32 + i]);
            }
        }
    }

    [Theory]
    [InlineData("blue")]
    [InlineData("purple")]
    [InlineData("green")]
    public void Coloured_floors_lean_to_their_colour_and_stay_as_light_as_the_plain_floor(string color)
    {
        static (float r, float g, float b, float luma) Mean(Sprite s)
        {
            var p = s.GetPixels();
            return (p.Average(c => (float)Pal.R(c)), p.Average(c => (float)Pal.G(c)), p.Average(c => (float)Pal.B(c)), p.Average(Pal.Luma));
        }
        var tiles = GameArt.FloorTilesIn(color);
        // Each coloured tile is compared with the plain tile of the same index, so the counts must
        // match first.
        Assert.Equal(GameArt.FloorTiles.Count, tiles.Count);
        for (int i = 0; i < tiles.Count; i++)
        {
            var (r, g, b, luma) = Mean(tiles[i]);
            // The band reaches further down than up: a plain tile of brightness 0.50 allows 0.42
            // to 0.55.
            Assert.InRange(luma, Mean(GameArt.FloorTiles[i]).luma - 0.08f, Mean(GameArt.FloorTiles[i]).luma + 0.05f);
            // A colour other than blue and purple is judged as green, so a new colour needs its
            // own case here. The margins are in channel steps of 0 to 255.
            Assert.True(color switch { "blue" => b > r + 10 && b > g, "purple" => r > g + 5 && b > g + 10, _ => g > r + 5 && g > b + 5 }, $"{tiles[i].Name}: {r:0} {g:0} {b:0}");
        }
    }

    [Fact]
    public void Walls_are_lit_top_left_and_shaded_bottom_right()
    {
        foreach (var w in GameArt.WallTiles)
        {
            var p = w.GetPixels();
            // Columns 2 to 29 leave out the ends of the row, where the lit and the shaded edges
            // meet.
            float top = Enumerable.Range(2, 28).Average(x => Pal.Luma(p[x]));
            float bottom = Enumerable.Range(2, 28).Average(x => Pal.Luma(p[31 * 32 + x]));
            // The face is judged by one pixel, at column 4 of row 16, so a mark drawn there would
            // change the result.
            float face = Pal.Luma(p[16 * 32 + 4]);
            Assert.True(top > face && face > bottom, w.Name);
        }
    }

    [Fact]
    public void Damaged_walls_differ_from_the_plain_one_and_get_darker_with_damage()
    {
        // Counts pixels of brightness below 0.2 instead of averaging, so thin cracks show as a
        // clear rise in number.
        static float Dark(Sprite s) => s.GetPixels().Count(p => Pal.Luma(p) < 0.2f);
        Assert.True(Dark(GameArt.WallTiles[0]) < Dark(GameArt.CrackedWall));
        Assert.True(Dark(GameArt.CrackedWall) < Dark(GameArt.HeavilyCrackedWall));
    }

    [Fact]
    public void Interface_pictures_have_their_sizes_and_tintable_colours()
    {
        Assert.Equal((200, 200), (GameArt.JoystickRing.Width, GameArt.JoystickRing.Height));
        Assert.Equal((90, 90), (GameArt.JoystickKnob.Width, GameArt.JoystickKnob.Height));
        Assert.Equal((24, 24), (GameArt.AimMarker.Width, GameArt.AimMarker.Height));
        Assert.Equal(new[] { 0xFFFFFFFFu }, GameArt.WhitePixel.GetPixels());
        // The ring is translucent white everywhere it shows; its centre is nearly clear.
        var ring = GameArt.JoystickRing.GetPixels();
        // Colour is the same white throughout and the shape is in the alpha alone, so a tint
        // colours the ring evenly.
        Assert.All(ring.Where(p => p >> 24 != 0), p => Assert.Equal(0xFFFFFFu, p & 0xFFFFFFu));
        // The strongest alpha must be visible but never opaque: 100 to 220 of 255.
        Assert.InRange((int)(ring.Max(p => p >> 24)), 100, 220);
        // Index 100 * 200 + 100 is the middle pixel of the 200 wide picture.
        Assert.True(ring[100 * 200 + 100] >> 24 < 60);
        // The knob is a grey-white disc, clear in the corners.
        var knob = GameArt.JoystickKnob.GetPixels();
        Assert.Equal(0u, knob[0]);
        Assert.True(knob[45 * 90 + 45] >> 24 > 180);
        // Equal red, green and blue give the knob no hue of its own, so a tint decides it.
        Assert.All(knob.Where(p => p >> 24 != 0), p => Assert.True(Pal.R(p) == Pal.G(p) && Pal.G(p) == Pal.B(p)));
    }
}

public class ArtToolTests
{
    [Fact]
    public void Png_has_signature_header_and_size()
    {
        var png = Png.Encode(3, 2, new uint[6]);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // The 8 signature bytes are followed by 4 bytes of chunk length, so the chunk's name is at
        // 12 and its data at 16: width, then height, highest byte first.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(new byte[] { 0, 0, 0, 3, 0, 0, 0, 2 }, png[16..24]);
        // The array must hold width * height pixels: 3 by 2 needs 6, so 5 are refused.
        Assert.Throws<ArgumentException>(() => Png.Encode(3, 2, new uint[5]));
    }

    [Fact]
    public void Sheet_scales_sprites_into_the_layout()
    {
        var s = new Sprite("dot", 1, 1, new[] { Pal.Hex(0xFF0000) });
        var (w, h, px) = ArtSheet.Compose(new() { ("one", new() { s }) }, scale: 4);
        Assert.Equal(w * h, px.Length);
        // One pixel at scale 4 becomes a block of 4 by 4, hence 16. The count also needs the rest
        // of the sheet to be free of this red.
        Assert.Equal(16, px.Count(p => p == Pal.Hex(0xFF0000)));
    }

    [Fact]
    public void Write_art_sheets_when_asked()
    {
        // Set ART_SHEET to a directory (or 1 for /tmp) to write art.png, scene.png and dying.png for a look.
        var dir = Environment.GetEnvironmentVariable("ART_SHEET");
        // Without the variable the test ends here and passes, so an ordinary run writes no files.
        if (string.IsNullOrEmpty(dir)) return;
        if (dir == "1") dir = "/tmp";
        ArtSheet.SavePng(Path.Combine(dir, "art.png"), ArtSheet.Compose());
        ArtSheet.SavePng(Path.Combine(dir, "scene.png"), ArtSheet.ComposeScene(2));
        ArtSheet.SavePng(Path.Combine(dir, "dying.png"), ArtSheet.ComposeDying());
        Assert.True(File.Exists(Path.Combine(dir, "art.png")));
    }
}

public class ArtCanvasTests
{
    [Fact]
    public void Outline_rings_opaque_pixels_side_on_only()
    {
        var c = new PixelCanvas(5, 5);
        c.SetPixel(2, 2, 0xFF0000FFu);
        c.Outline(0xFF000000u);
        // The pixel itself and its four side neighbours make 5; the diagonal one at (1, 1) stays
        // clear.
        Assert.Equal(5, c.Pixels.Count(p => p != 0));
        Assert.Equal(0xFF000000u, c.GetPixel(2, 1));
        Assert.Equal(0u, c.GetPixel(1, 1));
    }

    [Fact]
    public void Drawing_outside_the_canvas_is_clipped()
    {
        var c = new PixelCanvas(4, 4);
        // The rectangle covers the canvas from outside, the line crosses it and the circle misses
        // it, so only 1 and 2 may be left. Reading outside gives 0 instead of throwing.
        c.FillRect(-10, -10, 100, 100, 1u);
        c.Line(-5, 2, 20, 2, 2u);
        c.FillCircle(100, 100, 5, 3u);
        Assert.Equal(0u, c.GetPixel(-1, 0));
        Assert.All(c.Pixels, p => Assert.True(p is 1u or 2u));
    }

    [Fact]
    public void Rotate90_and_mirror_move_pixels_where_expected()
    {
        var c = new PixelCanvas(3, 2);
        c.SetPixel(2, 0, 7u); // top-right
        var r = c.Rotate90();
        Assert.Equal((2, 3), (r.Width, r.Height));
        Assert.Equal(7u, r.GetPixel(0, 0)); // a quarter turn counter-clockwise brings it to the top-left
        Assert.Equal(c.Pixels, c.Rotate90(4).Pixels);
        // Rotate90 returns a new canvas, while Mirror changes this one, so the second mirror goes
        // on from the first: (2, 0) moves to (0, 0), then to (0, 1).
        c.Mirror();
        Assert.Equal(7u, c.GetPixel(0, 0));
        c.Mirror(horizontal: false);
        Assert.Equal(7u, c.GetPixel(0, 1));
    }

    [Fact]
    public void Shade_lights_the_top_left_edge_and_darkens_the_bottom_right()
    {
        var c = new PixelCanvas(6, 6);
        c.FillRect(1, 1, 4, 4, 5u);
        // The arguments are the face colour, the light and the dark one. The square covers 1 to 4
        // each way; the samples keep off the corners (4, 1) and (1, 4), where a lit and a shaded
        // edge meet.
        c.Shade(5u, 6u, 4u);
        Assert.Equal(6u, c.GetPixel(1, 2));
        Assert.Equal(6u, c.GetPixel(2, 1));
        Assert.Equal(4u, c.GetPixel(4, 3));
        Assert.Equal(4u, c.GetPixel(3, 4));
        Assert.Equal(5u, c.GetPixel(2, 2));
    }

    [Fact]
    public void ToSprite_copies_the_pixels()
    {
        var c = new PixelCanvas(2, 2);
        c.SetPixel(0, 0, 9u);
        var s = c.ToSprite("x");
        // Drawing on after ToSprite must not reach the sprite, which still holds 9, so one canvas
        // can serve for several sprites in turn.
        c.SetPixel(0, 0, 1u);
        Assert.Equal(9u, s.GetPixels()[0]);
        Assert.Equal("x", s.Name);
    }
}
