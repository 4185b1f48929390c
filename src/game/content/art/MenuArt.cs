using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// The menu's pictures: panels and buttons drawn at the size they are shown (half a reference unit per art
/// pixel, so their borders stay crisp), icons, and the game's logo in a blocky fire-coloured type.
/// Buttons are light grey so the interface can tint them.
/// </summary>
public static class MenuArt
{
    /// <summary>Reference units per art pixel of panels and buttons.</summary>
    public const int Scale = 2;

    private static readonly uint Outline = Pal.Hex(0x0B0D14);
    // Opaque: the level's title typed under an open menu showed through a nearly solid panel.
    private static readonly uint PanelFill = Pal.Hex(0x1C2030, 255);
    private static readonly uint PanelLight = Pal.Hex(0x39405A, 255);
    private static readonly uint PanelDark = Pal.Hex(0x121522, 255);
    private static readonly uint Accent = Pal.Hex(0xE8742A);

    /// <summary>A framed dark panel of w x h art pixels with an orange inner rule.</summary>
    public static Sprite Panel(int w, int h)
    {
        var c = new PixelCanvas(w, h);
        c.FillRect(1, 1, w - 2, h - 2, PanelFill);
        c.FillRect(1, 1, w - 2, 1, PanelLight);
        c.FillRect(1, 1, 1, h - 2, PanelLight);
        c.FillRect(1, h - 2, w - 2, 1, PanelDark);
        c.FillRect(w - 2, 1, 1, h - 2, PanelDark);
        Frame(c, 0, 0, w, h, Outline);
        Frame(c, 3, 3, w - 6, h - 6, Pal.WithAlpha(Accent, 150));
        Corners(c, w, h);
        return c.ToSprite($"ui_panel_{w}x{h}");
    }

    /// <summary>A bevelled button of w x h art pixels in greys (tinted by the interface), with rounded corners.</summary>
    public static Sprite Button(int w, int h)
    {
        var c = new PixelCanvas(w, h);
        for (int y = 1; y < h - 1; y++)
        {
            // Light at the top, a little darker towards the bottom; a dark lip below.
            float t = (float)y / (h - 1);
            int v = y >= h - 3 ? 150 : (int)(238 - 40 * t);
            c.FillRect(1, y, w - 2, 1, Pal.Rgba(v, v, v));
        }
        c.FillRect(2, 1, w - 4, 1, Pal.Rgba(255, 255, 255));
        Frame(c, 0, 0, w, h, Outline);
        Corners(c, w, h);
        return c.ToSprite($"ui_button_{w}x{h}");
    }

    /// <summary>Two vertical bars: the pause button's sign.</summary>
    public static Sprite PauseIcon()
    {
        var c = new PixelCanvas(12, 12);
        c.FillRect(2, 1, 3, 10, Pal.Hex(0xFFFFFF));
        c.FillRect(7, 1, 3, 10, Pal.Hex(0xFFFFFF));
        return c.ToSprite("ui_pause");
    }

    /// <summary>A double arrow pointing right: leave the level.</summary>
    public static Sprite ArrowIcon()
    {
        var c = new PixelCanvas(16, 12);
        for (int i = 0; i < 6; i++)
        {
            c.FillRect(1 + i, i, 2, 12 - 2 * i, Pal.Hex(0xFFFFFF));
            c.FillRect(8 + i, i, 2, 12 - 2 * i, Pal.Hex(0xFFFFFF));
        }
        return c.ToSprite("ui_arrow");
    }

    /// <summary>A small round button body (pause, leave level), grey for tinting.</summary>
    public static Sprite RoundButton()
    {
        const int S = 24;
        var c = new PixelCanvas(S, S);
        c.FillCircle(S / 2f, S / 2f, S / 2f - 1, Pal.Rgba(225, 225, 225));
        c.FillRect(6, 3, 12, 1, Pal.Rgba(255, 255, 255));
        c.Outline(Outline);
        return c.ToSprite("ui_round_button");
    }

    private static readonly string[] Glyphs =
    {
        // R, O, M, F, I, E: 5 x 7 each, rows top to bottom.
        "####.#...##...#####.#.#..#..#.#...#",
        ".###.#...##...##...##...##...#.###.",
        "#...###.###.#.##.#.##...##...##...#",
        "######....#....####.#....#....#....",
        "#####..#....#....#....#....#..#####",
        "######....#....####.#....#....#####",
    };

    /// <summary>"ROOMFIRE" in blocky letters, yellow at the top to red below, outlined, with a drop shadow.</summary>
    public static Sprite Logo()
    {
        int[] word = { 0, 1, 1, 2, 3, 4, 0, 5 };
        const int cell = 3, gap = 1, border = 3;
        int gw = 5 * cell, gh = 7 * cell;
        int w = word.Length * (gw + gap * cell) - gap * cell + 2 * border + 2, h = gh + 2 * border + 3;
        var letters = new PixelCanvas(w, h);
        var fire = new[] { Pal.Hex(0xFFF1A1), Pal.Hex(0xFFD23F), Pal.Hex(0xFFA52B), Pal.Hex(0xF4722B), Pal.Hex(0xD93A2B), Pal.Hex(0xA91F35) };
        for (int li = 0; li < word.Length; li++)
        {
            var g = Glyphs[word[li]];
            int ox = border + li * (gw + gap * cell);
            for (int gy = 0; gy < 7; gy++)
                for (int gx = 0; gx < 5; gx++)
                {
                    if (g[gy * 5 + gx] != '#') continue;
                    for (int py = 0; py < cell; py++)
                    {
                        int y = gy * cell + py;
                        uint col = fire[Math.Min(fire.Length - 1, y * fire.Length / gh)];
                        for (int px = 0; px < cell; px++) letters.SetPixel(ox + gx * cell + px, border + y, col);
                    }
                }
        }
        letters.Outline(Outline, diagonals: true);
        var shadow = letters.Clone();
        for (int i = 0; i < shadow.Pixels.Length; i++)
            if (PixelCanvas.Alpha(shadow.Pixels[i]) > 0) shadow.Pixels[i] = Pal.Hex(0x000000, 150);
        var c = new PixelCanvas(w, h);
        c.Blit(shadow, 2, 2);
        c.Blit(letters, 0, 0);
        return c.ToSprite("ui_logo");
    }

    private static void Frame(PixelCanvas c, int x, int y, int w, int h, uint color)
    {
        c.FillRect(x, y, w, 1, color);
        c.FillRect(x, y + h - 1, w, 1, color);
        c.FillRect(x, y, 1, h, color);
        c.FillRect(x + w - 1, y, 1, h, color);
    }

    private static void Corners(PixelCanvas c, int w, int h)
    {
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }) c.SetPixel(x, y, 0);
    }
}
