using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// The 32x32 tiles of the first level, seen from above, pivot at the centre. Walls read as raised blocks (lit
/// top-left edge, dark bottom-right edge, darker top face); floors repeat every 16 px with grout on the left column
/// and top row of each square, so any mix of floor tiles joins without seams.
/// </summary>
public static partial class TileArt
{
    // One art pixel per world unit: a tile is as many pixels wide as it is world units.
    public const int Size = (int)Levels.LevelMap.TileSize;

    public static Sprite[] Walls() => new[]
    {
        WallSlab(0).ToSprite("wall_concrete"),
        WallBlocks().ToSprite("wall_blocks"),
        WallPanel().ToSprite("wall_panel"),
        WallVent().ToSprite("wall_vent"),
    };

    public static Sprite CrackedWall() => Cracked(WallSlab(0), heavy: false).ToSprite("wall_cracked");
    public static Sprite HeavilyCrackedWall() => Cracked(WallSlab(0), heavy: true).ToSprite("wall_cracked_heavy");

    public static Sprite[] Floors() => Floors(Palette.FloorTile, Palette.Grout, "floor");

    /// <summary>The same four floor tiles in a colour ("blue", "purple", "green"; anything else is blue).</summary>
    public static Sprite[] Floors(string color) => color switch
    {
        "purple" => Floors(Palette.FloorPurple, Palette.GroutPurple, "floor_purple"),
        "green" => Floors(Palette.FloorGreen, Palette.GroutGreen, "floor_green"),
        _ => Floors(Palette.FloorBlue, Palette.GroutBlue, "floor_blue"),
    };

    private static Sprite[] Floors(Ramp f, uint grout, string name) => new[]
    {
        Floor(f, grout, 0, scuffs: 0, stain: false, crack: false).ToSprite(name + "_0"),
        Floor(f, grout, 1, scuffs: 0, stain: false, crack: false).ToSprite(name + "_1"),
        Floor(f, grout, 2, scuffs: 3, stain: false, crack: false).ToSprite(name + "_scuffed"),
        Floor(f, grout, 3, scuffs: 1, stain: true, crack: true).ToSprite(name + "_dirty"),
    };

    public static Sprite CorridorFloor() => Corridor().ToSprite("floor_corridor");

    /// <summary>Threshold plate for a passage along x (the strip runs up-down); <paramref name="alongY"/> turns it.</summary>
    public static Sprite Doorway(bool alongY)
    {
        var c = Threshold();
        return alongY ? c.Rotate90().ToSprite("doorway_y") : c.ToSprite("doorway_x");
    }

    // ---------------------------------------------------------------- walls

    /// <summary>The raised block: bevelled rim around a darker top face of slightly uneven concrete.</summary>
    private static PixelCanvas WallBase()
    {
        var c = new PixelCanvas(Size, Size);
        var top = Palette.WallTop;
        c.Clear(top.mid);
        for (int i = 0; i < Size; i++)
        {
            // Outer rim: light on the top and left, dark on the bottom and right; the corners split diagonally.
            for (int d = 0; d < 3; d++)
            {
                uint lightC = d == 0 ? Palette.WallEdgeLight : d == 1 ? top.light : Pal.Lerp(top.light, top.mid, 0.5f);
                uint darkC = d == 0 ? Palette.WallEdgeDark : d == 1 ? top.dark : Pal.Lerp(top.dark, top.mid, 0.5f);
                if (i >= d && i < Size - d)
                {
                    c.SetPixel(i, d, i < Size - 1 - d ? lightC : darkC);
                    c.SetPixel(d, i, i < Size - 1 - d ? lightC : darkC);
                    c.SetPixel(i, Size - 1 - d, i > d ? darkC : lightC);
                    c.SetPixel(Size - 1 - d, i, i > d ? darkC : lightC);
                }
            }
        }
        return c;
    }

    private static void Pit(PixelCanvas c, int x, int y, uint face)
    {
        // A small dent: shadow on the lit side, a catch-light opposite.
        c.SetPixel(x, y, Pal.Lerp(face, Palette.WallEdgeDark, 0.55f));
        c.SetPixel(x + 1, y + 1, Pal.Lerp(face, Palette.WallTop.light, 0.6f));
    }

    private static PixelCanvas WallSlab(int seed)
    {
        var c = WallBase();
        var top = Palette.WallTop;
        // Two broad soft patches instead of per-pixel noise.
        for (int y = 3; y < Size - 3; y++)
            for (int x = 3; x < Size - 3; x++)
            {
                float dx = x - 20.5f, dy = y - 11.5f, ex = x - 10f, ey = y - 22f;
                if (dx * dx * 0.6f + dy * dy < 30) c.SetPixel(x, y, Pal.Lerp(top.mid, top.light, 0.18f));
                else if (ex * ex + ey * ey * 0.7f < 22) c.SetPixel(x, y, Pal.Lerp(top.mid, top.dark, 0.2f));
            }
        var rng = new Random(101 + seed);
        for (int i = 0; i < 6; i++) Pit(c, rng.Next(5, Size - 6), rng.Next(5, Size - 6), top.mid);
        return c;
    }

