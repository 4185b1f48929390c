using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// The patterns laid behind a level's rooms. Each is a square that repeats without a seam (everything is drawn
/// wrapped around its edges) and is mostly see-through, so the sky colour beneath it shows. A pattern is kept as
/// the few small pieces that hold its pixels: drawn as pieces it costs little more than the pixels it has, not a
/// whole square of mostly clear ones.
/// </summary>
public static class BackdropArt
{
    /// <summary>Side of every backdrop pattern in pixels (world units).</summary>
    public const int Size = 128;

    /// <summary>Side of the grid the pieces are first cut on, before neighbours are joined.</summary>
    public const int PieceGrid = 8;

    /// <summary>
    /// What one more sprite costs a frame, counted in pattern pixels drawn: two pieces become one where the
    /// box holding both has at most this many clear pixels more than the two boxes.
    /// </summary>
    public const int PieceCost = 96;

    /// <summary>Largest side of a joined piece: small enough that the rooms still hide most pieces wholly.</summary>
    public const int MaxPiece = 32;

    /// <summary>One piece of a pattern: its sprite and its bottom-left corner from the square's bottom-left.</summary>
    public readonly record struct Piece(Sprite Sprite, int X, int Y);

    /// <summary>A pattern's pieces by name (see <see cref="Names"/>); null for an unknown name.</summary>
    public static IReadOnlyList<Piece>? Pattern(string name) => Patterns.Value.TryGetValue(name, out var s) ? s : null;

    public static IEnumerable<string> Names => Patterns.Value.Keys;

    /// <summary>An invisible square of the pattern's size: what a tile measures itself by.</summary>
    public static Sprite Frame => frame.Value;
    private static readonly Lazy<Sprite> frame = new(() => new Sprite("backdrop_frame", 1, 1, [0u], new System.Numerics.Vector2(0.5f, 0.5f), 1f / Size));

    private static readonly Lazy<Dictionary<string, IReadOnlyList<Piece>>> Patterns = new(() => new()
    {
        ["stars"] = Make("stars", Stars),
        ["star_dust"] = Make("star_dust", StarDust),
        ["wisps"] = Make("wisps", Wisps),
        ["clouds"] = Make("clouds", Clouds),
        ["ground"] = Make("ground", Ground),
        ["grass"] = Make("grass", Grass),
        ["dunes"] = Make("dunes", Dunes),
        ["waves"] = Make("waves", Waves),
        ["crust"] = Make("crust", Crust),
    });

    /// <summary>The plain square the sky colours are laid on.</summary>
    public static Sprite SkyQuad => sky.Value;
    private static readonly Lazy<Sprite> sky = new(() => new Sprite("backdrop_sky", 1, 1, [0xFFFFFFFFu]));

    private static IReadOnlyList<Piece> Make(string name, Action<PixelCanvas> draw)
    {
        var c = new PixelCanvas(Size, Size);
        draw(c);
        return Cut(c, name);
    }

    /// <summary>
    /// Every grid cell that holds a pixel gives a box cropped to the pixels it holds; then, cheapest first, two
    /// boxes are joined where that saves more than it draws (<see cref="PieceCost"/>) and the joined box meets no
    /// other. Each box becomes one piece, so every drawn pixel is in exactly one piece and no piece is clear only.
    /// </summary>
    public static IReadOnlyList<Piece> Cut(PixelCanvas c, string name)
    {
        var boxes = new List<(int x0, int y0, int x1, int y1)>();
        for (int gy = 0; gy < c.Height; gy += PieceGrid)
            for (int gx = 0; gx < c.Width; gx += PieceGrid)
            {
                var b = Crop(c, gx, gy, Math.Min(gx + PieceGrid, c.Width) - 1, Math.Min(gy + PieceGrid, c.Height) - 1);
                if (b != null) boxes.Add(b.Value);
            }
        Join(boxes);
        var pieces = new List<Piece>(boxes.Count);
        foreach (var (x0, y0, x1, y1) in boxes)
        {
            int w = x1 - x0 + 1, h = y1 - y0 + 1;
            var px = new uint[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++) px[y * w + x] = c.GetPixel(x0 + x, y0 + y);
            // Canvas rows run down, the world's y up: the piece's bottom is the canvas row y1.
            pieces.Add(new Piece(new Sprite($"backdrop_{name}_{x0}_{y0}", w, h, px, System.Numerics.Vector2.Zero), x0, c.Height - 1 - y1));
        }
        return pieces;
    }

