using System.Numerics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// What tells the player what is happening to him: bullet tracers, the red glow at the screen edge a hit came
/// from, the marker of a chasing enemy beyond the view.
/// </summary>
public static class FeedbackArt
{
    /// <summary>
    /// A streak that trails a bullet, facing +x with its pivot on the head, so it sits behind the bullet's own
    /// sprite: a faint tail brightening to a hot core, one pixel of glow on each side.
    /// </summary>
    public static Sprite Tracer(string gun)
    {
        var (length, core, glow) = gun switch
        {
            "shotgun" => (16, Pal.Hex(0xFFE2A0), Pal.Hex(0xFF8A2A)),
            "plasmagun" => (34, Pal.Hex(0xE8FFFF), Pal.Hex(0x3FD6FF)),
            _ => (36, Pal.Hex(0xFFF4C8), Pal.Hex(0xFFA83A)),
        };
        var c = new PixelCanvas(length, 5);
        for (int x = 0; x < length; x++)
        {
            float t = (x + 1) / (float)length; // 0 at the tail, 1 at the head
            int a = (int)(255 * t * t);
            c.SetPixel(x, 2, Pal.WithAlpha(Pal.Lerp(glow, core, t), a));
            c.SetPixel(x, 1, Pal.WithAlpha(glow, a / 2));
            c.SetPixel(x, 3, Pal.WithAlpha(glow, a / 2));
            if (t > 0.6f)
            {
                c.SetPixel(x, 0, Pal.WithAlpha(glow, a / 8));
                c.SetPixel(x, 4, Pal.WithAlpha(glow, a / 8));
            }
        }
        return c.ToSprite("tracer_" + gun, new Vector2(1f, 0.5f));
    }

    public enum Edge { Top, Bottom, Left, Right }

    /// <summary>A white glow fading away from one screen edge (stretched along it and tinted red by the cue).</summary>
    public static Sprite EdgeGlow(Edge edge)
    {
        const int depth = 24;
        bool across = edge is Edge.Left or Edge.Right;
        var c = across ? new PixelCanvas(depth, 1) : new PixelCanvas(1, depth);
        for (int i = 0; i < depth; i++)
        {
            float t = 1f - i / (float)depth;
            // Stepped, not smooth: it stays pixel art when stretched.
            int a = (int)(MathF.Round(t * t * 6f) / 6f * 255);
            int at = edge is Edge.Top or Edge.Left ? i : depth - 1 - i;
            if (across) c.SetPixel(at, 0, Pal.Rgba(255, 255, 255, a));
            else c.SetPixel(0, at, Pal.Rgba(255, 255, 255, a));
        }
        return c.ToSprite("edgeGlow_" + edge);
    }

    /// <summary>A small warm disc with a dark rim and a bright middle: an enemy chasing the player off screen.</summary>
    public static Sprite ThreatMarker()
    {
        var c = new PixelCanvas(14, 14);
        c.FillCircle(7f, 7f, 6.4f, Pal.Hex(0x2A0A08, 220));
        c.FillCircle(7f, 7f, 5f, Pal.Hex(0xF0402E));
        c.FillCircle(7f, 7f, 2.6f, Pal.Hex(0xFFC07A));
        c.SetPixel(5, 5, Pal.Hex(0xFFF0D8));
        return c.ToSprite("threatMarker");
    }
}
