using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// Light overlays that sit on wall tiles and are tinted by the palettes (so they are drawn in whites and greys),
/// the soft flares above them, and the screens of the three computer kinds.
/// </summary>
public static class LightArt
{
    // Housings in neutral grey: the palette tint colours them too.
    private static readonly uint Housing = Pal.Hex(0x242424);

    /// <summary>A light bar across the tile's face (32 x 32, clear around it): a bright tube in a dark housing.</summary>
    public static Sprite Bar()
    {
        var c = new PixelCanvas(32, 32);
        for (int x = 8; x <= 23; x++)
        {
            c.SetPixel(x, 21, Housing);
            c.SetPixel(x, 22, Pal.Hex(0xF8F8F8));
            c.SetPixel(x, 23, Pal.Hex(0xC8C8C8));
            c.SetPixel(x, 24, Housing);
        }
        c.SetPixel(7, 22, Housing); c.SetPixel(7, 23, Housing);
        c.SetPixel(24, 22, Housing); c.SetPixel(24, 23, Housing);
        return c.ToSprite("light_bar");
    }

    /// <summary>A small round signal lamp on the left or the right of the tile's face (a tile may carry both).</summary>
    public static Sprite Dot(bool right)
    {
        var c = new PixelCanvas(32, 32);
        float cx = right ? 22.5f : 9.5f;
        c.FillCircle(cx, 9.5f, 3.2f, Housing);
        c.FillCircle(cx, 9.5f, 2.3f, Pal.Hex(0xD8D8D8));
        c.SetPixel((int)cx - 1, 8, Pal.Hex(0xFFFFFF));
        c.SetPixel((int)cx, 8, Pal.Hex(0xFFFFFF));
        return c.ToSprite(right ? "light_dot_right" : "light_dot_left");
    }

    /// <summary>A soft round glow, white, fading out in steps: the flare drawn above a light (tinted by its palette).</summary>
    public static Sprite Flare(int size = 24, string name = "flare")
    {
        var c = new PixelCanvas(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r, d = MathF.Sqrt(dx * dx + dy * dy) / r;
                if (d >= 1) continue;
                float a = MathF.Round((1 - d) * (1 - d) * 5f) / 5f;
                if (a > 0) c.SetPixel(x, y, Pal.WithAlpha(0xFFFFFFFFu, (int)(a * 170)));
            }
        return c.ToSprite(name);
    }

    /// <summary>
    /// Frames of computer screen <paramref name="kind"/> (1: scrolling text, 2: a grid of status lights, 3: a radar
    /// sweep), each 32 x 32 with only the screen area inside the console's bezel drawn.
    /// </summary>
    public static Sprite[] Screen(int kind)
    {
        int frames = kind == 3 ? 6 : 4;
        var result = new Sprite[frames];
        for (int f = 0; f < frames; f++)
        {
            var c = new PixelCanvas(32, 32);
            const int x0 = 6, y0 = 7, w = 20, h = 14;
            uint bg = kind == 1 ? Pal.Hex(0x0C2414) : kind == 2 ? Pal.Hex(0x10141E) : Pal.Hex(0x081C20);
            c.FillRect(x0, y0, w, h, bg);
            switch (kind)
            {
                case 1:
                    // Text lines of varying length scroll up one line per frame.
                    for (int line = 0; line < 5; line++)
                    {
                        int src = line + f;
                        int len = 4 + (int)(ArtHash.Unit(src, 0, 77) * 14);
                        uint col = src % 5 == 0 ? Pal.Hex(0xC8FFB0) : Pal.Hex(0x52D46A);
                        for (int x = 0; x < len; x++)
                            if (ArtHash.Unit(src, x, 78) > 0.18f) c.SetPixel(x0 + 1 + x, y0 + 1 + line * 3, col);
                    }
                    if (f % 2 == 0) c.FillRect(x0 + 1, y0 + 13 - 1, 2, 1, Pal.Hex(0xC8FFB0));
                    break;
                case 2:
                    for (int gy = 0; gy < 3; gy++)
                        for (int gx = 0; gx < 6; gx++)
                        {
                            float n = ArtHash.Unit(gx + f * 7, gy, 91);
                            uint col = n < 0.2f ? Pal.Hex(0xFF5040) : n < 0.5f ? Pal.Hex(0xFFC840) : n < 0.85f ? Pal.Hex(0x50E0FF) : Pal.Hex(0x283040);
                            c.FillRect(x0 + 2 + gx * 3, y0 + 2 + gy * 4, 2, 2, col);
                        }
                    break;
                default:
                    // A radar: rings and a sweeping line with a fading trail.
                    float cx = x0 + w / 2f, cy = y0 + h / 2f;
                    for (int y = y0; y < y0 + h; y++)
                        for (int x = x0; x < x0 + w; x++)
                        {
                            float dx = x + 0.5f - cx, dy = y + 0.5f - cy, d = MathF.Sqrt(dx * dx + dy * dy);
                            if (MathF.Abs(d - 6f) < 0.5f || MathF.Abs(d - 3f) < 0.5f) c.SetPixel(x, y, Pal.Hex(0x1E6A64));
                            float ang = MathF.Atan2(dy, dx) / (2 * MathF.PI) * frames;
                            float lag = ((f - ang) % frames + frames) % frames;
                            if (d < 7f && lag < 1.2f) c.SetPixel(x, y, Pal.Lerp(Pal.Hex(0x7CFFE8), Pal.Hex(0x1E6A64), lag / 1.2f));
                        }
                    c.SetPixel(x0 + 5 + f, y0 + 4, Pal.Hex(0xFF6A50));
                    break;
            }
            // Scanlines keep it reading as a screen.
            for (int y = y0 + 1; y < y0 + h; y += 2)
                for (int x = x0; x < x0 + w; x++) c.SetPixel(x, y, Pal.Scale(c.GetPixel(x, y), 0.82f));
            result[f] = c.ToSprite($"screen{kind}_{f}");
        }
        return result;
    }
}