    /// <summary>The smallest box holding every drawn pixel of the given one; null when it holds none.</summary>
    private static (int x0, int y0, int x1, int y1)? Crop(PixelCanvas c, int bx0, int by0, int bx1, int by1)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = by0; y <= by1; y++)
            for (int x = bx0; x <= bx1; x++)
                if (Pal.A(c.GetPixel(x, y)) != 0) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    private static long Area((int x0, int y0, int x1, int y1) b) => (long)(b.x1 - b.x0 + 1) * (b.y1 - b.y0 + 1);

    private static bool Meet((int x0, int y0, int x1, int y1) a, (int x0, int y0, int x1, int y1) b)
        => a.x0 <= b.x1 && b.x0 <= a.x1 && a.y0 <= b.y1 && b.y0 <= a.y1;

    private static void Join(List<(int x0, int y0, int x1, int y1)> boxes)
    {
        while (true)
        {
            long best = 0;
            int bi = -1, bj = -1;
            (int x0, int y0, int x1, int y1) joined = default;
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    var u = (Math.Min(a.x0, b.x0), Math.Min(a.y0, b.y0), Math.Max(a.x1, b.x1), Math.Max(a.y1, b.y1));
                    if (u.Item3 - u.Item1 >= MaxPiece || u.Item4 - u.Item2 >= MaxPiece) continue;
                    long gain = Area(a) + Area(b) + PieceCost - Area(u);
                    if (gain <= best) continue;
                    bool free = true;
                    for (int k = 0; k < boxes.Count && free; k++)
                        if (k != i && k != j && Meet(u, boxes[k])) free = false;
                    if (!free) continue;
                    (best, bi, bj, joined) = (gain, i, j, u);
                }
            if (bi < 0) return;
            boxes[bi] = joined;
            boxes.RemoveAt(bj);
        }
    }

    private static int Wrap(int v) => ((v % Size) + Size) % Size;

    private static void Put(PixelCanvas c, int x, int y, uint color) => c.BlendPixel(Wrap(x), Wrap(y), color);

    /// <summary>A filled ellipse drawn wrapped across the pattern's edges.</summary>
    private static void Blob(PixelCanvas c, float cx, float cy, float rx, float ry, uint color)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) Put(c, x, y, color);
            }
    }

    private static float U(int i, int k, int seed) => ArtHash.Unit(i, k, seed);

    private static void Stars(PixelCanvas c)
    {
        for (int i = 0; i < 18; i++)
        {
            int x = (int)(U(i, 0, 11) * Size), y = (int)(U(i, 1, 11) * Size);
            float t = U(i, 2, 11);
            uint tint = t < 0.6f ? Pal.Hex(0xe8ecff) : t < 0.85f ? Pal.Hex(0xffe6b0) : Pal.Hex(0xb0c8ff);
            bool bright = U(i, 3, 11) < 0.12f;
            Put(c, x, y, Pal.WithAlpha(tint, bright ? 255 : 110 + (int)(U(i, 4, 11) * 120)));
            if (!bright) continue;
            uint arm = Pal.WithAlpha(tint, 110);
            Put(c, x + 1, y, arm); Put(c, x - 1, y, arm); Put(c, x, y + 1, arm); Put(c, x, y - 1, arm);
        }
    }

    private static void StarDust(PixelCanvas c)
    {
        for (int i = 0; i < 16; i++)
        {
            int x = (int)(U(i, 0, 29) * Size), y = (int)(U(i, 1, 29) * Size);
            Put(c, x, y, Pal.WithAlpha(Pal.Hex(0xc8d0ff), 50 + (int)(U(i, 2, 29) * 70)));
        }
    }

    private static void Wisps(PixelCanvas c)
    {
        for (int i = 0; i < 4; i++)
        {
            int x = (int)(U(i, 0, 31) * Size), y = (int)(U(i, 1, 31) * Size), len = 10 + (int)(U(i, 2, 31) * 26);
            for (int k = 0; k < len; k++)
            {
                int a = k < 3 || k > len - 4 ? 40 : 70;
                Put(c, x + k, y + (k / 9) % 2, Pal.WithAlpha(Pal.Hex(0xffffff), a));
            }
        }
    }

    private static void Clouds(PixelCanvas c)
    {
        // Two puffy clouds per square: a grey underside, white puffs over it.
        for (int i = 0; i < 1; i++)
        {
            float cx = U(i, 0, 37) * Size, cy = 50 + U(i, 1, 37) * 30;
            for (int p = 0; p < 6; p++)
            {
                float px = cx + (p - 2.5f) * 11 + U(i, p + 10, 37) * 6, py = cy + U(i, p + 20, 37) * 8 - (p is 2 or 3 ? 8 : 0);
                float r = 10 + U(i, p + 30, 37) * 8;
                Blob(c, px, py + 4, r, r * 0.8f, Pal.WithAlpha(Pal.Hex(0xb8c4d8), 150));
            }
            for (int p = 0; p < 6; p++)
            {
                float px = cx + (p - 2.5f) * 11 + U(i, p + 10, 37) * 6, py = cy + U(i, p + 20, 37) * 8 - (p is 2 or 3 ? 8 : 0);
                float r = 9 + U(i, p + 30, 37) * 7;
                Blob(c, px, py, r, r * 0.8f, Pal.WithAlpha(Pal.Hex(0xf4f8ff), 170));
            }
        }
    }

    private static void Ground(PixelCanvas c)
    {
        for (int i = 0; i < 24; i++)
        {
            float x = U(i, 0, 41) * Size, y = U(i, 1, 41) * Size, r = 1 + U(i, 2, 41) * 2.5f;
            Blob(c, x + 1, y + 1, r, r * 0.8f, Pal.WithAlpha(Pal.Hex(0x1e1810), 120));
            Blob(c, x, y, r, r * 0.8f, Pal.WithAlpha(Pal.Hex(0x7a6a52), 200));
            Put(c, (int)x - 1, (int)y - 1, Pal.WithAlpha(Pal.Hex(0xa89478), 200));
        }
        Cracks(c, 2, 43, Pal.WithAlpha(Pal.Hex(0x1a140c), 140));
        Tufts(c, 6, 47, Pal.Hex(0x5a6a2a), Pal.Hex(0x3a4a1c));
    }

    private static void Grass(PixelCanvas c)
    {
        // Blades in a few patches rather than everywhere: a patch of meadow here and there.
        for (int patch = 0; patch < 4; patch++)
        {
            float px = U(patch, 0, 59) * Size, py = U(patch, 1, 59) * Size;
            for (int i = 0; i < 14; i++)
            {
                int x = (int)(px + (U(i, patch, 51) - 0.5f) * 14), y = (int)(py + (U(i, patch + 9, 51) - 0.5f) * 10);
                bool light = U(i, patch + 20, 51) < 0.5f;
                uint col = Pal.WithAlpha(light ? Pal.Hex(0x7ab04a) : Pal.Hex(0x2e5a22), 170);
                Put(c, x, y, col);
                Put(c, x, y - 1, col);
            }
        }
        Tufts(c, 8, 53, Pal.Hex(0x8cc05a), Pal.Hex(0x2a5020));
        for (int i = 0; i < 5; i++)
        {
            int x = (int)(U(i, 0, 57) * Size), y = (int)(U(i, 1, 57) * Size);
            float t = U(i, 2, 57);
            uint petal = t < 0.4f ? Pal.Hex(0xf0f0f0) : t < 0.75f ? Pal.Hex(0xf0d040) : Pal.Hex(0xd05060);
            Put(c, x - 1, y, petal); Put(c, x + 1, y, petal); Put(c, x, y - 1, petal); Put(c, x, y + 1, petal);
            Put(c, x, y, Pal.Hex(0xf0b020));
        }
    }

    private static void Dunes(PixelCanvas c)
    {
        // Wind ripples: wavy light and shade lines across the square (whole periods, so it wraps).
        for (int band = 0; band < 6; band++)
        {
            int baseY = band * Size / 6 + (int)(U(band, 0, 61) * 8);
            float phase = U(band, 1, 61) * MathF.Tau;
            for (int x = 0; x < Size; x++)
            {
                int y = baseY + (int)MathF.Round(MathF.Sin(x * MathF.Tau / Size + phase) * 4);
                Put(c, x, y, Pal.WithAlpha(Pal.Hex(0xf0dca0), 90));
                Put(c, x, y + 1, Pal.WithAlpha(Pal.Hex(0x8a6a3a), 80));
            }
        }
        for (int i = 0; i < 8; i++)
        {
            float x = U(i, 0, 67) * Size, y = U(i, 1, 67) * Size, r = 1 + U(i, 2, 67) * 1.5f;
            Blob(c, x + 1, y + 1, r, r * 0.7f, Pal.WithAlpha(Pal.Hex(0x5a4020), 110));
            Blob(c, x, y, r, r * 0.7f, Pal.WithAlpha(Pal.Hex(0xb09060), 220));
        }
        Tufts(c, 2, 69, Pal.Hex(0x8a7a3a), Pal.Hex(0x5a4a22));
    }

    private static void Waves(PixelCanvas c)
    {
        for (int i = 0; i < 18; i++)
        {
            int x = (int)(U(i, 0, 71) * Size), y = (int)(U(i, 1, 71) * Size), len = 3 + (int)(U(i, 2, 71) * 7);
            bool crest = U(i, 3, 71) < 0.35f;
            for (int k = 0; k < len; k++)
            {
                int lift = k == 0 || k == len - 1 ? 0 : -1;
                Put(c, x + k, y + lift, Pal.WithAlpha(crest ? Pal.Hex(0xe8f4ff) : Pal.Hex(0x8ac0e8), crest ? 170 : 110));
                Put(c, x + k, y + lift + 1, Pal.WithAlpha(Pal.Hex(0x0a2040), 70));
            }
        }
    }

    private static void Crust(PixelCanvas c)
    {
        // Plates of cooled rock drifting on the glow (the sky colour is the lava), and a few bright bubbles.
        for (int i = 0; i < 4; i++)
        {
            float cx = U(i, 0, 79) * Size, cy = U(i, 1, 79) * Size, r = 6 + U(i, 2, 79) * 7;
            Blob(c, cx, cy, r + 1.5f, r * 0.75f + 1.5f, Pal.WithAlpha(Pal.Hex(0x5a1a0a), 200));
            Blob(c, cx, cy, r, r * 0.75f, Pal.Hex(0x2a1e1c));
            Blob(c, cx - r * 0.3f, cy - r * 0.25f, r * 0.4f, r * 0.3f, Pal.Hex(0x3a2c28));
        }
        for (int i = 0; i < 6; i++)
        {
            int x = (int)(U(i, 0, 83) * Size), y = (int)(U(i, 1, 83) * Size);
            Put(c, x, y, Pal.Hex(0xffd060)); Put(c, x + 1, y, Pal.Hex(0xffa030)); Put(c, x, y + 1, Pal.Hex(0xffa030));
        }
    }

    private static void Cracks(PixelCanvas c, int count, int seed, uint color)
    {
        for (int i = 0; i < count; i++)
        {
            int x = (int)(U(i, 0, seed) * Size), y = (int)(U(i, 1, seed) * Size);
            int steps = 12 + (int)(U(i, 2, seed) * 20);
            for (int k = 0; k < steps; k++)
            {
                Put(c, x, y, color);
                uint h = ArtHash.Hash(i, k, seed + 1);
                x += (int)(h % 3) - 1 + (k % 2 == 0 ? 1 : 0);
                y += (int)((h >> 4) % 3) - 1;
            }
        }
    }

    private static void Tufts(PixelCanvas c, int count, int seed, uint light, uint dark)
    {
        for (int i = 0; i < count; i++)
        {
            int x = (int)(U(i, 0, seed) * Size), y = (int)(U(i, 1, seed) * Size);
            Put(c, x, y, dark); Put(c, x + 2, y, dark); Put(c, x + 1, y, dark);
            Put(c, x, y - 1, light); Put(c, x + 2, y - 2, light); Put(c, x + 1, y - 2, light); Put(c, x + 1, y - 3, light);
        }
    }
}
