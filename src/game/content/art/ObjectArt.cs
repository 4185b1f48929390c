using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// Pictures of the placeable level objects: wall switches and their indicator, colour keys (white, for tinting),
/// mega-health pack frames, the heart, lamps lit and dark with their glow, and the bits a breaking lamp throws.
/// </summary>
public static class ObjectArt
{
    /// <summary>A wall plate with a lever, 16 x 16: down when off, up when on.</summary>
    public static Sprite Switch(bool on)
    {
        var c = new PixelCanvas(16, 16);
        var m = Palette.Metal;
        for (int y = 1; y < 15; y++)
            for (int x = 2; x < 14; x++)
                c.SetPixel(x, y, y == 1 || x == 2 ? m.light : y == 14 || x == 13 ? m.dark : m.mid);
        foreach (var (x, y) in new[] { (4, 3), (11, 3), (4, 12), (11, 12) }) c.SetPixel(x, y, Palette.Outline);
        // The slot and the lever in it.
        for (int y = 5; y <= 10; y++) { c.SetPixel(7, y, Palette.Outline); c.SetPixel(8, y, Palette.Outline); }
        int ky = on ? 4 : 9;
        c.FillRect(6, ky, 4, 3, Palette.Hazard);
        c.SetPixel(6, ky, Pal.Hex(0xFFF0A0));
        c.SetPixel(9, ky + 2, Pal.Hex(0x8A6A1A));
        c.Outline(Palette.Outline);
        return c.ToSprite(on ? "switch_on" : "switch_off");
    }