    private static PixelCanvas WallBlocks()
    {
        var c = WallBase();
        var top = Palette.WallTop;
        // Three courses of stone blocks on the top face, offset every other course, each block bevel-lit.
        int x0 = 3, y0 = 3, inner = Size - 6;
        int[] rows = { 0, 9, 18, 26 };
        var rng = new Random(202);
        for (int r = 0; r < rows.Length - 1; r++)
        {
            int ya = y0 + rows[r], yb = y0 + rows[r + 1] - 1;
            int[] xs = r % 2 == 0 ? new[] { 0, 13, inner } : new[] { 0, 6, 19, inner };
            for (int b = 0; b < xs.Length - 1; b++)
            {
                int xa = x0 + xs[b], xb = x0 + xs[b + 1] - 1;
                float tone = (float)rng.NextDouble() * 0.22f - 0.08f;
                uint face = tone >= 0 ? Pal.Lerp(top.mid, top.light, tone) : Pal.Lerp(top.mid, top.dark, -tone);
                for (int y = ya; y <= yb; y++)
                    for (int x = xa; x <= xb; x++)
                    {
                        bool mortar = y == yb || x == xb;
                        uint col = mortar ? Palette.WallEdgeDark : face;
                        if (!mortar && (y == ya || x == xa)) col = Pal.Lerp(face, top.light, 0.55f);
                        else if (!mortar && (y == yb - 1 || x == xb - 1)) col = Pal.Lerp(face, top.dark, 0.5f);
                        c.SetPixel(x, y, col);
                    }
            }
        }
        return c;
    }

    private static PixelCanvas WallPanel()
    {
        var c = WallSlab(3);
        var top = Palette.WallTop;
        // A recessed cross seam and four bolts.
        for (int i = 4; i < Size - 4; i++)
        {
            c.SetPixel(15, i, Palette.WallEdgeDark); c.SetPixel(16, i, Pal.Lerp(top.mid, top.light, 0.5f));
            c.SetPixel(i, 15, Palette.WallEdgeDark); c.SetPixel(i, 16, Pal.Lerp(top.mid, top.light, 0.5f));
        }
        foreach (var (bx, by) in new[] { (7, 7), (23, 7), (7, 23), (23, 23) })
        {
            c.SetPixel(bx, by, Palette.WallEdgeLight); c.SetPixel(bx + 1, by, top.light);
            c.SetPixel(bx, by + 1, top.light); c.SetPixel(bx + 1, by + 1, Palette.WallEdgeDark);
        }
        return c;
    }

    private static PixelCanvas WallVent()
    {
        var c = WallSlab(5);
        var top = Palette.WallTop;
        // A grille of slots in a recessed frame.
        for (int y = 8; y <= 23; y++)
            for (int x = 8; x <= 23; x++)
            {
                uint col = top.dark;
                if (y == 8 || x == 8) col = Palette.WallEdgeDark;
                else if (y == 23 || x == 23) col = top.light;
                else if ((y - 10) % 3 == 0) col = Pal.Hex(0x15161C);
                else if ((y - 10) % 3 == 1) col = Pal.Lerp(top.dark, top.mid, 0.6f);
                c.SetPixel(x, y, col);
            }
        return c;
    }

