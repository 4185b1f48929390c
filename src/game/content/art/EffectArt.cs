using System.Numerics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// Combat effects: muzzle flashes, hit sparks, blood (drops, splats, pools), fire and the explosive barrel.
/// Shapes are noise-driven from fixed seeds, so every run draws the same pixels.
/// </summary>
public static class EffectArt
{
    public static readonly Ramp Blood = Ramp.Of(0xB8242A, 0x8C161C, 0x5E0C12);
    public static readonly uint BloodDark = Pal.Hex(0x4A080D);
    /// <summary>Blood pools are drawn at 5 pixels per world unit: grown to their full scale of 8.2 a pool is about two bodies long.</summary>
    public const float PoolPixelsPerUnit = 5f;

    /// <summary>A star-shaped flash opening to +x from its left edge (the pivot sits on the muzzle).</summary>
    public static Sprite MuzzleFlash(bool plasma, int variant)
    {
        const int w = 18, h = 14;
        var c = new PixelCanvas(w, h);
        uint hot = plasma ? Pal.Hex(0xE9FFFF) : Pal.Hex(0xFFF7D6);
        uint mid = plasma ? Pal.Hex(0x6FF3FF) : Pal.Hex(0xFFC94A);
        uint rim = plasma ? Pal.Hex(0x2A8CFF, 200) : Pal.Hex(0xF06A1E, 210);
        float cy = h / 2f;
        int rays = 5 + variant;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x + 0.5f - 1f, dy = y + 0.5f - cy;
                if (dx < 0) continue;
                float ang = MathF.Atan2(dy, dx);
                // Longest straight ahead, with spikes whose phase depends on the variant.
                float reach = (w - 2) * (0.55f + 0.45f * MathF.Cos(ang)) * (0.7f + 0.3f * MathF.Abs(MathF.Cos(ang * rays + variant * 1.3f)));
                float d = MathF.Sqrt(dx * dx + dy * dy * 2.2f);
                if (d > reach) continue;
                float t = d / MathF.Max(reach, 0.01f);
                c.SetPixel(x, y, t < 0.35f ? hot : t < 0.7f ? mid : rim);
            }
        return c.ToSprite($"flash_{(plasma ? "plasma" : "fire")}_{variant}", new Vector2(0.5f / w, 0.5f));
    }

    /// <summary>Particle pictures of sparks: a bright dot, a short streak and a tiny cross.</summary>
    public static List<Sprite> Sparks(bool plasma)
    {
        uint hot = plasma ? Pal.Hex(0xDFFFFF) : Pal.Hex(0xFFF2B8);
        uint warm = plasma ? Pal.Hex(0x6FF3FF) : Pal.Hex(0xFFB340);
        var a = new PixelCanvas(2, 2); a.Clear(hot);
        var b = new PixelCanvas(4, 1); b.SetPixel(0, 0, warm); b.SetPixel(1, 0, warm); b.SetPixel(2, 0, hot); b.SetPixel(3, 0, hot);
        var c = new PixelCanvas(3, 3); c.SetPixel(1, 0, warm); c.SetPixel(0, 1, warm); c.SetPixel(2, 1, warm); c.SetPixel(1, 2, warm); c.SetPixel(1, 1, hot);
        string k = plasma ? "plasma" : "fire";
        return new List<Sprite> { a.ToSprite($"spark_{k}_0"), b.ToSprite($"spark_{k}_1"), c.ToSprite($"spark_{k}_2") };
    }

    /// <summary>Concrete dust that flies off a wall hit, under the sparks.</summary>
    public static List<Sprite> Dust()
    {
        var list = new List<Sprite>();
        uint[] tones = { Pal.Hex(0x9AA1B3), Pal.Hex(0x7E8597), Pal.Hex(0x5A6072) };
        for (int i = 0; i < 3; i++)
        {
            var c = new PixelCanvas(3, 3);
            c.FillCircle(1.5f, 1.5f, i == 0 ? 1.5f : 1.1f, tones[i]);
            list.Add(c.ToSprite("dust_" + i));
        }
        return list;
    }

    /// <summary>Blood drops for the spray of a body hit.</summary>
    public static List<Sprite> BloodDrops()
    {
        var one = new PixelCanvas(1, 1); one.Clear(Blood.light);
        var two = new PixelCanvas(2, 2); two.Clear(Blood.mid); two.SetPixel(0, 0, Blood.light);
        var three = new PixelCanvas(3, 3); three.FillCircle(1.5f, 1.5f, 1.5f, Blood.mid); three.SetPixel(1, 1, Blood.light);
        return new List<Sprite> { one.ToSprite("blood_drop_0"), two.ToSprite("blood_drop_1"), three.ToSprite("blood_drop_2") };
    }

    /// <summary>A splat left where a bullet hit a body: a core with droplets thrown to one side.</summary>
    public static Sprite Splat(int variant)
    {
        const int S = 16;
        var c = new PixelCanvas(S, S);
        int seed = 700 + variant * 31;
        float m = S / 2f;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = x + 0.5f - m, dy = y + 0.5f - m;
                float ang = MathF.Atan2(dy, dx);
                float wob = 2.4f + 1.3f * MathF.Sin(ang * (3 + variant) + variant) + 0.9f * ArtHash.Unit((int)(ang * 6 + 20), 0, seed);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d <= wob) c.SetPixel(x, y, d < wob * 0.55f ? Blood.dark : Blood.mid);
            }
        // Droplets flung towards +x, the way the bullet went.
        for (int i = 0; i < 5 + variant; i++)
        {
            float u = ArtHash.Unit(i, 1, seed), v = ArtHash.Unit(i, 2, seed);
            float r = 4.5f + u * 3f, a = (v - 0.5f) * 1.6f;
            c.FillCircle(m + MathF.Cos(a) * r, m + MathF.Sin(a) * r, 0.6f + 0.6f * ArtHash.Unit(i, 3, seed), i % 2 == 0 ? Blood.mid : Blood.light);
        }
        return c.ToSprite("blood_splat_" + variant);
    }

    /// <summary>A pool of blood: an irregular dark puddle with a glossy highlight. Drawn at <see cref="PoolPixelsPerUnit"/>.</summary>
    public static Sprite Pool(int variant)
    {
        const int W = 40, H = 32;
        var c = new PixelCanvas(W, H);
        int seed = 900 + variant * 17;
        float mx = W / 2f, my = H / 2f;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float dx = (x + 0.5f - mx) / (W * 0.45f), dy = (y + 0.5f - my) / (H * 0.45f);
                float ang = MathF.Atan2(dy, dx);
                float edge = 0.78f + 0.12f * MathF.Sin(ang * 3 + variant * 2) + 0.08f * MathF.Sin(ang * 7 + 1 + variant);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // A couple of side lobes where the blood ran.
                float lobe = MathF.Sqrt(Sq(dx - (variant == 0 ? 0.62f : -0.55f)) + Sq(dy - 0.42f));
                if (d > edge && lobe > 0.27f) continue;
                uint col = d > edge - 0.08f && lobe > 0.2f ? Blood.mid : Blood.dark;
                c.SetPixel(x, y, col);
            }
        // Thicker, darker blood where it gathered: two soft blotches in the middle.
        c.FillEllipse(mx + 2, my + 2, 7f, 4.5f, BloodDark, 15f + variant * 40f);
        c.FillEllipse(mx - 4 + variant * 6, my + 5 - variant * 7, 4f, 2.6f, BloodDark, -30f);
        // The highlight: a few light pixels towards the top-left.
        c.FillEllipse(mx - 7, my - 5, 3.2f, 1.4f, Pal.Hex(0xC8434A), -20f);
        c.SetPixel((int)mx - 8, (int)my - 6, Pal.Hex(0xE27A7E));
        return new Sprite("blood_pool_" + variant, W, H, (uint[])c.Pixels.Clone(), null, PoolPixelsPerUnit);
    }

    /// <summary>Flame puffs for the burning of an explosive: yellow core, orange body, dark red edge; the last is smoke.</summary>
    public static List<Sprite> Flames()
    {
        var list = new List<Sprite>();
        for (int i = 0; i < 3; i++)
        {
            const int S = 10;
            var c = new PixelCanvas(S, S);
            for (int y = 0; y < S; y++)
                for (int x = 0; x < S; x++)
                {
                    float dx = x + 0.5f - S / 2f, dy = y + 0.5f - S / 2f;
                    float d = MathF.Sqrt(dx * dx + dy * dy) + 0.9f * ArtHash.Unit(x, y, 40 + i);
                    if (d > 4.6f) continue;
                    c.SetPixel(x, y, d < 1.8f ? Pal.Hex(0xFFF2A8) : d < 3.2f ? Pal.Hex(0xFFA62E) : Pal.Hex(0xD2401C, 230));
                }
            list.Add(c.ToSprite("flame_" + i));
        }
        var smoke = new PixelCanvas(12, 12);
        smoke.FillCircle(6, 6, 5.5f, Pal.Hex(0x3A3638, 150));
        smoke.FillCircle(5, 5, 3.5f, Pal.Hex(0x514B4E, 150));
        list.Add(smoke.ToSprite("smoke_0"));
        return list;
    }

    /// <summary>A scorch mark left on the floor where something burst.</summary>
    public static Sprite Scorch()
    {
        const int S = 40;
        var c = new PixelCanvas(S, S);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = x + 0.5f - S / 2f, dy = y + 0.5f - S / 2f;
                float ang = MathF.Atan2(dy, dx);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float edge = 15f + 3f * MathF.Sin(ang * 5) + 2f * MathF.Sin(ang * 11 + 1);
                if (d > edge) continue;
                float t = d / edge;
                int a = t < 0.5f ? 200 : t < 0.8f ? 140 : 80;
                if (ArtHash.Unit(x, y, 55) < 0.2f) a -= 40;
                c.SetPixel(x, y, Pal.Hex(0x16110F, a));
            }
        return c.ToSprite("scorch");
    }

    /// <summary>The explosive barrel seen from above (26x26): a red drum with two rims, a lid and a hazard mark.</summary>
    public static Sprite Barrel()
    {
        const int S = 26;
        var c = new PixelCanvas(S, S);
        var red = Ramp.Of(0xE0503C, 0xB8302A, 0x7C1C1C);
        float m = S / 2f;
        c.FillEllipseShaded(m, m, 11.5f, 11.5f, red, 0, 0.5f);
        // Rims: darker rings near the edge and in the middle.
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float d = MathF.Sqrt(Sq(x + 0.5f - m) + Sq(y + 0.5f - m));
                if (MathF.Abs(d - 9.5f) < 0.6f) c.SetPixel(x, y, red.dark);
            }
        c.FillEllipseShaded(m, m, 7.5f, 7.5f, Ramp.Of(0xC9CED6, 0x9BA2AD, 0x6B717C), 0, 0.6f);
        // Hazard mark on the lid: a yellow triangle with a dark dot.
        for (int y = 0; y < 8; y++)
            for (int x = -y / 2; x <= y / 2; x++) c.SetPixel((int)m + x, (int)m - 4 + y, Palette.Hazard);
        c.SetPixel((int)m, (int)m + 1, Palette.Outline);
        c.SetPixel((int)m, (int)m - 1, Palette.Outline);
        c.FillCircle(m + 4.5f, m - 3.5f, 1.2f, Pal.Hex(0x4A4F58)); // bung
        c.Outline(Palette.Outline);
        return c.ToSprite("barrel");
    }

    private static float Sq(float x) => x * x;
}
