using System.Numerics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// The three guns seen from above, muzzle towards +x, as held on a character and as lying pick-ups, and their
/// projectiles. A held gun's pivot is its grip, where the hands sit; <see cref="MuzzleX"/> gives the muzzle's
/// distance from the grip in pixels.
/// </summary>
public static class WeaponArt
{
    public static readonly Ramp GunMetal = Ramp.Of(0x6C727E, 0x474C56, 0x2B2E35);
    public static readonly Ramp Wood = Ramp.Of(0xA8703E, 0x7C4F2A, 0x54341C);
    public static readonly Ramp Polymer = Ramp.Of(0x4C4A44, 0x35332F, 0x211F1C);
    public static readonly Ramp PlasmaShell = Ramp.Of(0x8A8FB4, 0x5E6288, 0x3A3D5C);
    public static readonly uint PlasmaGlow = Pal.Hex(0x6FF3FF);
    public static readonly uint PlasmaCore = Pal.Hex(0xE9FFFF);

    /// <summary>Grip to muzzle, in pixels, per gun name.</summary>
    public static float MuzzleX(string gun) => gun switch { "shotgun" => 20f, "plasmagun" => 19f, _ => 22f };

    private const int GripX = 6;

    public static Sprite Held(string gun) => Gun(gun).ToSprite("gun_" + gun, Pivot(gun));

