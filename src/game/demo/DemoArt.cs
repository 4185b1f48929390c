/*
 * Paints the demo's sprites pixel by pixel in memory. Each public method makes its own Grid,
 * paints from back to front so that later pixels replace earlier ones, and ends by turning the
 * grid into a named sprite. Noise gives stone and floor their irregularities, and Shade makes
 * lighter and darker tones of one base colour. No state is kept between calls: the same arguments
 * give the same pixels in a new sprite, so a caller that needs one many times should hold on to
 * it.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Demo;

/// <summary>The demo's pixel art, drawn in code. Shapes that get tinted are drawn in greys so the tint sets the hue.</summary>
internal static class DemoArt
{
    /// <summary>
    /// Packed colours stored row by row, with row 0 treated as the top. Pixels that are not painted
    /// stay 0, which is fully transparent, and this gives the round and pointed shapes their
    /// outlines.
    /// </summary>
    private sealed class Grid
    {
        public readonly int W, H;
        public readonly uint[] Px;
        public Grid(int w, int h) { W = w; H = h; Px = new uint[w * h]; }

        public void Set(int x, int y, Color c)
        {
            // Clipping lets painters run over the border, as cracks do on bricks cut by the tile
            // edge; without it x = 32 on a 32-wide grid would land in the next row.
            if (x < 0 || y < 0 || x >= W || y >= H) return;
            Px[y * W + x] = c.ToPacked();
        }

        public void Fill(int x0, int y0, int w, int h, Color c)
        {
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++) Set(x, y, c);
        }

        public Sprite ToSprite(string name, Vector2? pivot = null) => new(name, W, H, Px, pivot);
    }

    /// <summary>Deterministic value in [0, 1) for a pixel and a seed.</summary>
    private static float Noise(int x, int y, int seed)
    {
        // The products overflow int and wrap, which the hash depends on; in a checked context they
        // would throw.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the largest result is 16777215 /
        // 16777216. Scaling by 8 and truncating therefore gives 0 to 7.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    /// <summary>Blue-grey bricks in offset rows of 16x8, lit from above.</summary>
    public static Sprite StoneWall(int variant)
    {
        var c = new Grid(32, 32);
        var mortar = Color.FromHex(0x1d1f2b);
        c.Fill(0, 0, 32, 32, mortar);
        for (int row = 0; row < 4; row++)
        {
            // Odd rows shift by half a brick. With b from -1 to 2 their bricks start at -24, -8, 8
            // and 24, which covers the tile to both edges; the parts outside it are skipped below.
            int offset = row % 2 == 0 ? 0 : -8;
            for (int b = -1; b < 3; b++)
            {
                int x0 = offset + b * 16, y0 = row * 8;
                float tone = 0.85f + 0.3f * Noise(b + 7 * row, variant, 3);
                var baseCol = Shade(Color.FromHex(0x5a6275), tone);
                // Starting at 1 leaves the brick's top row and left column as mortar; the
                // neighbouring bricks supply the other joints.
                for (int y = y0 + 1; y < y0 + 8; y++)
                    for (int x = x0 + 1; x < x0 + 16; x++)
                    {
                        if (x < 0 || x >= 32) continue;
                        float k = 0.92f + 0.16f * Noise(x, y, variant * 31 + 1);
                        if (y == y0 + 1) k += 0.25f;            // lit top edge
                        else if (y == y0 + 7) k -= 0.25f;       // shaded bottom edge
                        if (x == x0 + 1) k += 0.1f;
                        c.Set(x, y, Shade(baseCol, k));
                    }
                // A crack or a chip now and then.
                if (Noise(b, row, variant * 7 + 5) > 0.7f)
                {
                    // The crack starts 4 to 11 pixels in, so its three pixels stay within the
                    // brick. The seed has no variant in it: variants differ in which bricks are
                    // cracked, not in where.
                    int cx = x0 + 4 + (int)(Noise(b, row, 11) * 8), cy = y0 + 3;
                    c.Set(cx, cy, Shade(baseCol, 0.55f));
                    c.Set(cx + 1, cy + 1, Shade(baseCol, 0.55f));
                    c.Set(cx + 1, cy + 2, Shade(baseCol, 0.6f));
                }
            }
        }
        return c.ToSprite($"demo-wall-{variant}");
    }

    /// <summary>Warm flagstones, four to a tile, with dark joints.</summary>
    public static Sprite Floor(int variant)
    {
        var c = new Grid(32, 32);
        var joint = Color.FromHex(0x2a2220);
        c.Fill(0, 0, 32, 32, joint);
        for (int sy = 0; sy < 2; sy++)
            for (int sx = 0; sx < 2; sx++)
            {
                float tone = 0.85f + 0.25f * Noise(sx + 2 * variant, sy, 17);
                var baseCol = Shade(Color.FromHex(0x6b5848), tone);
                for (int y = sy * 16 + 1; y < sy * 16 + 16; y++)
                    for (int x = sx * 16 + 1; x < sx * 16 + 16; x++)
                    {
                        float k = 0.9f + 0.14f * Noise(x, y, variant * 13 + 2);
                        if (Noise(x / 3, y / 3, variant + 40) > 0.86f) k -= 0.1f; // worn patches
                        c.Set(x, y, Shade(baseCol, k));
                    }
            }
        return c.ToSprite($"demo-floor-{variant}");
    }

    /// <summary>A shaded sphere, light from the upper left (grey, for tinting).</summary>
    public static Sprite Ball(int size)
    {
        var c = new Grid(size, size);
        // Size 16 gives 7.5 for both centre and radius, so the centres of pixels 0 and 15 lie
        // exactly on the rim.
        float r = size / 2f - 0.5f, cx = (size - 1) / 2f, cy = (size - 1) / 2f;
        var light = Vector2.Normalize(new Vector2(-0.6f, -0.8f));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - cx) / r, dy = (y - cy) / r;
                float d2 = dx * dx + dy * dy;
                if (d2 > 1f) continue;
                // Height of the sphere's surface above the disc, from x² + y² + z² = 1; the test
                // above keeps the root's argument from going negative.
                float dz = MathF.Sqrt(1f - d2);
                float lit = Math.Clamp(dx * light.X + dy * light.Y + dz * 0.6f, 0f, 1f);
                // The 0.35 keeps the unlit side visible. Rounding to fifths then leaves four
                // greys, 0.4, 0.6, 0.8 and 1; the middle, with lit near 0.6, goes from 0.74 to
                // 0.8.
                float v = 0.35f + 0.65f * lit;
                // Banding keeps it looking like pixel art.
                v = MathF.Round(v * 5f) / 5f;
                if (d2 > 0.8f) v *= 0.75f;
                c.Set(x, y, new Color(v, v, v));
            }
        // Highlight.
        int hx = (int)(cx - r * 0.4f), hy = (int)(cy - r * 0.45f);
        c.Set(hx, hy, Color.White);
        c.Set(hx + 1, hy, Color.White);
        c.Set(hx, hy + 1, Color.White);
        return c.ToSprite($"demo-ball-{size}");
    }

    /// <summary>A soft dark ellipse for shadows under moving things.</summary>
    public static Sprite Shadow(int w, int h)
    {
        var c = new Grid(w, h);
        float rx = w / 2f, ry = h / 2f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f - rx) / rx, dy = (y + 0.5f - ry) / ry;
                float d = dx * dx + dy * dy;
                if (d <= 1f) c.Set(x, y, new Color(0, 0, 0, d < 0.5f ? 0.45f : 0.25f));
            }
        return c.ToSprite($"demo-shadow-{w}x{h}");
    }

    /// <summary>A wooden crate with a cross brace.</summary>
    public static Sprite Crate()
    {
        var c = new Grid(16, 16);
        var wood = Color.FromHex(0x9a6a3a);
        var dark = Color.FromHex(0x4a2f1a);
        c.Fill(0, 0, 16, 16, dark);
        c.Fill(1, 1, 14, 14, wood);
        for (int i = 2; i < 14; i++) { c.Set(i, i, Shade(wood, 0.7f)); c.Set(i, 15 - i, Shade(wood, 0.7f)); }
        c.Fill(1, 1, 14, 1, Shade(wood, 1.25f));
        c.Fill(1, 14, 14, 1, Shade(wood, 0.65f));
        c.Fill(1, 1, 1, 14, Shade(wood, 1.1f));
        foreach (var (x, y) in new[] { (2, 2), (13, 2), (2, 13), (13, 13) }) c.Set(x, y, Color.FromHex(0xd8c8a0));
        return c.ToSprite("demo-crate");
    }

    /// <summary>A faceted gem (grey, tinted by the renderer).</summary>
    public static Sprite Gem()
    {
        var c = new Grid(24, 24);
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 24; x++)
            {
                // Doubled coordinates measure from the centre between pixels 11 and 12 without
                // fractions. Both distances are odd, from 1 to 23, and their sum draws a
                // symmetrical diamond: under 8 is the bright middle, over 19 the dark rim.
                int dx = Math.Abs(x * 2 - 23), dy = Math.Abs(y * 2 - 23);
                if (dx + dy > 23) continue;
                bool edge = dx + dy > 19;
                float v = x < 12 ? (y < 12 ? 1f : 0.7f) : (y < 12 ? 0.85f : 0.5f);
                if (dx + dy < 8) v = 0.95f;
                if (edge) v *= 0.6f;
                c.Set(x, y, new Color(v, v, v));
            }
        c.Set(8, 7, Color.White);
        c.Set(9, 7, Color.White);
        c.Set(8, 8, Color.White);
        return c.ToSprite("demo-gem");
    }

    /// <summary>An arrow pointing right, so mirroring shows.</summary>
    public static Sprite Arrow()
    {
        var c = new Grid(20, 12);
        var body = new Color(0.95f, 0.95f, 0.95f);
        c.Fill(0, 4, 12, 4, body);
        c.Fill(0, 7, 12, 1, new Color(0.6f, 0.6f, 0.6f));
        for (int i = 0; i < 6; i++)
        {
            // Each column of the head loses a pixel at top and bottom: heights run 12, 10, 8, 6, 4
            // and 2. The grey pixel set next continues the shaft's shaded underside.
            c.Fill(12 + i, i, 1, 12 - 2 * i, i == 5 ? new Color(0.6f, 0.6f, 0.6f) : body);
            c.Set(12 + i, 11 - i, new Color(0.6f, 0.6f, 0.6f));
        }
        return c.ToSprite("demo-arrow", new Vector2(0.3f, 0.5f));
    }

    /// <summary>A rug with a border pattern, drawn under everything that moves.</summary>
    public static Sprite Rug(int w, int h)
    {
        var c = new Grid(w, h);
        var red = Color.FromHex(0x7a2630);
        var gold = Color.FromHex(0xc9a24a);
        var deep = Color.FromHex(0x4a1620);
        c.Fill(0, 0, w, h, gold);
        c.Fill(1, 1, w - 2, h - 2, deep);
        c.Fill(3, 3, w - 6, h - 6, red);
        for (int x = 5; x < w - 5; x += 4) { c.Set(x, 5, gold); c.Set(x, h - 6, gold); }
        for (int y = 5; y < h - 5; y += 4) { c.Set(5, y, gold); c.Set(w - 6, y, gold); }
        int mx = w / 2, my = h / 2;
        // Four lines run from 6 above and 6 below the centre to 5 either side, stopping one row
        // short of the middle, so the diamond's left and right corners stay open.
        for (int d = 0; d < 6; d++)
        {
            c.Set(mx - d, my - 6 + d, gold); c.Set(mx + d, my - 6 + d, gold);
            c.Set(mx - d, my + 6 - d, gold); c.Set(mx + d, my + 6 - d, gold);
        }
        return c.ToSprite($"demo-rug-{w}x{h}");
    }
}