    private static PixelCanvas Cracked(PixelCanvas c, bool heavy)
    {
        var rng = new Random(heavy ? 909 : 808);
        var dark = Pal.Hex(0x1A1B22);
        var lit = Pal.Lerp(Palette.WallTop.mid, Palette.WallTop.light, 0.7f);
        void Crack(float x, float y, float dir, int len, int depth)
        {
            for (int i = 0; i < len; i++)
            {
                int ix = (int)x, iy = (int)y;
                if (ix < 1 || iy < 1 || ix > Size - 2 || iy > Size - 2) break;
                c.SetPixel(ix, iy, dark);
                // Light catches the lower edge of the break.
                if (c.GetPixel(ix + 1, iy + 1) != dark) c.SetPixel(ix + 1, iy + 1, lit);
                dir += (float)(rng.NextDouble() - 0.5) * 0.9f;
                x += MathF.Cos(dir); y += MathF.Sin(dir);
                if (depth > 0 && rng.NextDouble() < 0.12) Crack(x, y, dir + (rng.NextDouble() < 0.5 ? 0.9f : -0.9f), len / 2, depth - 1);
            }
        }
        Crack(3, 9, 0.35f, 18, 1);
        Crack(29, 22, 3.6f, 12, 1);
        if (heavy)
        {
            Crack(14, 2, 1.5f, 26, 2);
            Crack(2, 25, -0.4f, 20, 1);
            Crack(27, 4, 2.4f, 16, 1);
            // Chipped corner and a hole: dark inside; of the broken rim, the far (lower-right) side catches light.
            var hole = Pal.Hex(0x22232C);
            void Hole(float hx, float hy, float r)
            {
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++)
                    {
                        float dx = x + 0.5f - hx, dy = y + 0.5f - hy;
                        float d = MathF.Sqrt(dx * dx + dy * dy * 1.2f);
                        if (d < r) c.SetPixel(x, y, d < r - 1.5f || dx + dy < 0 ? hole : Palette.WallTop.dark);
                        else if (d < r + 1.2f) c.SetPixel(x, y, dx + dy > 0 ? lit : Palette.WallEdgeDark);
                    }
            }
            Hole(19.5f, 14.5f, 3.6f);
            Hole(32f, 32f, 6.5f);
        }
        return c;
    }

    // ---------------------------------------------------------------- floors

    private static PixelCanvas Floor(Ramp f, uint grout, int seed, int scuffs, bool stain, bool crack)
    {
        var c = new PixelCanvas(Size, Size);
        c.Clear(grout);
        var rng = new Random(300 + seed);
        for (int sy = 0; sy < 2; sy++)
            for (int sx = 0; sx < 2; sx++)
            {
                // Each square gets its own faint tone so a big floor does not look printed.
                float tone = (float)(rng.NextDouble() - 0.5) * 0.35f;
                uint face = tone >= 0 ? Pal.Lerp(f.mid, f.light, tone) : Pal.Lerp(f.mid, f.dark, -tone);
                int x0 = sx * 16 + 1, y0 = sy * 16 + 1;
                for (int y = 0; y < 15; y++)
                    for (int x = 0; x < 15; x++)
                    {
                        uint col = face;
                        if (y == 0 || x == 0) col = Pal.Lerp(face, f.light, 0.7f);
                        else if (y == 14 || x == 14) col = Pal.Lerp(face, f.dark, 0.6f);
                        c.SetPixel(x0 + x, y0 + y, col);
                    }
            }
        for (int i = 0; i < scuffs; i++)
        {
            int x = rng.Next(3, 27), y = rng.Next(3, 27), len = rng.Next(3, 7);
            int dy = rng.Next(-1, 2);
            for (int k = 0; k < len; k++)
            {
                int px = x + k, py = y + (k * dy) / 3;
                if (c.GetPixel(px, py) != grout) c.BlendPixel(px, py, Pal.WithAlpha(Palette.Dirt, 40));
            }
        }
        if (stain)
        {
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float dx = x - 21.5f, dy = y - 20.5f;
                    float r = dx * dx + dy * dy * 1.4f + 4 * MathF.Sin(x * 0.9f) * MathF.Cos(y * 0.7f);
                    if (r < 38) c.BlendPixel(x, y, Pal.WithAlpha(Palette.Dirt, r < 16 ? 70 : 45));
                }
        }
        if (crack)
        {
            int x = 3, y = 5;
            for (int k = 0; k < 11; k++)
            {
                c.SetPixel(x, y, Pal.Lerp(f.dark, grout, 0.6f));
                x++; if (rng.NextDouble() < 0.5) y++;
                if (x > 14 || y > 14) break;
            }
        }
        return c;
    }

    private static PixelCanvas Corridor()
    {
        var c = new PixelCanvas(Size, Size);
        var m = Palette.Corridor;
        c.Clear(m.mid);
        for (int i = 0; i < Size; i++)
        {
            // Plates 32 wide: seam on the first row and column, lit just inside, shaded before the next seam.
            c.SetPixel(i, 0, Palette.Grout); c.SetPixel(0, i, Palette.Grout);
            if (i > 0) { c.SetPixel(i, 1, m.light); c.SetPixel(1, i, m.light); c.SetPixel(i, Size - 1, m.dark); c.SetPixel(Size - 1, i, m.dark); }
        }
        // A worn path down the middle, as diagonal tread lines.
        for (int y = 3; y < Size - 2; y++)
            for (int x = 3; x < Size - 2; x++)
                if ((x + y) % 4 == 0) c.SetPixel(x, y, Pal.Lerp(m.mid, m.dark, 0.45f));
                else if ((x + y) % 4 == 1) c.SetPixel(x, y, Pal.Lerp(m.mid, m.light, 0.35f));
        foreach (var (bx, by) in new[] { (4, 4), (27, 4), (4, 27), (27, 27) })
        {
            c.SetPixel(bx, by, Palette.Metal.light); c.SetPixel(bx + 1, by + 1, Palette.Metal.dark);
            c.SetPixel(bx + 1, by, Palette.Metal.mid); c.SetPixel(bx, by + 1, Palette.Metal.mid);
        }
        return c;
    }

    private static PixelCanvas Threshold()
    {
        // Floor on both sides, so the doorway joins the room floor, with a ribbed metal sill across the middle.
        var c = Floor(Palette.FloorTile, Palette.Grout, 0, 0, false, false);
        var met = Palette.Metal;
        for (int y = 0; y < Size; y++)
            for (int x = 10; x <= 21; x++)
            {
                uint col = met.mid;
                if (x == 10) col = Palette.Outline;
                else if (x == 21) col = Palette.Outline;
                else if (x == 11) col = met.light;
                else if (x == 20) col = met.dark;
                else if (y % 4 == 0) col = met.dark;
                else if (y % 4 == 1) col = met.light;
                c.SetPixel(x, y, col);
            }
        return c;
    }
}