    /// <summary>The switch's indicator lamp, 4 x 4 white (tinted red or green by the switch); stage 0..3 grows its glow.</summary>
    public static Sprite Indicator(int stage)
    {
        int size = 4 + stage * 2;
        var c = new PixelCanvas(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r, d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < 1.6f) c.SetPixel(x, y, 0xFFFFFFFFu);
                else if (d < r) c.SetPixel(x, y, Pal.WithAlpha(0xFFFFFFFFu, (int)(140 * (1 - (d - 1.6f) / (r - 1.6f + 0.01f)))));
            }
        return c.ToSprite($"indicator_{stage}");
    }

    /// <summary>A key seen from above, 16 x 9, in light greys so the key colour tints it.</summary>
    public static Sprite Key(bool glint = false)
    {
        var c = new PixelCanvas(16, 9);
        var w = Ramp.Of(0xFFFFFF, 0xE2E2E2, 0xA8A8A8);
        c.FillEllipseShaded(4.5f, 4.5f, 3.6f, 3.6f, w);
        c.FillCircle(4.5f, 4.5f, 1.3f, 0);
        c.FillRect(8, 3, 7, 3, w.mid);
        c.Line(8, 3, 14, 3, w.light);
        c.Line(8, 5, 14, 5, w.dark);
        c.FillRect(11, 6, 1, 2, w.dark); c.FillRect(13, 6, 2, 2, w.mid);
        c.Outline(Pal.Hex(0x383838));
        if (glint)
        {
            // A sparkle on the bow catches the eye now and then.
            c.SetPixel(2, 2, 0xFFFFFFFF); c.SetPixel(3, 1, 0xFFFFFFFF); c.SetPixel(1, 3, 0xFFFFFFFF);
            c.SetPixel(12, 3, 0xFFFFFFFF);
        }
        return c.ToSprite(glint ? "key_glint" : "key");
    }

    /// <summary>Mega-health pack frames, 20 x 20: a white case with a red cross whose glow pulses.</summary>
    public static Sprite[] MegaHealth()
    {
        var frames = new Sprite[4];
        float[] glow = { 0f, 0.35f, 0.7f, 0.35f };
        for (int f = 0; f < frames.Length; f++)
        {
            var c = new PixelCanvas(20, 20);
            // Halo under the case.
            for (int y = 0; y < 20; y++)
                for (int x = 0; x < 20; x++)
                {
                    float dx = x + 0.5f - 10, dy = y + 0.5f - 10, d = MathF.Sqrt(dx * dx + dy * dy) / 10f;
                    if (d < 1 && glow[f] > 0) c.SetPixel(x, y, Pal.WithAlpha(Pal.Hex(0xFF6A6A), (int)(glow[f] * 110 * (1 - d))));
                }
            var body = Ramp.Of(0xFFFFFF, 0xE6E4E0, 0xB4B0AA);
            for (int y = 3; y <= 16; y++)
                for (int x = 3; x <= 16; x++)
                    c.SetPixel(x, y, y == 3 || x == 3 ? body.light : y == 16 || x == 16 ? body.dark : body.mid);
            uint red = Pal.Lerp(Pal.Hex(0xD8262A), Pal.Hex(0xFF6A60), glow[f]);
            c.FillRect(8, 5, 4, 10, red);
            c.FillRect(5, 8, 10, 4, red);
            c.SetPixel(8, 5, Pal.Lerp(red, 0xFFFFFFFF, 0.5f));
            c.SetPixel(5, 8, Pal.Lerp(red, 0xFFFFFFFF, 0.5f));
            c.FillRect(8, 2, 4, 1, body.dark); // the handle
            c.Outline(Palette.Outline);
            frames[f] = c.ToSprite($"megahealth_{f}");
        }
        return frames;
    }

    /// <summary>A red heart, 14 x 12, lit top-left.</summary>
    public static Sprite Heart()
    {
        var c = new PixelCanvas(14, 13);
        var red = Ramp.Of(0xFF7A7A, 0xE0262E, 0x9A1420);
        c.FillEllipseShaded(4.5f, 4.5f, 3.6f, 3.4f, red);
        c.FillEllipseShaded(9.5f, 4.5f, 3.6f, 3.4f, red);
        for (int y = 5; y < 12; y++)
        {
            int half = (12 - y) * 6 / 7 + 1;
            for (int x = 7 - half; x < 7 + half; x++)
                if (PixelCanvas.Alpha(c.GetPixel(x, y)) == 0 || y > 6) c.SetPixel(x, y, x > 7 ? red.dark : red.mid);
        }
        c.SetPixel(3, 3, Pal.Hex(0xFFD0D0)); c.SetPixel(4, 3, Pal.Hex(0xFFD0D0));
        c.Outline(Palette.Outline);
        return c.ToSprite("heart");
    }

    /// <summary>A ceiling lamp from above, 14 x 14: metal rim round a bulb, lit warm or broken dark.</summary>
    public static Sprite Lamp(bool lit)
    {
        var c = new PixelCanvas(14, 14);
        c.FillEllipseShaded(7, 7, 6.2f, 6.2f, Palette.Metal);
        if (lit)
        {
            c.FillCircle(7, 7, 4.2f, Pal.Hex(0xFFE9A0));
            c.FillCircle(7, 7, 2.6f, Pal.Hex(0xFFFBE8));
            c.SetPixel(5, 5, 0xFFFFFFFF);
        }
        else
        {
            c.FillCircle(7, 7, 4.2f, Pal.Hex(0x2A2A30));
            // Jagged glass left in the socket.
            foreach (var (x, y) in new[] { (4, 5), (5, 4), (9, 4), (10, 8), (5, 9), (8, 10) }) c.SetPixel(x, y, Pal.Hex(0x8A96A0));
            c.SetPixel(7, 7, Pal.Hex(0x5A5048));
        }
        c.Outline(Palette.Outline);
        return c.ToSprite(lit ? "lamp_on" : "lamp_off");
    }

    /// <summary>The warm glow a lamp throws on the floor, 96 x 96, soft and stepped.</summary>
    public static Sprite Glow() => Tinted(LightArt.Flare(96, "lamp_glow"), Pal.Hex(0xFFE6A8), 0.55f);

    /// <summary>Glass and metal bits a breaking lamp throws.</summary>
    public static Sprite[] Parts()
    {
        var result = new List<Sprite>();
        uint[] glass = { Pal.Hex(0xDDEEFF), Pal.Hex(0xA8C0D0) };
        for (int i = 0; i < 3; i++)
        {
            var c = new PixelCanvas(3, 3);
            c.SetPixel(0, 0, glass[0]); c.SetPixel(1, i % 2, glass[1]); c.SetPixel(2, 2 - i, glass[i % 2]);
            result.Add(c.ToSprite($"glass_{i}"));
        }
        var metal = new PixelCanvas(4, 2);
        metal.Clear(Palette.Metal.mid);
        metal.SetPixel(0, 0, Palette.Metal.light); metal.SetPixel(3, 1, Palette.Metal.dark);
        result.Add(metal.ToSprite("lamp_bit"));
        return result.ToArray();
    }

    /// <summary>A spark, 3 x 3 white-hot (tint warm).</summary>
    public static Sprite Spark()
    {
        var c = new PixelCanvas(3, 3);
        c.SetPixel(1, 1, 0xFFFFFFFF);
        c.SetPixel(0, 1, Pal.WithAlpha(0xFFFFFFFFu, 150)); c.SetPixel(2, 1, Pal.WithAlpha(0xFFFFFFFFu, 150));
        c.SetPixel(1, 0, Pal.WithAlpha(0xFFFFFFFFu, 150)); c.SetPixel(1, 2, Pal.WithAlpha(0xFFFFFFFFu, 150));
        return c.ToSprite("spark");
    }

    /// <summary>
    /// A faint ring of smoke, 32 x 32 at 4 pixels per unit (8 units across): grown by <c>ScaleMe</c> to about eight
    /// times its size it spreads where a lamp burst, its pixels then about as big as the game's own.
    /// </summary>
    public static Sprite SmokeRing()
    {
        const int n = 32;
        var c = new PixelCanvas(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f, d = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
                if (d >= 1) continue;
                // Thickest just inside the rim, thin in the middle; a little unevenness so it reads as smoke.
                float ring = MathF.Exp(-MathF.Pow((d - 0.72f) / 0.2f, 2));
                float a = (0.25f + 0.75f * ring) * (0.8f + 0.4f * ArtHash.Unit(x / 3, y / 3, 61));
                int alpha = (int)(MathF.Round(a * 4) / 4 * 48);
                if (alpha > 0) c.SetPixel(x, y, Pal.WithAlpha(Pal.Hex(0x2A2630), alpha));
            }
        return new Sprite("smoke_ring", n, n, c.Pixels, new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit: 4f);
    }

    private static Sprite Tinted(Sprite s, uint rgb, float alpha)
    {
        var px = s.GetPixels();
        for (int i = 0; i < px.Length; i++)
            px[i] = Pal.WithAlpha(rgb, (int)(Pal.A(px[i]) * alpha));
        return new Sprite(s.Name, s.Width, s.Height, px);
    }
}
