using System.Numerics;
using Roomfire.Game.Cameras;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Art;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class BackdropTests
{
    private static Camera CameraAt(float x, float y, float halfHeight)
    {
        var o = new SceneObject("camera");
        o.transform.Position = new Vector3(x, y, -10);
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = halfHeight;
        return cam;
    }

    private static readonly Color A = new(1, 0, 0), B = new(0, 1, 0), C = new(0, 0, 1);

    /// <summary>The colour fully shown (the one at full opacity), or null while both are partly shown.</summary>
    private static Color? Shown(Sky sky)
    {
        foreach (var r in new[] { sky.clr1!, sky.clr2! })
            if (r.color.a > 0.999f) return r.color with { a = 1 };
        return null;
    }

    [Fact]
    public void Sky_shows_its_colours_in_order_with_a_pause_of_three_seconds_between_fades_and_wraps()
    {
        var e = GameFixture.NewEngine();
        var o = new SceneObject("sky");
        var sky = o.AddComponent<Sky>();
        sky.clrs = [A, B, C];
        sky.clr1 = o.AddChild("1").AddComponent<SpriteRenderer>();
        sky.clr2 = o.AddChild("2").AddComponent<SpriteRenderer>();
        e.Frame(0.02f);
        Assert.Equal(A, Shown(sky));
        Assert.Equal(0f, sky.clr2.color.a);

        // 0.02 s frames are below 100 per second: a fade step every second frame, 101 steps.
        var seen = new List<(Color c, float at)>();
        float t = 0.02f, fadeStart = -1;
        Color? last = A;
        while (seen.Count < 4 && t < 30)
        {
            e.Frame(0.02f);
            t += 0.02f;
            var now = Shown(sky);
            if (now == null && fadeStart < 0) fadeStart = t;
            if (now != null && now != last) { seen.Add((now.Value, t)); last = now; }
        }
        Assert.Equal([B, C, A, B], seen.Select(s => s.c));
        Assert.InRange(fadeStart, 3.0f, 3.1f);
        float fade = seen[0].at - fadeStart;
        Assert.InRange(fade, 196 * 0.02f, 204 * 0.02f);
        // Each next colour after a pause and a fade of the same length.
        Assert.InRange(seen[1].at - seen[0].at, 3 + fade - 0.15f, 3 + fade + 0.15f);
    }

    [Theory]
    [InlineData(0f, 20f, false)]   // 0 >= 0 + 10 - 8 - 2: the right buddy at once
    [InlineData(-1f, -20f, false)] // -1 <= 0 - 10 + 8 + 2: the left one instead
    [InlineData(0f, 20f, true)]
    public void Tiling_makes_the_buddy_on_the_side_the_view_nears(float camX, float buddyX, bool reverse)
    {
        var e = GameFixture.NewEngine();
        CameraAt(camX, 0, 8f * 720 / 1280); // half-width 8 in a 1280x720 view
        var tile = Tile(20);
        var tiling = tile.AddComponent<Tiling>();
        tiling.reverseScale = reverse;
        e.Frame(0.02f);
        var buddy = Assert.Single(Tiles(), t => t != tiling);
        Assert.Equal(new Vector3(buddyX, 0, 0), buddy.transform.Position);
        Assert.Equal(buddyX > 0, tiling.hasARightBuddy);
        Assert.Equal(buddyX < 0, tiling.hasALeftBuddy);
        // The buddy does not clone back towards its origin.
        Assert.Equal(buddyX > 0, buddy.hasALeftBuddy);
        Assert.Equal(buddyX < 0, buddy.hasARightBuddy);
        Assert.Equal(reverse ? -1f : 1f, buddy.transform.LocalScale.X);
        Assert.False(tiling.hasUpperBuddy || tiling.hasUnderBuddy); // the view's height stays inside the tile
    }

    private static List<Tiling> Tiles() => SceneObject.Find("tiles")!.GetComponentsInChildren<Tiling>();

    private static SceneObject Tile(int size)
    {
        var tile = new SceneObject("tiles").AddChild("tile");
        tile.AddComponent<SpriteRenderer>().sprite = new Sprite("t", size, size, new uint[size * size]);
        return tile;
    }

    [Fact]
    public void Tiling_covers_the_view_wherever_the_camera_travels_with_one_tile_per_place_made_once()
    {
        var e = GameFixture.NewEngine();
        var cam = CameraAt(0, 0, 180);
        // A margin of more than a frame's travel: a corner tile can only come a frame after its neighbour.
        Tile(128).AddComponent<Tiling>().offset = 32;
        var rng = new Random(4);
        var p = Vector2.Zero;
        float halfW = 180f * 1280 / 720;
        for (int f = 0; f < 1500; f++)
        {
            // A walk that wanders far in every direction, at up to 12 units a frame.
            p += new Vector2(rng.NextSingle() * 24 - 12, rng.NextSingle() * 24 - 12) + (f < 500 ? new Vector2(4, 3) : f < 1000 ? new Vector2(-6, -2) : Vector2.Zero);
            cam.transform.Position = new Vector3(p, -10);
            e.Frame(1 / 60f);
            if (f < 5) continue; // the first tile grows its neighbours one a frame
            var at = Tiles().Select(t => t.transform.Position.XY()).ToList();
            Assert.Equal(at.Count, at.Distinct().Count());
            var set = at.Select(v => ((int)MathF.Round(v.X / 128), (int)MathF.Round(v.Y / 128))).ToHashSet();
            for (int gx = (int)MathF.Floor((p.X - halfW) / 128 + 0.5f); gx <= (int)MathF.Floor((p.X + halfW) / 128 + 0.5f); gx++)
                for (int gy = (int)MathF.Floor((p.Y - 180) / 128 + 0.5f); gy <= (int)MathF.Floor((p.Y + 180) / 128 + 0.5f); gy++)
                    Assert.True(set.Contains((gx, gy)), $"frame {f}: no tile at {gx},{gy} with the camera at {p}");
        }
        int made = Tiles().Count;
        for (int f = 0; f < 60; f++) e.Frame(1 / 60f);
        Assert.Equal(made, Tiles().Count); // a camera at rest makes nothing more
    }

    [Theory]
    [InlineData(5f, 0.1f)] // goal 5 units right of the layer, 2% of the way in 0.02 s
    [InlineData(0f, 0f)]   // a layer at depth 0 never moves
    [InlineData(-2f, -0.04f)]
    public void Parallaxing_moves_each_layer_by_its_depth_and_the_smoothing(float z, float dx)
    {
        var e = GameFixture.NewEngine();
        var cam = CameraAt(0, 0, 100);
        var layer = new SceneObject("layer");
        layer.transform.Position = new Vector3(3, 4, z);
        var p = new SceneObject("parallax").AddComponent<Parallaxing>();
        p.backgrounds.Add(layer.transform);
        p.smoothing = 1f;
        e.Frame(0.02f);
        cam.transform.Position = new Vector3(1, 0, -10);
        e.Frame(0.02f);
        Assert.Equal(3 + dx, layer.transform.Position.X, 5);
        Assert.Equal(4f, layer.transform.Position.Y, 5);
        Assert.Equal(z, layer.transform.Position.Z);
        for (int i = 0; i < 50; i++) e.Frame(0.02f); // the camera at rest: no more drift
        Assert.Equal(3 + dx, layer.transform.Position.X, 5);
    }

    [Fact]
    public void Room_cover_hides_only_what_floor_and_walls_cover_wholly()
    {
        // 3x2 cells of 32, the middle bottom one void.
        var cover = new RoomCover(3, 2, 32, [true, true, false, true, true, true]);
        Assert.True(cover.Covers(new Vector2(-16, -16), new Vector2(16, 48)));   // column 0, both rows
        Assert.False(cover.Covers(new Vector2(16, -16), new Vector2(40, 0)));    // reaches the void cell
        Assert.True(cover.Covers(new Vector2(16, 16), new Vector2(80, 48)));     // top row beside it
        Assert.False(cover.Covers(new Vector2(-17, -16), new Vector2(0, 0)));    // one unit past the map
    }

    public static TheoryData<string> LevelFiles() => [.. LevelCatalogue.Load(GameEntry.ShippedLevelsDirectory).Select(l => l.File.FileName)];

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_shipped_level_has_its_backdrop_behind_the_floor_over_the_whole_view_at_every_corner(string file)
    {
        var level = ShippedLevels.Load(file);
        Assert.Contains(level.File.Backdrop, Backdrop.Names);
        var e = GameFixture.PlayLevel(level, 1);
        e.Frames(3, 1 / 60f);
        var cam = Camera.main!;
        cam.gameObject.GetComponent<CameraTopDown>()!.enabled = false;
        var theme = Backdrop.Themes[level.File.Backdrop];
        var map = level.File.Map;
        List<Tiling> Near() => SceneObject.Find("Backdrop " + theme.Name)!.GetComponentsInChildren<Tiling>()
            .Where(t => t.transform.Parent!.name.StartsWith("Backdrop", StringComparison.Ordinal)).ToList();
        float halfH = cam.VisibleHalfHeight, halfW = halfH * 1280 / 720, size = BackdropArt.Size;
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(map.Width - 1, 0), new Vector2(0, map.Height - 1), new Vector2(map.Width - 1, map.Height - 1) })
        {
            var from = cam.transform.Position;
            var to = map.TileToWorld(corner.X, corner.Y);
            for (int s = 1; s <= 90; s++) { cam.transform.Position = new Vector3(Vector2.Lerp(from.XY(), to, s / 90f), from.Z); e.Frame(1 / 60f); }
            // The view's clear colour is the sky's, never the camera's own dark grey.
            Assert.False(Close(cam.backgroundColor, Color.FromHex(0x14161c)), $"{file}: the view is cleared to the camera's own colour");
            var near = Near();
            var tiles = near.Select(t => t.transform.Position.XY()).ToList();
            var origin = tiles[0];
            var set = tiles.Select(v => ((int)MathF.Round((v.X - origin.X) / size), (int)MathF.Round((v.Y - origin.Y) / size))).ToHashSet();
            var p = cam.transform.Position.XY() - origin;
            for (int gx = (int)MathF.Floor((p.X - halfW) / size + 0.5f); gx <= (int)MathF.Floor((p.X + halfW) / size + 0.5f); gx++)
                for (int gy = (int)MathF.Floor((p.Y - halfH) / size + 0.5f); gy <= (int)MathF.Floor((p.Y + halfH) / size + 0.5f); gy++)
                    Assert.True(set.Contains((gx, gy)), $"{file}: no backdrop tile at {gx},{gy} with the camera at corner {corner}");
        }
        foreach (var r in SceneObject.Find("Backdrop " + theme.Name)!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            Assert.True(r.sortingOrder < GameTemplates.OrderFloor, $"{r.gameObject.Name} draws at order {r.sortingOrder}");
    }

    private static bool Close(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.02f && MathF.Abs(a.g - b.g) < 0.02f && MathF.Abs(a.b - b.b) < 0.02f;

    [Fact]
    public void Backdrop_pieces_under_the_rooms_are_not_drawn_and_those_over_the_void_are()
    {
        var e = GameFixture.PlayLevel(ShippedLevels.Load("01_very_beginner.level"), 1);
        e.Frames(20, 1 / 60f); // the tiles around the start are made, and each has looked once
        var cover = Backdrop.CoverOf(ShippedLevels.Load("01_very_beginner.level").File.Map);
        var pieces = SceneObject.Find("Backdrop grass")!.GetComponentsInChildren<SpriteRenderer>().Where(r => r.sprite != BackdropArt.Frame).ToList();
        Assert.NotEmpty(pieces);
        foreach (var r in pieces)
        {
            var (min, max) = r.bounds;
            Assert.Equal(!cover.Covers(min, max), r.enabled);
        }
        Assert.Contains(pieces, r => !r.enabled);
        Assert.Contains(pieces, r => r.enabled);
    }

    /// <summary>A tile of two 8x8 pieces side by side under a layer, over a cover of 2x1 cells of 16 whose first is solid.</summary>
    private static (Transform layer, HideUnderRooms hide, SpriteRenderer[] pieces, RoomCover cover) TravellingTile()
    {
        var cover = new RoomCover(2, 1, 16, [true, false]);
        var layer = new SceneObject("layer");
        var tile = layer.AddChild("tile");
        tile.AddComponent<SpriteRenderer>().sprite = BackdropArt.Frame;
        var pieces = new SpriteRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            var piece = tile.AddChild("piece");
            piece.transform.LocalPosition = new Vector3(-8 + 8 * i, -4, 0);
            pieces[i] = piece.AddComponent<SpriteRenderer>();
            pieces[i].sprite = new Sprite("p", 8, 8, Enumerable.Repeat(0xFFFFFFFFu, 64).ToArray(), Vector2.Zero);
        }
        var hide = tile.AddComponent<HideUnderRooms>();
        hide.cover = cover;
        hide.travels = true;
        return (layer.transform, hide, pieces, cover);
    }

    [Theory]
    [InlineData(0f, 0f, false, true, 1)]   // at rest: looked at once, on start
    [InlineData(8f, 0f, true, true, 2)]    // one cell right: the first piece comes from under the solid cell
    [InlineData(-8f, 0f, false, false, 2)] // one cell left: both under it
    [InlineData(-16f, 0f, true, false, 2)] // the first piece past the map's edge, the second under the solid cell
    [InlineData(0f, 40f, true, true, 2)]   // above the map: nothing covered
    public void A_travelling_tile_looks_at_the_rooms_only_in_frames_it_moved(float dx, float dy, bool firstShown, bool secondShown, int checks)
    {
        var e = GameFixture.NewEngine();
        var (layer, hide, pieces, cover) = TravellingTile();
        layer.Position = new Vector3(8, 0, 0); // the first piece on the solid cell, the second on the void one
        e.Frames(30, 1 / 60f);
        Assert.Equal(1, hide.Checks);
        Assert.False(pieces[0].enabled);
        Assert.True(pieces[1].enabled);
        layer.Position += new Vector3(dx, dy, 0);
        e.Frames(30, 1 / 60f);
        Assert.Equal(checks, hide.Checks);
        Assert.Equal(firstShown, pieces[0].enabled);
        Assert.Equal(secondShown, pieces[1].enabled);
        // What it shows is what a fresh look at the pieces' boxes would show.
        foreach (var p in pieces) Assert.Equal(!cover.Covers(p.bounds.min, p.bounds.max), p.enabled);
    }

    [Fact]
    public void A_parallax_level_with_the_camera_at_rest_does_no_backdrop_work()
    {
        var level = ShippedLevels.Load("09_labs_sector_1.level");
        Assert.Equal("space", level.File.Backdrop);
        var e = GameFixture.PlayLevel(level, 1);
        var cam = Camera.main!;
        e.Frames(3, 1 / 60f);
        cam.gameObject.GetComponent<CameraTopDown>()!.enabled = false;
        var start = cam.transform.Position;
        for (int s = 1; s <= 40; s++) { cam.transform.Position = start + new Vector3(s * 3.3f, s * 1.7f, 0); e.Frame(1 / 60f); }
        var backdrop = SceneObject.Find("Backdrop space")!;
        int Looks() => backdrop.GetComponentsInChildren<HideUnderRooms>().Where(h => h.travels).Sum(h => h.Checks);
        int Tiles() => backdrop.GetComponentsInChildren<Tiling>().Count;
        e.Frames(5, 1 / 60f);
        int looks = Looks(), tiles = Tiles();
        Assert.True(looks > 0);
        e.Frames(60, 1 / 60f);
        Assert.Equal(looks, Looks());
        Assert.Equal(tiles, Tiles());
    }

    [Fact]
    public void Pieces_are_cut_tight_around_the_drawn_pixels_and_hold_each_once()
    {
        var c = new PixelCanvas(BackdropArt.Size, BackdropArt.Size);
        uint red = 0xFF0000FFu, faint = 0x200000FFu;
        c.SetPixel(3, 5, red);
        c.SetPixel(4, 9, faint);
        c.SetPixel(17, 0, red);                    // a cell to the right, at the top row
        c.SetPixel(BackdropArt.Size - 1, BackdropArt.Size - 1, red);
        var pieces = BackdropArt.Cut(c, "test");
        var seen = new uint[BackdropArt.Size * BackdropArt.Size];
        foreach (var p in pieces) Place(p, seen);
        Assert.Equal(c.Pixels, seen);
        Assert.Equal(3, pieces.Count);
        Assert.Contains(pieces, p => p.Sprite.Width == 2 && p.Sprite.Height == 5);
    }

    [Fact]
    public void No_shipped_pattern_has_a_piece_of_clear_pixels_only_or_an_empty_edge()
    {
        foreach (var name in BackdropArt.Names)
        {
            var seen = new uint[BackdropArt.Size * BackdropArt.Size];
            foreach (var p in BackdropArt.Pattern(name)!)
            {
                int w = p.Sprite.Width, h = p.Sprite.Height;
                var px = p.Sprite.Pixels.ToArray();
                bool Any(Func<int, int> at, int n) => Enumerable.Range(0, n).Any(k => Pal.A(px[at(k)]) != 0);
                Assert.True(Any(k => k * w, h) && Any(k => k * w + w - 1, h) && Any(k => k, w) && Any(k => (h - 1) * w + k, w),
                    $"{name}: piece at {p.X},{p.Y} has an edge of clear pixels");
                Place(p, seen);
            }
        }
    }

    /// <summary>Lays a piece's pixels into a square of the pattern's size (rows down), failing where two pieces meet.</summary>
    private static void Place(BackdropArt.Piece p, uint[] square)
    {
        int s = BackdropArt.Size, w = p.Sprite.Width, h = p.Sprite.Height;
        var px = p.Sprite.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int at = (s - 1 - p.Y - (h - 1) + y) * s + p.X + x;
                Assert.Equal(0u, square[at]);
                square[at] = px[y * w + x];
            }
    }
}
