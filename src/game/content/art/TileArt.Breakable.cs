using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

// Breakable walls in three colours: whole, cracked and badly broken looks of every kind, what lies under them
// (rubble, torn pipes) and the chips they throw. Same light as the grey walls: from the top-left.
public static partial class TileArt
{
    public static readonly WallTone Blue = new("blue", Ramp.Of(0x7FA2D4, 0x56769F, 0x3A5273), Pal.Hex(0xA8C3E6), Pal.Hex(0x1D2636), Pal.Hex(0x9FD4FF));
    public static readonly WallTone Purple = new("purple", Ramp.Of(0xA68BCB, 0x7A609F, 0x533F72), Pal.Hex(0xC8B4E4), Pal.Hex(0x261C35), Pal.Hex(0xE0B8FF));
    public static readonly WallTone Green = new("green", Ramp.Of(0x84B592, 0x5A8A69, 0x3C6049), Pal.Hex(0xACD8B8), Pal.Hex(0x1A2E22), Pal.Hex(0xB4FFC8));

    public static WallTone Tone(string color) => color switch { "purple" => Purple, "green" => Green, _ => Blue };

    public static (int w, int h) KindSize(WallKind kind) => kind switch
    {
        WallKind.DoubleHor => (64, 32),
        WallKind.DoubleVer => (32, 64),
        _ => (32, 32),
    };

    /// <summary>The whole tile. Door kinds are the right (or upper) half of a sliding door; the other half is drawn mirrored.</summary>
    public static Sprite Wall(WallTone t, WallKind kind) => WallCanvas(t, kind).ToSprite($"wall_{t.name}_{Kind(kind)}");

    /// <summary>Damage 1 (cracks) or 2 (cracks, holes, a chipped corner).</summary>
    public static Sprite CrackedWall(WallTone t, WallKind kind, int stage)
    {
        var c = WallCanvas(t, kind);
        CrackOver(c, t, 700 + (int)kind * 31 + stage * 7 + t.name.Length, stage >= 2, IsDoor(kind));
        return c.ToSprite($"wall_{t.name}_{Kind(kind)}_cracked{stage}");
    }

    /// <summary>A coloured computer console: the wall block with a dark screen bezel and keys.</summary>
    public static Sprite Computer(WallTone t)
    {
        var c = Block(32, 32, t, 41);
        var bezel = Pal.Hex(0x15171E);
        for (int y = 6; y <= 21; y++)
            for (int x = 5; x <= 26; x++)
            {
                bool rim = y == 6 || y == 21 || x == 5 || x == 26;
                uint col = rim ? (y == 21 || x == 26 ? t.top.light : t.edgeDark) : bezel;
                c.SetPixel(x, y, col);
            }
        // A row of keys under the screen.
        for (int k = 0; k < 6; k++)
        {
            int x = 6 + k * 4;
            c.SetPixel(x, 24, t.top.light); c.SetPixel(x + 1, 24, t.top.light);
            c.SetPixel(x, 25, t.edgeDark); c.SetPixel(x + 1, 25, t.edgeDark);
        }
        return c.ToSprite($"computer_{t.name}");
    }