    /// <summary>The pick-up: the same gun a little larger on the floor, with a soft light ring so it reads as an item.</summary>
    public static Sprite PickUp(string gun)
    {
        var g = Gun(gun);
        int pad = 5;
        var c = new PixelCanvas(g.Width + pad * 2, g.Width / 2 + pad * 2 + 4);
        float cx = c.Width / 2f, cy = c.Height / 2f;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                float dx = (x + 0.5f - cx) / (c.Width / 2f), dy = (y + 0.5f - cy) / (c.Height / 2f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 1f) continue;
                // A stepped glow: brightest just inside the rim, like a spot on the floor.
                float a = d > 0.86f ? 0.45f : d > 0.62f ? 0.22f : 0.12f;
                c.SetPixel(x, y, Pal.Hex(0xFFE9A8, (int)(a * 255)));
            }
        c.Blit(g, pad, (c.Height - g.Height) / 2);
        return c.ToSprite("pickup_" + gun);
    }

    /// <summary>The gun's picture for the status display and the use button: the held sprite, centred.</summary>
    public static Sprite Icon(string gun) => Gun(gun).ToSprite("icon_" + gun);

    private static Vector2 Pivot(string gun)
    {
        var g = Gun(gun);
        return new Vector2((GripX + 0.5f) / g.Width, 0.5f);
    }

    private static readonly Dictionary<string, PixelCanvas> drawn = new();

    private static PixelCanvas Gun(string gun)
    {
        lock (drawn)
        {
            if (drawn.TryGetValue(gun, out var c)) return c.Clone();
            c = gun switch { "shotgun" => Shotgun(), "plasmagun" => Plasmagun(), _ => Rifle() };
            c.Outline(Palette.Outline);
            drawn[gun] = c;
            return c.Clone();
        }
    }

    // A slim black rifle: skeleton stock, receiver with a sight rail, handguard, long thin barrel.
    private static PixelCanvas Rifle()
    {
        var c = new PixelCanvas(30, 9);
        int m = 4;
        c.FillRect(1, m - 1, 5, 3, Polymer.mid);           // stock
        c.FillRect(1, m - 1, 5, 1, Polymer.light);
        c.FillRect(6, m - 2, 9, 5, GunMetal.mid);          // receiver
        c.FillRect(6, m - 2, 9, 1, GunMetal.light);
        c.FillRect(6, m + 2, 9, 1, GunMetal.dark);
        c.FillRect(8, m, 5, 1, GunMetal.dark);             // rail
        for (int x = 8; x < 13; x += 2) c.SetPixel(x, m, GunMetal.light);
        c.FillRect(15, m - 1, 6, 3, Polymer.mid);          // handguard
        c.FillRect(15, m - 1, 6, 1, Polymer.light);
        c.FillRect(21, m, 5, 1, GunMetal.mid);             // barrel
        c.FillRect(26, m - 1, 2, 3, GunMetal.dark);        // flash hider
        c.SetPixel(26, m - 1, GunMetal.light);
        return c;
    }

    // A pump shotgun: wooden stock and pump, two heavy barrels side by side.
    private static PixelCanvas Shotgun()
    {
        var c = new PixelCanvas(29, 10);
        int m = 5;
        c.FillEllipseShaded(3.5f, m, 3.5f, 2.2f, Wood, 0, 0.3f); // stock butt
        c.FillRect(4, m - 1, 4, 3, Wood.mid);
        c.FillRect(4, m - 1, 4, 1, Wood.light);
        c.FillRect(8, m - 2, 5, 5, GunMetal.mid);          // receiver
        c.FillRect(8, m - 2, 5, 1, GunMetal.light);
        c.FillRect(8, m + 2, 5, 1, GunMetal.dark);
        c.FillRect(13, m - 2, 13, 2, GunMetal.mid);        // barrels
        c.FillRect(13, m + 1, 13, 2, GunMetal.mid);
        c.FillRect(13, m - 2, 13, 1, GunMetal.light);
        c.FillRect(13, m + 2, 13, 1, GunMetal.dark);
        c.FillRect(13, m, 13, 1, Palette.Outline);
        c.FillRect(15, m - 3, 6, 7, Wood.mid);             // pump
        c.FillRect(15, m - 3, 6, 1, Wood.light);
        c.FillRect(15, m + 3, 6, 1, Wood.dark);
        for (int x = 16; x < 21; x += 2) c.SetPixel(x, m, Wood.dark);
        c.FillRect(24, m - 2, 2, 5, GunMetal.dark);        // muzzle ring
        return c;
    }

    // A chunky energy gun: a pale shell with glowing coils and a bright emitter at the front.
    private static PixelCanvas Plasmagun()
    {
        var c = new PixelCanvas(27, 12);
        int m = 6;
        c.FillRect(1, m - 1, 5, 3, Polymer.mid);
        c.FillRect(1, m - 1, 5, 1, Polymer.light);
        var shell = new PixelCanvas(c.Width, c.Height);
        shell.FillEllipse(11.5f, m + 0.5f, 7.5f, 4.6f, PlasmaShell.mid, 0, 3f);
        shell.Shade(PlasmaShell.mid, PlasmaShell.light, PlasmaShell.dark);
        c.Blit(shell, 0, 0);
        for (int x = 8; x <= 15; x += 3)
        {
            c.FillRect(x, m - 3, 1, 7, PlasmaGlow);
            c.SetPixel(x, m - 3, PlasmaCore);
        }
        c.FillRect(19, m - 1, 4, 3, GunMetal.mid);
        c.FillRect(19, m - 1, 4, 1, GunMetal.light);
        c.FillRect(23, m - 2, 2, 5, GunMetal.dark);
        c.FillRect(24, m - 1, 1, 3, PlasmaGlow);
        c.SetPixel(24, m, PlasmaCore);
        return c;
    }

    /// <summary>A projectile facing +x: rifle tracer, shotgun pellet or plasma bolt.</summary>
    public static Sprite Bullet(string gun)
    {
        PixelCanvas c;
        switch (gun)
        {
            case "shotgun":
                c = new PixelCanvas(5, 5);
                c.FillCircle(2.5f, 2.5f, 1.6f, Pal.Hex(0xFFD27A));
                c.SetPixel(2, 2, Pal.Hex(0xFFF8E0));
                c.Outline(Pal.Hex(0x8A4A14, 200));
                break;
            case "plasmagun":
                c = new PixelCanvas(14, 8);
                c.FillEllipse(7f, 4f, 6.6f, 3.6f, Pal.WithAlpha(PlasmaGlow, 90));
                c.FillEllipse(8f, 4f, 4.8f, 2.4f, Pal.WithAlpha(PlasmaGlow, 200));
                c.FillEllipse(9f, 4f, 3f, 1.3f, PlasmaCore);
                break;
            default:
                c = new PixelCanvas(12, 3);
                for (int x = 0; x < 12; x++)
                {
                    // A tracer streak: faint tail, hot head.
                    int a = 40 + x * 18;
                    c.SetPixel(x, 1, Pal.Lerp(Pal.Hex(0xFF9A2E, a), Pal.Hex(0xFFF6C8), x / 11f));
                }
                c.SetPixel(10, 0, Pal.Hex(0xFFE08A, 120)); c.SetPixel(10, 2, Pal.Hex(0xFFE08A, 120));
                c.SetPixel(11, 0, Pal.Hex(0xFFE08A, 80)); c.SetPixel(11, 2, Pal.Hex(0xFFE08A, 80));
                break;
        }
        return c.ToSprite("bullet_" + gun);
    }
}
