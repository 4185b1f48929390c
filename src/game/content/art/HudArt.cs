/*
 * Draws three status-display pictures as new sprites on each call; GameArt keeps each result in a
 * Lazy, so they are normally drawn once. The heart and the badge are character maps that FromRows
 * paints through a per-picture colour table, while the use disc is computed from each pixel's
 * distance to the centre.
 */
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>Pictures of the status display and the touch buttons: a heart, a lives badge, the use button's disc, a panel.</summary>
public static class HudArt
{
    /// <summary>A red pixel heart (18x16) with a highlight.</summary>
    public static Sprite Heart()
    {
        // The map sets the sprite's size: 13 rows of 18 characters give 18x13 pixels.
        string[] rows =
        {
            "...XXXX....XXXX...",
            "..XLLMMX..XMMMMX..",
            ".XLLMMMMXXMMMMMDX.",
            ".XLMMMMMMMMMMMMDX.",
            ".XMMMMMMMMMMMMMDX.",
            ".XMMMMMMMMMMMMMDX.",
            "..XMMMMMMMMMMMDX..",
            "...XMMMMMMMMMDX...",
            "....XMMMMMMMDX....",
            ".....XMMMMMDX.....",
            "......XMMMDX......",
            ".......XMDX.......",
            "........XX........",
        };
        return FromRows("hud_heart", rows, new Dictionary<char, uint>
        {
            ['X'] = Palette.Outline, ['L'] = Pal.Hex(0xFF8A8A), ['M'] = Pal.Hex(0xE23B3B), ['D'] = Pal.Hex(0xA01E2A),
        });
    }

    /// <summary>A small head-and-shoulders badge (16x16) for the lives count.</summary>
    public static Sprite Life()
    {
        string[] rows =
        {
            ".....XXXXX......",
            "....XHHHHHX.....",
            "...XHHHHHHHX....",
            "...XSSSSSSSX....",
            "...XSSSSSSSX....",
            "...XSSSSSSSX....",
            "....XSSSSSX.....",
            ".....XXXXX......",
            "...XXBBBBBXX....",
            "..XBBLBBBBBBX...",
            ".XBBLBBBBBBBBX..",
            ".XBBBBBBBBBBBX..",
            ".XXXXXXXXXXXXX..",
        };
        // Hair, skin and shirt come from the shared Palette, so changing those colours there
        // recolours this badge too.
        return FromRows("hud_life", rows, new Dictionary<char, uint>
        {
            ['X'] = Palette.Outline, ['H'] = Palette.HairBrunet.mid, ['S'] = Palette.Skin.mid,
            ['B'] = Palette.SweatsBlue.mid, ['L'] = Palette.SweatsBlue.light,
        });
    }

    /// <summary>The use button's disc (96x96): dark translucent with a light rim, for the gun on offer to sit on.</summary>
    public static Sprite UseDisc()
    {
        const int S = 96;
        var c = new PixelCanvas(S, S);
        float m = S / 2f;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // The half-pixel offset measures from pixel centres, keeping the disc symmetric
                // about 48, which falls between pixels 47 and 48.
                float d = MathF.Sqrt((x + 0.5f - m) * (x + 0.5f - m) + (y + 0.5f - m) * (y + 0.5f - m));
                // Softens the outer edge over one pixel: full cover up to d = 45.5, none from
                // 46.5. At d = 46 cover is 0.5, so the rim's alpha is 115.
                float cover = Math.Clamp(46.5f - d, 0f, 1f);
                if (cover <= 0) continue;
                bool rim = d > 42f;
                uint col = rim ? Pal.Hex(0xF2E6C4, (int)(230 * cover)) : Pal.Hex(0x1A1C24, (int)(170 * cover));
                c.SetPixel(x, y, col);
            }
        return c.ToSprite("hud_use_disc");
    }

    private static Sprite FromRows(string name, string[] rows, Dictionary<char, uint> colours)
    {
        // The longest row sets the width; an empty array makes Max throw.
        int w = rows.Max(r => r.Length), h = rows.Length;
        var c = new PixelCanvas(w, h);
        // Characters missing from the table, such as '.', leave their pixel unpainted, as does the
        // space right of a shorter row.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (colours.TryGetValue(rows[y][x], out var col)) c.SetPixel(x, y, col);
        return c.ToSprite(name);
    }
}
