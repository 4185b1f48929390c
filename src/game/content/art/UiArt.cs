using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// Interface pictures. The joystick parts are white and grey with alpha so the interface can tint them; their
/// edges are smoothed by coverage since they are shown large.
/// </summary>
public static class UiArt
{
    public static Sprite JoystickRing()
    {
        const int S = 200;
        var c = new PixelCanvas(S, S);
        float mid = S / 2f;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float d = MathF.Sqrt(Sq(x + 0.5f - mid) + Sq(y + 0.5f - mid));
                // A band around r = 92 with soft shoulders, and a faint disc inside it.
                float band = Smooth(1f - MathF.Abs(d - 92f) / 6f);
                float disc = d < 92 ? 0.10f + 0.06f * (d / 92f) : 0f;
                float edge = Math.Clamp(98.5f - d, 0f, 1f);
                float a = MathF.Max(band * 0.62f, disc) * edge;
                if (a > 0) c.SetPixel(x, y, Pal.Rgba(255, 255, 255, (int)MathF.Round(a * 255)));
            }
        return c.ToSprite("ui_joystick_ring");
    }

    public static Sprite JoystickKnob()
    {
        const int S = 90;
        var c = new PixelCanvas(S, S);
        float mid = S / 2f, r = 43f;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = x + 0.5f - mid, dy = y + 0.5f - mid;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp(r + 0.5f - d, 0f, 1f);
                if (cover <= 0) continue;
                // Light from the top-left: a bright spot, a mid body and a darker rim.
                float hx = dx + 14, hy = dy + 14;
                float spot = Math.Clamp(1f - MathF.Sqrt(hx * hx + hy * hy) / 22f, 0f, 1f);
                float rim = Math.Clamp((d - (r - 5)) / 5f, 0f, 1f);
                float v = 0.86f + 0.14f * spot - 0.16f * rim;
                int g = (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255);
                c.SetPixel(x, y, Pal.Rgba(g, g, g, (int)MathF.Round(cover * (0.82f + 0.12f * spot) * 255)));
            }
        return c.ToSprite("ui_joystick_knob");
    }

    /// <summary>A red crosshair with a white edge so it shows on dark walls and light floors alike.</summary>
    public static Sprite AimMarker()
    {
        const int S = 24;
        var c = new PixelCanvas(S, S);
        var red = Palette.AimRed;
        float mid = S / 2f;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = x + 0.5f - mid, dy = y + 0.5f - mid;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                bool ring = d >= 6.2f && d <= 7.8f && MathF.Abs(dx) > 2.2f && MathF.Abs(dy) > 2.2f;
                if (ring) c.SetPixel(x, y, red);
            }
        // Ticks pointing in from the four sides, and the centre dot.
        for (int i = 2; i <= 7; i++)
        {
            c.SetPixel(i, 11, red); c.SetPixel(i, 12, red);
            c.SetPixel(S - 1 - i, 11, red); c.SetPixel(S - 1 - i, 12, red);
            c.SetPixel(11, i, red); c.SetPixel(12, i, red);
            c.SetPixel(11, S - 1 - i, red); c.SetPixel(12, S - 1 - i, red);
        }
        c.FillRect(11, 11, 2, 2, red);
        c.Outline(Pal.Hex(0xFFFFFF, 235));
        return c.ToSprite("ui_aim_marker");
    }

    public static Sprite WhitePixel() => new("white_pixel", 1, 1, new[] { 0xFFFFFFFFu });

    private static float Sq(float x) => x * x;
    private static float Smooth(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3 - 2 * t); }
}