    /// <summary>Rubble left where a tile of this size broke: chips of its colour and grey dust, transparent around.</summary>
    public static Sprite Rubble(WallTone t, WallKind kind)
    {
        var (w, h) = KindSize(kind);
        var c = new PixelCanvas(w, h);
        int seed = 900 + (int)kind + t.name.Length * 13;
        // Dust first, then chunks on it.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = ArtHash.Unit(x / 3, y / 3, seed);
                float ex = (x + 0.5f - w / 2f) / (w / 2f), ey = (y + 0.5f - h / 2f) / (h / 2f);
                if (ex * ex + ey * ey < 0.85f && n < 0.55f) c.SetPixel(x, y, Pal.WithAlpha(Pal.Hex(0x6E6A66), 110));
            }
        int chunks = w * h / 60;
        for (int i = 0; i < chunks; i++)
        {
            float cx = 3 + ArtHash.Unit(i, 1, seed) * (w - 6), cy = 3 + ArtHash.Unit(i, 2, seed) * (h - 6);
            float r = 1.2f + ArtHash.Unit(i, 3, seed) * 2.2f;
            var ramp = ArtHash.Unit(i, 4, seed) < 0.7f ? t.top : Palette.WallTop;
            c.FillEllipseShaded(cx, cy, r * 1.2f, r, ramp, ArtHash.Unit(i, 5, seed) * 180f, 0.3f, 3f);
        }
        c.Outline(Pal.WithAlpha(t.edgeDark, 200));
        return c.ToSprite($"rubble_{t.name}_{Kind(kind)}");
    }

    /// <summary>Pipes and cable torn open behind the wall, with a little rubble.</summary>
    public static Sprite Pipes(WallTone t, WallKind kind)
    {
        var (w, h) = KindSize(kind);
        var c = new PixelCanvas(w, h);
        var pipe = Palette.Metal;
        var copper = Ramp.Of(0xE0A070, 0xB87444, 0x7E4A2A);
        bool along = w >= h;
        // Two pipes along the long side, a cable across; a broken end sprays nothing, just shows dark inside.
        for (int p = 0; p < 2; p++)
        {
            float o = (along ? h : w) * (p == 0 ? 0.33f : 0.68f);
            var ramp = p == 0 ? pipe : copper;
            float r = p == 0 ? 2.6f : 1.8f;
            if (along) c.CapsuleShaded(1, o, w - 2, o, r, ramp);
            else c.CapsuleShaded(o, 1, o, h - 2, r, ramp);
            // Clamps in the tile's trim colour.
            for (int k = 1; k <= 3; k++)
            {
                float at = (along ? w : h) * k / 4f;
                if (along) c.FillRect((int)at, (int)(o - r - 1), 2, (int)(2 * r + 3), t.trim);
                else c.FillRect((int)(o - r - 1), (int)at, (int)(2 * r + 3), 2, t.trim);
            }
        }
        var cable = Pal.Hex(0x2C2C34);
        for (int i = 0; i < (along ? w : h); i++)
        {
            float wave = MathF.Sin(i * 0.35f) * 2.5f;
            int a = i, b = (int)((along ? h : w) * 0.5f + wave);
            if (along) c.SetPixel(a, b, cable); else c.SetPixel(b, a, cable);
        }
        c.Outline(Palette.Outline);
        return c.ToSprite($"pipes_{t.name}_{Kind(kind)}");
    }

    /// <summary>Small chips of the wall for shard bursts: a few shapes in the colour's tones.</summary>
    public static Sprite[] Shards(WallTone t)
    {
        var result = new Sprite[4];
        for (int i = 0; i < result.Length; i++)
        {
            int w = 3 + i % 2 * 2, h = 3 + i / 2;
            var c = new PixelCanvas(w, h);
            uint face = i == 3 ? Palette.WallTop.mid : t.top.mid;
            c.Clear(face);
            for (int x = 0; x < w; x++) c.SetPixel(x, 0, i == 3 ? Palette.WallTop.light : t.top.light);
            for (int y = 0; y < h; y++) c.SetPixel(w - 1, y, t.edgeDark);
            c.SetPixel(0, h - 1, 0); // a chipped corner reads as rubble, not as a square
            result[i] = c.ToSprite($"shard_{t.name}_{i}");
        }
        return result;
    }

    /// <summary>A soft grey dust puff (tint it).</summary>
    public static Sprite Dust()
    {
        var c = new PixelCanvas(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                float dx = x - 3.5f, dy = y - 3.5f, d = MathF.Sqrt(dx * dx + dy * dy) / 4f;
                if (d < 1) c.SetPixel(x, y, Pal.WithAlpha(Pal.Hex(0xB8B2AA), (int)(MathF.Round((1 - d) * 3) / 3f * 150)));
            }
        return c.ToSprite("dust");
    }

    private static string Kind(WallKind k) => k switch
    {
        WallKind.DoubleHor => "x2hor", WallKind.DoubleVer => "x2ver", WallKind.DoorHor => "doorHor", WallKind.DoorVer => "doorVer", _ => "def",
    };

    private static bool IsDoor(WallKind k) => k is WallKind.DoorHor or WallKind.DoorVer;

    private static PixelCanvas WallCanvas(WallTone t, WallKind kind) => kind switch
    {
        WallKind.DoubleHor => DoubleBlock(t),
        WallKind.DoubleVer => DoubleBlock(t).Rotate90(),
        WallKind.DoorHor => DoorLeaf(t, 0),
        WallKind.DoorVer => DoorLeaf(t, 0).Rotate90(),
        _ => PlainBlock(t),
    };

    /// <summary>A bevelled block of any size with a softly uneven face, like the grey walls.</summary>
    private static PixelCanvas Block(int w, int h, WallTone t, int seed)
    {
        var c = new PixelCanvas(w, h);
        var top = t.top;
        c.Clear(top.mid);
        for (int d = 0; d < 3; d++)
        {
            uint lightC = d == 0 ? t.edgeLight : d == 1 ? top.light : Pal.Lerp(top.light, top.mid, 0.5f);
            uint darkC = d == 0 ? t.edgeDark : d == 1 ? top.dark : Pal.Lerp(top.dark, top.mid, 0.5f);
            for (int x = d; x < w - d; x++)
            {
                c.SetPixel(x, d, x < w - 1 - d ? lightC : darkC);
                c.SetPixel(x, h - 1 - d, x > d ? darkC : lightC);
            }
            for (int y = d; y < h - d; y++)
            {
                c.SetPixel(d, y, y < h - 1 - d ? lightC : darkC);
                c.SetPixel(w - 1 - d, y, y > d ? darkC : lightC);
            }
        }
        for (int y = 3; y < h - 3; y++)
            for (int x = 3; x < w - 3; x++)
            {
                float n = ArtHash.Unit(x / 6, y / 6, seed);
                if (n < 0.18f) c.SetPixel(x, y, Pal.Lerp(top.mid, top.light, 0.15f));
                else if (n > 0.86f) c.SetPixel(x, y, Pal.Lerp(top.mid, top.dark, 0.18f));
            }
        for (int i = 0; i < w * h / 170; i++)
        {
            int x = 5 + (int)(ArtHash.Unit(i, 7, seed) * (w - 11)), y = 5 + (int)(ArtHash.Unit(i, 8, seed) * (h - 11));
            c.SetPixel(x, y, Pal.Lerp(top.mid, t.edgeDark, 0.55f));
            c.SetPixel(x + 1, y + 1, Pal.Lerp(top.mid, top.light, 0.6f));
        }
        return c;
    }

    private static void Groove(PixelCanvas c, WallTone t, int x0, int y0, int x1, int y1)
    {
        // A recessed line: shadow on the upper-left side, a catch-light below-right.
        for (int x = x0; x <= x1; x++) { c.SetPixel(x, y0, t.edgeDark); c.SetPixel(x, y1, t.edgeDark); c.SetPixel(x, y0 + 1, t.top.dark); c.SetPixel(x, y1 + 1, t.top.light); }
        for (int y = y0; y <= y1; y++) { c.SetPixel(x0, y, t.edgeDark); c.SetPixel(x1, y, t.edgeDark); c.SetPixel(x0 + 1, y, t.top.dark); c.SetPixel(x1 + 1, y, t.top.light); }
    }

    private static PixelCanvas PlainBlock(WallTone t)
    {
        var c = Block(32, 32, t, 11 + t.name.Length);
        Groove(c, t, 6, 6, 24, 24);
        // A trim stripe of the colour's bright tone: it makes the colour read at a glance.
        for (int x = 9; x <= 22; x++) { c.SetPixel(x, 14, t.trim); c.SetPixel(x, 15, Pal.Lerp(t.trim, t.top.mid, 0.5f)); }
        return c;
    }

    private static PixelCanvas DoubleBlock(WallTone t)
    {
        var c = Block(64, 32, t, 23 + t.name.Length);
        Groove(c, t, 6, 6, 56, 24);
        for (int x = 10; x <= 53; x++) { c.SetPixel(x, 14, t.trim); c.SetPixel(x, 15, Pal.Lerp(t.trim, t.top.mid, 0.5f)); }
        foreach (int bx in new[] { 10, 52 })
        {
            c.SetPixel(bx, 10, t.edgeLight); c.SetPixel(bx + 1, 11, t.edgeDark);
            c.SetPixel(bx, 19, t.edgeLight); c.SetPixel(bx + 1, 20, t.edgeDark);
        }
        return c;
    }

    /// <summary>
    /// The right half of a horizontal sliding door, 32 x 32 with the leaf across rows 6..25: metal ribs, a trim in
    /// the wall colour, hazard stripes on the inner (left) edge and a lock light whose colour <paramref name="light"/>
    /// picks: 0 red, 1 amber, 2 pale green, 3 green.
    /// </summary>
    internal static PixelCanvas DoorLeaf(WallTone t, int light)
    {
        var c = new PixelCanvas(32, 32);
        var m = Palette.Metal;
        const int y0 = 6, y1 = 25;
        for (int y = y0; y <= y1; y++)
            for (int x = 0; x < 32; x++)
            {
                uint col = (y - y0) % 4 == 1 ? m.light : (y - y0) % 4 == 3 ? m.dark : m.mid;
                if (y == y0) col = m.light;
                if (y == y1) col = Palette.Outline;
                if (x == 31) col = Palette.Outline;
                if (x >= 27 && x <= 30 && y > y0 && y < y1) col = y % 2 == 0 ? t.top.mid : t.top.dark;
                if (x <= 3 && y > y0 && y < y1) col = ((x + y) / 2) % 2 == 0 ? Palette.Hazard : Pal.Hex(0x2A2620);
                c.SetPixel(x, y, col);
            }
        // Trim bands top and bottom in the wall colour.
        for (int x = 4; x < 27; x++) { c.SetPixel(x, y0 + 1, t.trim); c.SetPixel(x, y1 - 1, t.top.dark); }
        uint[] lights = { Pal.Hex(0xFF3A30), Pal.Hex(0xFFB020), Pal.Hex(0x9CF0A0), Pal.Hex(0x3CFF5A) };
        uint l = lights[Math.Clamp(light, 0, 3)];
        c.FillRect(7, 13, 3, 3, l);
        c.SetPixel(7, 13, Pal.Lerp(l, 0xFFFFFFFF, 0.6f));
        c.Line(6, 12, 10, 12, Palette.Outline); c.Line(6, 16, 10, 16, Palette.Outline);
        return c;
    }

    /// <summary>The right-half door look with lock light stage <paramref name="stage"/>, for the door's light sequence.</summary>
    public static Sprite DoorLight(WallTone t, bool vertical, int stage)
    {
        var c = DoorLeaf(t, stage);
        if (vertical) c = c.Rotate90();
        return c.ToSprite($"door_{t.name}_{(vertical ? "ver" : "hor")}_light{stage}");
    }

    /// <summary>Cracks of any size, with holes, chips and dents when <paramref name="heavy"/>; doors get dents, not holes.</summary>
    private static void CrackOver(PixelCanvas c, WallTone t, int seed, bool heavy, bool door)
    {
        int w = c.Width, h = c.Height;
        var rng = new Random(seed);
        var dark = Pal.Hex(0x14151B);
        uint lit = Pal.Lerp(t.top.mid, t.top.light, 0.8f);
        void Crack(float x, float y, float dir, int len, int depth)
        {
            for (int i = 0; i < len; i++)
            {
                int ix = (int)x, iy = (int)y;
                if (ix < 1 || iy < 1 || ix > w - 2 || iy > h - 2) break;
                if (PixelCanvas.Alpha(c.GetPixel(ix, iy)) == 0) break;
                c.SetPixel(ix, iy, dark);
                if (c.GetPixel(ix + 1, iy + 1) != dark && PixelCanvas.Alpha(c.GetPixel(ix + 1, iy + 1)) != 0) c.SetPixel(ix + 1, iy + 1, lit);
                dir += (float)(rng.NextDouble() - 0.5) * 0.9f;
                x += MathF.Cos(dir); y += MathF.Sin(dir);
                if (depth > 0 && rng.NextDouble() < 0.12) Crack(x, y, dir + (rng.NextDouble() < 0.5 ? 0.9f : -0.9f), len / 2, depth - 1);
            }
        }
        int cracks = (heavy ? 5 : door ? 3 : 2) * Math.Max(w, h) / 32;
        for (int i = 0; i < cracks; i++)
        {
            float sx, sy;
            int tries = 0;
            // Start on the tile itself: a door leaf leaves the doorway's sides clear.
            do { sx = (float)rng.NextDouble() * (w - 6) + 3; sy = (float)rng.NextDouble() * (h - 6) + 3; }
            while (PixelCanvas.Alpha(c.GetPixel((int)sx, (int)sy)) == 0 && ++tries < 50);
            Crack(sx, sy, (float)(rng.NextDouble() * Math.PI * 2), 10 + rng.Next(12), heavy ? 2 : 1);
        }
        if (!heavy) return;
        var hole = Pal.Hex(0x1E1F27);
        void Hole(float hx, float hy, float r)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (PixelCanvas.Alpha(c.GetPixel(x, y)) == 0) continue;
                    float dx = x + 0.5f - hx, dy = y + 0.5f - hy;
                    float d = MathF.Sqrt(dx * dx + dy * dy * 1.2f);
                    if (d < r) c.SetPixel(x, y, door ? Pal.Lerp(Palette.Metal.dark, dark, 0.4f) : d < r - 1.5f || dx + dy < 0 ? hole : t.top.dark);
                    else if (d < r + 1.2f) c.SetPixel(x, y, dx + dy > 0 ? lit : t.edgeDark);
                }
        }
        int holes = Math.Max(w, h) / 32;
        for (int i = 0; i < holes; i++)
            Hole(6 + (float)rng.NextDouble() * (w - 12), 8 + (float)rng.NextDouble() * (h - 16), door ? 2.5f : 3.2f + (float)rng.NextDouble() * 1.5f);
        if (!door) Hole(w, h, 6.5f); // a chipped corner
    }
}
